using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>Both carousels under the pointer and the keys, frame by frame: the strip stays under a dragging
/// pointer, settles on the nearest item or the flicked one, slides on through a second key, and is at rest
/// and draggable again when the screen is opened a second time.</summary>
[Collection("Game")]
public class CarouselDragTests
{
    /// <summary>A carousel as these tests drive it: the screen, where a drag on it begins, and where item k is drawn.</summary>
    public sealed record Carousel(UiPanel Id, Func<UICarouselPanel> Panel, Vector2 On, Func<int, float> ItemX, Func<int, bool> ItemShown)
    {
        public override string ToString() => Id.ToString();
    }

    static readonly Carousel Surfers = new(UiPanel.RolePanel, () => UISelectRolePanel.instance!, new Vector2(900, 330),
        k => UISelectRolePanel.instance!.roleList[k].gameObject.GetComponent<UIRect>()!.anchoredPosition.X,
        k => UISelectRolePanel.instance!.roleList[k].gameObject.activeSelf);

    static readonly Carousel Boards = new(UiPanel.SurfPanel, () => UISelectSurfPanel.instance!, new Vector2(820, 320),
        k => UISelectSurfPanel.instance!.selectSurfModels[k].transform.localPosition.X,
        k => UISelectSurfPanel.instance!.selectSurfModels[k].gameObject.activeSelf);

    public static TheoryData<Carousel> Both => new() { Surfers, Boards };

    const float Dt = FrontEnd.Dt;
    /// <summary>Canvas units between neighbouring items on the 1280-wide test window (one canvas unit a pixel).</summary>
    const float Spacing = 1280f / 3f;

    static int Shown(Carousel c) => -c.Panel().listIndex;

    static GameHost On(Carousel c)
    {
        var game = FrontEnd.NewGame(lan: 1, money: 0);
        FrontEnd.Open(game, c.Id);
        game.Run(0.5f);
        return game;
    }

    static void Hold(GameHost game, Vector2 at)
    {
        game.Input.PointerMove(at.X, at.Y);
        game.Input.PointerDown(at.X, at.Y);
        game.Step(Dt);
    }

    static void MoveTo(GameHost game, Vector2 at)
    {
        game.Input.PointerMove(at.X, at.Y);
        game.Step(Dt);
    }

    static void LetGo(GameHost game, Vector2 at)
    {
        game.Input.PointerUp(at.X, at.Y);
        game.Step(Dt);
    }

    static void Settle(GameHost game, Carousel c)
    {
        Assert.True(game.RunUntil(() => !c.Panel().Motion.Moving, 2f), "the strip never came to rest");
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void A_slow_drag_keeps_the_strip_under_the_pointer_and_settles_on_the_nearest_item(Carousel c)
    {
        using var game = On(c);
        Hold(game, c.On);
        // Left 240 units in steps of 8 a frame: every frame the shown item is as far left of the middle as the pointer went.
        for (int i = 1; i <= 30; i++)
        {
            float left = 8f * i;
            MoveTo(game, c.On - new Vector2(left, 0));
            if (left < PointerRouter.DragThreshold) continue; // not a drag yet
            Assert.Equal(-left, c.ItemX(0), 0.5f);
            Assert.Equal(Spacing - left, c.ItemX(1), 0.5f);
            // The name and buttons are the middle item's: the next one's once it is nearer.
            Assert.Equal(left > Spacing / 2 ? 1 : 0, Shown(c));
        }
        Assert.True(c.ItemShown(3), "the item coming in from the right was not shown in the slide");
        // Back to 150 units (short of halfway) and still for a moment: no flick, it goes back.
        for (int i = 1; i <= 6; i++) MoveTo(game, c.On - new Vector2(240 - 15 * i, 0));
        game.Run(0.25f);
        LetGo(game, c.On - new Vector2(150, 0));
        Settle(game, c);
        Assert.Equal(0, Shown(c));
        Assert.Equal(0f, c.ItemX(0));

        // Held past halfway and let go still: the next one.
        Hold(game, c.On);
        for (int i = 1; i <= 30; i++) MoveTo(game, c.On - new Vector2(9f * i, 0));
        game.Run(0.25f);
        LetGo(game, c.On - new Vector2(270, 0));
        Settle(game, c);
        Assert.Equal(1, Shown(c));
        Assert.Equal(0f, c.ItemX(1));
        Assert.Equal([true, true, true, true, false], Enumerable.Range(0, 5).Select(c.ItemShown));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void A_short_quick_flick_turns_one_item_each_way_and_a_slow_one_turns_none(Carousel c)
    {
        using var game = On(c);
        // 80 units in three frames, let go moving.
        Hold(game, c.On);
        for (int i = 1; i <= 3; i++) MoveTo(game, c.On - new Vector2(80f * i / 3, 0));
        LetGo(game, c.On - new Vector2(80, 0));
        Assert.Equal(1, Shown(c));
        Settle(game, c);
        Assert.Equal(0f, c.ItemX(1));

        Hold(game, c.On);
        for (int i = 1; i <= 3; i++) MoveTo(game, c.On + new Vector2(80f * i / 3, 0));
        LetGo(game, c.On + new Vector2(80, 0));
        Settle(game, c);
        Assert.Equal(0, Shown(c));

        // The same 80 units over a second: a drag, not a flick; it settles back.
        Hold(game, c.On);
        for (int i = 1; i <= 60; i++) MoveTo(game, c.On - new Vector2(80f * i / 60, 0));
        LetGo(game, c.On - new Vector2(80, 0));
        Settle(game, c);
        Assert.Equal(0, Shown(c));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void A_second_key_in_the_middle_of_a_slide_goes_on_from_where_the_strip_is(Carousel c)
    {
        using var game = On(c);
        game.Input.KeyTap(Key.Right);
        game.Step(Dt);
        for (int i = 0; i < 3; i++) game.Step(Dt);
        float at = c.Panel().Motion.Position;
        Assert.InRange(at, 0.1f, 0.9f);
        // The second press from a pad's d-pad, which comes the keys' way.
        game.Input.PadTap(PadButton.Right);
        game.Step(Dt);
        Assert.Equal(2, Shown(c));
        // On from there, never back and never a jump.
        float last = at;
        for (int i = 0; i < 40; i++)
        {
            Assert.InRange(c.Panel().Motion.Position, last, last + 0.3f);
            last = c.Panel().Motion.Position;
            game.Step(Dt);
        }
        Settle(game, c);
        Assert.Equal(0f, c.ItemX(2));

        // A key while the pointer holds the strip wins, and the rest of that drag does nothing.
        Hold(game, c.On);
        MoveTo(game, c.On - new Vector2(60, 0));
        game.Input.KeyTap(Key.Left);
        game.Step(Dt);
        MoveTo(game, c.On - new Vector2(300, 0));
        LetGo(game, c.On - new Vector2(300, 0));
        Settle(game, c);
        Assert.Equal(1, Shown(c));
        Assert.Equal(0f, c.ItemX(1));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Opened_a_second_time_in_the_middle_of_a_drag_the_screen_is_at_rest_and_drags_again(Carousel c)
    {
        using var game = On(c);
        game.Input.KeyTap(Key.Right);
        game.Step(Dt);
        game.Run(1f);
        Hold(game, c.On);
        for (int i = 1; i <= 10; i++) MoveTo(game, c.On - new Vector2(30f * i, 0));
        // Left by Escape with the pointer still down, then let go on the menu.
        game.Input.KeyTap(Key.Escape);
        game.Step(Dt);
        Assert.Equal(UiPanel.StartPanel, PanelSteps.Shown().Single());
        LetGo(game, c.On - new Vector2(300, 0));

        FrontEnd.Open(game, c.Id);
        var panel = c.Panel();
        Assert.False(panel.Motion.Dragging);
        Assert.False(panel.Motion.Moving);
        int shown = Shown(c);
        Assert.Equal(0f, c.ItemX(shown));
        Assert.Equal(-Spacing, c.ItemX(shown - 1), 0.5f);

        // The second opening's strip follows the pointer as the first one did.
        Hold(game, c.On);
        for (int i = 1; i <= 20; i++) MoveTo(game, c.On + new Vector2(5f * i, 0));
        Assert.Equal(100f, c.ItemX(shown), 0.5f);
        game.Run(0.25f);
        LetGo(game, c.On + new Vector2(100, 0));
        Settle(game, c);
        Assert.Equal(shown, Shown(c));
        Assert.Equal(0f, c.ItemX(shown));
    }

    [Theory]
    [InlineData("role-drag", UiPanel.RolePanel, 1)]
    [InlineData("board-drag", UiPanel.SurfPanel, 2)]
    public void The_drag_moments_picture_the_strip_held_halfway_past_the_item_the_tour_shows(string moment, UiPanel id, int shown)
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 3 });
        int n = 0;
        while (!Showcase.Step(game, moment) && n < 1200) { game.Step(Dt); n++; }
        Assert.True(n < 1200, $"{moment} never came to its picture");
        game.Step(Dt);
        var panel = (id == UiPanel.RolePanel ? Surfers : Boards).Panel();
        Assert.True(panel.Motion.Dragging, "the pointer does not hold the strip");
        Assert.Equal(shown + 200 / Spacing, panel.Motion.Position, 0.02f);
    }
}
