/*
 * Checks the canvas's scale and size for several window shapes, then the rectangles that
 * UIRect.Place and UIRect.Band give on it. Each test takes a canvas from InterfaceFixture, and two
 * of them change the world's screen size afterwards, so the canvas has to follow the window as it
 * is now. Rectangles are compared in canvas units, with Y growing upwards from the bottom edge.
 */
using System.Numerics;
using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

/// <summary>The canvas fits its reference size into any window, and anchors keep rectangles at their edges.</summary>
public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 800x600 these are 0.625 and
    /// 0.833, so 0.625 is used and the canvas becomes 800 / 0.625 = 1280 by 600 / 0.625 = 960.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(800, 600, 0.625f, 1280, 960)]   // narrow: more room above and below
    [InlineData(2560, 1080, 1.5f, 1706.67f, 720)] // wide: more room at the sides
    [InlineData(1280, 600, 0.8333f, 1536, 720)]
    public void The_reference_size_always_fits_the_window(int w, int h, float scale, float canvasW, float canvasH)
    {
        var ui = new InterfaceFixture();
        ui.World.ScreenWidth = w;
        ui.World.ScreenHeight = h;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, ui.Canvas.Size.X, 1);
        Assert.Equal(canvasH, ui.Canvas.Size.Y, 1);
        // The canvas's far corner is its top right, which on screen is (w, 0) because screen Y
        // runs downwards.
        var corner = ui.Canvas.ToScreen(ui.Canvas.Size);
        Assert.Equal(w, corner.X, 1);
        Assert.Equal(0, corner.Y, 1);
    }

    /// <summary>
    /// The box's own matching corner or side is what gets anchored. For TopRight with (-20, -30) on
    /// 1280x720, the right edge is 1280 - 20 = 1260 and the top 720 - 30 = 690; the box of 100
    /// reaches back to 1160 and 590.
    /// </summary>
    [Theory]
    [InlineData(Anchor.TopLeft, 20, -30, 20, 590, 120, 690)]
    [InlineData(Anchor.TopRight, -20, -30, 1160, 590, 1260, 690)]
    [InlineData(Anchor.Bottom, 0, 40, 590, 40, 690, 140)]
    [InlineData(Anchor.Center, 10, 0, 600, 310, 700, 410)]
    [InlineData(Anchor.Right, -5, 0, 1175, 310, 1275, 410)]
    public void Place_measures_the_offset_from_the_anchored_edge(Anchor anchor, float ox, float oy, float x0, float y0, float x1, float y1)
    {
        var ui = new InterfaceFixture();
        var go = GameObject.Create("Box", ui.Canvas.transform);
        var r = UIRect.Place(go, anchor, new Vector2(100, 100), new Vector2(ox, oy));
        r.GetCanvasRect(out var min, out var max);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
    }

    [Fact]
    public void A_band_spans_its_edge_in_any_window_and_its_children_follow_the_corners()
    {
        var ui = new InterfaceFixture();
        var band = GameObject.Create("Band", ui.Canvas.transform);
        UIRect.Band(band, Anchor.Bottom, 200, inset: 10);
        var right = GameObject.Create("Right", band.transform);
        UIRect.Place(right, Anchor.BottomRight, new Vector2(140, 140), new Vector2(-40, 30));
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (2560, 1080) })
        {
            ui.World.ScreenWidth = w;
            ui.World.ScreenHeight = h;
            var size = ui.Canvas.Size;
            band.GetComponent<UIRect>()!.GetCanvasRect(out var bMin, out var bMax);
            Assert.Equal(new Vector2(0, 10), bMin);
            Assert.Equal(new Vector2(size.X, 210), bMax);
            right.GetComponent<UIRect>()!.GetCanvasRect(out _, out var rMax);
            // The offset counts from the band and not from the canvas: the top is 10 (inset) + 30
            // (offset) + 140 (height) = 180 in any window.
            Assert.Equal(new Vector2(size.X - 40, 180), rMax);
        }
    }
}
