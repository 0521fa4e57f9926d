using System.Diagnostics;
using Surf.Engine;
using Surf.Game;

// Simulates the full run scene with the bot on one core and prints the figures the project tracks:
// frames per second, bytes allocated per frame in steady riding (pool warm) and the first fill's time.
Log.ToConsole = false;
bool verbose = args.Contains("--verbose");
const float dt = 1f / 60f;

var created = Stopwatch.StartNew();
using var game = GameHost.Create(new GameHostOptions { Seed = 11, Autoplay = true });
game.Step(dt);
created.Stop();
NumberText.Warm(40000);

// Warm up: several runs, so the pool, the animators' state bindings and the JIT are all warm.
int deaths = 0;
bool wasStart = false;
for (int i = 0; i < 60 * 240; i++)
{
    game.Step(dt);
    if (wasStart && !GameController.isGameStart) deaths++;
    wasStart = GameController.isGameStart;
}
if (verbose) Console.WriteLine($"scene built and first frame in {created.Elapsed.TotalMilliseconds:F0} ms");
if (verbose) Console.WriteLine($"warm-up: deaths {deaths}, best {UIEndPanel.highscore}, pool {BlockManager.Instance!.blocksPool.Count}, active {BlockManager.Instance.ActiveCount}");

// Steady riding: frames of a running run, measured for time and allocation.
const int frames = 60 * 300;
int measured = 0;
long bytes = 0;
var watch = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    bool running = GameController.isGameStart;
    long before = GC.GetAllocatedBytesForCurrentThread();
    watch.Start();
    game.Step(dt);
    watch.Stop();
    long after = GC.GetAllocatedBytesForCurrentThread();
    if (running && GameController.isGameStart)
    {
        bytes += after - before;
        measured++;
    }
}
double fps = frames / watch.Elapsed.TotalSeconds;

// The first fill of a run: 300 units of sea placed in one frame, with the pool warm.
GameController.Instance.ReStart();
var fill = Stopwatch.StartNew();
GameController.Instance.initenemy();
fill.Stop();

Console.WriteLine($"frames_per_second: {fps:F0}");
Console.WriteLine($"bytes_per_frame: {(measured > 0 ? bytes / (double)measured : 0):F1}");
Console.WriteLine($"first_fill_ms: {fill.Elapsed.TotalMilliseconds:F3}");
if (verbose) Console.WriteLine($"riding frames measured: {measured}, best {UIEndPanel.highscore}, pool {BlockManager.Instance!.blocksPool.Count}");
