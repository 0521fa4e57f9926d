/*
 * Runs the real program as a child process and judges it by the PNG files it leaves in a data
 * folder under a temporary directory. One test lets a scripted moment run to its end and then
 * reads the share card; the other keeps the program running, sends it keys through xdotool and
 * polls for the captures. Both decode their pictures with Read and count sampled colours to tell a
 * drawn picture from a blank one. The attribute skips the keyboard test when the tool is not on
 * the PATH.
 */
using System.Diagnostics;
using Surf.Engine;
using Xunit;
using static Surf.Desktop.Tests.XdotoolRunner;

namespace Surf.Desktop.Tests;

/// <summary>A window test that types into the real program with xdotool; skipped when it is missing.</summary>
public sealed class KeyboardWindowFactAttribute : FactAttribute
{
    public KeyboardWindowFactAttribute()
    {
        Skip = WindowTheoryAttribute.WhyNot(false);
        // A reason already found is kept; a Skip still null here lets the test run.
        if (Skip == null && CaptureWindowTests.Which("xdotool") == null) Skip = "xdotool is not installed: ./test.sh installs it as root";
    }
}

/// <summary>The share picture and the screen capture keys, through the real program.</summary>
public sealed class CaptureWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets a folder of its own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-capture-window-" + Guid.NewGuid().ToString("N"));

    public CaptureWindowTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    /// <summary>
    /// Gives the first match in PATH order, or null when no folder holds the tool.
    /// </summary>
    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    static TextureData Read(string path)
    {
        var t = new TextureData(1, 1);
        Assert.True(t.LoadImage(File.ReadAllBytes(path)), "not a PNG: " + path);
        return t;
    }

    static int Colours(TextureData t)
    {
        // Every seventh pixel each way is enough: a 1000 by 1000 card gives 143 x 143 = 20449
        // samples. Red, green and blue are packed into one number, alpha left out.
        var seen = new HashSet<int>();
        for (int y = 0; y < t.height; y += 7)
            for (int x = 0; x < t.width; x += 7) { var c = t.GetPixel(x, y); seen.Add(c.r << 16 | c.g << 8 | c.b); }
        return seen.Count;
    }

    [WindowFact]
    public void Sharing_writes_the_share_card_and_copies_it_to_the_pictures_folder()
    {
        string data = Path.Combine(_dir, "data"), pictures = Path.Combine(_dir, "Pictures");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(pictures);
        // With two dollar signs, single braces stay JSON and only the doubled ones are filled in.
        // Pointing the copy at an empty folder lets the last assertion expect exactly one file.
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{"share_folder": "{{pictures}}"}""");
        var r = DesktopProgram.Run(Timeout, "--moment", "share", "--screenshot", Path.Combine(_dir, "screen.png"), "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var card = Read(Path.Combine(data, "Assets", "Screenshot.png"));
        Assert.Equal((1000, 1000), (card.width, card.height));
        Assert.True(Colours(card) > 20, "the share card is blank");
        // Sky at the top, sea at the bottom, something (the rider, the texts) in between.
        var top = card.GetPixel(20, 20); var bottom = card.GetPixel(20, 980);
        Assert.True(top.b > top.r && bottom.b > bottom.r, "the card's sky and sea are missing");
        Assert.Single(Directory.GetFiles(pictures, "endless-surf-*.png"));
    }

    [KeyboardWindowFact]
    public void Home_and_F12_each_write_a_picture_of_the_screen()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // No advertisement fills: a card over the menu would hold the keyboard.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ad_sim_fill_rate": 0}""");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.DllPath());
        foreach (var a in new[] { "--data-dir", data }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both outputs are drained while the game runs, since a full pipe would block it.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            string window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Endless Surf").Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "the game's window did not appear");
            // A launch opens on the three-second splash; the capture keys belong to the main scene after it.
            Thread.Sleep(4500);
            Xdotool("windowfocus", "--sync", window);
            foreach (var key in new[] { "Home", "F12" })
            {
                Xdotool("key", "--delay", "120", key);
                Thread.Sleep(700);
            }
            string captures = Path.Combine(data, "captures");
            // The folder is tested first because GetFiles throws when it is missing.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < deadline && (!Directory.Exists(captures) || Directory.GetFiles(captures, "*.png").Length < 2)) Thread.Sleep(200);
            // The error text is complete only once the game has exited; waiting for it earlier
            // would hang the test.
            Assert.True(Directory.Exists(captures), "no capture was written\n" + (game.HasExited ? stderr.Result : ""));
            var files = Directory.GetFiles(captures, "*.png");
            Assert.Equal(2, files.Length);
            foreach (var f in files)
            {
                var picture = Read(f);
                Assert.True(picture.width >= 640 && picture.height >= 360, $"{f} is {picture.width}x{picture.height}");
                Assert.True(Colours(picture) > 20, f + " is blank");
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            // Kill does not wait, and Dispose deletes the folder the game writes to.
            game.WaitForExit();
        }
    }

}
