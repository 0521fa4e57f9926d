namespace Surf.Desktop;

/// <summary>Writes each glyph's distance to its outline into the grey channel of a grey+alpha atlas (the alpha
/// keeps the coverage the fill is drawn from), so an outline of any width is one pass of the glyph through a
/// threshold. The edge is placed inside each edge pixel from its coverage and the slope of the coverage
/// around it, and carried to every other pixel by two sweeps that keep the nearest edge point (the
/// distance is the true distance to that point, not a count of steps), so the outline is smooth, not stepped.</summary>
public static class GlyphDistanceField
{
    /// <summary>Atlas pixels kept clear around each glyph, and the distance (in atlas pixels) that 0 and 255
    /// stand for outside and inside the edge; 127.5 is the edge itself.</summary>
    public const int Spread = 10;

    /// <summary>The distance field of the glyph in the rectangle (its padding included) of an atlas of
    /// grey+alpha pixels, <paramref name="stride"/> pixels a row.</summary>
    public static void Write(Span<byte> atlas, int stride, int x0, int y0, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        int n = width * height;
        var coverage = new float[n];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                coverage[y * width + x] = atlas[((y0 + y) * stride + x0 + x) * 2 + 1] / 255f;

        // Each pixel's nearest edge point so far (NaN: none yet).
        var ex = new float[n];
        var ey = new float[n];
        var d2 = new float[n];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                d2[i] = float.PositiveInfinity;
                ex[i] = ey[i] = float.NaN;
                float c = coverage[i];
                bool inside = c >= 0.5f;
                // Partly covered pixels hold the edge; where it runs along pixel boundaries (no partial pixel
                // between a full one and an empty one) both sides hold it.
                bool edge = c > 0f && c < 1f;
                if (!edge)
                    edge = Steps(coverage, i - 1, x > 0, inside) || Steps(coverage, i + 1, x + 1 < width, inside)
                        || Steps(coverage, i - width, y > 0, inside) || Steps(coverage, i + width, y + 1 < height, inside);
                if (!edge) continue;
                // The coverage's slope points inwards; the edge (coverage one half) lies along it.
                float gx = At(coverage, width, height, x + 1, y - 1) + 2 * At(coverage, width, height, x + 1, y) + At(coverage, width, height, x + 1, y + 1)
                         - At(coverage, width, height, x - 1, y - 1) - 2 * At(coverage, width, height, x - 1, y) - At(coverage, width, height, x - 1, y + 1);
                float gy = At(coverage, width, height, x - 1, y + 1) + 2 * At(coverage, width, height, x, y + 1) + At(coverage, width, height, x + 1, y + 1)
                         - At(coverage, width, height, x - 1, y - 1) - 2 * At(coverage, width, height, x, y - 1) - At(coverage, width, height, x + 1, y - 1);
                float len = MathF.Sqrt(gx * gx + gy * gy);
                float ox = 0, oy = 0;
                if (len > 1e-4f)
                {
                    float shift = Math.Clamp(0.5f - c, -0.5f, 0.5f);
                    ox = gx / len * shift;
                    oy = gy / len * shift;
                }
                ex[i] = x + ox;
                ey[i] = y + oy;
                d2[i] = ox * ox + oy * oy;
            }

        // Forward sweep (up-left neighbours, then the row right to left), backward sweep (mirrored).
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Take(ex, ey, d2, width, height, x, y, -1, 0); Take(ex, ey, d2, width, height, x, y, 0, -1);
                Take(ex, ey, d2, width, height, x, y, -1, -1); Take(ex, ey, d2, width, height, x, y, 1, -1);
            }
            for (int x = width - 1; x >= 0; x--) Take(ex, ey, d2, width, height, x, y, 1, 0);
        }
        for (int y = height - 1; y >= 0; y--)
        {
            for (int x = width - 1; x >= 0; x--)
            {
                Take(ex, ey, d2, width, height, x, y, 1, 0); Take(ex, ey, d2, width, height, x, y, 0, 1);
                Take(ex, ey, d2, width, height, x, y, 1, 1); Take(ex, ey, d2, width, height, x, y, -1, 1);
            }
            for (int x = 0; x < width; x++) Take(ex, ey, d2, width, height, x, y, -1, 0);
        }

        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                float d = float.IsInfinity(d2[i]) ? Spread : MathF.Sqrt(d2[i]);
                if (coverage[i] < 0.5f) d = -d;
                atlas[((y0 + y) * stride + x0 + x) * 2] = Encode(d);
            }
    }

    /// <summary>A signed distance in atlas pixels (positive inside) as the byte the atlas keeps.</summary>
    public static byte Encode(float distance) => (byte)Math.Clamp((int)MathF.Round(127.5f + distance * 127.5f / Spread), 0, 255);

    public static float Decode(byte value) => (value - 127.5f) * Spread / 127.5f;

    static bool Steps(float[] coverage, int j, bool there, bool inside) =>
        there && (coverage[j] == 0f || coverage[j] == 1f) && coverage[j] >= 0.5f != inside;

    static float At(float[] coverage, int width, int height, int x, int y) =>
        coverage[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    /// <summary>Takes the neighbour's edge point when it is nearer to this pixel than its own.</summary>
    static void Take(float[] ex, float[] ey, float[] d2, int width, int height, int x, int y, int dx, int dy)
    {
        int nx = x + dx, ny = y + dy;
        if (nx < 0 || ny < 0 || nx >= width || ny >= height) return;
        int j = ny * width + nx;
        if (float.IsNaN(ex[j])) return;
        float px = ex[j] - x, py = ey[j] - y;
        float d = px * px + py * py;
        int i = y * width + x;
        if (d < d2[i]) { d2[i] = d; ex[i] = ex[j]; ey[i] = ey[j]; }
    }
}
