/*
 * Plays the surfer and board screens through key taps alone and judges the result by the money
 * left, the lock flag and the panel showing. A Carousel record hides which of the two screens is
 * under test, so each theory runs the same steps on both. OnCarousel opens a screen on a locked
 * item, TabTo walks the focus ring to a button, and Tap sends a key and advances one frame. Money
 * and the lock flags are static, so each test starts its own game before reading them.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The keyboard on the surfer and board screens: a key spends money only when the focus the player
/// sees is on the price, and the key that opened a screen does nothing on it.</summary>
[Collection("Game")]
public class CarouselKeyTests
{
    /// <summary>A carousel as the tests drive it: the panel, its buttons, and the item on show.</summary>
    sealed record Carousel(UiPanel Id, Func<Button> Back, Func<Button> Prev, Func<Button> Next, Func<Button> Buy, Func<bool> ShownIsLocked, Action ShowLocked, Func<int> Price);

    /// <summary>
    /// The members are lambdas because this field is built once while each test starts its own
    /// game: the panel instance is looked up at the call, so a game must exist by then.
    /// </summary>
    static readonly Carousel Surfers = new(UiPanel.RolePanel,
        () => UISelectRolePanel.instance!.btnBack!, () => UISelectRolePanel.instance!.btnPrev!, () => UISelectRolePanel.instance!.btnNext!,
        () => UISelectRolePanel.instance!.butbuy!,
        () => UISelectRolePanel.suoflagarray[UISelectRolePanel.instance!.ShownRole] != 0,
        () => UISelectRolePanel.instance!.listIndex = -1, // surfer 1, 1500 coins
        () => 1500);

    static readonly Carousel Boards = new(UiPanel.SurfPanel,
        () => UISelectSurfPanel.instance!.btnBack!, () => UISelectSurfPanel.instance!.btnPrev!, () => UISelectSurfPanel.instance!.btnNext!,
        () => UISelectSurfPanel.instance!.butbuy!,
        () => UISelectSurfPanel.suoflagarray[UISelectSurfPanel.instance!.ShownBoard] != 0,
        () => UISelectSurfPanel.instance!.listIndex = -2,
        () => UISelectSurfPanel.instance!.bean!.Cost);

    static Carousel Of(UiPanel id) => id == UiPanel.RolePanel ? Surfers : Boards;

    static void Tap(GameHost game, Key key)
    {
        // The tap is queued first and the step lets the game act on it, so two taps in a row fall
        // in separate frames.
        game.Input.KeyTap(key);
        game.Step(FrontEnd.Dt);
    }

    /// <summary>Tab until the focus ring is on <paramref name="target"/>.</summary>
    static void TabTo(GameHost game, Selectable target)
    {
        // The ring must be visible as well as on the target. If it is already there no Tab is
        // sent; after 16 the assertion below fails instead of looping on.
        for (int i = 0; i < 16 && !(game.World.Focus.ShowFocus && game.World.Focus.Current == target); i++) Tap(game, Key.Tab);
        Assert.True(game.World.Focus.ShowFocus && game.World.Focus.Current == target, $"Tab never reached {target.name}");
    }

    static GameHost OnCarousel(Carousel c, int money)
    {
        var game = FrontEnd.NewGame(lan: 1, money: money);
        // The item is chosen before the panel opens, so the screen comes up on it.
        c.ShowLocked();
        FrontEnd.Open(game, c.Id);
        game.Run(0.3f);
        // With an item already owned, the checks that no money was spent would prove nothing.
        Assert.True(c.ShownIsLocked());
        return game;
    }

    [Theory]
    [InlineData(UiPanel.RolePanel, "none")]
    [InlineData(UiPanel.RolePanel, "back")]
    [InlineData(UiPanel.RolePanel, "prev")]
    [InlineData(UiPanel.RolePanel, "next")]
    [InlineData(UiPanel.SurfPanel, "none")]
    [InlineData(UiPanel.SurfPanel, "back")]
    [InlineData(UiPanel.SurfPanel, "prev")]
    [InlineData(UiPanel.SurfPanel, "next")]
    public void Enter_presses_what_the_focus_shows_and_spends_nothing_off_the_price(UiPanel id, string focus)
    {
        var c = Of(id);
        using var game = OnCarousel(c, money: 5000);
        if (focus != "none") TabTo(game, focus switch { "back" => c.Back(), "prev" => c.Prev(), _ => c.Next() });
        Tap(game, Key.Enter);
        // Back has already left the carousel, so a Space there would land on the start panel
        // instead.
        if (focus != "back") Tap(game, Key.Space);
        game.Run(0.2f);
        Assert.Equal(5000, GameController.money);
        if (focus == "back") Assert.Equal(UiPanel.StartPanel, PanelSteps.Shown().Single());
    }

    [Theory]
    [InlineData(UiPanel.RolePanel)]
    [InlineData(UiPanel.SurfPanel)]
    public void Enter_on_the_price_buys_once_and_the_second_press_buys_nothing_more(UiPanel id)
    {
        var c = Of(id);
        using var game = OnCarousel(c, money: 5000);
        // Read before buying, since the board's price comes from whatever board is on show.
        int price = c.Price();
        TabTo(game, c.Buy());
        Tap(game, Key.Enter);
        Assert.Equal(5000 - price, GameController.money);
        Assert.False(c.ShownIsLocked());
        // For the surfer the first press leaves 5000 - 1500 = 3500; a repeated purchase would
        // leave 2000.
        Tap(game, Key.Enter);
        Tap(game, Key.Enter);
        Assert.Equal(5000 - price, GameController.money);
    }

    [Theory]
    [InlineData(UiPanel.RolePanel, 1)]
    [InlineData(UiPanel.SurfPanel, 1)]
    [InlineData(UiPanel.RolePanel, 0)] // English: the surfer on show is unlocked by sharing
    public void The_Enter_that_opens_a_carousel_from_the_menu_does_nothing_on_it(UiPanel id, int lan)
    {
        var c = Of(id);
        using var game = FrontEnd.NewGame(lan, money: 5000);
        if (lan == 0) UISelectRolePanel.instance!.listIndex = -3;
        else c.ShowLocked();
        var start = UIStartPanel.instance!;
        // Twice: the second opening of the screen from the menu as well.
        for (int i = 0; i < 2; i++)
        {
            TabTo(game, id == UiPanel.RolePanel ? start.btnRolePanel! : start.btnSurfPanel!);
            Tap(game, Key.Enter);
            Assert.Equal(id, PanelSteps.Shown().Single());
            game.Run(0.3f);
            Assert.Equal(5000, GameController.money);
            Assert.True(c.ShownIsLocked());
            // Money alone would not reveal a stray Enter in the lan 0 case, where the press would
            // start a share instead of a purchase.
            Assert.False(UISelectRolePanel.instance!.SharePending);
            Tap(game, Key.Escape);
            Assert.Equal(UiPanel.StartPanel, PanelSteps.Shown().Single());
        }
    }
}
