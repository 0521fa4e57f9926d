using System.Numerics;
using Raylib_cs;
using Surf.Desktop;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Draws into an off-screen picture of a real window (under Xvfb on a machine without a display)
/// and reads it back, in a process of its own.</summary>
public class TextDrawingTests
{
    const int W = 400, H = 120;

    static T InWindow<T>(Func<RenderTexture2D, T> body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "text test");
        try
        {
            var target = Raylib.LoadRenderTexture(W, H);
            var result = body(target);
            Raylib.UnloadRenderTexture(target);
            TextDrawing.Unload();
            return result;
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>Bright pixels per column band of the read-back picture (render textures come back upside down).</summary>
    static int[] InkPerBand(RenderTexture2D target, float left, float band, int bands)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var ink = new int[bands];
        for (int b = 0; b < bands; b++)
            for (int x = (int)(left + b * band); x < (int)(left + (b + 1) * band); x++)
                for (int y = 0; y < H; y++)
                    if (Raylib.GetImageColor(image, x, y).R > 128) ink[b]++;
        Raylib.UnloadImage(image);
        return ink;
    }

    [WindowFact]
    public void Chinese_glyphs_come_out_where_they_are_measured_and_missing_ones_are_added_on_demand() =>
        OwnProcess.Run(Chinese_glyphs_in_window);

    static void Chinese_glyphs_in_window()
    {
        var (ink, width, rebuilds, inkAfter, missingWidth) = InWindow(target =>
        {
            const float size = 48;
            var width = TextDrawing.Measure("钻石不足", size).X;   // none of these is in the starting atlas
            int rebuilds = TextDrawing.AtlasRebuilds;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            TextDrawing.Draw("钻石不足", new Vector2(20, 30), size, Color.White);
            TextDrawing.Draw("钻石", new Vector2(20, 30), size, Color.White);  // already there: no rebuild
            Raylib.EndTextureMode();
            var ink = InkPerBand(target, 20, width / 4, 5);

            // A character first met after the atlas was built, and one neither font has (no box drawn).
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            TextDrawing.Draw("Go 龙\U0001F600", new Vector2(20, 30), size, Color.White);
            Raylib.EndTextureMode();
            float go = TextDrawing.Measure("Go ", size).X;
            var after = InkPerBand(target, 20 + go, size, 2);
            return (ink, width, rebuilds, after, TextDrawing.Measure("\U0001F600", size).X);
        });

        Assert.InRange(width, 4 * 48 * 0.9f, 4 * 48 * 1.1f);   // full-width glyphs
        Assert.All(ink[..4], n => Assert.True(n > 150, $"a glyph left little ink: {string.Join(",", ink)}"));
        Assert.True(ink[4] < 20, "ink past the measured width");
        Assert.Equal(2, rebuilds);                             // the starting atlas and one for the string
        Assert.True(inkAfter[0] > 150, "the character added on demand was not drawn");
        Assert.True(inkAfter[1] < 20, "a character the fonts lack was drawn as something");
        Assert.Equal(0, missingWidth);
    }
}
