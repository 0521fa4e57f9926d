using System.Diagnostics;
using Surf.Engine;
using Surf.Game;

// How fast the server checks a reported run: bot runs are recorded as the game records them, then each is
// replayed headless as the server does (a fresh host, the record's inputs, the outcome compared), several
// times. Prints the replayed steps a second and how many times faster than real time that is (the goal is
// 1,000x on one core: a five-minute run checked in under 0.3 s). Run it under `taskset -c 0` for one core.
Log.ToConsole = false;
int wanted = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6;
var runs = new List<RunRecord>();
for (int seed = 1; runs.Count < wanted && seed < 200; seed++)
{
    using var game = GameHost.Create(new GameHostOptions { Seed = seed, Autoplay = true });
    game.Tape.RunEnded += r => { if (r.Steps > 60 * 20) runs.Add(RunRecord.Parse(r.ToJson(), out _)!); };
    for (int i = 0; i < 60 * 600 && runs.Count < wanted; i++) game.Step(FixedStepClock.Step);
}
if (runs.Count == 0) { Console.Error.WriteLine("no run was recorded"); return 1; }

// Warm-up: the JIT and the first scene build.
foreach (var r in runs) RunReplay.Verify(r);

const int rounds = 5;
long steps = 0;
var times = new List<double>();
var total = Stopwatch.StartNew();
for (int round = 0; round < rounds; round++)
    foreach (var r in runs)
    {
        var watch = Stopwatch.StartNew();
        var result = RunReplay.Verify(r);
        watch.Stop();
        if (!result.Reproduced) { Console.Error.WriteLine($"a genuine run was refused: {result.Why}"); return 1; }
        steps += r.Steps;
        times.Add(watch.Elapsed.TotalSeconds / (r.Steps / 60.0) * 300); // as for a five-minute run
    }
total.Stop();
times.Sort();
double stepsPerSecond = steps / total.Elapsed.TotalSeconds;
Console.WriteLine($"runs {runs.Count} (mean {runs.Average(r => r.Steps) / 60:F0} s of play), replays {runs.Count * rounds}");
Console.WriteLine($"replayed steps per second {stepsPerSecond:F0}");
Console.WriteLine($"times real time {stepsPerSecond / 60:F0}");
Console.WriteLine($"a five-minute run checked in: median {times[times.Count / 2] * 1000:F0} ms, worst {times[^1] * 1000:F0} ms");
return 0;
