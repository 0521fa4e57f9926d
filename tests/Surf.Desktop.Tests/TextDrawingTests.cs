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

    static T InWindow<T>(Func<TextDrawing, RenderTexture2D, T> body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "text test");
        try
        {
            var target = Raylib.LoadRenderTexture(W, H);
            using var text = new TextDrawing();
            var result = body(text, target);
            Raylib.UnloadRenderTexture(target);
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
        var (ink, width, rebuilds, inkAfter, missingWidth) = InWindow((text, target) =>
        {
            const float size = 48;
            var width = text.Measure("钻石不足", size).X;   // none of these is in the starting atlas
            int rebuilds = text.AtlasRebuilds;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            text.Draw("钻石不足", new Vector2(20, 30), size, Color.White);
            text.Draw("钻石", new Vector2(20, 30), size, Color.White);  // already there: no rebuild
            Raylib.EndTextureMode();
            var ink = InkPerBand(target, 20, width / 4, 5);

            // A character first met after the atlas was built, and one neither font has (no box drawn).
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            text.Draw("Go 龙\U0001F600", new Vector2(20, 30), size, Color.White);
            Raylib.EndTextureMode();
            float go = text.Measure("Go ", size).X;
            var after = InkPerBand(target, 20 + go, size, 2);
            return (ink, width, rebuilds, after, text.Measure("\U0001F600", size).X);
        });

        Assert.InRange(width, 4 * 48 * 0.9f, 4 * 48 * 1.1f);   // full-width glyphs
        Assert.All(ink[..4], n => Assert.True(n > 150, $"a glyph left little ink: {string.Join(",", ink)}"));
        Assert.True(ink[4] < 20, "ink past the measured width");
        Assert.Equal(2, rebuilds);                             // the starting atlas and one for the string
        Assert.True(inkAfter[0] > 150, "the character added on demand was not drawn");
        Assert.True(inkAfter[1] < 20, "a character the fonts lack was drawn as something");
        Assert.Equal(0, missingWidth);
    }

    [WindowFact]
    public void An_outline_is_one_pass_of_the_glyphs_widened_by_the_asked_width_in_both_scripts() =>
        OwnProcess.Run(Outlines_in_window);

    static void Outlines_in_window()
    {
        var cases = new (string Text, float Size, float Widen)[] { ("Go", 24, 1.5f), ("Go", 80, 4.5f), ("龙", 24, 1.5f), ("龙", 80, 4.5f) };
        var boxes = InWindow((text, target) => cases.Select(c =>
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            text.DrawRange(c.Text, 0, c.Text.Length, new Vector2(40, 10), c.Size, new Color(0, 255, 0, 255), c.Widen);
            text.DrawRange(c.Text, 0, c.Text.Length, new Vector2(40, 10), c.Size, Color.White, 0);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            // Bounding boxes of the fill (white) and of everything drawn (the outline's green around it).
            int[] fill = [W, H, -1, -1], all = [W, H, -1, -1];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    if (p.R > 128) Grow(fill, x, y);
                    if (p.G > 128) Grow(all, x, y);
                }
            Raylib.UnloadImage(image);
            return (fill, all);
        }).ToArray());

        for (int i = 0; i < cases.Length; i++)
        {
            var (fill, all) = boxes[i];
            Assert.True(fill[2] > fill[0], $"'{cases[i].Text}' at {cases[i].Size} drew no fill");
            // Each side of the outline reaches the asked width past the fill, within a pixel (its soft edge).
            float[] reach = [fill[0] - all[0], fill[1] - all[1], all[2] - fill[2], all[3] - fill[3]];
            Assert.All(reach, r => Assert.InRange(r, cases[i].Widen - 1.2f, cases[i].Widen + 1.2f));
        }
    }

    static void Grow(int[] box, int x, int y)
    {
        box[0] = Math.Min(box[0], x); box[1] = Math.Min(box[1], y);
        box[2] = Math.Max(box[2], x); box[3] = Math.Max(box[3], y);
    }
}
