using System.Diagnostics;
using System.Globalization;
using Surf.Engine;
using Surf.Game;

// Simulates the full run scene with the bot and prints the figures the project tracks: frames per
// second over the sections as they come, then with the spawner held on section 1 and on section 10 in
// alternating blocks (how the cost grows with the obstacles on the sea), bytes allocated per frame in
// steady riding (pool warm), how many running frames allocated at all (a rounded average would hide a
// one-off) and the first fill's time. Run it under `taskset -c 0` for the one-core figure.
Log.ToConsole = false;
if (args.Contains("--skin"))
{
    SkinCost.Run();
    return;
}
if (args.Contains("--curve"))
{
    DifficultyCurve.Run(args);
    return;
}
bool verbose = args.Contains("--verbose");
const float dt = 1f / 60f;

var created = Stopwatch.StartNew();
using var game = GameHost.Create(new GameHostOptions { Seed = 11, Autoplay = true });
game.Step(dt);
created.Stop();
NumberText.Warm(40000);

// Warm up: several runs, so the pool and the animators' state bindings are warm, and then on until the
// figure settles: the JIT keeps recompiling hot methods with what it has learnt for a while (longer on one
// core, where its background work competes with the game), so a fixed count of frames measures part of
// that. Settled: the frame rates of the last three seconds within 3 % of one another, after five seconds
// at least and thirty at most.
int deaths = 0;
bool wasStart = false;
const int settledSeconds = 3;
var warmRates = new List<double>();
var warming = Stopwatch.StartNew();
long warmFrames = 0;
while (true)
{
    var second = Stopwatch.StartNew();
    int frames = 0;
    while (second.ElapsedMilliseconds < 1000)
    {
        for (int i = 0; i < 600; i++)
        {
            game.Step(dt);
            if (wasStart && !GameController.isGameStart) deaths++;
            wasStart = GameController.isGameStart;
        }
        frames += 600;
    }
    warmFrames += frames;
    warmRates.Add(frames / second.Elapsed.TotalSeconds);
    if (warming.Elapsed.TotalSeconds < 5 || warmFrames < 60 * 240) continue;
    var last = warmRates.TakeLast(settledSeconds).ToArray();
    if (last.Max() / last.Min() <= 1.03 || warming.Elapsed.TotalSeconds > 30) break;
}
warming.Stop();
if (verbose) Console.WriteLine($"warm-up: {warmFrames} frames, {warming.Elapsed.TotalSeconds:F1} s, last rates {string.Join(", ", warmRates.TakeLast(settledSeconds).Select(r => r.ToString("F0", CultureInfo.InvariantCulture)))}");
if (verbose) Console.WriteLine($"scene built and first frame in {created.Elapsed.TotalMilliseconds:F0} ms");
if (verbose) Console.WriteLine($"warm-up: deaths {deaths}, best {UIEndPanel.highscore}, pool {BlockManager.Instance!.blocksPool.Count}, active {BlockManager.Instance.ActiveCount}");

var natural = Ride(0, 60 * 300);

// Section 1 against section 10 in alternating blocks, so a burst of load on the shared machine falls on
// both alike; the cost ratio is taken from the medians, with its spread over the block pairs beside it.
// Each block first rides unmeasured until the sea ahead (300 units, 30 s at riding speed) holds only
// the block's own section.
const int blocks = 16, blockFrames = 60 * 40, settleFrames = 60 * 35;
Ride(1, blockFrames, settleFrames);
Ride(10, blockFrames, settleFrames);
var firstBlocks = new (double Fps, double BytesPerFrame, double Live, int AllocatingFrames)[blocks];
var tenthBlocks = new (double Fps, double BytesPerFrame, double Live, int AllocatingFrames)[blocks];
for (int b = 0; b < blocks; b++)
{
    firstBlocks[b] = Ride(1, blockFrames, settleFrames);
    tenthBlocks[b] = Ride(10, blockFrames, settleFrames);
}
double firstFps = Median(firstBlocks.Select(r => r.Fps));
double tenthFps = Median(tenthBlocks.Select(r => r.Fps));
var pairRatios = firstBlocks.Zip(tenthBlocks, (f, t) => f.Fps / t.Fps).ToArray();
// What one more obstacle on the sea costs a frame: the two sections' frame times apart, over their live
// obstacles apart (section 10 also brings costlier kinds: moving, animated, bombing).
double firstLive = firstBlocks.Average(r => r.Live), tenthLive = tenthBlocks.Average(r => r.Live);
double perObstacleUs = (1e6 / tenthFps - 1e6 / firstFps) / (tenthLive - firstLive);
if (verbose)
    for (int b = 0; b < blocks; b++)
        Console.WriteLine($"block {b}: section 1 {firstBlocks[b].Fps:F0} fps ({firstBlocks[b].Live:F1} live), section 10 {tenthBlocks[b].Fps:F0} fps ({tenthBlocks[b].Live:F1} live)");

// The first fill of a run: 300 units of sea placed in one frame, with the pool warm.
GameController.Instance.ReStart();
var fill = Stopwatch.StartNew();
GameController.Instance.initenemy();
fill.Stop();

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
    frames_per_second: {natural.Fps:F0}
    bytes_per_frame: {natural.BytesPerFrame:F1}
    allocating_frames: {natural.AllocatingFrames + firstBlocks.Sum(r => r.AllocatingFrames) + tenthBlocks.Sum(r => r.AllocatingFrames)}
    section_1_frames_per_second: {firstFps:F0}
    section_10_frames_per_second: {tenthFps:F0}
    section_10_over_1_cost: {firstFps / tenthFps:F3}
    section_10_over_1_cost_range: {pairRatios.Min():F3}-{pairRatios.Max():F3}
    live_obstacles_section_1: {firstLive:F1}
    live_obstacles_section_10: {tenthLive:F1}
    frame_us_section_1: {1e6 / firstFps:F2}
    frame_us_section_10: {1e6 / tenthFps:F2}
    us_per_live_obstacle: {perObstacleUs:F3}
    first_fill_ms: {fill.Elapsed.TotalMilliseconds:F3}
    warmup_seconds: {warming.Elapsed.TotalSeconds:F1}
    """));
if (verbose) Console.WriteLine($"best {UIEndPanel.highscore}, pool {BlockManager.Instance!.blocksPool.Count}");

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    int mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
}

// Steady riding for the given frames of game time (after the unmeasured settling ones), measured for
// time and allocation. With a section
// given, the spawner draws from that section only, whatever the distance.
(double Fps, double BytesPerFrame, double Live, int AllocatingFrames) Ride(int section, int frames, int settle = 0)
{
    for (int i = 0; i < settle; i++)
    {
        if (section > 0) GameController.Instance.curDataId = section;
        game.Step(dt);
    }
    int measured = 0, allocating = 0;
    long bytes = 0, live = 0;
    var watch = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        if (section > 0) GameController.Instance.curDataId = section;
        bool running = GameController.isGameStart;
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        game.Step(dt);
        watch.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (running && GameController.isGameStart)
        {
            bytes += after - before;
            if (after > before) allocating++;
            live += BlockManager.Instance!.ActiveCount;
            measured++;
        }
    }
    return (frames / watch.Elapsed.TotalSeconds, measured > 0 ? bytes / (double)measured : 0, measured > 0 ? live / (double)measured : 0, allocating);
}
