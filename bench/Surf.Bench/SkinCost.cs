using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Surf.Engine;
using Surf.Game;

/// <summary>What skinning a figure costs the CPU: each surfer riding through its clips, posed and deformed
/// as the renderer does once a frame, with the corners and triangles it moves. Medians over blocks, in
/// microseconds of the process's CPU time per figure and frame (wall time beside it): CPU time is what a
/// loaded machine moves least.</summary>
static class SkinCost
{
    public static void Run()
    {
        const float dt = 1f / 60f;
        using var game = GameHost.Create(new GameHostOptions { Seed = 11 });
        game.Step(dt);
        Console.WriteLine("surfer | corners | triangles | cpu_us_per_frame | wall_us_per_frame");
        for (int role = 0; role < SurferTemplates.Looks.Length; role++)
        {
            var surfer = SurferTemplates.Build(role);
            var renderers = new List<MeshRenderer>();
            surfer.GetComponentsInChildren(renderers);
            var r = renderers.Single(x => x.skin != null);
            var rest = MeshLibrary.Get(r.mesh)!;
            var positions = new Vector3[rest.Vertices.Length];
            var normals = new Vector3[rest.Vertices.Length];
            var anim = surfer.GetComponent<Animator>()!;
            anim.SetBool("left", true);
            // Into the clip, so the bones stand in a riding pose, not the rest one.
            for (int i = 0; i < 45; i++) game.Step(dt);
            const int perBlock = 2000;
            var skinOnly = new List<double>();
            var skinWall = new List<double>();
            for (int block = 0; block < 25; block++)
            {
                var process = Process.GetCurrentProcess();
                var startCpu = process.TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < perBlock; i++) r.skin!.Deform(rest, r.skin.Pose(r.transform), positions, normals, out _, out _);
                clock.Stop();
                process.Refresh();
                skinOnly.Add((process.TotalProcessorTime - startCpu).TotalMicroseconds / perBlock);
                skinWall.Add(clock.Elapsed.TotalMicroseconds / perBlock);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Role{role} | {rest.Vertices.Length} | {rest.TriangleCount} | {Median(skinOnly):F1} | {Median(skinWall):F1}"));
            GameObject.Destroy(surfer);
        }
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
