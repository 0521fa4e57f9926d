using Surf.Engine;
using Surf.Game;

/// <summary>Bot runs of the real game, recorded as the desktop program records them (see <see cref="BotRuns"/>),
/// on a few threads at once, each with game hosts of its own.</summary>
static class RecordedRuns
{
    public static RunRecord[] Make(int count, int firstSeed = 1)
    {
        Log.ToConsole = false;
        int threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8), share = (count + threads - 1) / threads;
        var found = new List<RunRecord>[threads];
        var made = Enumerable.Range(0, threads).Select(t => new Thread(() => found[t] = BotRuns.Scored(firstSeed + t * 100_000, share))).ToArray();
        // Not with this thread's flow of work: each thread's hosts are its own.
        foreach (var t in made) t.UnsafeStart();
        foreach (var t in made) t.Join();
        return found.SelectMany(f => f).Take(count).ToArray();
    }
}
