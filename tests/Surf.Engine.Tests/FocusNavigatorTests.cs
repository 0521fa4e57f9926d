/*
 * Presses keys into a small interface world and checks which button has the focus and which
 * buttons were pressed. Each test builds its own Screen, whose buttons log their names in Pressed
 * when activated, so one list shows both what fired and in what order. Keys go in through the
 * world's input and take effect when a frame runs; the tests then read the world's Focus and that
 * log. Settings on the FocusScope or on single buttons are changed after the screen is built and
 * before the keys they should affect.
 */
using System.Numerics;
using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

/// <summary>Keyboard play of the interface: Tab, the arrows, Enter, Escape, and dialogs over their screens.</summary>
public class FocusNavigatorTests
{
    /// <summary>A screen of six buttons in two rows (A B C above, D E F below), A its main button and F its way back.</summary>
    sealed class Screen
    {
        public readonly InterfaceFixture Ui = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Pressed = new();
        public readonly FocusScope Scope;

        public Screen()
        {
            var root = GameObject.Create("Screen", Ui.Canvas.transform);
            UIRect.Add(root, Vector2.Zero).Stretch();
            string[] names = { "A", "B", "C", "D", "E", "F" };
            for (int i = 0; i < names.Length; i++)
            {
                // A copy for each pass: the lambda runs after the loop, when a captured i would be
                // 6 and names[i] out of range.
                string n = names[i];
                // The remainder picks the column and the quotient the row: E, at i = 4, lands at x
                // 600, y 450. The arrow and click tests depend on these positions.
                Buttons[n] = Ui.NewButton(n, root.transform, 300 + 300 * (i % 3), 200 + 250 * (i / 3), () => Pressed.Add(n));
            }
            Scope = root.AddComponent<FocusScope>();
            Scope.defaultButton = Buttons["A"];
            Scope.cancelButton = Buttons["F"];
        }

        public void Tap(params Key[] keys)
        {
            // A frame after each key makes a sequence arrive as separate presses, each acting on
            // the focus the one before it left.
            foreach (var k in keys) { Ui.World.Input.KeyTap(k); Ui.Frame(); }
        }

        /// <summary>
        /// Null while nothing has the focus, as before the first navigation key.
        /// </summary>
        public string? Focused => Ui.World.Focus.Current?.name;
    }

    [Theory]
    [InlineData(new[] { Key.Tab }, "A")]                       // the first key only shows the focus, on the main button
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, "C")]     // reading order along the top row
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "D")] // then the next row
    [InlineData(new[] { Key.Tab, Key.Right, Key.Down }, "E")]
    [InlineData(new[] { Key.Tab, Key.Left }, "A")]             // nothing further left: the focus stays
    [InlineData(new[] { Key.Down, Key.Down, Key.Right, Key.Right, Key.Up }, "C")]
    public void Tab_and_the_arrows_move_the_focus(Key[] keys, string expected)
    {
        var s = new Screen();
        s.Tap(keys);
        // In the last case the first Down only shows A; the rest go D, E, F and then up to C.
        Assert.Equal(expected, s.Focused);
        Assert.True(s.Ui.World.Focus.ShowFocus);
        Assert.Empty(s.Pressed);
    }

    [Fact]
    public void Shift_tab_goes_back_and_wraps()
    {
        var s = new Screen();
        s.Tap(Key.Tab);
        // Shift is pressed and not released, so it is still down in the frame that handles the
        // Tab.
        s.Ui.World.Input.KeyDown(Key.LeftShift);
        s.Tap(Key.Tab);
        Assert.Equal("F", s.Focused);
    }

    [Fact]
    public void Enter_presses_the_main_button_until_a_focus_is_shown_then_the_focused_one()
    {
        var s = new Screen();
        s.Tap(Key.Enter);
        // The first Tab shows A and the second moves to B, so Enter and Space each add a B after
        // the A pressed without a focus.
        s.Tap(Key.Tab, Key.Tab, Key.Enter, Key.Space);
        Assert.Equal(new[] { "A", "B", "B" }, s.Pressed);
    }

    [Fact]
    public void Escape_presses_the_way_back_or_is_left_to_the_game()
    {
        var s = new Screen();
        s.Tap(Key.Escape);
        Assert.Equal(new[] { "F" }, s.Pressed);
        // With its cancel button hidden, the scope has nothing to press for Escape, so the key is
        // reported as unhandled.
        s.Buttons["F"].gameObject.SetActive(false);
        s.Ui.World.Input.KeyTap(Key.Escape);
        s.Ui.Frame();
        Assert.True(s.Ui.World.Focus.UnhandledCancel);
        Assert.Single(s.Pressed);
        // A frame without a new Escape clears the flag: the game has to read it in the frame of
        // the key.
        s.Ui.Frame();
        Assert.False(s.Ui.World.Focus.UnhandledCancel);
    }

    [Fact]
    public void A_dialog_over_the_screen_takes_the_keys_and_gives_them_back_when_closed()
    {
        var s = new Screen();
        // The parent of A is the screen's root, so the dialog's scope sits inside the screen's
        // scope, which stays active beneath it.
        var dialog = GameObject.Create("Dialog", s.Buttons["A"].transform.parent);
        UIRect.Add(dialog, Vector2.Zero).Stretch();
        var ok = s.Ui.NewButton("OK", dialog.transform, 640, 600, () => s.Pressed.Add("OK"));
        var scope = dialog.AddComponent<FocusScope>();
        scope.defaultButton = ok;
        scope.cancelButton = ok;

        // OK is the dialog's only control, so the second Tab stays on it; Enter presses it as the
        // focused button and Escape as the cancel button.
        s.Tap(Key.Tab, Key.Tab, Key.Enter, Key.Escape);
        Assert.Equal(new[] { "OK", "OK" }, s.Pressed);
        Assert.Equal("OK", s.Focused);

        dialog.SetActive(false);
        // Tab shows the focus on A, not on a button further along, so Enter adds A.
        s.Tap(Key.Tab, Key.Enter);
        Assert.Equal(new[] { "OK", "OK", "A" }, s.Pressed);
    }

    [Fact]
    public void Hidden_switched_off_and_pointer_only_controls_are_skipped()
    {
        var s = new Screen();
        s.Buttons["B"].gameObject.SetActive(false);
        s.Buttons["C"].interactable = false;
        s.Buttons["D"].navigable = false;
        // The first Tab shows A; the second passes over B, C and D, each ruled out in a different
        // way, and reaches E.
        s.Tap(Key.Tab, Key.Tab);
        Assert.Equal("E", s.Focused);
        // B, straight above E, is hidden and C is switched off, so Up settles for A, up and to the
        // left.
        s.Tap(Key.Up);
        Assert.Equal("A", s.Focused);
    }

    [Fact]
    public void Arrows_are_left_to_the_game_where_the_scope_says_so_and_the_pointer_hides_the_focus()
    {
        var s = new Screen();
        s.Scope.arrowKeys = false;
        s.Tap(Key.Tab, Key.Right);
        Assert.Equal("A", s.Focused);
        s.Tap(Key.Tab);
        Assert.Equal("B", s.Focused);
        // This point is the centre of F, so the click logs F as well as hiding the focus. Enter
        // then presses the main button A, not B, which had the focus last.
        s.Ui.Click(900, 450);
        Assert.False(s.Ui.World.Focus.ShowFocus);
        s.Tap(Key.Enter);
        Assert.Equal(new[] { "F", "A" }, s.Pressed);
    }

    [Fact]
    public void A_screen_that_answers_its_own_keys_gets_only_tab_from_the_navigator()
    {
        var s = new Screen();
        s.Scope.screenKeys = true;
        s.Tap(Key.Right, Key.Enter, Key.Escape);
        Assert.Empty(s.Pressed);
        Assert.False(s.Ui.World.Focus.UnhandledCancel);
        // Two Tabs end on B only if the earlier Right did not already show the focus on A.
        s.Tap(Key.Tab, Key.Tab);
        Assert.Equal("B", s.Focused);
    }

    [Fact]
    public void A_screen_with_its_own_arrows_leaves_escape_the_common_way()
    {
        var s = new Screen();
        s.Scope.screenArrows = true;
        s.Tap(Key.Right);
        // Where arrows are not left to the screen, this first Right would have put the focus on A.
        Assert.Null(s.Focused);
        s.Tap(Key.Escape);
        Assert.Equal(new[] { "F" }, s.Pressed);
        s.Buttons["F"].gameObject.SetActive(false);
        s.Ui.World.Input.KeyTap(Key.Escape);
        s.Ui.Frame();
        Assert.True(s.Ui.World.Focus.UnhandledCancel);
        Assert.Single(s.Pressed);
    }
}
