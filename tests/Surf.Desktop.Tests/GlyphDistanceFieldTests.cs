using Surf.Desktop;
using Xunit;

namespace Surf.Desktop.Tests;

public class GlyphDistanceFieldTests
{
    const int Size = 64;

    /// <summary>A grey+alpha picture of a disc of radius <paramref name="r"/> about the centre, its coverage
    /// anti-aliased (sampled 8x8 a pixel), or hard-edged (pixel centres only: edges with no partial pixel).</summary>
    static byte[] Disc(float r, bool antiAliased)
    {
        var pixels = new byte[Size * Size * 2];
        float c = Size / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int n = antiAliased ? 8 : 1, inside = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        float px = x + (sx + 0.5f) / n - c, py = y + (sy + 0.5f) / n - c;
                        if (px * px + py * py <= r * r) inside++;
                    }
                pixels[(y * Size + x) * 2] = 255;
                pixels[(y * Size + x) * 2 + 1] = (byte)(255 * inside / (n * n));
            }
        return pixels;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_pixel_gets_its_distance_to_the_edge_inside_and_out(bool antiAliased)
    {
        const float r = 14.3f;
        var pixels = Disc(r, antiAliased);
        GlyphDistanceField.Write(pixels, Size, 0, 0, Size, Size);
        float worst = 0; string where = "";
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - Size / 2f, dy = y + 0.5f - Size / 2f;
                float truth = r - MathF.Sqrt(dx * dx + dy * dy);     // positive inside
                if (MathF.Abs(truth) > GlyphDistanceField.Spread - 1) continue;
                float got = GlyphDistanceField.Decode(pixels[(y * Size + x) * 2]);
                if (MathF.Abs(got - truth) > worst) { worst = MathF.Abs(got - truth); where = $"({x},{y}) truth {truth:F2} got {got:F2} cov {pixels[(y * Size + x) * 2 + 1]}"; }
            }
        // Smooth enough for an outline drawn at a quarter-pixel's accuracy from a well-drawn glyph; a hard-edged
        // one is only known to half a pixel.
        Assert.True(worst < (antiAliased ? 0.3f : 0.8f), $"off by {worst:F2} pixels at {where}");
        Assert.Equal(255, pixels[(32 * Size + 32) * 2 + 1]);   // the coverage is kept as it was
    }

    [Fact]
    public void Only_the_glyphs_own_rectangle_is_written_and_a_blank_one_is_all_outside()
    {
        var pixels = new byte[Size * Size * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 77;
        GlyphDistanceField.Write(pixels, Size, 10, 20, 12, 8);
        Assert.Equal(77, pixels[(19 * Size + 10) * 2]);
        Assert.Equal(77, pixels[(20 * Size + 22) * 2]);
        Assert.Equal(0, pixels[(20 * Size + 10) * 2]);
        Assert.Equal(0, pixels[(27 * Size + 21) * 2]);
        GlyphDistanceField.Write(pixels, Size, 0, 0, 0, 5);   // an empty rectangle (a space) is left alone
    }
}
