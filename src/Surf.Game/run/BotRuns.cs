using Surf.Engine;

namespace Surf.Game;

/// <summary>Runs the bot plays headless, recorded as the game records them: genuine runs for a staged picture or
/// a load test. Each launch's later runs draw seas of their own, so every record is a different run.</summary>
public static class BotRuns
{
    /// <summary>The first of at most <paramref name="maxRuns"/> bot runs from seed <paramref name="seed"/> on that
    /// <paramref name="wanted"/> takes; failing that, the one it liked best by <paramref name="closeness"/> (lower
    /// is closer), or null when no run ended. It makes a game host of its own, which replaces any other host of
    /// the calling thread: call it on a thread that carries no game.</summary>
    public static RunRecord? Find(int seed, Func<RunRecord, bool> wanted, Func<RunRecord, double> closeness, int maxRuns = 200)
    {
        RunRecord? found = null, closest = null;
        Play(seed, copy =>
        {
            if (wanted(copy)) found ??= copy;
            if (closest == null || closeness(copy) < closeness(closest)) closest = copy;
            return found == null;
        }, maxRuns);
        return found ?? closest;
    }

    /// <summary>Up to <paramref name="count"/> bot runs from seed <paramref name="seed"/> on that scored (same thread rule).</summary>
    public static List<RunRecord> Scored(int seed, int count)
    {
        var runs = new List<RunRecord>(count);
        for (int s = seed; runs.Count < count && s < seed + 1000; s++)
            Play(s, r => { if (r.Score > 0) runs.Add(r); return runs.Count < count; }, count);
        return runs;
    }

    /// <summary>Plays the bot on a headless host of its own until <paramref name="more"/> says enough, <paramref name="maxRuns"/>
    /// runs have ended, or an hour of play has gone by.</summary>
    static void Play(int seed, Func<RunRecord, bool> more, int maxRuns)
    {
        int runs = 0;
        bool going = true;
        using var game = GameHost.Create(new GameHostOptions { Seed = seed, Autoplay = true, ConfigureSettings = RunReplay.Offline });
        game.Tape.RunEnded += r =>
        {
            runs++;
            if (going) going = more(RunRecord.Parse(r.ToJson(), out _)!);
        };
        for (long i = 0; going && runs < maxRuns && i < 60L * 60 * 60; i++) game.Step(FixedStepClock.Step);
    }
}
