/*
 * Checks the panel where a surfboard is looked at, bought and chosen, and that the next run rides
 * the chosen board. OnSurfPanel makes a game with a given sum of money and opens the panel; the
 * tests then turn the carousel by dragging or through Turn, and press the buttons by pointer. The
 * board's index ties it together: the same number selects the model, the lock flag and the board
 * ridden.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

[Collection("Game")]
public class SurfPanelTests
{
    /// <summary>
    /// Read anew at each use, so it follows the panel of whichever game is running.
    /// </summary>
    static UISelectSurfPanel Panel => UISelectSurfPanel.instance!;

    static GameHost OnSurfPanel(int money = 0)
    {
        var game = FrontEnd.NewGame(1, money);
        FrontEnd.Open(game, UiPanel.SurfPanel);
        return game;
    }

    /// <summary>
    /// A point on the carousel's own area, from which the drags that may turn it start.
    /// </summary>
    static readonly Vector2 OnCarousel = new(820, 320);

    [Fact]
    public void The_carousel_is_built_once_shows_three_boards_and_turns_only_on_its_own_area()
    {
        using var game = OnSurfPanel();
        Assert.Equal(BoardTemplates.Count, Panel.selectSurfModels.Count);
        // The middle board and two others are visible; the fourth in the list is the first hidden
        // one.
        Assert.Equal([true, true, true, false], Panel.selectSurfModels.Take(4).Select(m => m.gameObject.activeSelf));
        Assert.Equal(SelectSurfModel.ShownY, Panel.selectSurfModels[0].transform.localPosition.Y);
        Assert.Equal(SelectSurfModel.SideY, Panel.selectSurfModels[1].transform.localPosition.Y);

        // Below the carousel, by the name, a drag turns nothing; on the carousel it turns one board.
        FrontEnd.Press(game, new Vector2(900, 600), new Vector2(500, 600));
        Assert.Equal(0, Panel.ShownBoard);
        // Dragging left brings up the next board, and only one of them however long the drag: 300
        // pixels move the index from 0 to 1.
        FrontEnd.Press(game, OnCarousel, OnCarousel - new Vector2(300, 0));
        Assert.Equal(1, Panel.ShownBoard);
        // Ten pixels are too few to count as a drag, so the board stays.
        FrontEnd.Press(game, OnCarousel, OnCarousel + new Vector2(10, 0));
        Assert.Equal(1, Panel.ShownBoard);

        FrontEnd.Reopen(game, UiPanel.SurfPanel);
        // Opening the panel again must not add a second set of models under the root.
        Assert.Equal(BoardTemplates.Count, Panel.surfRoot!.childCount);
        Assert.Equal(1, Panel.ShownBoard);
        // Turn(-1) goes up the list. Fifty calls are more than enough to reach the last board,
        // where further turns must stop and not wrap round to the first.
        for (int i = 0; i < 50; i++) Panel.Turn(-1);
        Assert.Equal(BoardTemplates.Count - 1, Panel.ShownBoard);
        for (int i = 0; i < 50; i++) Panel.Turn(1);
        Assert.Equal(0, Panel.ShownBoard);
    }

    [Fact]
    public void The_board_chosen_in_the_panel_is_the_one_each_next_run_rides()
    {
        using var game = OnSurfPanel(money: 5000);
        // Panel and controller share one list, so an index chosen here means the same board in the
        // run.
        Assert.Same(Panel.surfModels, GameController.Instance.surfProfebList);
        for (int i = 0; i < 3; i++) Panel.Turn(-1);
        // Three turns from board 0 show board 3, and its price is read before the purchase.
        int price = Panel.bean!.Cost;
        FrontEnd.Click(game, Panel.butbuy!);
        Assert.Equal(5000 - price, GameController.money);
        FrontEnd.Click(game, Panel.btnUse!);
        Assert.Equal(3, GameController.currentSurfNumber);
        FrontEnd.Click(game, Panel.btnBack!);
        Assert.Equal("Surf3", RideOnce(game));

        // Back on the panel (its second opening) another board is chosen for the next run.
        GameController.Instance.ReStart();
        UIController.Instance!.ClosePanel(UiPanel.PlayPanel);
        FrontEnd.Open(game, UiPanel.SurfPanel);
        // Three turns back reach board 0 because the panel opens again at board 3.
        for (int i = 0; i < 3; i++) Panel.Turn(1);
        FrontEnd.Click(game, Panel.btnUse!);
        Assert.Equal(0, GameController.currentSurfNumber);
        Panel.gotoMainPanel();
        Assert.Equal("Surf0", RideOnce(game));
    }

    /// <summary>
    /// Starts a run from the menu and returns the name of the board ridden. The name is read only
    /// once the ready ride is over.
    /// </summary>
    static string RideOnce(GameHost game)
    {
        UIStartPanel.instance!.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "the ready ride did not end");
        var board = GameController.Instance._roleController!.currentSurf!.gameObject.name;
        // Ends the run by hand, so that a later call cannot take this ride's flag for the start of
        // its own.
        GameController.isGameStart = false;
        return board;
    }

    [Theory]
    [InlineData(UISelectRolePanel.AdsKind)]
    [InlineData(UISelectRolePanel.ShareKind)]
    public void A_locked_board_of_any_unlock_kind_is_offered_for_its_price(int kind)
    {
        using var game = OnSurfPanel(money: 100);
        // The boards' rows begin at FirstBoardRow in this table, so this is board 2. Its kind is
        // changed before the two turns that bring it into view.
        GameController.Instance.sectionManager!.thinglockmsgList[UISelectSurfPanel.FirstBoardRow + 2].OpenType_Chs = kind;
        Panel.Turn(-1);
        Panel.Turn(-1);
        Assert.True(Panel.butbuy!.gameObject.activeSelf);
        // The button can be pressed although 100 does not cover the price; the shortage is
        // reported only after the click.
        Assert.True(Panel.butbuy.interactable);
        Assert.False(Panel.btnUse!.gameObject.activeSelf);
        FrontEnd.Click(game, Panel.butbuy);
        Assert.Equal("钻石不足", EffLayer.instance!.transform.Find("Image")!.gameObject.GetComponentInChildren<UIText>()!.text);
        // The refused purchase leaves the board locked, with its flag still 1, and takes no money.
        Assert.Equal(1, UISelectSurfPanel.suoflagarray[2]);
        Assert.Equal(100, GameController.money);
    }
}
