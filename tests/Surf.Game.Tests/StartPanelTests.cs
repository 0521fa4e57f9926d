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
        Key(game, Surf.Engine.Key.Enter);
        Assert.Equal(new[] { UiPanel.PlayPanel }, Shown());
        Assert.Equal(GameStateType.Ready, GameController.Instance.Phase);
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));

        DieWithScore(game, 420);
        game.Run(2.1f);
        End.fuhuonobutClick1();
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        Assert.Equal("420", Start.bestScore.text);
        Assert.Equal("4", Start.txt_money!.text);

        // The second run from the second opening of the menu.
        Key(game, Surf.Engine.Key.Enter);
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
        game.Run(1f);
        Assert.InRange(GameController.score, 8, 12);
    }

    [Theory]
    [InlineData(1, 0, 0, false)] // review mode
    [InlineData(0, 1, 0, false)] // shown in Chinese
    [InlineData(0, 0, 1, false)] // bonus already taken
    [InlineData(0, 0, 0, true)]
    public void The_offers_show_only_outside_review_mode(int ping, int lan, int clearad, bool clearAdsEntry)
    {
        using var game = NewGame();
        GameGlobal.ping = ping;
        GameGlobal.lan = lan;
        UIStartPanel.clearad = clearad;
        int coinOffers = 0;
        for (int i = 0; i < 60; i++)
        {
            Registry.ClosePanel(UiPanel.StartPanel);
            Registry.OpenPanel(UiPanel.StartPanel);
            Assert.Equal(clearAdsEntry, Start.btnClearAdvertPanel!.gameObject.activeSelf);
            if (Start.btnAddmoney!.gameObject.activeSelf) coinOffers++;
        }
        if (ping == 1) Assert.Equal(0, coinOffers);
        else Assert.InRange(coinOffers, 6, 36); // about 30 % of openings
    }

    [Fact]
    public void The_coin_video_pays_200_once_and_only_while_the_menu_waits_for_it()
    {
        using var game = NewGame();
        Start.lookadaddmoney();
        Assert.Equal(0, GameController.money);
        Start.onAddmoneyBtnClick();
        Start.lookadaddmoney();
        Start.lookadaddmoney();
        Assert.Equal(200, GameController.money);
        Assert.Equal(200, game.World.Preferences.GetInt("money", -1));
        Assert.False(Start.btnAddmoney!.gameObject.activeSelf);

        // Asked for, then the menu is left: a reward arriving afterwards pays nothing.
        Start.onAddmoneyBtnClick();
        Start.onStartBtnClick();
        Start.lookadaddmoney();
        Assert.Equal(200, GameController.money);
    }

    [Fact]
    public void The_clear_ads_bonus_is_granted_once_and_survives_the_next_launch()
    {
        string dir = Path.Combine(Path.GetTempPath(), "surf-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameHost.Create(new GameHostOptions { Seed = 3, DataDirectory = dir }))
            {
                game.Step(Dt);
                GameGlobal.lan = 0;
                UISelectRolePanel.suoflagarray[4] = 1;
                Registry.ClosePanel(UiPanel.StartPanel);
                Registry.OpenPanel(UiPanel.StartPanel);
                Start.onClearAdvertPanelBtnClick();
                Assert.True(Start.goClearAdvertTip!.activeSelf);
                Key(game, Surf.Engine.Key.Enter); // the dialog's main button
                Start.onClearAdvertBtnClick();    // a second press grants nothing more
                Assert.Equal(UIStartPanel.ClearAdsMoney, GameController.money);
                Assert.Equal(0, UISelectRolePanel.suoflagarray[4]);
                Assert.False(Start.goClearAdvertTip.activeSelf);
                Assert.False(Start.btnClearAdvertPanel!.gameObject.activeSelf);
            }
            using (var again = GameHost.Create(new GameHostOptions { Seed = 4, DataDirectory = dir }))
            {
                again.Step(Dt);
                GameGlobal.lan = 0;
                Registry.ClosePanel(UiPanel.StartPanel);
                Registry.OpenPanel(UiPanel.StartPanel);
                Assert.Equal(1, UIStartPanel.clearad);
                Assert.Equal(UIStartPanel.ClearAdsMoney, GameController.money);
                Assert.False(Start.btnClearAdvertPanel!.gameObject.activeSelf);
                again.Step(Dt);
                // The steering row uses the room the banner left.
                Start.onStartBtnClick();
                Assert.Equal(-UIPlayPanel.NoBannerDrop, Hud.butnode!.transform.localPosition.Y);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Buttons_to_screens_that_are_not_in_the_scene_are_not_there_and_the_rank_list_waits_offline()
    {
        using var game = NewGame();
        foreach (var (button, id) in new[] { (Start.btnRolePanel, UiPanel.RolePanel), (Start.btnSurfPanel, UiPanel.SurfPanel),
                     (Start.btnSettingPanel, UiPanel.SettingPanel), (Start.btnRanklistPanel, UiPanel.RanllistPanel) })
            Assert.Equal(Registry.Has(id), button!.gameObject.activeSelf);
        // Asked anyway, the menu stays: no dead end.
        Start.onRolePanelBtnClick();
        Start.onRanklistPanelBtnClick();
        game.Run(0.5f);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
    }
}
