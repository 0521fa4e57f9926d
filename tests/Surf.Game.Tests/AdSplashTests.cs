/*
 * Follows the splash advertisement from the launch request to its removal, in the main scene and
 * in the separate splash scene. Most cases stop NewGame before it waits the splash out, then step
 * the game and read the overlay, the splash manager's counters and the log. A splash mutes the
 * sound but leaves time running, appears at most once in a launch and never covers a run.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Ads;

namespace Surf.Game.Tests;

[Collection("Game")]
public class AdSplashTests
{
    [Fact]
    public void Launch_asks_for_a_splash_and_a_video_with_their_slot_settings_and_shows_the_splash_over_the_menu()
    {
        using var game = NewGame(s => { s.Set("ad_splash_slot", "111222333"); s.Set("ad_reward_slot", "444555666"); }, pastSplash: false);
        // Order matters: the splash is requested first and the reward video second, and the tests
        // read them by index.
        var splash = PrimaryAdSdk.Requests[0];
        // The express size equals the window that NewGame opens, 1280 by 720, while the image size
        // is a fixed portrait one.
        Assert.Equal(("111222333", 1080, 1920, 1280f, 720f), (splash.CodeId, splash.ImageWidth, splash.ImageHeight, splash.ExpressWidth, splash.ExpressHeight));
        Assert.Null(splash.SupportDeepLink);
        var video = PrimaryAdSdk.Requests[1];
        Assert.Equal(("444555666", true, "user123", "media_extra", AdOrientation.Horizontal), (video.CodeId, video.SupportDeepLink, video.UserId, video.MediaExtra, video.Orientation));

        Assert.True(game.RunUntil(() => Overlay.IsShowing, 2f), "the splash never came");
        Assert.Equal(AdKind.Splash, Overlay.Current!.Kind);
        // A splash covers a menu: its clocks run on, but the sound is off.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(game.World.AudioMuted);
        Assert.True(game.RunUntil(() => !Overlay.IsShowing, 5f), "the splash stayed up");
        Assert.True(Log.Contains("splash Ad OnAdTimeOver"));
        Assert.True(Log.Contains("Destory Splash"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(game.World.AudioMuted);
        // The reward video loads while the splash is up, so it is ready when the menu appears.
        Assert.NotNull(Broker.rewardAd);
    }

    [Fact]
    public void The_splash_scene_shows_its_advertisement_over_its_three_seconds_and_the_main_scene_none_after_it()
    {
        Log.ToConsole = false;
        // Built directly because NewGame offers no way to start in the splash scene. The fill rate
        // goes in as a setting so that it already holds while the host is created.
        using var game = GameHost.Create(new GameHostOptions { Seed = 7, Splash = true, ConfigureSettings = s => s.Set("ad_sim_fill_rate", 1) });
        AdSimConfig.Current.LoadSeconds = 0.5f;
        Assert.True(game.RunUntil(() => AdOverlay.instance?.IsShowing == true, 2f), "no splash advertisement in the splash scene");
        var splashOverlay = AdOverlay.instance!;
        Assert.Equal(Scenes.Splash, Scenes.Active);
        // The scene change depends on game time, so it would never come if the splash paused the
        // clock as a reward video does.
        Assert.True(game.RunUntil(() => Scenes.Active == Scenes.Main, 3f), "the splash's three seconds stopped under its advertisement");
        game.Step(Dt);
        Assert.True(splashOverlay.destroyed);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(game.World.AudioMuted);
        Assert.Null(game.Input.KeyboardOwner);
        // One splash a launch: the main scene does not ask again, and the start panel stays in front.
        Assert.False(game.RunUntil(() => AdOverlay.instance is { IsShowing: true } o && o != splashOverlay, 4f),
            "a second splash advertisement came over the start panel");
        Assert.Equal(1, PrimarySplashManager.Get().ShowCalls);
        Assert.True(Log.Contains("splash advertisement already asked for in this launch"));
        Assert.Equal(0, game.World.HookExceptions);
    }

    [Fact]
    public void A_splash_that_arrives_during_a_run_is_dropped()
    {
        using var game = NewGame(pastSplash: false);
        UIStartPanel.instance!.onStartBtnClick();
        // One and a half seconds cover the half-second load, so the splash arrives with the run
        // already under way.
        game.Run(1.5f);
        Assert.True(Log.Contains("splash advertisement arrived during a run: dropped"));
        Assert.False(Overlay.IsShowing);
        // No show call at all: the splash is dropped before its view is put up, not shown and then
        // removed.
        Assert.Equal(0, PrimarySplashManager.Get().ShowCalls);
    }

    /// <summary>
    /// Type 4 is the download kind, whose view stays after a click; type 3 stands for the others,
    /// whose view goes.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void A_splash_click_removes_the_view_unless_it_downloads_an_app(int type, bool stays)
    {
        using var game = NewGame(config: c => c.SplashInteractionType = type, pastSplash: false);
        game.RunUntil(() => Overlay.IsShowing, 2f);
        if (type == 4) Assert.True(Log.Recent().FindIndex(l => l.Text == "splash is download type ") < Log.Recent().FindIndex(l => l.Text == "loadadsplashover"));
        Click(game, Overlay.btnAction!);
        // Only about half a second of the three-second splash has passed, so a view that is gone
        // was removed by the click and not by its time running out.
        game.Run(0.5f);
        Assert.Equal(stays, Overlay.IsShowing);
        Assert.Equal(stays ? 0 : 1, PrimarySplashManager.Get().RemoveCalls);
        if (stays)
        {
            Assert.True(Log.Contains("下载中，点击下载区域暂停"));
            // A download splash that survives the click must still end when its own time is over.
            Assert.True(game.RunUntil(() => !Overlay.IsShowing, 5f), "the download splash never ended");
        }
    }
}
