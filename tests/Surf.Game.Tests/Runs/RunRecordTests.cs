/*
 * Holds run records to their promises: they read back as written, they verify only when a replay
 * reaches the claimed outcome, and unreadable ones are refused with a reason. Most cases start
 * from Genuine(), which records one bot run and hands out copies to alter. Damaged text must be
 * stopped by RunRecord.Parse, while forgeries must parse and then fail in RunReplay.Verify. The
 * last tests cover a revived run and the files RunStore keeps.
 */
using System.Text;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>
/// The hosts drive static state such as GameController.isGameStart and UIEndPanel.instance, so the
/// classes share one xUnit collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection("Game")]
public class RunRecordTests
{
    /// <summary>
    /// Null until the first Genuine() call; callers get parsed copies, never this object, so a case
    /// may change its record freely.
    /// </summary>
    static RunRecord _genuine = null!;

    /// <summary>One bot run of some length, recorded (shared by the cases: recording takes a moment).</summary>
    static RunRecord Genuine()
    {
        if (_genuine != null) return RunRecord.Parse(_genuine.ToJson(), out _)!;
        // Seeds 1, 2, 3 and on are tried until one gives a run with more than 20 inputs; MaxBy
        // returns null when none qualifies, which keeps the loop going. The forgeries need that
        // minimum, as they index event 5 and remove events 3 to 8.
        for (int seed = 1; _genuine == null; seed++)
            _genuine = ReplayTests.RecordBotRuns(seed, 60.0, 240f).Select(r => r.Record).Where(r => r.Events.Count > 20).MaxBy(r => r.Steps)!;
        return Genuine();
    }

    [Fact]
    public void ARecordReadsBackAsWrittenAndItsInputsAreCompact()
    {
        var r = Genuine();
        string json = r.ToJson();
        var back = RunRecord.Parse(json, out string why);
        Assert.True(back != null, why);
        Assert.Equal(json, back!.ToJson());
        Assert.Equal(r.Events, back.Events);
        // A few bytes an input: a ten-minute run of a steering change every half second is a few KB.
        Assert.True(RunRecord.EncodeEvents(r.Events).Length <= 4 * r.Events.Count + 4);
    }

    /// <summary>
    /// Each row holds a name, an edit and a text the verdict must contain. The edited records must
    /// still parse, so cutting 90 steps also drops the inputs at or past the new end, which the
    /// parser would refuse.
    /// </summary>
    public static IEnumerable<object[]> Forgeries() =>
    [
        ["an edited score", (Func<RunRecord, string>)(r => { r.Score += 1; return r.ToJson(); }), "score"],
        ["an edited input", (Func<RunRecord, string>)(r => { var e = r.Events[5]; r.Events[5] = e with { Action = e.Action == RunAction.SteerLeft ? RunAction.SteerRight : RunAction.SteerLeft }; return r.ToJson(); }), ""],
        ["inputs taken out", (Func<RunRecord, string>)(r => { r.Events.RemoveRange(3, 6); return r.ToJson(); }), ""],
        ["another seed", (Func<RunRecord, string>)(r => { r.Seed ^= 0x5a5a; return r.ToJson(); }), ""],
        ["cut short", (Func<RunRecord, string>)(r => { r.Steps -= 90; r.Events.RemoveAll(e => e.Step >= r.Steps); return r.ToJson(); }), ""],
        ["run on past its end", (Func<RunRecord, string>)(r => { r.Steps += 90; return r.ToJson(); }), ""],
        ["another game version", (Func<RunRecord, string>)(r => { r.GameVersion = "0.0.1"; return r.ToJson(); }), "version"],
        ["other game data", (Func<RunRecord, string>)(r => { r.DataHash = new string('0', 64); return r.ToJson(); }), "data"],
    ];

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void AnEditedRecordDoesNotReplayToItsOutcome(string what, Func<RunRecord, string> forge, string named)
    {
        var genuine = Genuine();
        // The untouched record has to verify first, or the failure below could not be put down to
        // the edit.
        Assert.True(RunReplay.Verify(genuine).Reproduced);
        var forged = RunRecord.Parse(forge(Genuine()), out string why);
        Assert.True(forged != null, $"{what}: {why}");
        var result = RunReplay.Verify(forged!);
        Assert.False(result.Reproduced, $"{what} was taken");
        Assert.Contains(named, result.Why);
    }

    /// <summary>
    /// The replacements match the layout ToJson writes, with one space after the colon; a
    /// replacement that missed would leave a valid record and fail its case.
    /// </summary>
    public static IEnumerable<object[]> Damaged() =>
    [
        ["not JSON", "{ \"format\": ", "not valid JSON"],
        ["another file", "{\"hello\": 1}", "not a run record"],
        ["another format version", Genuine().ToJson().Replace("\"version\": 1", "\"version\": 2"), "format version 2"],
        ["no such surfer", Genuine().ToJson().Replace($"\"surfer\": {Genuine().Surfer}", "\"surfer\": 99"), "surfer"],
        ["inputs that are no base 64", Replace(Genuine().ToJson(), "inputs", "\"@@@\""), "base 64"],
        ["inputs past the end", Genuine().ToJson().Replace($"\"steps\": {Genuine().Steps}", "\"steps\": 2"), "past the run's last step"],
        ["too many steps", Genuine().ToJson().Replace($"\"steps\": {Genuine().Steps}", $"\"steps\": {RunRecord.MaxSteps + 1}"), "longer than"],
        ["a member twice", Genuine().ToJson().Replace("\"seed\":", "\"seed\": 1, \"seed\":"), "twice"],
        ["oversized", Genuine().ToJson().Replace("\"format\"", "\"pad\": \"" + new string('x', RunRecord.MaxBytes) + "\", \"format\""), "larger than"],
    ];

    /// <summary>
    /// Swaps the raw value of a member that sits on its own line. The value starts after two
    /// quotes, a colon and a space, so 6 + 4 = 10 characters in for inputs; a trailing comma is put
    /// back to keep the JSON valid.
    /// </summary>
    static string Replace(string json, string member, string value)
    {
        int i = json.IndexOf($"\"{member}\": ", StringComparison.Ordinal) + member.Length + 4;
        int j = json.IndexOf('\n', i);
        return json[..i] + value + (json[j - 1] == ',' ? "," : "") + json[j..];
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedOrForeignRecordIsRefusedWithItsReason(string what, string json, string reason)
    {
        Assert.Null(RunRecord.Parse(Encoding.UTF8.GetBytes(json), out string why));
        Assert.True(why.Contains(reason), $"{what}: {why}");
    }

    [Fact]
    public void ARunWithAPaidReviveReplaysThroughTheReviveToItsEnd()
    {
        Log.ToConsole = false;
        RunRecord? ended = null;
        using (var game = GameHost.Create(new GameHostOptions { Seed = 9, Autoplay = true }))
        {
            // A later end replaces the earlier copy, so a run that goes on after a revive is kept
            // as it stood at its last end.
            game.Tape.RunEnded += r => ended = RunRecord.Parse(r.ToJson(), out _);
            bool revived = false;
            // At most 18,000 steps, or 300 seconds of play. The revived flag lets just one offer
            // be taken, and the loop stops once a record holding that revive has ended.
            for (int i = 0; i < 60 * 300; i++)
            {
                game.Step(FixedStepClock.Step);
                var end = UIEndPanel.instance;
                if (!revived && end is { IsOfferingRevive: true } && end.fuhuodelay > 1f)
                {
                    // The player watches the video; the bot would decline.
                    end.lookading = true;
                    game.Run(0.5f);
                    end.lookadfuhuo();
                    revived = true;
                    Assert.True(GameController.isGameStart);
                }
                if (revived && ended != null && ended.Revives.Any() && !GameController.isGameStart) break;
            }
            Assert.True(revived, "no revive was offered");
        }
        Assert.NotNull(ended);
        Assert.Single(ended!.Revives);
        var result = RunReplay.Verify(ended);
        Assert.True(result.Reproduced, result.Why);
        Assert.Equal(ended.Score, result.Score);
    }

    [Fact]
    public void TheBestRunAndTheLastFewAreKeptAndADamagedFileIsRefusedWithItsName()
    {
        var dir = Directory.CreateTempSubdirectory("surf-runs").FullName;
        var store = new RunStore(dir);
        var r = Genuine();
        for (int i = 0; i < 8; i++)
        {
            var copy = RunRecord.Parse(r.ToJson(), out _)!;
            // The top score is saved fourth and followed by 104 to 107, so a store that took the
            // newest run as best would fail.
            copy.Score = i == 3 ? 5000 : 100 + i;
            copy.Seed = i;
            store.Save(copy);
            Thread.Sleep(2); // file names carry the time to the millisecond
        }
        Assert.Equal(RunStore.RecentKept, Directory.GetFiles(store.RecentFolder).Length);
        Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp", SearchOption.AllDirectories));
        Assert.Equal(5000, store.LoadBest(out _)!.Score);
        // A new store (the next launch) still knows the best.
        var later = new RunStore(dir);
        var lower = RunRecord.Parse(r.ToJson(), out _)!;
        lower.Score = 4000;
        later.Save(lower);
        Assert.Equal(5000, later.LoadBest(out _)!.Score);

        File.WriteAllText(store.BestPath, "{ broken");
        Assert.Null(store.LoadBest(out string? problem));
        Assert.Contains("best.json", problem);
        Assert.Contains("not valid JSON", problem);
        // A damaged best never stops the next save: a run then becomes the best.
        later.Save(lower);
    }
}
