using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

public class TextLayoutTests
{
    // Every character one em wide: easy sums.
    static float Em(string text, int start, int count, float size) => count * size;

    public static readonly TheoryData<string, float, float, bool, float, int, bool> Cases = new()
    {
        // text, box width, box height, wrap, drawn size, lines, cut
        { "abcd", 100, 30, false, 20, 1, false },          // fits as it is
        { "abcdefgh", 100, 30, false, 20 * MathF.Pow(0.94f, 8), 1, false }, // shrunk in steps until 8 ems fit 100
        { "abcdefghijklmnopqrstuvwxyz", 100, 30, false, 20 * TextLayout.MinShrink, 1, true },  // smallest, then cut
        { "ab cd ef", 60, 100, true, 20, 3, false },        // wrapped at the spaces
        { "ab cd ef gh ij kl mn op", 60, 30, true, 20 * TextLayout.MinShrink, 2, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_is_shrunk_then_cut_so_that_it_always_fits_its_box(string text, float width, float height, bool wrap, float size, int lines, bool cut)
    {
        var laid = new List<(int Start, int Count)>();
        float drawn = TextLayout.Fit(text, 20, width, height, wrap, 1.2f, Em, laid, out bool wasCut);
        Assert.Equal(size, drawn, 3);
        Assert.Equal((lines, cut), (laid.Count, wasCut));
        Assert.True(TextLayout.InkHeight(laid.Count, drawn, 1.2f) <= height + 0.5f);
        for (int i = 0; i < laid.Count; i++)
        {
            float w = laid[i].Count * drawn + (wasCut && i == laid.Count - 1 ? drawn : 0);
            Assert.True(w <= width + 0.5f, $"line {i} is {w} wide in {width}");
        }
    }
}
