using System.Numerics;
using Raylib_cs;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Xunit;
using EColor = Surf.Engine.Color;

namespace Surf.Desktop.Tests;

public class BatcherPreparationTests
{
    /// <summary>Pooled copies waiting switched off are made ready after the first frame: when the run brings
    /// them on (several at once, meshes never drawn before, one fading), drawing them allocates nothing.</summary>
    [WindowFact]
    public void PooledRenderersBroughtOnLaterCostNoAllocationToDraw()
    {
        var world = new World(1) { ScreenWidth = 320, ScreenHeight = 180 };
        world.MakeCurrent();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "batcher test");
        var renderer = new SceneRenderer();
        try
        {
            var cam = GameObject.Create("Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 2, -12);
            var pool = new List<GameObject>();
            string[] meshes = ["cube", "sphere", "cylinder", "cone", "torus"];
            for (int i = 0; i < 60; i++)
            {
                var go = GameObject.Create("Copy" + i);
                go.transform.position = new Vector3(i % 10 - 5, 0, i / 10 * 2);
                MeshRenderer.Add(go, meshes[i % meshes.Length], EColor.Hex(0x40A0E0), i % 2 == 0 ? "lit" : "unlit");
                go.SetActive(false);
                pool.Add(go);
            }
            // One copy on from the start, see-through (as the clouds are): the first frames have sorted parts.
            pool[0].SetActive(true);
            pool[0].GetComponent<MeshRenderer>()!.material.color = new EColor(1, 1, 1, 0.5f);
            world.Step(1 / 60f);
            for (int i = 0; i < 3; i++) renderer.DrawFrame(world);

            for (int round = 0; round < 2; round++)
            {
                foreach (var go in pool) go.SetActive(true);
                pool[7].GetComponent<MeshRenderer>()!.material.color = new EColor(1, 1, 1, 0.5f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                renderer.DrawFrame(world);
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
                foreach (var go in pool) go.SetActive(false);
                renderer.DrawFrame(world);
            }
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
            World.ClearCurrent(world);
        }
    }
}
