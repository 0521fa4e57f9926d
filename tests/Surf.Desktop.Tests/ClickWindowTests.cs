/*
 * Starts the real desktop program on a data folder of its own, waits for its log to show the main
 * scene, clicks once through xdotool and passes when the log says that a ride began. The program's
 * log is how the test follows its progress, so LogSays polls it before and after the click.
 */
using System.Diagnostics;
using Xunit;
using static Surf.Desktop.Tests.XdotoolRunner;

namespace Surf.Desktop.Tests;

/// <summary>Plain scripted clicks, whose press and release come at once, on the real program.</summary>
public sealed class ClickWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-click-window-" + Guid.NewGuid().ToString("N"));

    public ClickWindowTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    /// <summary>
    /// Reads the whole log again every 100 ms until the text turns up or the time is over. A log
    /// that does not exist yet throws an IOException, which counts as "not yet".
    /// </summary>
    static bool LogSays(string log, string text, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                // The program may still hold the log open for writing, so the reader has to share
                // write and delete access.
                using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(s).ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        return false;
    }

    [KeyboardWindowFact]
    public void A_plain_click_on_Start_starts_a_run()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // No advertisement fills: a card over the menu would take the click.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ad_sim_fill_rate": 0}""");
        var game = DesktopProgram.Start(null, "--data-dir", data, "--window", "1280x720");
        string log = Path.Combine(data, "logs", "game.log");
        try
        {
            string window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Endless Surf").Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "the game's window did not appear");
            // The three-second splash, then the menu; Start sits at the bottom middle, 150 units up.
            Assert.True(LogSays(log, "UIController", TimeSpan.FromSeconds(30)), "the main scene never came");
            Thread.Sleep(1500);
            // Half of 1280 is 640, and 150 up from the bottom of 720 is 570.
            Xdotool("mousemove", "--window", window, "640", "570");
            Thread.Sleep(300);
            Xdotool("click", "1");
            Assert.True(LogSays(log, "the ready ride begins", TimeSpan.FromSeconds(10)), "the click on Start was lost");
        }
        finally
        {
            // Runs after a failed assertion too, so no game window stays open.
            game.Signal("TERM");
            game.Finish(TimeSpan.FromSeconds(30));
        }
    }
}
