using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

[Collection("Game")]
public class RolePanelTests
{
    /// <summary>
    /// Read anew on each use, because every test makes its own game and a stored panel would belong
    /// to an earlier one. It is valid only once a game exists.
    /// </summary>
    static UISelectRolePanel Panel => UISelectRolePanel.instance!;

    /// <summary>
    /// The language also decides how surfers 3 and 4 unlock: both by ads with lan 1, but by shares
    /// and by the clear-ads purchase with lan 0.
    /// </summary>
    static GameHost OnRolePanel(int lan = 1, int money = 0)
    {
        var game = FrontEnd.NewGame(lan, money);
        FrontEnd.Open(game, UiPanel.RolePanel);
        return game;
    }

    /// <summary>
    /// Swipes start here. The point must stay clear of the buttons, since a press that begins on
    /// one never turns the carousel.
    /// </summary>
    static readonly Vector2 Middle = new(900, 330);

    [Fact]
    public void Swipes_turn_the_carousel_one_surfer_each_and_hold_at_both_ends_also_after_reopening()
    {
        using var game = OnRolePanel();
        // A drag to the right asks for the previous surfer; at surfer 0 there is none, so the
        // carousel holds.
        FrontEnd.Press(game, Middle, Middle + new Vector2(300, 0));
        Assert.Equal(0, Panel.ShownRole);
        // Models up to two places from the shown one are active: 0 to 2 at this end, 2 to 4 at the
        // other.
        Assert.Equal([true, true, true, false, false], Panel.roleList.Select(m => m.gameObject.activeSelf));
        Assert.Equal([false, true, true, true, true], Panel.roleList.Select(m => m.imgLock!.activeSelf));

        // Four swipes reach the last surfer; the two extra ones must neither wrap round nor be
        // remembered, or the single swipe back at the end would not land on 3.
        for (int i = 0; i < 6; i++) FrontEnd.Press(game, Middle, Middle - new Vector2(300, 0));
        Assert.Equal(4, Panel.ShownRole);
        Assert.Equal([false, false, true, true, true], Panel.roleList.Select(m => m.gameObject.activeSelf));
        Assert.False(Panel.btnNext!.interactable);

        // The panel comes back on the surfer last shown, and the models settle on their slots.
        FrontEnd.Reopen(game, UiPanel.RolePanel);
        Assert.Equal(4, Panel.ShownRole);
        game.Run(1f);
        Assert.Equal(0f, Panel.roleList[4].gameObject.GetComponent<UIRect>()!.anchoredPosition.X);
        FrontEnd.Press(game, Middle, Middle + new Vector2(300, 0));
        Assert.Equal(3, Panel.ShownRole);
    }

    [Fact]
    public void A_press_that_begins_on_a_button_never_swipes_and_a_tap_on_Use_only_chooses()
    {
        using var game = OnRolePanel(money: 5000);
        FrontEnd.Press(game, Middle, Middle - new Vector2(300, 0));
        Assert.Equal(1, Panel.ShownRole);

        // Pressed on Buy and dragged far off it: neither a purchase nor a turn.
        var buy = FrontShowcase.ScreenCentre(Panel.butbuy!);
        // The drag of 400 is far beyond the swipe limit, so it is the place where the press began
        // that stops the turn.
        FrontEnd.Press(game, buy, buy - new Vector2(400, 0));
        Assert.Equal(1, Panel.ShownRole);
        Assert.Equal(1, UISelectRolePanel.suoflagarray[1]);

        // A tap that wobbles a pixel buys, and the next tap chooses; the carousel stays put.
        FrontEnd.Press(game, buy, buy + new Vector2(1, 0));
        Assert.Equal(0, UISelectRolePanel.suoflagarray[1]);
        FrontEnd.Click(game, Panel.btnUse!);
        Assert.Equal(1, Panel.ShownRole);
        Assert.Equal(1, GameController.currentRoleNumber);
        // Once the surfer is chosen, the selected mark takes the place of the Use button.
        Assert.True(Panel.butselect!.gameObject.activeSelf);
        Assert.False(Panel.btnUse!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1, 1500, true, 1)]
    [InlineData(1, 1499, false, 1)]
    [InlineData(2, 3000, true, 0)]
    [InlineData(2, 2999, false, 0)]
    public void A_surfer_is_bought_at_exactly_its_price_and_not_one_coin_short(int role, int money, bool bought, int lan)
    {
        using var game = OnRolePanel(lan, money);
        for (int i = 0; i < role; i++) Panel.Turn(-1);
        Assert.Equal(NumberText.Get(Panel.bean!.Cost), Panel.buttxt!.text);
        // Pressable either way: a press without the coins says so instead of doing nothing.
        Assert.True(Panel.butbuy!.interactable);

        FrontEnd.Click(game, Panel.butbuy);
        var box = EffLayer.instance!.transform.Find("Image");
        // Bought, the box says so (the purchase's toast); short of coins, it says that instead.
        string said = box!.gameObject.GetComponentInChildren<UIText>()!.text;
        if (bought) Assert.Equal(lan == 1 ? "已解锁" : "Unlocked!", said);
        else Assert.Equal(lan == 1 ? "钻石不足" : "Not enough coins", said);
        Assert.Equal(bought ? 0 : 1, UISelectRolePanel.suoflagarray[role]);
        Assert.Equal(bought ? 0 : money, GameController.money);
        // The avatar whose goal is owning this surfer unlocks with it.
        Assert.Equal(bought ? 0 : 1, UISettingPanel.suoflagarray[role]);
        Assert.Equal(bought, Panel.btnUse!.gameObject.activeSelf);
    }

    /// <summary>Surfer, language, its unlock kind, and how many of its actions unlock it.</summary>
    [Theory]
    [InlineData(3, 1, UISelectRolePanel.AdsKind, 3)]
    [InlineData(4, 1, UISelectRolePanel.AdsKind, 5)]
    [InlineData(3, 0, UISelectRolePanel.ShareKind, UISelectRolePanel.SharesToUnlock)]
    public void Ads_and_shares_unlock_their_surfer_on_the_last_one_they_need(int role, int lan, int kind, int needed)
    {
        using var game = OnRolePanel(lan);
        for (int i = 0; i < role; i++) Panel.Turn(-1);
        Assert.Equal(kind, Panel.bean!.OpenType);
        Assert.True(Panel.butsuo!.gameObject.activeSelf);
        Assert.False(Panel.butbuy!.gameObject.activeSelf);
        for (int n = 1; n <= needed; n++)
        {
            // Checked before each action, so the surfer is still locked after all but the last
            // one.
            Assert.Equal(1, UISelectRolePanel.suoflagarray[role]);
            FrontEnd.Click(game, Panel.butsuo);
            // An ad is only started for the ads kind, a share only for the share kind; the reward comes from
            // the advertising backend, the report of the share from the host.
            Assert.Equal(kind == UISelectRolePanel.AdsKind, Panel.UnlockPending);
            Assert.Equal(kind == UISelectRolePanel.ShareKind, Panel.SharePending);
            if (kind == UISelectRolePanel.AdsKind) Panel.lookadunlock();
            else
            {
                // The first report uses up the pending share. The second finds none and must not
                // count, or the label would run ahead of n.
                game.Host.SendEvent("GameGlobal", "revice_Share", "0");
                game.Host.SendEvent("GameGlobal", "revice_Share", "0"); // a report that nothing here asked for
                game.Step(FrontEnd.Dt);
            }
            string count = kind == UISelectRolePanel.AdsKind ? $"{n}/{needed}" : $"({n}/5)";
            // The last action replaces this button with Use, so its count is read only before
            // that.
            if (n < needed) Assert.Contains(count, Panel.textsuo!.text);
        }
        Assert.Equal(0, UISelectRolePanel.suoflagarray[role]);
        Assert.Equal(0, UISettingPanel.suoflagarray[role]);
        Assert.True(Panel.btnUse!.gameObject.activeSelf);
        Assert.False(Panel.butsuo.gameObject.activeSelf);
    }

    [Fact]
    public void The_clear_ads_surfer_is_not_sold_its_button_grants_nothing_and_plays_no_ad()
    {
        using var game = OnRolePanel(lan: 0);
        for (int i = 0; i < 4; i++) Panel.Turn(-1);
        Assert.Equal(UISelectRolePanel.ClearAdsKind, Panel.bean!.OpenType);
        Assert.Equal("Purchase to advertising unlock", Panel.textsuo!.text);
        for (int press = 0; press < 2; press++) FrontEnd.Click(game, Panel.butsuo!);
        game.Run(0.5f);
        Assert.False(Panel.UnlockPending);
        Assert.True(Panel.gameObject.activeSelf);
        Assert.False(UIStartPanel.instance!.goClearAdvertTip!.activeSelf);
        Assert.Equal(1, UISelectRolePanel.suoflagarray[4]);
        Assert.Equal(0, GameController.money);
        Assert.Equal(0, UIStartPanel.clearad);
    }

    [Fact]
    public void An_unlock_reward_counts_only_for_a_pending_request_and_only_once()
    {
        using var game = OnRolePanel();
        for (int i = 0; i < 3; i++) Panel.Turn(-1);
        // No ad has been requested yet, so this reward must be ignored and the count stays at 0.
        Panel.lookadunlock();
        Assert.Equal(0, GameController.adcount3);

        Panel.onclicksuo();
        Panel.lookadunlock();
        Panel.lookadunlock(); // a second report of the same video
        Assert.Equal(1, GameController.adcount3);
        Assert.Equal("1/3", Panel.textsuo!.text);
        // Surfers 3 and 4 have separate ad counters; a reward for one must not advance the other.
        Assert.Equal(0, GameController.adcount4);
    }

    [Fact]
    public void The_keyboard_turns_buys_chooses_and_goes_back()
    {
        using var game = OnRolePanel(money: 1500);
        void Tap(Key key) { game.Input.KeyTap(key); game.Step(FrontEnd.Dt); }
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        Assert.Equal(1, Panel.ShownRole);
        Tap(Key.Enter); // no focus shown: Enter chooses, and a locked surfer has nothing to choose
        Assert.Equal(1, UISelectRolePanel.suoflagarray[1]);
        // The price takes the key only with the focus ring on it.
        for (int i = 0; i < 16 && game.World.Focus.Current != Panel.butbuy; i++) Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Equal(0, UISelectRolePanel.suoflagarray[1]);
        Assert.Equal(0, GameController.currentRoleNumber);
        Tap(Key.Enter);
        Assert.Equal(1, GameController.currentRoleNumber);
        Tap(Key.Escape);
        Assert.False(Panel.gameObject.activeSelf);
        Assert.True(UIStartPanel.instance!.gameObject.activeSelf);
    }

    [Fact]
    public void The_chosen_surfer_rides_the_next_run_and_choosing_it_again_keeps_the_built_one()
    {
        using var game = OnRolePanel(money: 1500);
        Panel.Turn(-1);
        Panel.onclickbuy();
        Panel.OnUseRoleButtonClick();
        Panel.gotoMainPanel();
        UIStartPanel.instance!.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        var surfer = GameController.Instance._roleController!;
        Assert.Equal("Role1", surfer.gameObject.name);

        // Choosing the surfer already in use must not rebuild it, or the run would lose the object
        // it is riding with.
        Panel.OnUseRoleButtonClick();
        Assert.Same(surfer, GameController.Instance._roleController);
    }
}
