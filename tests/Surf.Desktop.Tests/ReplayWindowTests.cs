using Microsoft.Data.Sqlite;
using Surf.Game;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The real program records the bot's run, its own server plays the run again before the board takes the
/// score, and --replay of the stored best gives that score in the window.</summary>
public class ReplayWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void ABotRunIsRecordedVerifiedOnTheBoardAndReplayedToItsScore()
    {
        string data = Path.Combine(_dir, "data");
        var r = DesktopProgram.Run(Timeout, "--autoplay", "--seed", "7", "--frames", "7200", "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        string bestPath = Path.Combine(data, "runs", "best.json");
        var best = RunStore.Load(bestPath, out string? problem);
        Assert.True(best != null, problem + "\n" + r.Stderr);
        Assert.True(best!.Score > 0);

        // The game's own server took each score only as its replay of the run gave it, and the board shows the
        // highest of those. The last run's report may still be in its replay when the counted frames run out,
        // so the board's best is the best verified run, which the game kept among its records.
        var kept = Directory.GetFiles(Path.Combine(data, "runs"), "*.json", SearchOption.AllDirectories)
            .Select(f => RunStore.Load(f, out _)).Where(x => x != null).Select(x => (double)x!.Score).ToHashSet();
        using (var db = new SqliteConnection($"Data Source={Path.Combine(data, "server", "surf-server.db")};Mode=ReadOnly"))
        {
            db.Open();
            using var runs = db.CreateCommand();
            runs.CommandText = "SELECT MAX(score) FROM runs";
            double verified = Convert.ToDouble(runs.ExecuteScalar());
            Assert.True(verified > 0 && verified <= best.Score, $"verified best {verified}, kept best {best.Score}");
            Assert.Contains(verified, kept);
            using var board = db.CreateCommand();
            board.CommandText = "SELECT best FROM players WHERE created = 1 AND robot = 0";
            Assert.Equal(verified, Convert.ToDouble(board.ExecuteScalar()));
        }

        var replay = DesktopProgram.Run(Timeout, "--replay", bestPath, "--frames", (best.Steps + 300).ToString(), "--data-dir", Path.Combine(_dir, "watch"));
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Contains($"gave score {best.Score} and distance", replay.Stderr);
        Assert.Contains("as recorded", replay.Stderr);
    }

    [WindowFact]
    public void ADamagedRecordIsSaidOnceAndTheGameOpensAsUsual()
    {
        string bad = Path.Combine(_dir, "bad.json");
        File.WriteAllText(bad, "{ not a record");
        var r = DesktopProgram.Run(Timeout, "--replay", bad, "--frames", "30", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("bad.json is not valid JSON; not replaying it", r.Stderr);
    }
}
