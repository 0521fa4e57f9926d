/*
 * Drives a running game from panel to panel and checks each move twice over: by which panels are
 * open and by the from, reason and to that LastMove records. Reach and Tap make up the menu
 * theory, a real ride into a rock covers the end panel, and the last test walks the flow table
 * itself. The shared collection makes xUnit run these tests one after another with the other game
 * tests, which static state such as UIController.Instance needs.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>Every move between screens goes through the flow table, and every Escape through the registry.</summary>
[Collection("Game")]
public class ScreenMoveTests
{
    static UIController Ui => UIController.Instance!;

    static void Tap(GameHost game, Key key)
    {
        game.Input.KeyTap(key);
        game.Step(FrontEnd.Dt);
    }

    /// <summary>Opens <paramref name="screen"/> from the main menu through its row of the flow.</summary>
    static void Reach(GameHost game, UiPanel screen)
    {
        // The last arm serves RanllistPanel. Another panel without its own arm would also leave by
        // RankList and then fail the IsOpen check below.
        var why = screen switch
        {
            UiPanel.RolePanel => PanelExit.Roles,
            UiPanel.SurfPanel => PanelExit.Boards,
            UiPanel.SettingPanel => PanelExit.Settings,
            _ => PanelExit.RankList,
        };
        // Leaves from StartPanel, so a caller must be back on the menu before it calls Reach
        // again.
        Ui.Leave(UiPanel.StartPanel, why);
        game.Step(FrontEnd.Dt);
        game.Step(FrontEnd.Dt);
        Assert.True(Ui.IsOpen(screen));
    }

    [Theory]
    [InlineData(UiPanel.RolePanel, Key.Escape)]
    [InlineData(UiPanel.SurfPanel, Key.Escape)]
    [InlineData(UiPanel.SettingPanel, Key.Escape)]
    [InlineData(UiPanel.RanllistPanel, Key.Escape)]
    [InlineData(UiPanel.RanllistPanel, Key.Backspace)]
    public void Escape_and_the_back_button_leave_every_menu_screen_by_its_back_row_each_time(UiPanel screen, Key key)
    {
        using var game = FrontEnd.NewGame();
        // The second round starts from the menu the first one returned to, so a screen that can be
        // left only once fails here.
        for (int round = 0; round < 2; round++)
        {
            Reach(game, screen);
            Tap(game, key);
            Assert.Equal((screen, PanelExit.Back, UiPanel.StartPanel), Ui.LastMove);
            Assert.False(Ui.IsOpen(screen));
            Assert.True(Ui.IsOpen(UiPanel.StartPanel));
        }
        // The key closed the screen in both rounds, so it is opened a third time for its on-screen
        // button.
        Reach(game, screen);
        var back = screen switch
        {
            UiPanel.RolePanel => UISelectRolePanel.instance!.btnBack,
            UiPanel.SurfPanel => UISelectSurfPanel.instance!.btnBack,
            UiPanel.SettingPanel => UISettingPanel.instance!.btnBack,
            _ => UIRankListPanel.instance!.btnBack,
        };
        FrontEnd.Click(game, back!);
        Assert.Equal((screen, PanelExit.Back, UiPanel.StartPanel), Ui.LastMove);
        Assert.True(Ui.IsOpen(UiPanel.StartPanel));
    }

    [Fact]
    public void A_wipe_out_moves_to_the_end_panel_by_the_died_row_in_the_first_run_and_the_next()
    {
        using var game = Play.Running();
        for (int run = 0; run < 2; run++)
        {
            Play.PlaceAhead(ObstacleKinds.FirstRockId, 3f);
            Assert.True(game.RunUntil(() => !GameController.isGameStart, 3f), "the surfer rode through a rock");
            Assert.Equal((UiPanel.PlayPanel, PanelExit.Died, UiPanel.EndPanel), Ui.LastMove);
            Assert.True(Ui.IsOpen(UiPanel.EndPanel));
            Assert.False(Ui.IsOpen(UiPanel.PlayPanel));
            // The restart button is pressed only after the wipe-out has ended, when isDeadState is
            // false again.
            Assert.True(game.RunUntil(() => !Play.Surfer.isDeadState, 3f), "the wipe-out did not end");
            UIEndPanel.instance!.onRestartBtnClick();
            Assert.Equal((UiPanel.EndPanel, PanelExit.Restart, UiPanel.PlayPanel), Ui.LastMove);
            Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "the restart did not start a run");
            Play.EmptySea();
        }
    }

    [Fact]
    public void The_flow_leads_nowhere_it_has_no_row_for_and_every_row_leads_to_a_built_panel()
    {
        using var game = FrontEnd.NewGame();
        // A pair without a row must throw and name both the panel and the reason, not fall back to
        // some panel.
        var error = Assert.Throws<InvalidOperationException>(() => ScreenFlow.Next(UiPanel.SettingPanel, PanelExit.Died));
        Assert.Equal("the screen flow has no way out of SettingPanel for Died", error.Message);
        foreach (var (from, why, to) in ScreenFlow.Rows)
        {
            Assert.True(Ui.Has(from), $"{from} is not built");
            Assert.True(Ui.Has(to), $"{to} is not built");
        }
    }
}
