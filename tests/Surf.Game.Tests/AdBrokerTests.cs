/*
 * Drives the advertisement flow of the first backend from request to payout inside a complete
 * simulated game. Each test builds its host with NewGame, which sets a half-second load and a
 * four-second video, runs past the splash unless told not to, and clears the log. A show is then
 * asked for by tag through AdBackend or a menu button, frames are stepped until the overlay card
 * finishes, and the outcome is read from the log, the coins, the overlay and the SDK's list of
 * requests. The broker, overlay, log and time scale are reached through statics, so a host must
 * exist before they are used.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Ads;

namespace Surf.Game.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. The tests here need
/// that, because Log, Time, GameGlobal and AdSimConfig.Current are static and a second game running
/// at the same time would change them.
/// </summary>
[Collection("Game")]
public class AdBrokerTests
{
    /// <summary>
    /// The second value is how many times the log must report an unrewarded end: once for the
    /// revive tag, whose wait has to be released, and zero for the coin tag.
    /// </summary>
    [Theory]
    [InlineData("fuhuoend", 1)]
    [InlineData("addmoneystart", 0)]
    public void Showing_with_no_video_held_says_so_ends_only_a_revive_wait_and_loads_keeping_the_tag(string tag, int reviveEnds)
    {
        // A fill rate of zero leaves the broker without a video: NewGame's wait for the splash
        // simply times out after two seconds.
        using var game = NewGame(config: c => c.FillRate = 0);
        // A marker value: a show that is turned down must not replace the tag already stored.
        ADInterface.rewardadcanshu = "earlier";
        int requests = PrimaryAdSdk.Requests.Count;
        AdBackend.ShowRewardAd(tag);
        Assert.True(Log.Contains("请先加载广告"));
        Assert.Equal("广告尚未准备好", EffLayer.instance!.transform.Find("Image")!.gameObject.GetComponentInChildren<UIText>(true)!.text);
        Assert.Equal(reviveEnds, Count("advertisement for 'fuhuoend' ended without a reward"));
        // The failed show starts one load itself, so a later press can find a video.
        Assert.Equal(requests + 1, PrimaryAdSdk.Requests.Count);
        Assert.Equal("earlier", ADInterface.rewardadcanshu);
        Assert.False(Overlay.IsShowing);
    }

    [Theory]
    [InlineData(0, "Advertisement not ready")]
    [InlineData(1, "广告尚未准备好")]
    public void The_not_ready_notice_speaks_the_chosen_language(int lan, string shown)
    {
        using var game = NewGame(config: c => c.FillRate = 0);
        // The language is switched after launch, so the notice has to pick its text when the show
        // is asked for and not when the panel is built.
        GameGlobal.lan = lan;
        AdBackend.ShowRewardAd("addmoneystart");
        Assert.Equal(shown, EffLayer.instance!.transform.Find("Image")!.gameObject.GetComponentInChildren<UIText>(true)!.text);
    }

    [Fact]
    public void Callbacks_asked_for_off_the_main_thread_arrive_on_another_and_say_so()
    {
        using var game = NewGame(config: c => c.FillRate = 0);
        // Set after NewGame, so it governs the load made on the next line.
        ADInterface.callbackOnMainThread = false;
        Broker.LoadRewardAd();
        // Simulated seconds can pass in far less real time, while the callback comes from a real
        // thread. The two-millisecond sleep in the condition gives that thread time to deliver
        // before the three simulated seconds run out.
        bool arrived = game.RunUntil(() => { Thread.Sleep(2); return Log.Contains("OnRewardError:"); }, 3f);
        Assert.True(arrived, "the load error never arrived");
        Assert.True(Log.Contains("OnRewardError: no advertisement to fill the request  on main thread: False"));
    }

    [Fact]
    public void A_reload_while_a_video_is_held_is_refused_and_of_two_loads_in_flight_the_last_is_held()
    {
        // NewGame has run past the splash, by which time the launch's own video has loaded and is
        // held. The first load below is therefore refused and adds no request.
        using var game = NewGame();
        int requests = PrimaryAdSdk.Requests.Count;
        Broker.LoadRewardAd();
        Assert.True(Log.Contains("广告已经加载"));
        Assert.Equal(requests, PrimaryAdSdk.Requests.Count);

        // Dropping the reference makes the broker count as empty, so that it accepts loads again.
        Broker.rewardAd = null;
        Broker.LoadRewardAd();
        // One frame between the two loads makes them fall due on different frames. Without it the
        // first video might be replaced before the test could see it held.
        game.Step(Dt);
        Broker.LoadRewardAd();
        Assert.Equal(requests + 2, PrimaryAdSdk.Requests.Count);
        Assert.True(game.RunUntil(() => Broker.rewardAd != null, 1f));
        var first = Broker.rewardAd!;
        Assert.True(game.RunUntil(() => Broker.rewardAd != first, 1f));
        // The broker owns the video it holds, so replacing it must dispose the old one. The slot
        // check below then shows that the survivor belongs to the latest request.
        Assert.True(first.Disposed);
        Assert.Same(PrimaryAdSdk.Requests[^1], Broker.rewardAd!.Slot);
    }

    [Fact]
    public void Each_watched_video_pays_its_own_tag_once_then_the_close_loads_the_next()
    {
        using var game = NewGame();
        foreach (var tag in new[] { "addmoneyend", "fuhuoend" })
        {
            // Clearing the log for each tag keeps the counts below per video, so the second round
            // also expects exactly one.
            Log.ClearHistory();
            WaitForVideo(game);
            AdBackend.ShowRewardAd(tag);
            AdBackend.ShowRewardAd(tag); // a double press
            Assert.Equal(1, Count("is refused"));
            Assert.Equal(tag, ADInterface.rewardadcanshu);
            // The reward is paid when the video ends, with the card still up. Closing comes later
            // and must not pay again, which is why the same count is checked before and after it.
            WatchToEnd(game);
            Assert.Equal(1, Count($"reward paid: {tag} ->"));
            Assert.True(Log.Contains("广告已经加载"), "the reload after the reward should be refused while the video is held");
            Assert.True(Overlay.CanClose);
            // Taken just before the close, so the one extra request found afterwards can only come
            // from closing the card.
            int requests = PrimaryAdSdk.Requests.Count;
            // Esc closes the first, Enter the second.
            if (tag == "fuhuoend") { game.Input.KeyTap(Key.Enter); game.Run(3 * Dt); }
            else PressEscape(game);
            Assert.False(Overlay.IsShowing);
            Assert.Equal(0, Count("ended without a reward"));
            Assert.Equal(1, Count($"reward paid: {tag} ->"));
            // The tag is emptied on close, so a later report has no leftover tag to pay.
            Assert.Equal("", ADInterface.rewardadcanshu);
            Assert.Equal(requests + 1, PrimaryAdSdk.Requests.Count);
        }
    }

    /// <summary>
    /// Each row changes the simulated SDK before the first frame so that a show earns nothing. The
    /// text only labels assertion messages; the action decides the behaviour.
    /// </summary>
    public static TheoryData<string, Action<AdSimConfig>> UnpaidShows => new()
    {
        { "unverified", c => c.RewardVerified = false },
        { "unverified and reported after the close", c => { c.RewardVerified = false; c.RewardAfterClose = true; } },
        { "closed before the end", c => c.CloseBeforeEnd = true },
        { "playback error", c => c.PlaybackError = true },
    };

    [Theory]
    [MemberData(nameof(UnpaidShows))]
    public void A_revive_video_that_is_not_paid_ends_the_wait_exactly_once(string name, Action<AdSimConfig> config)
    {
        using var game = NewGame(config: config);
        WaitForVideo(game);
        AdBackend.ShowRewardAd("fuhuoend");
        WatchToEnd(game);
        // A video set to close before its end may have taken its card down already, so Escape is
        // pressed only when one is still up.
        if (Overlay.IsShowing) PressEscape(game);
        // A report may still come shortly after the close: the wait ends once that grace is over.
        game.Run(ADInterface.LateRewardGrace + 0.3f);
        Assert.False(Overlay.IsShowing, name);
        Assert.Equal(0, Count("reward paid"));
        // Exactly one: none would leave the revive wait hanging, and two would end it twice, once
        // for the failure and once for the close or the expired grace.
        Assert.Equal(1, Count("advertisement for 'fuhuoend' ended without a reward"));
        Assert.True(game.RunUntil(() => Broker.rewardAd != null, 2f), "no next video after " + name);
    }

    [Fact]
    public void A_verified_reward_reported_after_the_close_pays_the_shown_tag_once()
    {
        // The SDK now reports after the card is gone, so the broker has to remember which tag was
        // shown until the report arrives.
        using var game = NewGame(config: c => c.RewardAfterClose = true);
        var start = UIStartPanel.instance!;
        for (int video = 1; video <= 2; video++)
        {
            WaitForVideo(game);
            start.onAddmoneyBtnClick();
            WatchToEnd(game);
            PressEscape(game);
            Assert.False(Overlay.IsShowing);
            game.Run(ADInterface.LateRewardGrace + 0.5f);
            // Each video is worth 200 coins: 200 after the first and 400 after the second. The log
            // is not cleared inside the loop, so the payout count grows with the video number too.
            Assert.Equal(200 * video, GameController.money);
            Assert.Equal(video, Count("reward paid: addmoneystart ->"));
            Assert.Equal(0, Count("ended without a reward"));
            // The menu offers the coins once per opening: open it again for the second video.
            UIController.Instance!.ClosePanel(UiPanel.StartPanel);
            UIController.Instance.OpenPanel(UiPanel.StartPanel);
        }
    }

    /// <summary>How a show ends before the SDK reports its reward, and when and how that report comes.</summary>
    public static TheoryData<string, bool, bool, float, bool, bool> LateReports => new()
    {
        // ending, closed after the error, verified, seconds after the end, paid, reported twice
        { "closed halfway", false, true, 0.5f, true, false },
        { "closed halfway", false, false, 0.5f, false, false },
        { "closed halfway", false, true, ADInterface.LateRewardGrace + 1f, false, false },
        { "playback error", false, true, 0.5f, true, false },
        { "playback error", true, true, 0.5f, true, false },
        { "playback error", false, true, ADInterface.LateRewardGrace + 1f, false, false },
        { "playback error", true, false, 0.5f, false, false },
        // A second report of the same video never pays twice.
        { "playback error", true, true, 0.5f, true, true },
    };

    /// <summary>
    /// Each row is one show. For example, "playback error", closed, verified, 0.5 seconds and
    /// reported twice must give 200 coins, one payout line and no unrewarded end.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateReports))]
    public void A_late_report_pays_once_when_verified_and_within_the_grace_and_otherwise_the_show_ends_unpaid_once(
        string ending, bool closeAfterError, bool verified, float after, bool paid, bool twice)
    {
        bool error = ending == "playback error";
        using var game = NewGame(config: c => { c.CloseBeforeEnd = !error; c.PlaybackError = error; });
        WaitForVideo(game);
        // Kept before the show because the broker lets go of its video afterwards, and the
        // listener built below must report for this very one.
        var ad = Broker.rewardAd!;
        UIStartPanel.instance!.onAddmoneyBtnClick();
        Assert.True(game.RunUntil(() => Overlay.Finished, 10f));
        game.Run(3 * Dt);
        if (closeAfterError) PressEscape(game);
        // The delay is counted from the end of the show. Half a second falls inside the grace; the
        // grace plus one second falls after it, even when the card is still open, so leaving the
        // card up does not extend the time allowed.
        game.Run(after);
        // The report is delivered by hand through a listener bound to the shown video, which lets
        // the test choose its moment and its verdict.
        var listener = new ADInterface.RewardAdInteractionListener(Broker, ad);
        listener.OnRewardVerify(verified, 10, "coins", 0, 1f);
        if (twice) listener.OnRewardVerify(verified, 10, "coins", 0, 1f);
        if (Overlay.IsShowing) PressEscape(game);
        // Runs beyond the grace so that a pending unrewarded end has been logged before it is
        // counted.
        game.Run(ADInterface.LateRewardGrace + 0.5f);
        Assert.Equal(paid ? 200 : 0, GameController.money);
        Assert.Equal(paid ? 1 : 0, Count("reward paid"));
        Assert.Equal(paid ? 0 : 1, Count("advertisement for 'addmoneystart' ended without a reward"));
    }

    [Fact]
    public void A_tag_outside_the_table_and_the_play_again_extension_pay_nothing()
    {
        using var game = NewGame();
        WaitForVideo(game);
        var ad = Broker.rewardAd!;
        AdBackend.ShowRewardAd("no-such-tag");
        WatchToEnd(game);
        // The extension reports a verified reward of its own, yet it must pay nothing, just like
        // the unknown tag.
        ad.PlayAgain();
        game.Run(3 * Dt);
        Assert.True(Log.Contains("again rewardVideoAd verify:True"));
        Assert.True(Log.Contains("reward tag 'no-such-tag' is not in the table: nothing paid"));
        Assert.Equal(0, Count("reward paid"));
        PressEscape(game);
        // An unknown tag must not block the flow: closing the card still brings the next video.
        Assert.True(game.RunUntil(() => Broker.rewardAd != null, 2f));
    }

    [Fact]
    public void While_a_card_is_up_the_game_is_paused_muted_and_deaf_and_a_time_scale_set_meanwhile_is_kept()
    {
        using var game = NewGame();
        WaitForVideo(game);
        AdBackend.ShowRewardAd("addmoneystart");
        game.Step(Dt);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(game.World.AudioMuted);
        // The card owns the keyboard while it is up, so Enter must neither reach the game's input
        // nor start a run from the menu behind.
        game.Input.KeyTap(Key.Enter);
        game.Step(Dt);
        Assert.False(game.Input.GetKeyDown(Key.Enter));
        Assert.Equal(GameStateType.None, game.Controller.Phase);
        Assert.True(Overlay.IsShowing, "Enter closed a card that had not run");
        // Escape does nothing until the video has run, and a click on the blocker reaches nothing below.
        PressEscape(game);
        Assert.True(Overlay.IsShowing);
        // The card set the scale to 0 when it opened. On closing it must leave this 0.5 alone and
        // not put back the 1 it found.
        Time.timeScale = 0.5f; // as a receiver paid during the card might
        WatchToEnd(game);
        Assert.Equal("按 Esc 关闭", Overlay.txtKeys!.text);
        Click(game, Overlay.btnClose!);
        Assert.False(Overlay.IsShowing);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(game.World.AudioMuted);
        Assert.Null(game.Input.KeyboardOwner);
    }

    [Theory]
    [InlineData(960)]
    [InlineData(1280)]
    [InlineData(2560)]
    public void The_whole_card_and_its_close_button_fit_the_window(int width)
    {
        // The launch's splash serves as the card to measure. The height stays 720, so the widths
        // give windows of 4:3, 16:9 and 32:9.
        using var game = NewGame(width: width, pastSplash: false);
        Assert.True(game.RunUntil(() => Overlay.IsShowing && Overlay.Elapsed > 0.5f, 2f));
        foreach (var part in new[] { Overlay.goCard!, Overlay.btnSkip!.gameObject, Overlay.imgRing!.gameObject })
        {
            part.GetComponent<UIRect>()!.GetCanvasRect(out var min, out var max);
            // Canvas y grows upwards and screen y downwards, so the canvas minimum becomes the
            // bottom left on screen and the maximum the top right. That is why b.Y is held against
            // 0 and a.Y against 720.
            var a = Overlay.canvas!.ToScreen(min);
            var b = Overlay.canvas.ToScreen(max);
            Assert.True(a.X >= 0 && b.X <= width && b.Y >= 0 && a.Y <= 720, $"{part.name} at {a}-{b} on a {width} wide window");
        }
    }

    [Fact]
    public void A_second_host_starts_fresh_though_the_first_was_left_with_a_card_up()
    {
        // Left undisposed with its card up, so the static time scale is still 0 when the second
        // host is created.
        var first = NewGame();
        WaitForVideo(first);
        AdBackend.ShowRewardAd("addmoneyend");
        first.Step(Dt);
        Assert.Equal(0f, Time.timeScale);

        using var second = NewGame(pastSplash: false);
        Assert.NotSame(first.World, second.World);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(second.World.AudioMuted);
        Assert.Null(second.Input.KeyboardOwner);
        Assert.False(Overlay.IsShowing);
        Assert.Equal("", ADInterface.rewardadcanshu);
        // Two requests are the new launch's splash and video; requests of the first host must not
        // be carried over.
        Assert.Equal(2, PrimaryAdSdk.Requests.Count);
        // The new host's own splash and video arrive as on any launch.
        Assert.True(second.RunUntil(() => Overlay.IsShowing, 2f));
        Assert.True(second.RunUntil(() => Broker.rewardAd != null && !Overlay.IsShowing, 6f));
    }

    [Fact]
    public void A_full_screen_video_shows_as_soon_as_it_loads_at_a_menu_and_waits_out_a_run()
    {
        using var game = NewGame();
        AdBackend.LoadFullScreenVideoAd();
        Assert.True(game.RunUntil(() => Overlay.IsShowing, 2f));
        Assert.Equal(AdKind.FullScreenVideo, Overlay.Current!.Kind);
        // Skipping opens after two seconds, before the four-second video ends, so the click below
        // tests the skip and not the natural end.
        Assert.True(game.RunUntil(() => Overlay.CanSkip, 3f));
        Click(game, Overlay.btnSkip!);
        Assert.False(Overlay.IsShowing);
        Assert.Null(Broker.fullScreenVideoAd);

        // Second time: asked for at the menu, but a run starts before it arrives.
        AdBackend.LoadFullScreenVideoAd();
        UIStartPanel.instance!.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        Assert.False(Overlay.IsShowing);
        // The start of a run takes longer than the half-second load, so the video has arrived by
        // now and is held, not shown.
        Assert.NotNull(Broker.fullScreenVideoAd);
        Assert.True(Log.Contains("it waits for the next menu"));
        // Emptying the sea first leaves the object placed next as the one thing to end the run.
        Play.EmptySea();
        Play.PlaceAhead(1005, 2f);
        Assert.True(game.RunUntil(() => Play.Surfer.isDeadState, 2f));
        Assert.True(game.RunUntil(() => Overlay.IsShowing, 1f), "the held video never showed after the run");
        Assert.Equal(AdKind.FullScreenVideo, Overlay.Current!.Kind);
    }

    [Fact]
    public void A_held_full_screen_video_that_is_replaced_is_disposed()
    {
        using var game = NewGame();
        // During a run a loaded video is held and not shown, which is the state this test needs;
        // the one second below covers the load.
        UIStartPanel.instance!.onStartBtnClick();
        AdBackend.LoadFullScreenVideoAd();
        game.Run(1f);
        var first = Broker.fullScreenVideoAd!;
        AdBackend.LoadFullScreenVideoAd();
        Assert.True(first.Disposed);
        // The old video goes as soon as a new one is requested, so nothing is held until the new
        // load arrives.
        Assert.Null(Broker.fullScreenVideoAd);
    }
}
