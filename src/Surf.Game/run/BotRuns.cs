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
        int runs = 0;
        using var game = GameHost.Create(new GameHostOptions { Seed = seed, Autoplay = true, ConfigureSettings = RunReplay.Offline });
        game.Tape.RunEnded += r =>
        {
            runs++;
            var copy = RunRecord.Parse(r.ToJson(), out _)!;
            if (wanted(copy)) found ??= copy;
            if (closest == null || closeness(copy) < closeness(closest)) closest = copy;
        };
        for (long i = 0; found == null && runs < maxRuns && i < 60L * 60 * 60; i++) game.Step(FixedStepClock.Step);
        return found ?? closest;
    }
}
