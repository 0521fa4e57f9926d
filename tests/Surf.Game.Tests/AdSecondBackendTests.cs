/*
 * Checks the second advertisement backend, which is chosen by a setting at launch and keeps
 * nothing preloaded: a show request both loads and plays. SecondBackend creates the game with that
 * setting and a key, then the tests ask for shows through the same AdBackend calls as for the
 * first backend. Requests are counted in SecondaryAdSdk, while payouts and unrewarded ends are
 * read from the log. Reward videos that arrive during a run are dropped, whereas interstitials
 * wait in the overlay for the next menu.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Ads;

namespace Surf.Game.Tests;

[Collection("Game")]
public class AdSecondBackendTests
{
    /// <summary>
    /// The settings are applied while the host is created, early enough to choose the backend. With
    /// it chosen, NewGame skips its wait for a splash.
    /// </summary>
    static GameHost SecondBackend(Action<AdSimConfig>? config = null) =>
        NewGame(s => { s.Set("ad_second_backend", true); s.Set("ad_second_app_key", "987654321012"); }, config);

    [Fact]
    public void The_settings_choose_the_second_backend_which_initialises_once_and_preloads_nothing()
    {
        using var game = SecondBackend();
        game.Run(1f);
        Assert.True(GameGlobal.flag233);
        Assert.Equal(1, SecondaryAdSdk.InitCalls);
        Assert.Equal("987654321012", SecondaryAdSdk.AppKey);
        Assert.True(ADInterface233.IsSDKInited);
        Assert.Empty(SecondaryAdSdk.ShowRequests);
        Assert.Empty(PrimaryAdSdk.Requests);
        Assert.Equal(0, PrimaryAdSdk.InitCalls);
        Assert.False(Overlay.IsShowing);
    }

    [Fact]
    public void A_revive_video_pays_once_and_asks_for_no_further_video_and_a_second_request_pays_its_own_tag()
    {
        using var game = SecondBackend();
        AdBackend.ShowRewardAd("fuhuoend");
        // Refused because one video is already on its way; the first tag keeps its claim, as the
        // payout below shows.
        AdBackend.ShowRewardAd("addmoneyend"); // pressed while the first is in flight
        Assert.Equal(1, Count("is refused"));
        Assert.Single(SecondaryAdSdk.ShowRequests);
        Assert.True(game.RunUntil(() => Overlay.IsShowing, 2f));
        WatchToEnd(game);
        Assert.Equal(1, Count("reward paid: fuhuoend -> UIEndPanel.lookadfuhuo"));
        PressEscape(game);
        // Still one request after the close: unlike the first backend, this one does not load the
        // next video by itself.
        Assert.Single(SecondaryAdSdk.ShowRequests);
        Assert.Equal(0, Count("ended without a reward"));

        AdBackend.ShowRewardAd("addmoneyend");
        Assert.True(game.RunUntil(() => Overlay.IsShowing, 2f));
        WatchToEnd(game);
        PressEscape(game);
        Assert.Equal(1, Count("reward paid: addmoneyend -> UIEndPanel.lookadaddmoney"));
        // The log is not cleared between the two shows, so a count of one proves that the second
        // video did not pay the revive tag again.
        Assert.Equal(1, Count("reward paid: fuhuoend"));
        Assert.Equal(2, SecondaryAdSdk.ShowRequests.Count);
    }

    [Fact]
    public void A_menu_video_that_arrives_after_the_run_started_is_dropped_unpaid_and_never_covers_the_run()
    {
        // A load of two seconds leaves time to start the run before the video arrives.
        using var game = SecondBackend(c => c.LoadSeconds = 2f);
        game.Run(2.5f); // the SDK's own start-up
        // Twice: the second run of the launch, from the second opening of the menu, as well.
        for (int run = 1; run <= 2; run++)
        {
            Log.ClearHistory();
            int money = GameController.money;
            UIStartPanel.instance!.onAddmoneyBtnClick();
            PanelSteps.Key(game, Key.Enter); // the run starts while the video loads
            Assert.Equal(new[] { UiPanel.PlayPanel }, PanelSteps.Shown());
            // 240 frames are four seconds, so the two-second load ends well inside the loop. The
            // overlay is checked on every frame because a card shown only briefly would be missed
            // by a single check at the end.
            for (int frame = 0; frame < 4 * 60; frame++)
            {
                game.Step(Dt);
                Assert.False(Overlay.IsShowing, $"run {run}: an advertisement covers the run");
            }
            Assert.True(GameController.isGameStart);
            Assert.Equal(1, Count("advertisement for 'addmoneystart' ended without a reward"));
            Assert.Equal(0, Count("reward paid"));
            Assert.Equal(money, GameController.money);
            // Zero waiting means the video was dropped and not queued, so it cannot turn up at the
            // next menu.
            Assert.Equal(0, Overlay.Waiting);
            // The next video at a menu plays as before.
            GameController.Instance.onRoleDead();
            // The end panel must have its content open and the surfer must have left the dead
            // state before Escape is pressed to return to the start panel.
            Assert.True(game.RunUntil(() => PanelSteps.End.IsShown && PanelSteps.End.goContent!.activeSelf && !Play.Surfer.isDeadState, 6f));
            PanelSteps.Key(game, Key.Escape);
            Assert.Equal(new[] { UiPanel.StartPanel }, PanelSteps.Shown());
        }
        UIStartPanel.instance!.onAddmoneyBtnClick();
        Assert.True(game.RunUntil(() => Overlay.IsShowing, 3f), "a video asked for at the menu no longer shows");
    }

    public static TheoryData<string, Action<AdSimConfig>> Failures => new()
    {
        { "no fill", c => c.FillRate = 0 },
        { "closed before the end", c => c.CloseBeforeEnd = true },
        { "playback error", c => c.PlaybackError = true },
    };

    /// <summary>
    /// Whatever the cause, the revive wait must end exactly once and the component must stop
    /// reporting a show in progress.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_revive_video_that_fails_or_ends_unrewarded_ends_the_wait_once_and_frees_the_next_request(string name, Action<AdSimConfig> config)
    {
        using var game = SecondBackend(config);
        AdBackend.ShowRewardAd("fuhuoend");
        // One second covers the half-second load. With no fill no card ever appears, so watching
        // and closing depend on whether one is up.
        game.Run(1f);
        if (Overlay.IsShowing) { WatchToEnd(game); PressEscape(game); }
        game.Run(0.2f);
        Assert.False(Overlay.IsShowing, name);
        Assert.Equal(0, Count("reward paid"));
        Assert.Equal(1, Count("advertisement for 'fuhuoend' ended without a reward"));
        Assert.False(game.World.Find("GameGlobal")!.GetComponent<ADInterface233>()!.IsShowingRewardAd);
    }

    [Fact]
    public void A_show_before_the_sdk_reports_its_start_is_still_made_and_an_interstitial_waits_out_a_run()
    {
        using var game = SecondBackend();
        // Puts the flag back to its state before start-up. The request must still reach the SDK,
        // as the single entry below shows.
        ADInterface233.IsSDKInited = false;
        UIStartPanel.instance!.onStartBtnClick();
        AdBackend.LoadFullScreenVideoAd();
        Assert.Single(SecondaryAdSdk.ShowRequests);
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        Assert.False(Overlay.IsShowing);
        // The interstitial is held in the overlay's own queue during the run, and the death below
        // releases it.
        Assert.Equal(1, Overlay.Waiting);
        Play.EmptySea();
        Play.PlaceAhead(1005, 2f);
        Assert.True(game.RunUntil(() => Play.Surfer.isDeadState, 2f));
        Assert.True(game.RunUntil(() => Overlay.IsShowing, 1f), "the interstitial never showed after the run");
        Assert.Equal(AdKind.Interstitial, Overlay.Current!.Kind);
        game.Run(3 * Dt);
        Assert.True(Log.Contains("call ShowInterstitialAd methodinterstitial ad show"));
    }
}
