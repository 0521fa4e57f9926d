using Raylib_cs;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The advertisement card in the real program: a session of three rewarded videos (the start panel's
/// coin offer, a revive from the end panel, a surfer unlocked), each counted down, closed with a click on
/// its close button and paid through its receiver; the picture is the third card under way.</summary>
public class AdOverlayWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-ad-tests-" + Guid.NewGuid().ToString("N"));

    public AdOverlayWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public unsafe void A_session_of_rewarded_videos_is_counted_down_closed_and_paid_and_the_card_covers_the_screen()
    {
        string shot = Path.Combine(_dir, "ad.png"), data = Path.Combine(_dir, "data");
        var r = DesktopProgram.Run(Timeout, "--moment", "ad-session", "--screenshot", shot, "--data-dir", data, "--seed", "5");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");

        string log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        foreach (var line in new[]
        {
            "advertisement overlay: Splash shown",
            "reward paid: addmoneystart -> UIStartPanel.lookadaddmoney",
            "reward paid: fuhuoend -> UIEndPanel.lookadfuhuo",
        })
            Assert.True(log.Contains(line, StringComparison.Ordinal), $"the log lacks '{line}'");
        Assert.Equal(2, Occurrences(log, "rewardVideoAd close  on main thread: True"));
        Assert.Equal(3, Occurrences(log, "advertisement overlay: RewardVideo shown"));
        Assert.Equal(0, Occurrences(log, "ended without a reward"));

        var image = Raylib.LoadImage(shot);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // The card's yellow progress bar runs along its foot, under way: filled on the left, not on the right.
            Assert.True(Yellow(colors[610 * image.Width + 200]), "no progress bar where the card has it");
            Assert.False(Yellow(colors[610 * image.Width + 1080]), "the progress bar is already full");
            // The countdown ring at the top right, the orange call to action in the middle of the pitch.
            var ring = colors[31 * image.Width + 1210];
            Assert.True(ring.B > 200 && ring.R < 120, $"no countdown ring: {ring.R},{ring.G},{ring.B}");
            var action = colors[480 * image.Width + 820];
            Assert.True(action.R > 220 && action.G > 90 && action.G < 200 && action.B < 90, $"no call to action: {action.R},{action.G},{action.B}");
            // The sky of the backdrop, not the game's, above the card.
            var sky = colors[20 * image.Width + 40];
            Assert.True(sky.B > 180 && sky.R < 60, $"no backdrop sky: {sky.R},{sky.G},{sky.B}");
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    static bool Yellow(Raylib_cs.Color c) => c.R > 220 && c.G > 170 && c.B < 80;

    static int Occurrences(string text, string fragment)
    {
        int n = 0;
        for (int i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
