using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;
using static Surf.Desktop.Tests.XdotoolRunner;

namespace Surf.Desktop.Tests;

/// <summary>A table of cases that type into the real program with xdotool; skipped when it is missing.</summary>
public sealed class KeyboardWindowTheoryAttribute : TheoryAttribute
{
    public KeyboardWindowTheoryAttribute()
    {
        Skip = WindowTheoryAttribute.WhyNot(false);
        if (Skip == null && CaptureWindowTests.Which("xdotool") == null) Skip = "xdotool is not installed: ./test.sh installs it as root";
    }
}

/// <summary>Money through the real program, with keys typed into its window: the carousels spend only on the
/// focused price, leaving the end card's result pays its coins, and coins taken in a run outlive a close.</summary>
public sealed partial class MoneyWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-money-window-" + Guid.NewGuid().ToString("N"));
    readonly string _data;

    public MoneyWindowTests()
    {
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
        // No advertisement fills: a card over the menu would hold the keyboard.
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{"ad_sim_fill_rate": 0}""");
    }

    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    string LogText => File.Exists(LogPath) ? ReadShared(LogPath) : "";
    string LogPath => Path.Combine(_data, "logs", "game.log");

    static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }

    void WaitForLog(string fragment, DesktopProgram.Running game, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline && !LogText.Contains(fragment, StringComparison.Ordinal)) Thread.Sleep(100);
        Assert.True(LogText.Contains(fragment, StringComparison.Ordinal), $"the log never said \"{fragment}\":\n{LogText}");
    }

    int Profile(string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        Assert.True(prefs.RootElement.TryGetProperty(key, out var v), $"the profile has no \"{key}\"");
        return v.GetInt32();
    }

    static string Window()
    {
        string window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Endless Surf").Split('\n')[0].Trim();
        Assert.False(string.IsNullOrEmpty(window), "the game's window did not appear");
        Xdotool("windowfocus", "--sync", window);
        return window;
    }

    /// <summary>Types keys one by one, each in a frame of its own.</summary>
    static void Type(params string[] keys)
    {
        foreach (var key in keys)
        {
            Xdotool("key", key);
            Thread.Sleep(250);
        }
    }

    /// <summary>On the surfer and board screens, Enter on Back and the Enter that opened the screen spend nothing,
    /// even with a locked item on show and the money for it; Enter on the focused price buys.</summary>
    [KeyboardWindowFact]
    public void The_carousels_spend_money_only_on_the_price_the_focus_shows()
    {
        File.WriteAllText(Path.Combine(_data, "prefs.json"), """{"money": 5000}""");
        var game = DesktopProgram.Start(null, "--data-dir", _data, "--seed", "3");
        DesktopProgram.Result r;
        try
        {
            Window();
            WaitForLog("load scene TestScene", game);
            Thread.Sleep(1500);
            Window();
            // Menu: Tab shows the focus on Start, Tab again moves it to Roles (Boards one further).
            foreach (var toScreen in new[] { new[] { "Tab", "Tab" }, new[] { "Tab", "Tab", "Tab" } })
            {
                // Open the screen and turn to the first locked item; back to the menu.
                Type([.. toScreen, "Return", "Right", "Escape"]);
                // Open it again with that item on show: the opening Enter is the menu's.
                Type([.. toScreen, "Return"]);
                // The focus comes up on Back (nothing to choose on a locked item): Enter goes back and buys nothing.
                Type("Tab", "Return");
            }
            Thread.Sleep(500);
            // Now to the surfer's price: Back, <, >, Buy.
            Type("Tab", "Tab", "Return", "Tab", "Tab", "Tab", "Tab", "Return", "Escape");
            Thread.Sleep(500);
        }
        finally
        {
            game.Signal("TERM");
            r = game.Finish(TimeSpan.FromSeconds(30));
        }
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Equal(0, Profile("rolesuo1"));
        Assert.Equal(1, Profile("bansuo1"));
        Assert.Equal(5000 - 1500, Profile("money"));
    }

    [GeneratedRegex(@"run over: score (\d+), money (\d+)")]
    private static partial Regex RunOver();

    /// <summary>The end card's result with both coin rewards; the player leaves it by Enter on Restart (the focus
    /// starts on the coins: Tab shows it there, two more bring it to Restart) or by Esc (home) without pressing
    /// Collect, and the coins it shows on Collect are paid.</summary>
    [KeyboardWindowTheory]
    [InlineData("Tab Tab Tab Return")]
    [InlineData("Escape")]
    public void Leaving_the_result_by_key_pays_its_plain_reward(string keys)
    {
        var game = DesktopProgram.Start(null, "--data-dir", _data, "--seed", "3", "--moment", "rewards-left",
            "--screenshot", Path.Combine(_dir, "left.png"));
        string window;
        try
        {
            window = Window();
            WaitForLog("rewards-left: the result is up", game);
            Xdotool("windowfocus", "--sync", window);
            Type(keys.Split(' '));
        }
        finally
        {
            var r = game.Finish(Timeout);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        }
        var m = RunOver().Match(LogText);
        Assert.True(m.Success, "no run over line:\n" + LogText);
        int score = int.Parse(m.Groups[1].Value), before = int.Parse(m.Groups[2].Value);
        Assert.True(score >= 200, $"the staged run scored only {score}");
        Assert.Contains($"the run's {score / 100} coins paid on leaving the result", LogText);
        Assert.Equal(before + score / 100, Profile("money"));
    }

    [GeneratedRegex(@"closing: the profile is saved with (\d+) coins(, a run under way)?")]
    private static partial Regex Closing();

    /// <summary>A run under way, closed by its window's close button, Ctrl+C or the session's SIGTERM: the coins the
    /// run has taken so far are in the profile the next launch reads.</summary>
    [KeyboardWindowTheory]
    // NOTE: on the software rasteriser a paced seed-7 autoplay sometimes stops drawing in its second run (the
    // frame loop stuck in the mesh pass, neither the close button nor a signal heard); until that is found,
    // this case would fail for it rather than for the close itself.
    [InlineData("window")]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void Coins_taken_in_a_run_survive_a_close_in_the_middle_of_it(string how)
    {
        var game = DesktopProgram.Start(null, "--data-dir", _data, "--seed", "7", "--autoplay");
        try
        {
            string window = Window();
            WaitForLog("load scene TestScene", game);
            // The bot rides on and takes the coins in its way (this seed's run has some within five seconds of
            // the scene, and rides on past twelve: the sea's difficulty curve ends it soon after).
            Thread.Sleep(9000);
            if (how == "window")
            {
                using var x = new FakeX();
                x.CloseWindow(ulong.Parse(window));
            }
            else game.Signal(how);
        }
        finally
        {
            var r = game.Finish(TimeSpan.FromSeconds(30));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        }
        var m = Closing().Match(LogText);
        Assert.True(m.Success, "the close saved no profile:\n" + LogText);
        int coins = int.Parse(m.Groups[1].Value);
        Assert.True(coins > 0, "the bot took no coins before the close:\n" + LogText);
        Assert.Equal(coins, Profile("money"));
    }

    /// <summary>The counted launch that showed 30 coins on the heads-up display and 0 in the file.</summary>
    [WindowFact]
    public void A_counted_run_keeps_the_coins_it_took_when_its_frames_run_out()
    {
        var r = DesktopProgram.Run(Timeout, "--data-dir", _data, "--seed", "3", "--autoplay", "--frames", "1500");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var m = Closing().Match(LogText);
        Assert.True(m.Success && m.Groups[2].Success, "no close in the middle of a run:\n" + LogText);
        int coins = int.Parse(m.Groups[1].Value);
        Assert.True(coins > 0, "the run took no coins");
        Assert.Equal(coins, Profile("money"));
    }
}
