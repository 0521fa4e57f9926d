/*
 * Checks how settings are read from two folders, a shipped one and the user's, and what is logged
 * when a value is missing or malformed. A test writes its files first and then calls Launch, which
 * clears the log and starts a game on those folders; values are then read through Deployment or
 * Read. The order matters, because the log counts must belong to one launch. xUnit builds a new
 * instance for each test, so each gets its own empty pair of folders.
 */
using System.Text.Json;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The deployment settings: defaults, the two files, and values that are missing or malformed.</summary>
[Collection("Game")]
public sealed class SettingsTests : IDisposable
{
    readonly string _shipped = Directory.CreateTempSubdirectory("surf-settings-shipped").FullName;
    readonly string _user = Directory.CreateTempSubdirectory("surf-settings-user").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// of the games that worked on these folders.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_shipped, recursive: true);
        Directory.Delete(_user, recursive: true);
    }

    GameHost Launch()
    {
        Log.ToConsole = false;
        // Cleared here so that a second Launch in one test does not count the lines of the first.
        Log.ClearHistory();
        var game = GameHost.Create(new GameHostOptions { Seed = 7, SettingsDirectory = _shipped, DataDirectory = _user });
        game.Step(Play.Dt);
        return game;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the one that holds EndlessSurf.slnx, and throws
    /// once it has passed the root without finding it.
    /// </summary>
    static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "EndlessSurf.slnx"))) return Path.Combine(d.FullName, relative);
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    /// <summary>Every property read through the catalogue, by key.</summary>
    static object Read(string key) => key switch
    {
        "server_url" => Deployment.ServerUrl, "ipinfo_url" => Deployment.IpInfoUrl, "geo_url" => Deployment.GeoUrl,
        "privacy_url" => Deployment.PrivacyUrl, "user_source" => Deployment.UserSource,
        "capture_prefix" => GameSettings.Current.String("capture_prefix", ""), "share_folder" => Deployment.ShareFolder, "render_scale" => Deployment.RenderScale,
        "server_timeout_seconds" => Deployment.ServerTimeoutSeconds,
        "ad_app_id" => Deployment.AdAppId, "ad_splash_slot" => Deployment.AdSplashSlot, "ad_reward_slot" => Deployment.AdRewardSlot,
        "ad_fullscreen_slot" => Deployment.AdFullscreenSlot, "ad_second_backend" => Deployment.AdSecondBackend,
        "ad_second_app_key" => Deployment.AdSecondAppKey, "ad_second_reward_position" => Deployment.AdSecondRewardPosition,
        "ad_second_interstitial_position" => Deployment.AdSecondInterstitialPosition,
        _ => throw new ArgumentException("no setting " + key),
    };

    [Fact]
    public void TheExampleFileListsEveryKeyWithItsDefaultAndAMissingKeyIsSaidOnce()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(RepoFile("docs/settings.example.json")));
        // Keeps each value as raw JSON, quotes included, so the comparison below tells the number
        // 8 from the text "8".
        var example = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
        // Both sides are sorted, so the order in the file is free, but a key missing from either
        // side fails.
        Assert.Equal(Deployment.Defaults.Keys.Order(), example.Keys.Order());

        using var game = Launch();
        // Start-up names every missing key in one line; reading them again adds nothing.
        var missing = Assert.Single(Log.Recent(), l => l.Text.StartsWith("settings not set"));
        foreach (var (key, value) in Deployment.Defaults)
        {
            Assert.Equal(JsonSerializer.Serialize(value), example[key]);
            Assert.Equal(value, Read(key));
            Assert.Equal(value, Read(key));
            Assert.Contains(key, missing.Text);
        }
        // The quote in the prefix separates lines about a single key from the start-up line, which
        // begins "settings not set".
        Assert.DoesNotContain(Log.Recent(), l => l.Text.StartsWith("setting '"));
        // A key outside the catalogue, read later, is said once on its own.
        GameSettings.Current.Int("fps_cap", 60);
        GameSettings.Current.Int("fps_cap", 60);
        Assert.Single(Log.Recent(), l => l.Text == "setting 'fps_cap' not set: using the default 60");
        // Read returns the raw capture_prefix, while this property turns the unset value into a
        // path under the user's folder.
        Assert.Equal(Path.Combine(_user, "captures", "screencapture"), Deployment.CapturePrefix);

        // The example file itself is a valid settings file: copied beside the program, nothing is reported.
        File.Copy(RepoFile("docs/settings.example.json"), Path.Combine(_shipped, GameSettings.FileName));
        // Launch has cleared the history, so the first game's line about missing keys is gone. The
        // prefix "setting" would catch that line as well as those about one key.
        using var again = Launch();
        Assert.DoesNotContain(Log.Recent(), l => l.Text.StartsWith("setting"));
    }

    /// <summary>
    /// The second argument is raw JSON, pasted into the file as it stands: "8" with its quotes is
    /// text where a number is wanted. Some rows have the right type and still fail, such as 0.1 for
    /// the timeout.
    /// </summary>
    [Theory]
    [InlineData("server_url", "\"ftp://files.example/\"")]
    [InlineData("server_url", "8080")]
    [InlineData("geo_url", "\"not an address\"")]
    [InlineData("privacy_url", "\"/privacy.html\"")]
    [InlineData("user_source", "\"\"")]
    [InlineData("user_source", "[\"desktop\"]")]
    [InlineData("server_timeout_seconds", "0.1")]
    [InlineData("server_timeout_seconds", "\"8\"")]
    [InlineData("ad_app_id", "\"52134x7\"")]
    [InlineData("ad_splash_slot", "\"88741032\"")]
    [InlineData("ad_reward_slot", "945270183")]
    [InlineData("ad_second_backend", "1")]
    [InlineData("ad_second_app_key", "\"4125987301640\"")]
    [InlineData("ad_second_reward_position", "12")]
    [InlineData("ad_second_interstitial_position", "\"910245368\"")]
    // Escapes that are not whole text: the file parses, the value cannot be read as a string.
    [InlineData("server_url", "\"http://127.0.0.1:5080/\\udc00\"")]
    [InlineData("user_source", "\"\\ud800desk\"")]
    public void AMalformedValueGetsItsDefaultWithOneLine(string key, string json)
    {
        // A good value beside the bad one stays in force.
        string other = key == "server_url" ? "" : ", \"server_url\": \"http://127.0.0.1:5080/api/v1/marlo/\"";
        File.WriteAllText(Path.Combine(_user, GameSettings.FileName), $"{{\"{key}\": {json}{other}}}");
        using var game = Launch();
        Assert.Equal(Deployment.Defaults[key], Read(key));
        // Reads the value again, so that the single log line below also proves a repeated read
        // stays silent.
        Assert.Equal(Deployment.Defaults[key], Read(key));
        var line = Assert.Single(Log.Recent(), l => l.Text.StartsWith($"setting '{key}' is not"));
        Assert.Equal(LogLevel.Error, line.Level);
        if (key != "server_url") Assert.Equal("http://127.0.0.1:5080/api/v1/marlo/", Deployment.ServerUrl);
    }

    [Fact]
    public void AKeyThatIsNotTextIsPassedOverWithOneLineAndTheRestKept()
    {
        // The two bad keys are lone surrogate halves: correct JSON escapes that form no valid
        // text. The good key stands between them, so reading has to go on past the first to reach
        // it, and past that to report the second.
        File.WriteAllText(Path.Combine(_user, GameSettings.FileName), "{\"\\udc00\": 1, \"user_source\": \"itch\", \"ab\\ud800\": \"x\"}");
        using var game = Launch();
        Assert.Equal("itch", Deployment.UserSource);
        Assert.Equal(2, Log.Recent().Count(l => l.Level == LogLevel.Error && l.Text.Contains("has a key that is not valid text")));
    }

    [Fact]
    public void AnAdErrorMessageOfAMegabyteGetsItsDefaultAndNeverReachesTheLog()
    {
        // 1 << 20 is 1,048,576 characters.
        string huge = new('x', 1 << 20);
        File.WriteAllText(Path.Combine(_user, GameSettings.FileName), $"{{\"ad_sim_error_message\": \"{huge}\"}}");
        using var game = Launch();
        var config = AdSimConfig.FromSettings(GameSettings.Current);
        Assert.Equal("no advertisement to fill the request", config.ErrorMessage);
        Assert.Single(Log.Recent(), l => l.Text.StartsWith("setting 'ad_sim_error_message' is not"));
        // The one line about the setting may name the key, but a line that quoted the value whole
        // would be far over this limit.
        Assert.DoesNotContain(Log.Recent(), l => l.Text.Length > 10_000);
    }

    [Fact]
    public void AFileThatIsNotJsonIsSaidOnceWhenTheProgramGlancesAtItBeforeTheLaunch()
    {
        // C# resolves the escape here, so the file really starts with a control character and is
        // not JSON from its first byte.
        File.WriteAllText(Path.Combine(_user, GameSettings.FileName), "\u0001garbage{");
        Log.ToConsole = false;
        Log.ClearHistory();
        // The desktop program looks for a server address before the launch reads the files for good.
        Assert.Equal("", GameSettings.LoadQuietly(_shipped, _user).String("server_url", ""));
        // Built by hand because Launch would clear the history between the two reads, and the
        // count below has to cover both.
        using var game = GameHost.Create(new GameHostOptions { Seed = 7, SettingsDirectory = _shipped, DataDirectory = _user });
        game.Step(Play.Dt);
        Assert.Single(Log.Recent(), l => l.Text.Contains("cannot be read") && l.Text.Contains(_user));
    }

    [Fact]
    public void TheUserFileOverridesTheShippedOneKeyByKeyAndABrokenFileIsIgnored()
    {
        // A distinctive value, so that any trace of it in the log can be searched for.
        const string key = "0123456789abcdef0123456789abcdef";
        // The shipped file carries a // comment, which the loader has to accept for its values to
        // be read at all.
        File.WriteAllText(Path.Combine(_shipped, GameSettings.FileName),
            $"{{ \"server_url\": \"https://surf.example/api/v1/marlo/\", \"weather_key\": \"{key}\", // shipped\n \"user_source\": \"store\" }}");
        File.WriteAllText(Path.Combine(_user, GameSettings.FileName), "{ \"user_source\": \"itch\" }");
        // The block disposes of the first game before the user file is rewritten and the second
        // one starts.
        using (var game = Launch())
        {
            Deployment.ReadAll();
            // The address exists only in the shipped file and user_source in both, so the pair
            // shows a merge by key, not one file replacing the other.
            Assert.Equal(("https://surf.example/api/v1/marlo/", "itch"), (Deployment.ServerUrl, Deployment.UserSource));
            // A key nothing reads (an older file's weather key) is ignored without a word of its value.
            Assert.DoesNotContain(Log.Recent(), l => l.Text.Contains(key));
        }

        // A user file that is not JSON leaves the shipped values in force, with one line naming the file.
        File.WriteAllText(Path.Combine(_user, GameSettings.FileName), "{ \"user_source\": ");
        using var second = Launch();
        // "itch" went with the overwritten user file, so the shipped "store" applies again.
        Assert.Equal("store", Deployment.UserSource);
        Assert.Single(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.Contains("cannot be read") && l.Text.Contains(_user));
    }
}
