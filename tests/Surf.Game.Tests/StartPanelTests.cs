/*
 * Checks the start menu: starting a run, the coin and clear-ads offers, and the ways to the other
 * panels and back. The tests call the panel's handlers or send keys, then read which panels are
 * shown and what the menu's texts say. Much of this depends on the menu reading its values anew
 * each time it opens, so tests change state while it is closed, or close and reopen it after a
 * change.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;
using static Surf.Game.Tests.PanelSteps;

namespace Surf.Game.Tests;

[Collection("Game")]
public class StartPanelTests
{
    [Fact]
    public void Enter_starts_a_run_and_the_menu_shows_the_new_best_and_money_when_it_comes_back()
    {
        using var game = NewGame();
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        Assert.Equal("0", Start.bestScore!.text);
        // Key is both a helper method and an engine enum here, so the enum is written with its
        // namespace.
        Key(game, Surf.Engine.Key.Enter);
        Assert.Equal(new[] { UiPanel.PlayPanel }, Shown());
        // The run is not under way yet: isGameStart turns true only after this ready phase.
        Assert.Equal(GameStateType.Ready, GameController.Instance.Phase);
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));

        DieWithScore(game, 420);
        game.Run(2.1f);
        End.fuhuonobutClick1();
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        // The text was "0" at the first opening, so this passes only if reopening the menu
        // refreshes it.
        Assert.Equal("420", Start.bestScore.text);
        Assert.Equal("4", Start.txt_money!.text);

        // The second run from the second opening of the menu.
        Key(game, Surf.Engine.Key.Enter);
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
        game.Run(1f);
        // The score starts again from zero, with about 10 points in the first second; one carried
        // over would be above 420.
        Assert.InRange(GameController.score, 8, 12);
    }

    [Theory]
    [InlineData(1, 0, 0)] // review mode
    [InlineData(0, 1, 0)] // Chinese
    [InlineData(0, 0, 1)] // a bonus taken by an older version
    [InlineData(0, 0, 0)] // English: the clear-ads offer is a purchase nothing sells, hidden as in Chinese
    public void The_coin_offer_shows_only_outside_review_mode_and_the_clear_ads_offer_never(int ping, int lan, int clearad)
    {
        using var game = NewGame();
        // Set after the game is made, when its menu is already open, so these values are tested by
        // the reopenings in the loop.
        GameGlobal.ping = ping;
        GameGlobal.lan = lan;
        UIStartPanel.clearad = clearad;
        int coinOffers = 0;
        // Whether the coin offer shows is drawn at each opening, so one opening would prove
        // little.
        for (int i = 0; i < 60; i++)
        {
            Registry.ClosePanel(UiPanel.StartPanel);
            Registry.OpenPanel(UiPanel.StartPanel);
            Assert.False(Start.btnClearAdvertPanel!.gameObject.activeSelf);
            if (Start.btnAddmoney!.gameObject.activeSelf) coinOffers++;
        }
        // At 30 % about 18 of 60 openings show it, with a standard deviation near 3.5. The range
        // of 6 to 36 leaves over three deviations below and five above.
        if (ping == 1) Assert.Equal(0, coinOffers);
        else Assert.InRange(coinOffers, 6, 36); // about 30 % of openings
    }

    [Fact]
    public void The_coin_video_pays_200_once_and_only_while_the_menu_waits_for_it()
    {
        using var game = NewGame();
        // A reward nobody asked for pays nothing.
        Start.lookadaddmoney();
        Assert.Equal(0, GameController.money);
        Start.onAddmoneyBtnClick();
        // One request is good for one reward: the first call pays and the second finds nothing
        // open, so the sum is 200 and not 400.
        Start.lookadaddmoney();
        Start.lookadaddmoney();
        Assert.Equal(200, GameController.money);
        // The money is also stored at once. The default of -1 would tell a missing entry from a
        // stored zero.
        Assert.Equal(200, game.World.Preferences.GetInt("money", -1));
        Assert.False(Start.btnAddmoney!.gameObject.activeSelf);

        // Asked for, then the menu is left: a reward arriving afterwards pays nothing.
        Start.onAddmoneyBtnClick();
        // Leaves the menu with the request still open, which has to cancel it.
        Start.onStartBtnClick();
        Start.lookadaddmoney();
        Assert.Equal(200, GameController.money);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_clear_ads_dialog_grants_nothing_in_either_language(int lan)
    {
        using var game = NewGame();
        GameGlobal.lan = lan;
        // Surfer 4 starts locked, so that handing it out would show as a change of this flag.
        UISelectRolePanel.suoflagarray[4] = 1;
        Registry.ClosePanel(UiPanel.StartPanel);
        Registry.OpenPanel(UiPanel.StartPanel);
        // Even opened by hand, its main button (Enter) and a second press give no coins and no surfer.
        Start.onClearAdvertPanelBtnClick();
        Assert.True(Start.goClearAdvertTip!.activeSelf);
        Key(game, Surf.Engine.Key.Enter);
        Start.onClearAdvertBtnClick();
        Assert.Equal(0, GameController.money);
        Assert.Equal(0, UIStartPanel.clearad);
        Assert.Equal(1, UISelectRolePanel.suoflagarray[4]);
        Assert.False(Start.goClearAdvertTip.activeSelf);
        // Enter went to the dialog and not to the menu behind it, where it would have started a
        // run.
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
    }

    [Theory]
    [InlineData(UiPanel.RolePanel)]
    [InlineData(UiPanel.SurfPanel)]
    [InlineData(UiPanel.SettingPanel)]
    public void Each_screen_button_leads_there_and_Escape_comes_back_to_a_refreshed_menu(UiPanel target)
    {
        using var game = NewGame();
        // The button is fetched once and used in both rounds, so it has to survive the menu's
        // closing and reopening.
        var button = target switch
        {
            UiPanel.RolePanel => Start.btnRolePanel,
            UiPanel.SurfPanel => Start.btnSurfPanel,
            _ => Start.btnSettingPanel,
        };
        // The second round goes through panels that have been opened before.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal(Registry.Has(target), button!.gameObject.activeSelf);
            button.onClick.Invoke();
            Assert.Equal(new[] { target }, Shown());
            game.Step(Dt);
            // Changed while the menu is closed, and to a different amount each round, so a text
            // left from an earlier opening cannot match.
            GameController.money = 10 + round;
            Key(game, Surf.Engine.Key.Escape);
            Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
            Assert.Equal((10 + round).ToString(), Start.txt_money!.text);
        }
    }

    [Fact]
    public void The_rank_list_button_waits_for_the_ranking_and_offline_the_menu_stays()
    {
        using var game = NewGame();
        Assert.Equal(Registry.Has(UiPanel.RanllistPanel), Start.btnRanklistPanel!.gameObject.activeSelf);
        // Calls the handler directly, which works even when the button is hidden because no
        // ranking panel is registered.
        Start.onRanklistPanelBtnClick();
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        game.Run(1f); // no server answers here
        // Checked again after a second, since a late failure of the request must not change the
        // panel either.
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
    }
}
