using Surf.Engine;
using Surf.Game;

/// <summary>Bot runs of the real game, recorded as the desktop program records them: each launch's runs draw
/// their own seas, so every record is a different run.</summary>
static class RecordedRuns
{
    public static RunRecord[] Make(int count, int firstSeed = 1)
    {
        Log.ToConsole = false;
        int threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var found = new List<RunRecord>[threads];
        var made = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var mine = found[t] = new List<RunRecord>();
            int share = (count + threads - 1) / threads;
            for (int seed = firstSeed + t * 100_000; mine.Count < share; seed++)
            {
                using var game = GameHost.Create(new GameHostOptions { Seed = seed, Autoplay = true });
                game.Tape.RunEnded += r => { if (r.Score > 0 && mine.Count < share) mine.Add(RunRecord.Parse(r.ToJson(), out _)!); };
                for (int i = 0; i < 60 * 600 && mine.Count < share; i++) game.Step(FixedStepClock.Step);
            }
        })).ToArray();
        foreach (var t in made) t.UnsafeStart();
        foreach (var t in made) t.Join();
        return found.SelectMany(f => f).Take(count).ToArray();
    }
}
