/*
 * Lets the surfer die with a chosen score and checks what the end card offers, pays and saves, and
 * which panel comes next. A typical test takes a running game, calls DieWithScore, waits with
 * CardShows or SettleDeath, then presses a key or calls a button's handler. It compares Shown(),
 * GameController.money and the saved "money" with what the score is worth: one coin for each full
 * 100 points, times End.bei when a video pays. Video answers are imitated by calling receivers
 * such as lookadaddmoney, which act only while their answer is awaited.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;
using static Surf.Game.Tests.PanelSteps;

namespace Surf.Game.Tests;

/// <summary>
/// The panels, the money and the revive flag are static, so these tests must not run side by side;
/// one xunit collection keeps them in sequence.
/// </summary>
[Collection("Game")]
public class EndPanelTests
{
    /// <summary>Runs until the card comes up over the wipe-out.</summary>
    static void CardShows(GameHost game) => Assert.True(game.RunUntil(() => End.goContent!.activeSelf, 2f), "the card never showed");

    /// <summary>
    /// The rows sit on both sides of two limits: 100 points earn the first coin, and the revive
    /// offer begins at 101.
    /// </summary>
    [Theory]
    [InlineData(99, false, false, true)]   // nothing earned: only the way out
    [InlineData(100, false, true, false)]  // the rewards, no revive
    [InlineData(101, true, false, false)]  // the revive offer
    [InlineData(250, true, false, false)]
    public void The_score_decides_between_the_revive_offer_and_the_rewards(int score, bool revive, bool rewards, bool leaveOnly)
    {
        using var game = Running();
        DieWithScore(game, score);
        Assert.Equal(new[] { UiPanel.EndPanel }, Shown());
        Assert.Equal(revive, End.IsOfferingRevive);
        Assert.Equal(!revive, End.normalnode!.activeSelf);
        // activeSelf is a button's own switch and can be on beneath a hidden parent, so it counts
        // only together with normalnode.
        Assert.Equal(rewards, End.btnAddMoney!.gameObject.activeSelf && End.normalnode!.activeSelf);
        Assert.Equal(rewards, End.btnAddMoney2!.gameObject.activeSelf && End.normalnode!.activeSelf);
        // Nothing earned: Home and Restart, and no OK beside Home that does the same.
        Assert.Equal(leaveOnly, !rewards && End.normalnode!.activeSelf && End.btnGoMianPanel!.gameObject.activeSelf);
        Assert.False(End.btnAddMoney3!.gameObject.activeSelf && End.normalnode.activeSelf);
        if (rewards)
        {
            Assert.Equal("+1", End.AddMoneylabel!.text);
            // The multiplier is drawn, so the test accepts any of the three and derives the labels
            // from it. 100 points are worth one coin, so a draw of 5 reads "+5" and "X5".
            Assert.Contains(End.bei, new[] { 2, 5, 10 });
            Assert.Equal("+" + End.bei, End.AddMoney2label!.text);
            Assert.Equal("X" + End.bei, End.AddMoney2Bei!.text);
        }
        // The score is recorded at the death itself, even while the revive is still on offer.
        Assert.Equal(score, UIEndPanel.highscore);
    }

    [Fact]
    public void The_offer_shows_its_decline_after_2_s_and_declines_itself_at_10_s_saving_the_coins_at_once()
    {
        using var game = Running();
        GameController.money = 7;
        DieWithScore(game, 345);
        // The card stays hidden for the first moment of the wipe-out; the offer's seconds start when it shows.
        Assert.False(End.goContent!.activeSelf);
        game.Run(0.5f);
        // The count stands at zero while the card is hidden, so the player loses none of the
        // offer's time to the wipe-out.
        Assert.Equal(0f, End.fuhuodelay);
        CardShows(game);
        Assert.InRange(End.fuhuodelay, 0f, 0.05f);
        game.Run(1.9f);
        Assert.False(End.fuhuonobut!.gameObject.activeSelf);
        game.Run(0.2f);
        Assert.True(End.fuhuonobut.gameObject.activeSelf);
        // About 2.1 s of the 10 have passed, which is 0.21 of the bar; the range allows for the
        // frame in which the card appeared.
        Assert.InRange(End.fuhuotiao!.fillAmount, 0.2f, 0.22f);
        // This brings the count to about 9.9 s, just short of the limit; the 0.3 s after it goes
        // past.
        game.Run(7.8f);
        Assert.True(End.IsOfferingRevive);
        game.Run(0.3f);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        // 345 points are worth 3 coins, on top of the 7 from before.
        Assert.Equal(10, GameController.money);
        // The default of -1 keeps a value that was never saved from passing as a real amount.
        Assert.Equal(10, game.World.Preferences.GetInt("money", -1));
        Assert.Equal(0, GameController.score);
    }

    [Fact]
    public void A_paid_revive_resumes_the_run_once_and_the_next_death_goes_straight_to_the_result()
    {
        using var game = Running();
        DieWithScore(game, 150);
        // The video is playing: the countdown waits.
        End.lookading = true;
        // With lookading set, the count must not move in 3 s, and lookadfuhuo is taken as the
        // answer to a video that is awaited.
        float delay = End.fuhuodelay;
        game.Run(3f);
        Assert.Equal(delay, End.fuhuodelay);
        End.lookadfuhuo();
        Assert.Equal(new[] { UiPanel.PlayPanel }, Shown());
        Assert.True(UIEndPanel.fuhuoguoflag);
        Assert.True(GameController.isGameStart);
        Assert.False(Surfer.isDeadState);

        // The same reward again, late: nothing happens to the running run.
        End.lookadfuhuo();
        Assert.Equal(new[] { UiPanel.PlayPanel }, Shown());
        game.Run(0.5f);
        // 180 points would normally bring the offer, but fuhuoguoflag marks this run's paid revive
        // as used.
        DieWithScore(game, 180);
        Assert.False(End.IsOfferingRevive);
        Assert.True(End.normalnode!.activeSelf);
    }

    [Fact]
    public void A_video_that_ends_unpaid_leaves_the_offer_counting_and_pays_nothing()
    {
        using var game = Running();
        GameController.money = 0;
        DieWithScore(game, 150);
        game.Run(1f);
        // Until the advertising backend exists every video ends at once, unpaid.
        End.fuhuoadbutClick();
        // The unpaid answer has already come back within the click, so the panel no longer waits.
        Assert.False(End.lookading);
        Assert.True(End.IsOfferingRevive);
        // A paid answer arriving now has no video behind it and must leave both the offer and
        // fuhuoguoflag alone.
        End.lookadfuhuo();
        Assert.True(End.IsOfferingRevive);
        Assert.False(UIEndPanel.fuhuoguoflag);
        float before = End.fuhuodelay;
        game.Run(1f);
        Assert.True(End.fuhuodelay > before);
        Assert.Equal(0, GameController.money);
    }

    [Fact]
    public void A_video_that_never_reports_back_still_lets_the_player_decline()
    {
        using var game = Running();
        DieWithScore(game, 150);
        CardShows(game);
        game.Run(0.5f);
        End.lookading = true; // the revive video started and the backend went silent
        // The waiting video holds the offer's own count at about 0.5 s, so the decline button has
        // to come from the time spent waiting: still hidden after 1.9 s, shown by 2.2 s.
        game.Run(1.9f);
        Assert.False(End.fuhuonobut!.gameObject.activeSelf);
        game.Run(0.3f);
        Assert.True(End.fuhuonobut.gameObject.activeSelf);
        // Escape must work although lookading is still set, and the single coin for 150 points is
        // paid all the same.
        Key(game, Surf.Engine.Key.Escape);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        Assert.Equal(1, GameController.money);
    }

    /// <summary>Every receiver, called when its panel does not wait for it, changes nothing.</summary>
    [Theory]
    [InlineData("addmoneyend")]
    [InlineData("fuhuoend")]
    [InlineData("addmoneystart")]
    public void A_reward_that_nobody_waits_for_pays_nothing(string tag)
    {
        using var game = Running();
        DieWithScore(game, 150);
        SettleDeath(game);
        // Through the host's event path, as a late answer from the video would come.
        game.Host.SendEvent("GameGlobal", "revice_lookadend", tag);
        game.Step(Dt);
        game.Host.SendEvent("GameGlobal", "revice_lookadendnotover", tag);
        game.Step(Dt);
        Assert.Equal(0, GameController.money);
        Assert.True(End.IsOfferingRevive);
        Assert.False(UIEndPanel.fuhuoguoflag);

        End.fuhuonobutClick1();
        // Declining pays the plain coin for 150 points, so the amount is read after it; the
        // receivers called next must add nothing to it.
        int money = GameController.money;
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        foreach (var receiver in new Action[] { End.lookadaddmoney, End.lookadfuhuo, End.lookadnofuhuo, Start.lookadaddmoney })
            receiver();
        Assert.Equal(money, GameController.money);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        Assert.False(GameController.isGameStart);
    }

    [Fact]
    public void The_multiplied_reward_pays_once_while_its_video_is_awaited()
    {
        using var game = Running();
        GameController.money = 0;
        DieWithScore(game, 100);
        SettleDeath(game);
        // Called before the button was clicked, the receiver must pay nothing. After the click the
        // first call pays and the second finds nothing left to wait for.
        End.lookadaddmoney();
        Assert.Equal(0, GameController.money);
        End.onAddmoneyBtnClick2();
        End.lookadaddmoney();
        End.lookadaddmoney();
        Assert.Equal(End.bei, GameController.money);
        Assert.Equal(End.bei, game.World.Preferences.GetInt("money", -1));
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
    }

    [Fact]
    public void Role_4_rides_on_for_free_once_per_run()
    {
        using var game = NewGame();
        // The role is chosen before the start, so the whole run is ridden with it.
        GameController.Instance.CurrentRoleNumber = UIEndPanel.FreeReviveRole;
        Start.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
        DieWithScore(game, 50);
        // No panel shows during the free revive: neither the end card nor the play panel.
        Assert.Empty(Shown());
        // The run resumes by itself about 2 s after the death: not yet at 1.9 s, but by 2.1 s.
        game.Run(1.9f);
        Assert.False(GameController.isGameStart);
        game.Run(0.2f);
        Assert.True(GameController.isGameStart);
        Assert.Equal(new[] { UiPanel.PlayPanel }, Shown());
        // The free revive does not use up the paid one, so the next death, with 150 points, still
        // brings the offer.
        Assert.False(UIEndPanel.fuhuoguoflag);

        game.Run(0.5f);
        DieWithScore(game, 150);
        Assert.True(End.IsOfferingRevive);
        // Longer than the 2 s of the free revive, to show that it does not come a second time in
        // the same run.
        game.Run(3f);
        Assert.True(End.IsOfferingRevive);

        // A new run brings the free revive back.
        End.fuhuonobutClick1();
        Start.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
        DieWithScore(game, 20);
        Assert.Empty(Shown());
        game.Run(2.2f);
        Assert.Equal(new[] { UiPanel.PlayPanel }, Shown());
    }

    [Fact]
    public void The_fourth_return_home_asks_for_a_full_screen_video_and_a_restart_does_not_count()
    {
        using var game = Running();
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            DieWithScore(game, 40);
            SettleDeath(game);
            if (i == 1)
            {
                // A restart between returns leaves the count alone.
                End.onRestartBtnClick();
                Assert.Equal(new[] { UiPanel.PlayPanel }, Shown());
                // Recorded right after the restart, so counts holds six entries: five returns
                // home, and this one at index 1.
                counts.Add(UIEndPanel.chapingci);
                DieWithScore(game, 40);
                SettleDeath(game);
            }
            End.onGoMianPanelBtnClick();
            counts.Add(UIEndPanel.chapingci);
            Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
            Start.onStartBtnClick();
            Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
        }
        // The first return leaves 2, the restart leaves it at 2, and the second and third returns
        // bring it to 1 and 0. The fourth draws a new value from 3 to 5, and the fifth takes one
        // off that.
        Assert.Equal(new[] { 2, 2, 1, 0 }, counts.Take(4));
        Assert.InRange(counts[4], 3, 5);       // the 4th return: the request, and the next countdown drawn
        Assert.Equal(counts[4] - 1, counts[5]);
    }

    [Fact]
    public void Restart_waits_for_the_wipe_out_then_starts_a_fresh_run()
    {
        using var game = Running();
        DieWithScore(game, 60);
        // Pressed while the surfer is still falling, so the card must stay.
        End.onRestartBtnClick();
        Assert.Equal(new[] { UiPanel.EndPanel }, Shown());
        SettleDeath(game);
        // 60 points earn no coin, so with no reward to collect Enter restarts the run.
        Key(game, Surf.Engine.Key.Enter);
        Assert.Equal(new[] { UiPanel.PlayPanel }, Shown());
        Assert.True(GameController.isGameStart);
        Assert.Equal(0f, GameController.powerPercent);
        game.Run(1f);
        // One second of riding gives about 10 points; a score carried over from the last run would
        // be above 60.
        Assert.InRange(GameController.score, 8, 12);
    }

    [Fact]
    public void Review_mode_shows_the_result_with_no_offer_on_every_death()
    {
        using var game = Running();
        // A ping of 1 switches review mode on. Of the scores below, 150 and 400 would otherwise
        // bring the revive offer.
        GameGlobal.ping = 1;
        foreach (int score in new[] { 150, 30, 400 })
        {
            DieWithScore(game, score);
            SettleDeath(game);
            Assert.False(End.fuhuonode!.activeSelf);
            Assert.True(End.normalnode!.activeSelf);
            Assert.False(End.btnAddMoney!.gameObject.activeSelf);
            Assert.False(End.btnAddMoney2!.gameObject.activeSelf);
            Assert.False(End.btnAddMoney3!.gameObject.activeSelf);
            Assert.True(End.btnGoMianPanel!.gameObject.activeSelf);
            Assert.False(End.toglShare!.gameObject.activeSelf);
            End.onRestartBtnClick();
        }
    }

    [Fact]
    public void Escape_declines_the_revive_once_its_button_shows_and_leads_home_from_the_result()
    {
        using var game = Running();
        DieWithScore(game, 150);
        CardShows(game);
        // The decline button needs 2 s, so Escape does nothing at 1 s and declines at about 2.2 s.
        game.Run(1f);
        Key(game, Surf.Engine.Key.Escape);
        Assert.True(End.IsOfferingRevive);
        game.Run(1.2f);
        Key(game, Surf.Engine.Key.Escape);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        Assert.Equal(1, GameController.money);

        // The coin for 150 points is in, and the menu is up: Enter there starts the next run.
        Key(game, Surf.Engine.Key.Enter);
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
        DieWithScore(game, 10);
        SettleDeath(game);
        Key(game, Surf.Engine.Key.Escape);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
    }

    /// <summary>
    /// GameGlobal.lan decides which surfer is promised: 1 unlocks role 4, 0 unlocks role 3.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(0, 3)]
    public void A_share_button_unlocks_the_promised_surfer_and_saves(int lan, int role)
    {
        using var game = Running();
        GameGlobal.lan = lan;
        // 1 means locked and 0 unlocked, both in this array and in the saved "rolesuo" value for
        // the role.
        UISelectRolePanel.suoflagarray[role] = 1;
        DieWithScore(game, 60);
        SettleDeath(game);
        End.setShareTip(true);
        Key(game, Surf.Engine.Key.Enter); // the dialog's first share button
        Assert.Equal(0, UISelectRolePanel.suoflagarray[role]);
        Assert.Equal(0, game.World.Preferences.GetInt("rolesuo" + role, -1));
        // Escape closes the share dialog only; the end card beneath it stays.
        Key(game, Surf.Engine.Key.Escape);
        Assert.False(End.goShareTip!.activeSelf);
        Assert.True(End.IsShown);
    }

    /// <summary>A death that goes straight to the result (the revive already used), with money to count from.</summary>
    static void DieToTheResult(GameHost game, int score, int money)
    {
        // Set before the death, because the flag decides there whether a score above 100 brings
        // the offer or the result.
        UIEndPanel.fuhuoguoflag = true;
        GameController.money = money;
        DieWithScore(game, score);
        SettleDeath(game);
        // Guards the callers' assumption that there is a reward to collect; a score below 100
        // would fail here.
        Assert.True(End.normalnode!.activeSelf && End.btnAddMoney!.gameObject.activeSelf);
    }

    [Fact]
    public void Offline_the_rank_list_button_leaves_the_result_and_its_offer_as_they_were()
    {
        using var game = Running();
        DieToTheResult(game, 350, money: 5);
        Assert.True(End.btnRanklistPanel!.gameObject.activeSelf);
        End.onRanklistPanelBtnClick();
        game.Run(1f); // no server answers here
        Assert.Equal(new[] { UiPanel.EndPanel }, Shown());
        Assert.Equal(350, GameController.score);
        // 350 points are worth 3 coins, so collecting them below takes the money from 5 to 8.
        Assert.Equal("+3", End.AddMoneylabel!.text);
        End.onAddmoneyBtnClick();
        Assert.Equal(8, GameController.money);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        // An answer arriving now finds the player on the menu: nothing changes screens.
        game.Run(1f);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Going_to_the_rank_list_and_back_keeps_the_offer_and_pays_what_it_shows(bool byVideo)
    {
        // Declared before the game, so it is disposed after it and the game never outlives its
        // server.
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        // Twice: the second trip from the second result of the launch must keep its offer as well.
        int money = 5;
        for (int trip = 1; trip <= 2; trip++)
        {
            Start.onStartBtnClick();
            Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
            EmptySea();
            DieToTheResult(game, 350, money);
            int bei = End.bei;
            string plain = End.AddMoneylabel!.text, video = End.AddMoney2label!.text;
            End.onRanklistPanelBtnClick();
            Assert.True(Net.WaitFor(game, () => UIRankListPanel.instance!.IsShown), "the rank list did not open");
            // Escape on the rank list leads back to the result it was opened from, not to the
            // menu.
            Key(game, Surf.Engine.Key.Escape);
            Assert.Equal(new[] { UiPanel.EndPanel }, Shown());
            // The multiplier is drawn at random, so a card built anew on the way back could show
            // another offer than the one the player left.
            Assert.Equal((plain, video, bei), (End.AddMoneylabel.text, End.AddMoney2label!.text, End.bei));
            Assert.Equal(350, GameController.score);
            if (byVideo)
            {
                End.onAddmoneyBtnClick2();
                End.lookadaddmoney(); // what the broker calls when the video pays
                // The video pays the coins times the multiplier: 350 points and a draw of 5 give
                // 15.
                money += 3 * bei;
            }
            else
            {
                End.onAddmoneyBtnClick();
                money += 3;
            }
            Assert.Equal(money, GameController.money);
            Assert.Equal(money, game.World.Preferences.GetInt("money", -1));
            Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        }
    }

    /// <summary>Tab until the focus ring is on <paramref name="target"/>.</summary>
    static void TabTo(GameHost game, Surf.Engine.Selectable target)
    {
        // Needs the ring visible as well as on the target, since the focus can rest on a button
        // without being shown. Twelve presses are the limit before the assertion gives up.
        for (int i = 0; i < 12 && !(game.World.Focus.ShowFocus && game.World.Focus.Current == target); i++) Key(game, Surf.Engine.Key.Tab);
        Assert.True(game.World.Focus.ShowFocus && game.World.Focus.Current == target, "Tab never reached " + target.name);
    }

    /// <summary>
    /// Whichever way the card is left, the 3 coins for 350 points must be paid exactly once, taking
    /// 5 to 8.
    /// </summary>
    [Theory]
    [InlineData("", Surf.Engine.Key.Enter, UiPanel.StartPanel)]            // no ring: Enter presses the card's main button, Collect
    [InlineData("restart", Surf.Engine.Key.Enter, UiPanel.PlayPanel)]      // the ring on Restart
    [InlineData("", Surf.Engine.Key.Escape, UiPanel.StartPanel)]           // the way back: home
    [InlineData("restart", Surf.Engine.Key.Escape, UiPanel.StartPanel)]
    public void Leaving_the_result_by_key_pays_the_plain_reward_once(string focus, Surf.Engine.Key key, UiPanel next)
    {
        using var game = Running();
        DieToTheResult(game, 350, money: 5);
        if (focus == "restart") TabTo(game, End.btnRestart!);
        Key(game, key);
        Assert.Equal(new[] { next }, Shown());
        Assert.Equal(8, GameController.money);
        Assert.Equal(8, game.World.Preferences.GetInt("money", -1));

        // The second result of the launch pays too, and only its own coins.
        if (next == UiPanel.StartPanel) Start.onStartBtnClick();
        // After Restart the run is already going and this returns at once; after the menu it waits
        // for the start.
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        EmptySea();
        DieToTheResult(game, 250, money: GameController.money);
        if (focus == "restart") TabTo(game, End.btnRestart!);
        Key(game, key);
        // 250 points add 2 coins to the 8; paying the first result again would give more.
        Assert.Equal(10, GameController.money);
        // One more key press on the next screen must not pay the reward a second time.
        Key(game, Surf.Engine.Key.Escape);
        Assert.Equal(10, GameController.money);
    }

    [Fact]
    public void Collect_and_the_video_pay_once_and_the_way_home_after_them_pays_nothing_more()
    {
        using var game = Running();
        DieToTheResult(game, 350, money: 0);
        End.onAddmoneyBtnClick();
        Assert.Equal(3, GameController.money);
        Start.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        EmptySea();
        // The 3 coins collected above are handed on as the starting amount, so the final sum shows
        // whether either reward was paid twice.
        DieToTheResult(game, 200, money: 3);
        int bei = End.bei;
        End.onAddmoneyBtnClick2();
        End.lookadaddmoney();
        // 200 points are worth 2 coins, so a draw of 10 makes 3 + 20 = 23.
        Assert.Equal(3 + 2 * bei, GameController.money);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
    }
}
