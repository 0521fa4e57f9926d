/*
 * Builds an engine world with one canvas of boxes, pictures and text, draws it with
 * InterfaceDrawing into an off-screen texture and checks chosen pixels of the result. The fact
 * hands its static body to OwnProcess.Run. That body steps the world before it opens a hidden
 * window, renders an idle and a pressed picture, then measures the managed memory of one more
 * draw. World, window and texture caches are shared through the whole body, so order matters: the
 * idle picture has to be taken before the pointer goes down.
 */
using System.Numerics;
using Raylib_cs;
using Surf.Desktop;
using Surf.Engine;
using Xunit;
using EColor = Surf.Engine.Color;
using Color = Raylib_cs.Color;
using Transform = Surf.Engine.Transform;

namespace Surf.Desktop.Tests;

public class InterfaceDrawingTests
{
    /// <summary>
    /// Half the canvas's reference size on both axes, so canvas lengths are halved on screen; the
    /// pixel positions in the asserts rest on this ratio.
    /// </summary>
    const int W = 640, H = 360;

    [WindowFact]
    public void Canvas_is_drawn_in_hierarchy_order_with_pressed_tint_fill_and_clipping() =>
        OwnProcess.Run(Canvas_in_window);

    static void Canvas_in_window()
    {
        var world = new World(1) { ScreenWidth = W, ScreenHeight = H };
        world.MakeCurrent();
        var root = GameObject.Create("Canvas");
        root.AddComponent<Canvas>();                       // 1280x720 reference: half size on this screen
        // The centre is measured from the parent's lower-left corner, y upwards. The button at
        // (200, 600) sized 200x100 spans canvas x 100 to 300 and y 550 to 650, which is screen x
        // 50 to 150 and y 35 to 85.
        GameObject Box(string name, Transform parent, Vector2 centre, Vector2 size, EColor c)
        {
            var go = GameObject.Create(name, parent);
            UIRect.Add(go, size, Vector2.Zero, centre);
            UIImage.Add(go, c);
            return go;
        }
        var button = Box("btn", root.transform, new(200, 600), new(200, 100), EColor.Hex(0xFF0000)).AddComponent<Button>();
        Box("cover", root.transform, new(250, 600), new(100, 100), EColor.Hex(0x00FF00));   // a later sibling is on top
        // A picture right after plain boxes: shapes go through a program without a texture, and the picture after
        // them must be drawn from its texture again (red left half, blue right half), not as a flat panel.
        string picture = Path.Combine(Path.GetTempPath(), $"surf-interface-halves-{Environment.ProcessId}.png");
        // These image calls work in main memory, so they can run before the window opens. The
        // sprite refers to the file by its path, so the file stays on disk until the clean-up.
        var halves = Raylib.GenImageColor(16, 16, new Color(255, 0, 0, 255));
        Raylib.ImageDrawRectangle(ref halves, 8, 0, 8, 16, new Color(0, 0, 255, 255));
        Raylib.ExportImage(halves, picture);
        Raylib.UnloadImage(halves);
        Box("pictured", root.transform, new(1150, 450), new(100, 100), EColor.White).GetComponent<UIImage>()!.sprite = new Sprite("halves", 16, 16, picture);
        var gauge = Box("gauge", root.transform, new(800, 600), new(200, 100), EColor.Hex(0x0000FF)).GetComponent<UIImage>()!;
        gauge.type = ImageType.Filled; gauge.fillAmount = 0.25f;
        var view = Box("view", root.transform, new(640, 200), new(200, 100), EColor.Hex(0x202020));
        view.AddComponent<RectMask>();
        // Centred on the view, at canvas (540 + 100, 150 + 50), but three times as wide: unclipped
        // it would cover screen x 170 to 470, while the view covers 270 to 370.
        var content = Box("content", view.transform, new(100, 50), new(600, 60), EColor.Hex(0xFFFFFF));
        var label = GameObject.Create("label", root.transform);
        UIRect.Add(label, new(400, 80), Vector2.Zero, new(1000, 200));
        UIText.Add(label, "钻石不足", 48, EColor.White);
        var ring = Box("ring", root.transform, new(1100, 600), new(100, 100), EColor.Hex(0xFFFF00)).GetComponent<UIImage>()!;
        ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.25f; // origin bottom, clockwise
        var mixed = GameObject.Create("mixed", root.transform);
        UIRect.Add(mixed, new(600, 80), Vector2.Zero, new(400, 60));
        // No pixel of this line is checked; it brings outlined text in mixed scripts into the
        // draws whose allocation is measured.
        var mixedText = UIText.Add(mixed, "Share 5 (0/5) 分享后解锁", 36, EColor.White);
        mixedText.outline = EColor.Hex(0x0060FF);
        world.Step(1 / 60f);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "interface test");
        var sprites = new SpriteTextures();
        var particles = new Surf.Desktop.Rendering.ParticleTextures();
        var text = new TextDrawing();
        var drawing = new InterfaceDrawing(new InterfaceParts(text, sprites, particles));
        try
        {
            var target = Raylib.LoadRenderTexture(W, H);
            // A render texture is read back bottom row first, so the flip gives the picture the
            // top-left origin the asserts use. The image lives in unmanaged memory and belongs to
            // the caller, who must unload it.
            Image Render()
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.Black);
                drawing.Draw(world);
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                Raylib.ImageFlipVertical(ref image);
                return image;
            }
            // Canvas (x, y) is screen (x/2, 360 - y/2).
            var idle = Render();
            world.Input.PointerDown(60, 60); world.Step(1 / 60f);   // on the button's uncovered left part
            var pressed = Render();
            if (Environment.GetEnvironmentVariable("SURF_SAVE_PICTURES") is { } dir) Raylib.ExportImage(pressed, Path.Combine(dir, "interface.png"));

            Assert.Equal(new Color(255, 0, 0, 255), Raylib.GetImageColor(idle, 60, 60));
            Assert.Equal(new Color(0, 255, 0, 255), Raylib.GetImageColor(idle, 130, 60));       // cover over the button
            // The upper bound rejects an untinted button, which would still read 255.
            Assert.True(Raylib.GetImageColor(pressed, 60, 60).R is > 120 and < 230);             // darkened while pressed
            // The gauge covers screen x 350 to 450, so a quarter fill ends at 375: x 360 is filled
            // and x 400 shows the background.
            Assert.Equal(new Color(0, 0, 255, 255), Raylib.GetImageColor(idle, 360, 60));      // filled quarter from the left
            Assert.Equal(new Color(0, 0, 0, 255), Raylib.GetImageColor(idle, 400, 60));
            Assert.Equal(new Color(255, 255, 255, 255), Raylib.GetImageColor(idle, 300, 260));  // content inside the view
            Assert.Equal(new Color(0, 0, 0, 255), Raylib.GetImageColor(idle, 400, 260));        // content clipped outside it
            // The ring's centre is at screen (550, 60). The two black samples after this one lie
            // at its bottom right and top left, so a fill running the other way or starting at
            // another side fails.
            Assert.Equal(new Color(255, 255, 0, 255), Raylib.GetImageColor(idle, 540, 75));    // bottom-left quarter of the ring
            Assert.Equal(new Color(0, 0, 0, 255), Raylib.GetImageColor(idle, 560, 75));
            Assert.Equal(new Color(0, 0, 0, 255), Raylib.GetImageColor(idle, 540, 45));
            // The picture covers screen x 550 to 600 with its colours meeting at 575; both samples
            // keep away from that seam, where texture filtering could mix them.
            Assert.Equal(new Color(255, 0, 0, 255), Raylib.GetImageColor(idle, 558, 135));   // the picture, from its texture
            Assert.Equal(new Color(0, 0, 255, 255), Raylib.GetImageColor(idle, 592, 135));
            Raylib.BeginTextureMode(target);
            // In a process of its own nothing else has warmed the drawing code: a few frames first.
            for (int i = 0; i < 3; i++) drawing.Draw(world);
            // The counter covers this thread's managed allocations, so nothing but the draw may
            // stand between the two readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            drawing.Draw(world);                  // everything already seen: nothing allocated
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndTextureMode();
            Assert.Equal(0, allocated);
            int ink = 0;
            // The scanned area is the label's own rectangle on screen, 200 by 40 pixels. Counting
            // bright pixels proves that glyphs appeared without fixing their exact shapes.
            for (int x = 400; x < 600; x++) for (int y = 240; y < 280; y++) if (Raylib.GetImageColor(idle, x, y).R > 128) ink++;
            Assert.True(ink > 300, $"the label left {ink} bright pixels");
            Raylib.UnloadImage(idle); Raylib.UnloadImage(pressed);
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            // Textures are released while the window is still open, because closing it ends the
            // graphics context they belong to.
            sprites.Dispose();
            particles.Dispose();
            text.Dispose();
            Raylib.CloseWindow();
            World.ClearCurrent(world);
            File.Delete(picture);
        }
    }
}
