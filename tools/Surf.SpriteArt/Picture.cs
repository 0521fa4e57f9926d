/*
 * Paints shapes into a float RGBA buffer and encodes the result as a PNG. A shape is a function
 * from a point to its signed distance from the edge; the shape methods build such functions, and
 * Intersect, Subtract and Ring combine them. Fill samples one at each pixel, turns the distance
 * into coverage and hands the colour to Blend. Each Fill goes over what earlier ones left, so the
 * order of calls decides what is on top. Encoding only reads the buffer, so painting can go on
 * afterwards.
 */
using System.IO.Compression;

namespace Surf.SpriteArt;

/// <summary>An RGBA picture painted with anti-aliased shapes (coverage from the distance to each edge),
/// composited over what is already there, and written as a PNG.</summary>
public sealed class Picture(int width, int height)
{
    public readonly int Width = width, Height = height;
    /// <summary>
    /// Four floats per pixel in the order R, G, B, A, row by row from the top. Colour is not
    /// premultiplied by alpha, and a new picture is fully transparent.
    /// </summary>
    readonly float[] _px = new float[width * height * 4];

    public readonly record struct Rgba(float R, float G, float B, float A = 1f)
    {
        /// <summary>
        /// Takes 0xRRGGBB; 0xfb923c gives a red of 251/255.
        /// </summary>
        public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
        /// <summary>
        /// Alpha is mixed too. t is not clamped, so callers keep it within 0 to 1.
        /// </summary>
        public Rgba Mix(Rgba o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    }

    /// <summary>Paints every pixel whose signed distance (negative inside) the function gives.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Rgba> colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Full cover from half a pixel inside the edge, none from half a pixel outside,
                // and 0.5 on the edge itself. This holds only if distances are in pixels: a shape
                // drawn at another scale must have its result scaled too, or its edges turn
                // blurred or jagged.
                float cover = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                if (cover > 0) Blend(x, y, colour(px, py), cover);
            }
    }

    public void Fill(Func<float, float, float> distance, Rgba colour) => Fill(distance, (_, _) => colour);

    void Blend(int x, int y, Rgba c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * cover, keep = 1 - a;
        // Source-over for unpremultiplied colour, hence the division by outA. White at cover 0.5
        // over opaque black gives a = 0.5, outA = 1 and channels of 0.5.
        float outA = a + _px[i + 3] * keep;
        if (outA <= 0) return;
        _px[i] = (c.R * a + _px[i] * _px[i + 3] * keep) / outA;
        _px[i + 1] = (c.G * a + _px[i + 1] * _px[i + 3] * keep) / outA;
        _px[i + 2] = (c.B * a + _px[i + 2] * _px[i + 3] * keep) / outA;
        // Written last, because the three colour lines still need the old alpha.
        _px[i + 3] = outA;
    }

    // Signed distances of the shapes used.
    public static Func<float, float, float> Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // Exact on the edge and for equal radii; elsewhere an approximation scaled by the smaller
        // radius.
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    };

    public static Func<float, float, float> RoundRect(float x0, float y0, float x1, float y1, float r) => (x, y) =>
    {
        // hx and hy are the half sizes of the inner box left after taking r off each side, so r
        // must not exceed half the shorter side. For (8, 8, 248, 248, 52) hx is 68; at the point
        // (248, 128) qx is 52, and 52 - 52 puts it on the edge.
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2 - r, hy = (y1 - y0) / 2 - r;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>A thick line with round ends.</summary>
    public static Func<float, float, float> Line(float ax, float ay, float bx, float by, float thickness) => (x, y) =>
    {
        float vx = bx - ax, vy = by - ay, wx = x - ax, wy = y - ay;
        // The nearest point along the segment, held between its ends, which is what rounds them.
        // The ends must differ, as their squared distance is the divisor.
        float t = Math.Clamp((wx * vx + wy * vy) / (vx * vx + vy * vy), 0, 1);
        float dx = wx - vx * t, dy = wy - vy * t;
        return MathF.Sqrt(dx * dx + dy * dy) - thickness / 2;
    };

    public static Func<float, float, float> Intersect(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Func<float, float, float> Subtract(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    /// <summary>
    /// The band is centred on the edge of the shape, half its width to either side.
    /// </summary>
    public static Func<float, float, float> Ring(Func<float, float, float> a, float width) => (x, y) => MathF.Abs(a(x, y)) - width / 2;

    public void SavePng(string path) => File.WriteAllBytes(path, EncodePng());

    public byte[] EncodePng()
    {
        // PNG puts a filter byte before each row; 0 means the row is stored unfiltered.
        var raw = new byte[Height * (Width * 4 + 1)];
        for (int y = 0; y < Height; y++)
        {
            int row = y * (Width * 4 + 1);
            raw[row] = 0;
            for (int x = 0; x < Width * 4; x++) raw[row + 1 + x] = (byte)Math.Clamp(MathF.Round(_px[y * Width * 4 + x] * 255f), 0, 255);
        }
        using var compressed = new MemoryStream();
        // The ZLibStream must be disposed before the bytes are taken, since that writes the end of
        // the data; the true keeps the MemoryStream open.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, true)) z.Write(raw);
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBE(header, 0, (uint)Width);
        WriteBE(header, 4, (uint)Height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the data alone, while the checksum below covers type and data but not
        // the length.
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // One checksum runs through both calls, so the starting value and the final inversion are
        // applied here and not in Crc.
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFF);
        crc = Crc(data, crc) ^ 0xFFFFFFFF;
        var tail = new byte[4];
        WriteBE(tail, 0, crc);
        s.Write(tail);
    }

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
