using System.Numerics;
using Raylib_cs;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Xunit;
using EColor = Surf.Engine.Color;

namespace Surf.Desktop.Tests;

/// <summary>A skinned column drawn by the real renderer in a hidden window: its top follows its bone on
/// screen, a frame of posing and drawing allocates nothing, and figures made again and again (a carousel
/// opened once more) take the meshes the last ones left.</summary>
public class SkinnedDrawingTests
{
    const int W = 320, H = 240;

    /// <summary>A column two units high and half a unit wide, its lower half on "A", its upper on "B", one unit up.</summary>
    static GameObject Column(string name, Vector3 at)
    {
        var root = GameObject.Create(name);
        root.transform.position = at;
        var a = GameObject.Create("A", root.transform).transform;
        var b = GameObject.Create("B", a).transform;
        b.localPosition = new Vector3(0, 1, 0);
        const string key = "skinned-column";
        if (!MeshLibrary.Has(key))
        {
            var cube = MeshLibrary.Get("cube")!;
            var vertices = cube.Vertices.Select(v => new Vector3(v.X * 0.5f, (v.Y + 0.5f) * 2f, v.Z * 0.5f)).ToArray();
            MeshLibrary.Register(new MeshData(key, vertices, (Vector3[])cube.Normals.Clone(), (EColor[])cube.Colors.Clone(), (ushort[])cube.Indices.Clone()));
        }
        var rest = MeshLibrary.Get(key)!;
        var bones = new byte[rest.Vertices.Length * 4];
        var weights = new float[rest.Vertices.Length * 4];
        for (int i = 0; i < rest.Vertices.Length; i++)
        {
            bones[i * 4] = (byte)(rest.Vertices[i].Y > 1f ? 1 : 0);
            weights[i * 4] = 1f;
        }
        var model = GameObject.Create("Model", root.transform);
        var r = MeshRenderer.Add(model, key, EColor.Hex(0xff2020), "unlit");
        r.skin = Skin.Bind(new SkinWeights { Joints = ["A", "B"], Bones = bones, Weights = weights }, root.transform, [a, b]);
        return root;
    }

    static int RedInRightHalf(byte[] rgba)
    {
        int n = 0;
        for (int y = 0; y < H; y++)
            for (int x = W / 2 + 20; x < W; x++)
            {
                int i = (y * W + x) * 4;
                if (rgba[i] > 180 && rgba[i + 1] < 90 && rgba[i + 2] < 90) n++;
            }
        return n;
    }

    [WindowFact]
    public void ASkinnedColumnBendsWithItsBoneAndFiguresMadeAgainReuseTheirMeshes() => OwnProcess.Run(InWindow);

    static void InWindow()
    {
        var world = new World(1) { ScreenWidth = W, ScreenHeight = H };
        world.MakeCurrent();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "skinned test");
        var renderer = new SceneRenderer();
        try
        {
            var cam = GameObject.Create("Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 1, -6);
            var column = Column("Column", Vector3.Zero);
            byte[] Frame()
            {
                byte[]? shot = null;
                world.Render.ReadbackRequests.Enqueue((w, h, px) => shot = px);
                world.Step(1 / 60f);
                renderer.DrawFrame(world);
                return shot!;
            }
            for (int i = 0; i < 3; i++) Frame();
            Assert.Equal(0, RedInRightHalf(Frame()));

            // The top leans over to the right when its bone goes there; the foot stays.
            var b = column.transform.Find("A/B")!;
            b.localPosition = new Vector3(1.5f, 1, 0);
            int leaning = RedInRightHalf(Frame());
            Assert.True(leaning > 200, $"the top did not follow its bone ({leaning} pixels on the right)");

            // Posing and drawing a skin again each frame allocates nothing.
            renderer.DrawFrame(world);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                b.localPosition = new Vector3(1.5f - i * 0.1f, 1, 0);
                renderer.DrawFrame(world);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // Three more times, the figure goes and a new one comes in the same step: one mesh serves them all.
            for (int round = 0; round < 3; round++)
            {
                GameObject.Destroy(column);
                column = Column("Column", Vector3.Zero);
                Assert.Equal(0, RedInRightHalf(Frame()));
                column.transform.Find("A/B")!.localPosition = new Vector3(1.5f, 1, 0);
                Assert.True(RedInRightHalf(Frame()) > 200, $"round {round}: the new figure does not bend");
            }
            Assert.Equal(1, renderer.SkinnedMeshCount);
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
            World.ClearCurrent(world);
        }
    }
}
