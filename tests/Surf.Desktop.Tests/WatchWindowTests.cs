using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Watching runs from the rank list in the real program, with the server it hosts itself: the bot's run
/// is reported and played again by the server, and the player's own row is watched three times through the keys the
/// window feeds (to its end; with Escape in the middle; again after the list was left for the menu and opened again).</summary>
public class WatchWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-watch-tests-" + Guid.NewGuid().ToString("N"));

    public WatchWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_row_is_watched_to_its_end_left_with_Escape_and_watched_again_after_the_list_opens_again()
    {
        string picture = Path.Combine(_dir, "list.png");
        var r = DesktopProgram.Run(Timeout, "--seed", "3", "--moment", "replay-twice", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", picture);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        Assert.True(File.Exists(picture), "no picture of the list that came back");
        var lines = r.Stderr.Split('\n');
        string Said(string start) => lines.FirstOrDefault(l => l.Contains(start, StringComparison.Ordinal)) ?? "";
        int Count(string part) => lines.Count(l => l.Contains(part, StringComparison.Ordinal));
        // The server took the bot's run: the report was answered with no refusal.
        Assert.Matches(@"reponse>>> player/score\s+\d+=+0", Said("reponse>>> player/score"));
        Assert.Equal(3, Count("watching the best run of "));
        Assert.Equal(3, Count("reponse>>> player/run"));
        // Played to its end twice, each time to the score it was recorded with; once left with Escape.
        Assert.Equal(2, Count("as recorded: back to the list"));
        Assert.Equal(3, Count(": back to the list"));
        Assert.Equal(1, Count("watch moment: Escape"));
        foreach (int run in new[] { 1, 2, 3 }) Assert.Contains($"watch moment: the list is back after run {run}", r.Stderr);
        Assert.Contains("watch moment: back on the menu", r.Stderr);
        Assert.DoesNotContain("watch moment: the run was not watched", r.Stderr);
        Assert.DoesNotContain("could not be watched", r.Stderr);
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
    }
}
