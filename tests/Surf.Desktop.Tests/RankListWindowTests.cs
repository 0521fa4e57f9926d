using Raylib_cs;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The rank list through the real program and the server it hosts itself: the world list staged in
/// one folder, a player's launch over that folder, and the country list staged in a folder of its own.</summary>
public class RankListWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-ranklist-tests-" + Guid.NewGuid().ToString("N"));

    public RankListWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_world_and_country_lists_show_the_players_own_row_at_its_place()
    {
        string data = Path.Combine(_dir, "data");
        string world = Path.Combine(_dir, "world.png"), country = Path.Combine(_dir, "country.png");

        var first = DesktopProgram.Run(Timeout, "--seed", "3", "--moment", "ranklist-world", "--data-dir", data, "--screenshot", world);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Stderr}\n{first.Stdout}");
        // The program's log lines go to standard error.
        Assert.Contains("game server started on http://127.0.0.1:", first.Stderr);
        Assert.Contains("reponse>>> player/create", first.Stderr);
        Assert.Contains("reponse>>> player/leaderboard ", first.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "server", "surf-server.db")), "the embedded server's database is not in the user data folder");
        // The staged best, a bot run the server replayed, ranks among the robots, in the first screen of rows.
        Assert.Contains("reponse>>> player/rank", first.Stderr);
        var worldRows = OrangeRows(world);
        Assert.Contains(worldRows, y => y is > 140 and < 540);
        Assert.Contains(worldRows, y => y is > 580 and < 645);

        // A player's launch over that folder logs the known player into the game rather than creating it again.
        var played = DesktopProgram.Run(Timeout, "--seed", "3", "--frames", "240", "--data-dir", data, "--screenshot", Path.Combine(_dir, "played.png"));
        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}\n{played.Stderr}\n{played.Stdout}");
        Assert.Contains("reponse>>> player/login", played.Stderr);
        Assert.DoesNotContain("player/create", played.Stderr);

        // A moment stages on a profile of its own: in a folder of its own, so its player is created afresh.
        var second = DesktopProgram.Run(Timeout, "--seed", "3", "--moment", "ranklist-country", "--data-dir", Path.Combine(_dir, "data2"), "--screenshot", country);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Stderr}\n{second.Stdout}");
        Assert.Contains("reponse>>> player/create", second.Stderr);
        Assert.Contains("reponse>>> player/leaderboard/country", second.Stderr);
        // Alone on the board of its (unknown) country, the player's row is the first one.
        var countryRows = OrangeRows(country);
        Assert.Contains(countryRows, y => y is > 137 and < 200);
    }

    /// <summary>Screen rows where the highlighted row's orange fills most of the list's width.</summary>
    static unsafe List<int> OrangeRows(string path)
    {
        Assert.True(File.Exists(path), "no screenshot written");
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        var rows = new List<int>();
        try
        {
            for (int y = 0; y < image.Height; y += 4)
            {
                int orange = 0;
                for (int x = 300; x < 980; x += 10)
                {
                    var c = colors[y * image.Width + x];
                    if (c.R > 200 && c.G > 90 && c.G < 190 && c.B < 90) orange++;
                }
                if (orange > 40) rows.Add(y);
            }
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
        return rows;
    }
}
