using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>Runs recorded as the desktop program plays them (the bot at the display's rate, the game in steps of
/// 1/60 s) and replayed headless.</summary>
[Collection("Game")]
public class ReplayTests
{
    /// <summary>The bot plays for <paramref name="seconds"/> of wall time at <paramref name="hz"/> frames a
    /// second (with a little jitter and an occasional hitch, as a real display has); every ended run's record
    /// (a copy as it stood at its last death) is returned with the per-step hashes of its run.</summary>
    internal static List<(RunRecord Record, ulong[] Hashes)> RecordBotRuns(int seed, double hz, float seconds, bool keepHashes = false)
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = seed, Autoplay = true });
        game.Tape.KeepHashes = keepHashes;
        // The bot declines every revive, so each death ends its run; a copy as it stood then.
        var ended = new List<(RunRecord, ulong[])>();
        game.Tape.RunEnded += r => ended.Add((Copy(r), game.Tape.Hashes.ToArray()));
        var clock = new FixedStepClock();
        var jitter = new Random(seed);
        int frames = (int)(seconds * hz);
        for (int f = 0; f < frames; f++)
        {
            double frame = 1.0 / hz * (0.9 + 0.2 * jitter.NextDouble());
            if (f % 997 == 500) frame = 0.4; // a hitch: caught up by a few steps, the rest dropped
            int steps = f == 0 ? 1 : clock.StepsFor(frame);
            for (int s = 0; s < steps; s++)
            {
                game.World.DrawEnabled = s == steps - 1;
                game.Step(FixedStepClock.Step);
            }
        }
        return ended;
    }

    static RunRecord Copy(RunRecord r) => RunRecord.Parse(r.ToJson(), out _)!;

    [Theory]
    [InlineData(30.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void BotRunsAtEveryDisplayRateReplayHeadlessToTheirScoreAndDistance(double hz)
    {
        int runs = 0;
        foreach (int seed in new[] { 1, 2, 3, 5, 8, 13 })
        {
            foreach (var (record, _) in RecordBotRuns(seed, hz, 240f))
            {
                var result = RunReplay.Verify(record);
                Assert.True(result.Reproduced, $"seed {seed} at {hz} Hz, run of {record.Steps} steps: {result.Why}");
                Assert.Equal(record.Score, result.Score);
                Assert.Equal(BitConverter.SingleToInt32Bits(record.Distance), BitConverter.SingleToInt32Bits(result.Distance));
                runs++;
            }
        }
        Assert.True(runs >= 6, $"only {runs} runs ended");
    }

    /// <summary>The bot restarts from the result when no revive is offered, as players do: those runs were ridden
    /// unrecorded, and their scores went to the server bare, where no board takes them.</summary>
    [Fact]
    public void ARunStartedByTheResultsRestartIsRecordedAndReplaysToItsOutcome()
    {
        int restarted = 0;
        foreach (int seed in new[] { 7, 1, 2, 3, 5, 8 })
        {
            foreach (var (record, hashes) in RecordBotRuns(seed, 60.0, 240f, keepHashes: true))
            {
                if (!record.Restarted) continue;
                restarted++;
                var result = RunReplay.Verify(record, keepHashes: true);
                Assert.True(result.Reproduced, $"seed {seed}, a restarted run of {record.Steps} steps: {result.Why}");
                int n = Math.Min(hashes.Length, result.Hashes.Count);
                for (int i = 0; i < n; i++)
                    Assert.True(hashes[i] == result.Hashes[i], $"seed {seed}: the replay of a restarted run parts from it at step {i}");
            }
        }
        Assert.True(restarted >= 2, $"only {restarted} restarted runs were recorded");
    }

    [Fact]
    public void EveryStepOfAReplayStartsFromTheStateTheRecordedStepStartedFrom()
    {
        var recorded = RecordBotRuns(4, 144.0, 240f, keepHashes: true);
        Assert.True(recorded.Count >= 2, "the bot should die and ride again within four minutes");
        foreach (var (record, hashes) in recorded)
        {
            var result = RunReplay.Verify(record, keepHashes: true);
            Assert.True(result.Reproduced, result.Why);
            int n = Math.Min(hashes.Length, result.Hashes.Count);
            Assert.True(n >= record.Steps - 1);
            for (int i = 0; i < n; i++)
                Assert.True(hashes[i] == result.Hashes[i], $"the replay parts from the run at step {i} of {record.Steps}");
        }
    }

    [Fact]
    public void AfterAReplayInTheWindowThePlayersNextRunIsRecordedAsItsOwn()
    {
        var record = RecordBotRuns(2, 60.0, 240f).First().Record;
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 99 });
        var ended = new List<RunRecord>();
        game.Tape.RunEnded += r => ended.Add(r);
        var replay = new RunReplay(game, record);
        for (int i = 0; i < record.Steps + 600 && !replay.Finished; i++) { replay.BeforeFrame(); game.Step(FixedStepClock.Step); }
        Assert.True(replay.Result().Reproduced, replay.Result().Why);
        game.Tape.EndReplay();
        Assert.Null(game.Tape.Record);
        Assert.Empty(ended);
        // The player revives the replayed run: nothing of it is recorded as theirs.
        GameController.Instance.Revive();
        game.Run(2f);
        Assert.Null(game.Tape.Record);

        // The player's own next run is.
        game.Bot.Enabled = true;
        Assert.True(game.RunUntil(() => ended.Count > 0, 600f), "the bot's run did not end");
        var own = RunRecord.Parse(ended[0].ToJson(), out _)!;
        Assert.NotEqual(record.Seed, own.Seed);
        Assert.True(RunReplay.Verify(own).Reproduced);
    }
}
