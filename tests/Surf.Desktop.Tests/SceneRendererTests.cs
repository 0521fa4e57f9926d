using System.Numerics;
using Raylib_cs;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Xunit;
using EColor = Surf.Engine.Color;
using Transform = Surf.Engine.Transform;

namespace Surf.Desktop.Tests;

/// <summary>The renderer in a hidden window over a small world, read back the way the game reads it; each
/// test opens its window in a process of its own.</summary>
public class SceneRendererTests
{
    const int W = 640, H = 360; // the 1280x720 canvas at half size

    sealed class Picture(int width, int height, byte[] rgba)
    {
        public readonly int Width = width, Height = height;
        public readonly byte[] Rgba = rgba;
        public (int R, int G, int B) At(int x, int y) { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2]); }

        public unsafe void Save(string name)
        {
            if (Environment.GetEnvironmentVariable("SURF_SAVE_PICTURES") is not { } dir) return;
            fixed (byte* p = Rgba)
            {
                var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.ExportImage(image, Path.Combine(dir, name + ".png"));
            }
        }
    }

    /// <summary>Builds a world, opens a window, draws a frame or two and hands back the read screen.</summary>
    static void InWindow(Action<World> build, Action<World, SceneRenderer, Func<Picture>> check)
    {
        var world = new World(1) { ScreenWidth = W, ScreenHeight = H };
        world.MakeCurrent();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "renderer test");
        var renderer = new SceneRenderer();
        try
        {
            build(world);
            world.Step(1 / 60f);
            Picture Frame()
            {
                Picture? shot = null;
                world.Render.ReadbackRequests.Enqueue((w, h, px) => shot = new Picture(w, h, px));
                renderer.DrawFrame(world);
                Assert.NotNull(shot);
                return shot!;
            }
            check(world, renderer, Frame);
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
            World.ClearCurrent(world);
        }
    }

    static Camera LookingAhead(Vector3 position)
    {
        var cam = GameObject.Create("Camera").AddComponent<Camera>();
        cam.transform.position = position;
        return cam;
    }

    static GameObject Part(string name, Transform parent, string shader, EColor color, float scale, Vector3 at)
    {
        var go = GameObject.Create(name, parent);
        go.layer = Layers.Interface;
        go.transform.localScale = new Vector3(scale);
        go.transform.localPosition = at;
        MeshRenderer.Add(go, "cube", color, shader);
        return go;
    }

    [WindowFact]
    public void Interface_models_are_drawn_at_their_place_over_the_world_depth_tested_within_each_model() => OwnProcess.Run(Interface_models_are_drawn_at_their_place_over_the_world_depth_tested_within_each_model_in_window);

    static void Interface_models_are_drawn_at_their_place_over_the_world_depth_tested_within_each_model_in_window()
    {
        InWindow(world =>
        {
            // A wall right in front of the camera fills the depth buffer: the interface must still show.
            LookingAhead(new Vector3(0, 0, -2));
            var wall = GameObject.Create("Wall");
            wall.transform.localScale = new Vector3(100, 100, 1);
            MeshRenderer.Add(wall, "cube", EColor.Hex(0x2040A0), "unlit");

            var canvas = GameObject.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var model = GameObject.Create("Model", canvas.transform);
            model.layer = Layers.Interface;
            UIRect.Add(model, new(200, 200), Vector2.Zero, new(400, 360));        // screen (200, 180)
            Part("Body", model.transform, "lit", EColor.Hex(0xFF0000), 120, Vector3.Zero);
            Part("Arm", model.transform, "lit", EColor.Hex(0x00FF00), 60, new(150, 0, 0));
            // Behind the body and drawn after it: only the depth test keeps the body in front.
            Part("Back", model.transform, "lit", EColor.Hex(0xFFFF00), 200, new(0, 0, 300));

            // A later model, far behind the first in depth, still covers it: depth counts within a model.
            var badge = GameObject.Create("Badge", canvas.transform);
            UIRect.Add(badge, new(40, 40), Vector2.Zero, new(370, 330));          // screen (185, 195)
            Part("Dot", badge.transform, "unlit", EColor.White, 20, new(0, 0, 3000));
        },
        (world, renderer, frame) =>
        {
            var shot = frame();
            shot.Save("interface-model");
            var body = shot.At(205, 170);
            // Lit: the sun on the face towards us gives about 180; the back face (culling turned round) about 115.
            Assert.True(body.R > 150 && body.G < 40 && body.B < 40, $"body {body}");
            var arm = shot.At(275, 180);                                           // +x in canvas: right of the centre
            Assert.True(arm.G > 120 && arm.R < 40, $"arm {arm}");
            var left = shot.At(125, 180);
            Assert.False(left.G > 120 && left.R < 40, $"the arm shows on the left {left}");
            var back = shot.At(200, 140);                                          // the big cube around the body
            Assert.True(back.R > 120 && back.G > 120 && back.B < 40, $"back {back}");
            Assert.Equal((255, 255, 255), shot.At(185, 195));
            var outside = shot.At(500, 300);
            Assert.True(outside.B > 140 && outside.R < 80, $"the wall {outside}");

            // Once warm, a frame allocates nothing.
            renderer.DrawFrame(world);
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.DrawFrame(world);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        });
    }

    [WindowFact]
    public void Blur_softens_a_sharp_edge() => OwnProcess.Run(Blur_softens_a_sharp_edge_in_window);

    static void Blur_softens_a_sharp_edge_in_window()
    {
        Camera cam = null!;
        InWindow(world =>
        {
            world.Render.SkyTop = world.Render.SkyHorizon = EColor.Black;
            cam = LookingAhead(Vector3.Zero);
            // A white block whose right side ends exactly in front of the camera: a sharp vertical edge mid-screen.
            var block = GameObject.Create("Block");
            block.transform.position = new Vector3(-5, 0, 10);
            block.transform.localScale = new Vector3(10, 10, 10);
            MeshRenderer.Add(block, "cube", EColor.White, "unlit");
        },
        (world, renderer, frame) =>
        {
            var sharp = frame();
            cam.blur = true;
            var soft = frame();
            sharp.Save("blur-off");
            soft.Save("blur-on");
            int Greys(Picture p)
            {
                int n = 0;
                for (int x = 0; x < W; x++) if (p.At(x, H / 2).R is > 20 and < 235) n++;
                return n;
            }
            Assert.True(Greys(sharp) <= 1, $"{Greys(sharp)} grey pixels without the blur");
            Assert.True(Greys(soft) >= 3, $"{Greys(soft)} grey pixels with the blur");
            Assert.Equal(sharp.At(W / 4, H / 2), soft.At(W / 4, H / 2));      // away from the edge nothing changes
            Assert.Equal(sharp.At(W * 3 / 4, H / 2), soft.At(W * 3 / 4, H / 2));
            Assert.Equal(sharp.At(0, H / 2), soft.At(0, H / 2));                // nor at the picture's border
            Assert.Equal(sharp.At(W - 1, H / 2), soft.At(W - 1, H / 2));
        });
    }

    [WindowFact]
    public void A_camera_with_a_target_draws_into_it_and_its_pixels_come_with_a_readback() => OwnProcess.Run(A_camera_with_a_target_draws_into_it_and_its_pixels_come_with_a_readback_in_window);

    static void A_camera_with_a_target_draws_into_it_and_its_pixels_come_with_a_readback_in_window()
    {
        var target = new RenderTarget(64, 48, "preview");
        byte[]? seenByHandler = null;
        InWindow(world =>
        {
            var cam = LookingAhead(Vector3.Zero);
            cam.targetTexture = target;
            cam.backgroundColor = EColor.Hex(0x00FF00);
            var box = GameObject.Create("Box");
            box.transform.position = new Vector3(0, 3, 10);                        // in the upper half of the view
            box.transform.localScale = new Vector3(2, 2, 2);
            MeshRenderer.Add(box, "cube", EColor.Hex(0xFF0000), "unlit");
        },
        (world, renderer, frame) =>
        {
            world.Render.ReadbackRequests.Enqueue((_, _, _) => seenByHandler = target.Pixels);
            var screen = frame();
            Assert.NotNull(seenByHandler);                                          // filled before the handlers run
            var px = target.Pixels!;
            Assert.Equal(64 * 48 * 4, px.Length);
            var picture = new Picture(64, 48, px);
            picture.Save("target");
            Assert.Equal((255, 0, 0), picture.At(32, 10));                          // rows top first
            Assert.Equal((0, 255, 0), picture.At(32, 40));
            Assert.Equal((0, 255, 0), picture.At(2, 10));
            var centre = screen.At(W / 2, H / 2);                                   // the target camera leaves the screen alone
            Assert.False(centre.R > 200 && centre.G < 50, $"screen centre {centre}");
        });
    }
}
