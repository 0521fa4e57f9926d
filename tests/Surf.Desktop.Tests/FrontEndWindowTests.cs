/*
 * Plays a scripted tour of the menus in the real program and checks what it leaves behind: a
 * screenshot, the lines in game.log and the values in prefs.json. A second launch on the same data
 * folder then has to leave the same profile, which shows that the choices were loaded and not
 * reset. Both launches share one folder per test, so their order matters.
 */
using System.Text.Json;
using Raylib_cs;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The menu screens in the real program, driven through the pointer and the keyboard: the surfer
/// screen, the board screen, a run on the choice, the settings and the main menu in English.</summary>
public class FrontEndWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// The random part keeps test runs at the same time out of each other's profiles.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-front-tests-" + Guid.NewGuid().ToString("N"));

    public FrontEndWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_tour_of_the_menus_buys_chooses_rides_and_ends_on_the_main_menu_in_English_which_the_next_launch_keeps()
    {
        string data = Path.Combine(_dir, "data"), shot = Path.Combine(_dir, "menu-en.png");
        var r = DesktopProgram.Run(Timeout, "--moment", "menu-en", "--seed", "3", "--data-dir", data, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        AssertPicture(shot);

        var log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        // These log lines are matched to the letter, spaces and full-width colon included, so a
        // change of wording in the program breaks the test. The numbers agree with the profile
        // below: hero 1 with renid, board 2 with banid.
        Assert.Contains("当前选中的英雄是 ： 1", log);
        Assert.Contains("当前选中的冲浪板是 ： 2", log);
        Assert.Contains("tour: the run rides Role1 on board 2 (Surf2)", log);
        Assert.Contains("name changed to \"Wave Rider\"", log);
        Assert.Contains("avatar 1 chosen", log);
        Assert.Contains("tour: back on the main menu in English", log);

        var expected = new Dictionary<string, object>
        {
            ["renid"] = 1, ["banid"] = 2, ["rolesuo1"] = 0, ["bansuo2"] = 0, ["tousuo1"] = 0, ["txid"] = 1,
            ["soundflag"] = 0, ["zhenflag"] = 0, ["lan"] = 0, ["playname"] = "Wave Rider",
        };
        AssertProfile(data, expected);

        // The second launch on the same profile starts in English with everything kept.
        var again = DesktopProgram.Run(Timeout, "--frames", "90", "--seed", "3", "--data-dir", data, "--screenshot", Path.Combine(_dir, "again.png"));
        // This launch stages no moment, so nothing repeats the tour's choices; its screenshot is
        // written but not examined.
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}\n{again.Stderr}");
        AssertProfile(data, expected);
    }

    static void AssertProfile(string data, Dictionary<string, object> expected)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        foreach (var (key, value) in expected)
        {
            Assert.True(prefs.RootElement.TryGetProperty(key, out var stored), $"the profile has no \"{key}\"");
            // Expected values are either int or string; another type would fail at the cast.
            // GetInt32 throws when the stored value is not a number, so the JSON type is checked
            // too.
            if (value is int i) Assert.True(stored.GetInt32() == i, $"\"{key}\" is {stored}, not {i}");
            else Assert.Equal((string)value, stored.GetString());
        }
    }

    static unsafe void AssertPicture(string path)
    {
        Assert.True(File.Exists(path), "no screenshot written");
        var image = Raylib.LoadImage(path);
        // The colours are a native copy apart from the image, so both are released in the finally
        // block, even when an assertion throws.
        var colors = Raylib.LoadImageColors(image);
        try
        {
            // The tour passes no --window, so this is also a check of the default size.
            Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot is {image.Width}x{image.Height}");
            // Every eighth pixel both ways gives 160 x 90 = 14400 samples. Each is packed into one
            // int, so (1, 2, 3) becomes 0x010203, and the set counts the distinct colours.
            var seen = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = colors[y * image.Width + x];
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(seen.Count > 50, $"only {seen.Count} colours: the picture is blank or flat");
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
