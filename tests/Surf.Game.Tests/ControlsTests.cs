/*
 * Drives a game host with scripted gamepad and keyboard input and checks what the run, the menus
 * and the key bindings make of it. Each test builds its own host, moves time forward with Step,
 * Run or RunUntil, and then reads static state such as GameController.isGamePause, KeyBindings and
 * the panels' instance fields. Because that state is shared by the whole process, the class sits
 * in the "Game" collection, whose tests run one after another. Chosen keys are followed from
 * KeyBindings alone, through a profile read by a second launch, to the settings dialog that
 * changes and saves them.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>A gamepad through the input layer, and the keys of the run's moves as the player chooses them.</summary>
[Collection("Game")]
public class ControlsTests
{
    /// <summary>
    /// Taps a button and runs the game straight after, so the caller can assert on the outcome in
    /// its next line. The default is one Dt; some presses that switch panels pass 0.2 or 0.3 s
    /// instead.
    /// </summary>
    static void Pad(GameHost game, PadButton button, float seconds = Dt)
    {
        game.Input.PadTap(button);
        game.Run(seconds);
    }

    /// <summary>
    /// Both runs share one host, so anything the first leaves behind, such as a pause or an end
    /// card, makes the second fail.
    /// </summary>
    [Fact]
    public void A_pad_alone_starts_a_run_steers_pauses_goes_on_and_plays_a_second_run()
    {
        using var game = NewGame();
        for (int run = 1; run <= 2; run++)
        {
            Assert.True(UIStartPanel.instance!.IsShown, $"run {run}: not on the menu");
            Pad(game, PadButton.A);
            Assert.True(game.RunUntil(() => GameController.isGameStart, 6f), $"run {run}: A on the menu did not start a run");
            // A block met by chance could end the run before the steering and pause checks are
            // through.
            EmptySea();

            float x = SurferPos.X;
            // The stick holds its value until it is set again, so it goes back to zero before the
            // d-pad is tried; otherwise both would steer at once.
            game.Input.PadStick(-1f, 0f);
            game.Run(0.4f);
            game.Input.PadStick(0f, 0f);
            game.Run(0.1f);
            Assert.True(SurferPos.X < x - 0.5f, $"run {run}: the stick did not steer left: {x} -> {SurferPos.X}");
            x = SurferPos.X;
            game.Input.PadDown(PadButton.Right);
            game.Run(0.4f);
            game.Input.PadUp(PadButton.Right);
            game.Run(0.1f);
            Assert.True(SurferPos.X > x + 0.5f, $"run {run}: the d-pad did not steer right: {x} -> {SurferPos.X}");

            Pad(game, PadButton.Start);
            Assert.True(GameController.isGamePause && UIPlayPanel.instance!.goPauseTip!.activeSelf, $"run {run}: Start did not pause");
            // Going on starts a countdown and does not resume at once, so the test waits up to 3.5
            // s for isGamePause to clear before it presses B.
            Pad(game, PadButton.A);
            Assert.True(UIPlayPanel.instance.IsCountingDown, $"run {run}: A in the pause dialog did not go on");
            Assert.True(game.RunUntil(() => !GameController.isGamePause, 3.5f));
            // B has two meanings here: in a run it pauses, in the pause dialog it goes on.
            Pad(game, PadButton.B);
            Assert.True(GameController.isGamePause, $"run {run}: B in a run did not pause");
            Pad(game, PadButton.B);
            Assert.True(UIPlayPanel.instance.IsCountingDown, $"run {run}: B in the pause dialog did not go on");
            Assert.True(game.RunUntil(() => !GameController.isGamePause, 3.5f));

            // A wipe-out of a short run, and B on the end card goes home.
            PlaceAhead(1005, 2f);
            // Waiting for isDeadState to clear as well means B is pressed after the wipe-out has
            // ended, not while it still plays.
            Assert.True(game.RunUntil(() => UIEndPanel.instance!.IsShown && !Surfer.isDeadState, 5f), $"run {run}: no end card");
            game.Run(0.3f);
            Pad(game, PadButton.B, 0.3f);
            // Pressed only if the card is still up; an unconditional second B could land on the
            // menu.
            if (UIEndPanel.instance!.IsShown) Pad(game, PadButton.B, 0.3f);
            Assert.True(game.RunUntil(() => UIStartPanel.instance.IsShown, 2f), $"run {run}: B on the end card did not lead home");
        }
    }

    /// <summary>
    /// The first press has to make the focus visible, and the next two have to leave it on a
    /// different button.
    /// </summary>
    [Fact]
    public void The_d_pad_moves_the_menus_focus_and_A_presses_the_focused_button()
    {
        using var game = NewGame();
        var focus = game.World.Focus;
        Pad(game, PadButton.Down);
        Assert.True(focus.ShowFocus, "the d-pad did not show the focus");
        var first = focus.Current;
        Pad(game, PadButton.Down);
        Pad(game, PadButton.Right);
        Assert.NotSame(first, focus.Current);
        // Walk to the settings button and open it with A; B comes back.
        var settings = UIStartPanel.instance!.btnSettingPanel!;
        // Alternating Right and Down needs no knowledge of the menu's layout. The cap of 20
        // presses turns an unreachable button into a failed assertion below, not an endless loop.
        for (int i = 0; i < 20 && focus.Current != settings; i++) Pad(game, i % 2 == 0 ? PadButton.Right : PadButton.Down);
        Assert.Same(settings, focus.Current);
        Pad(game, PadButton.A, 0.2f);
        Assert.True(UISettingPanel.instance!.IsShown, "A did not press the focused button");
        Pad(game, PadButton.B, 0.2f);
        Assert.True(UIStartPanel.instance.IsShown, "B did not go back");
    }

    [Fact]
    public void Chosen_keys_steer_do_the_trick_and_pause_and_the_old_keys_no_longer_do()
    {
        using var game = Running();
        Assert.True(KeyBindings.Set(PlayAction.SteerLeft, Key.J));
        Assert.True(KeyBindings.Set(PlayAction.SteerRight, Key.L));
        Assert.True(KeyBindings.Set(PlayAction.Trick, Key.K));
        float x = SurferPos.X;
        game.Input.KeyDown(Key.Left);
        game.Run(0.3f);
        game.Input.KeyUp(Key.Left);
        game.Run(0.1f);
        // Equal to three decimals: the same 0.3 s hold moves the surfer more than 0.5 units once
        // it is done with the bound key J.
        Assert.Equal(x, SurferPos.X, 3);
        game.Input.KeyDown(Key.J);
        game.Run(0.3f);
        game.Input.KeyUp(Key.J);
        game.Run(0.1f);
        Assert.True(SurferPos.X < x - 0.5f, "J did not steer left");
        game.Input.KeyTap(Key.A);
        game.Step(Dt);
        Assert.False(Surfer._isFly, "the old trick key still jumps");
        game.Input.KeyTap(Key.K);
        game.Step(Dt);
        game.Step(Dt);
        Assert.True(Surfer._isFly, "K did not do the trick");
        // Gives the jump time to end before the pause is tested.
        game.Run(2f);
        // Pause was not rebound, so its default key P must still work beside the three chosen
        // ones.
        game.Input.KeyTap(Key.P);
        game.Step(Dt);
        Assert.True(GameController.isGamePause, "P did not pause");
        game.Input.KeyTap(Key.P);
        game.Step(Dt);
        Assert.True(UIPlayPanel.instance!.IsCountingDown, "P in the dialog did not go on");
    }

    [Fact]
    public void A_key_taken_from_another_move_swaps_and_reserved_keys_are_refused()
    {
        using var game = NewGame();
        // Right belongs to SteerRight at this point, so SteerRight receives Left in exchange and
        // no two moves share a key.
        Assert.True(KeyBindings.Set(PlayAction.SteerLeft, Key.Right));
        Assert.Equal(Key.Right, KeyBindings.Get(PlayAction.SteerLeft));
        Assert.Equal(Key.Left, KeyBindings.Get(PlayAction.SteerRight));
        foreach (var reserved in new[] { Key.Escape, Key.Enter, Key.Tab, Key.Space, Key.F11, Key.F12, Key.Home, Key.Pause, Key.LeftShift, Key.None })
            Assert.False(KeyBindings.Set(PlayAction.Trick, reserved), reserved + " was taken");
        // Trick still on its default A shows that a refused key leaves the binding as it was.
        Assert.Equal(Key.A, KeyBindings.Get(PlayAction.Trick));
    }

    /// <summary>Keys kept in the profile: what a second launch reads, and what a damaged or hand-edited value becomes.</summary>
    [Theory]
    [InlineData("J", "L", "K", "O", "J L K O")]
    [InlineData("Enter", "L", "K", "O", "Left L K O")]      // reserved
    [InlineData("NotAKey", "L", "K", "O", "Left L K O")]
    [InlineData("999", "L", "K", "O", "Left L K O")]        // a number that names no key
    [InlineData("L", "L", "K", "O", "L Right K O")]         // two moves on one key: the second goes back to its own
    [InlineData("", "", "", "", "Left Right A P")]
    [InlineData("#100000", "L", "K", "O", "Left L K O")]    // a hand edit 100,000 letters long
    public void The_keys_are_kept_in_the_profile_and_bad_ones_fall_back(string left, string right, string trick, string pause, string expected)
    {
        // The row gives only a length: "#100000" becomes 100,000 times Q, which names no key.
        if (left.StartsWith('#')) left = new string('Q', int.Parse(left[1..]));
        // A fresh directory for each row, shared by the two launches below and by no other test.
        string dir = Path.Combine(Path.GetTempPath(), "surf-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first launch only writes the profile. It goes straight to the preferences
            // because KeyBindings.Set would refuse the reserved keys.
            using (var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = dir }))
            {
                game.Step(Dt);
                var prefs = game.World.Preferences;
                string[] values = [left, right, trick, pause];
                // An empty value is not written at all, so the row of four empty strings stands
                // for a profile without any chosen keys.
                for (int i = 0; i < 4; i++) if (values[i].Length > 0) prefs.SetString(KeyBindings.PrefKeys[i], values[i]);
                prefs.Flush();
            }
            // Drops the first launch's lines, so that the count below covers the second launch
            // alone.
            Log.ClearHistory();
            using (var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = dir }))
            {
                game.Step(Dt);
                // Actions has the same order as PrefKeys: left, right, trick, pause. With "L" for
                // both left and right, left keeps L and right returns to Right.
                Assert.Equal(expected, string.Join(' ', KeyBindings.Actions.Select(a => KeyBindings.Get(a))));
                // A bad value is one short line a launch, though start-up reads the profile twice.
                var lines = Log.Recent().Where(l => l.Text.Contains("\"key_left\"", StringComparison.Ordinal)).ToList();
                // At most one and not exactly one, since rows with a good left key have nothing to
                // report.
                Assert.True(lines.Count <= 1, $"{lines.Count} lines for key_left");
                Assert.All(lines, l => Assert.True(l.Text.Length < 300, $"a line of {l.Text.Length} characters"));
                // And what it saves is what it uses.
                UIController.save();
                // For the row with "Enter", the profile must now hold "Left": saving replaces the
                // bad value with the key in use.
                Assert.True(game.World.Preferences.TryGetString("key_left", out var saved));
                Assert.Equal(expected.Split(' ')[0], saved);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
    /// <summary>
    /// Index 0 of keyButtons and keyTexts is SteerLeft, and index 2 is Trick.
    /// </summary>
    [Fact]
    public void The_keys_dialog_puts_a_move_on_the_next_key_saves_it_and_escape_only_stops_the_wait()
    {
        using var game = FrontEnd.NewGame(1, 0);
        FrontEnd.Open(game, UiPanel.SettingPanel);
        var settings = UISettingPanel.instance!;
        FrontEnd.Click(game, settings.btnControls!);
        var dialog = settings.controls!;
        Assert.True(dialog.IsOpen);
        Assert.Equal("Left", dialog.keyTexts[0].text);
        // The second round replaces J with N, so a key that was itself chosen in the dialog can be
        // changed again.
        for (int round = 1; round <= 2; round++)
        {
            Key chosen = round == 1 ? Key.J : Key.N;
            FrontEnd.Click(game, dialog.keyButtons[0]);
            Assert.Equal(PlayAction.SteerLeft, dialog.Waiting);
            Assert.Equal("请按键", dialog.keyTexts[0].text);
            // A menu key does not end the wait, nor does it press a button.
            game.Input.KeyTap(Key.Enter);
            game.Run(0.1f);
            Assert.Equal(PlayAction.SteerLeft, dialog.Waiting);
            Assert.True(dialog.IsOpen);
            game.Input.KeyTap(chosen);
            game.Run(0.1f);
            Assert.Null(dialog.Waiting);
            Assert.Equal(chosen, KeyBindings.Get(PlayAction.SteerLeft));
            Assert.Equal(chosen.ToString(), dialog.keyTexts[0].text);
            // Nothing was closed or saved by hand: the key press alone must put the new key into
            // the preferences.
            Assert.True(game.World.Preferences.TryGetString("key_left", out var saved));
            Assert.Equal(chosen.ToString(), saved);
        }

        // Escape while waiting stops the wait; the dialog and the settings stay.
        FrontEnd.Click(game, dialog.keyButtons[2]);
        game.Input.KeyTap(Key.Escape);
        game.Run(0.1f);
        Assert.Null(dialog.Waiting);
        Assert.True(dialog.IsOpen && settings.IsShown);
        Assert.Equal(Key.A, KeyBindings.Get(PlayAction.Trick));
        // Escape again closes the dialog only; a third leaves the settings.
        game.Input.KeyTap(Key.Escape);
        game.Run(0.1f);
        Assert.False(dialog.IsOpen);
        Assert.True(settings.IsShown);
        game.Input.KeyTap(Key.Escape);
        game.Run(0.1f);
        Assert.False(settings.IsShown);

        FrontEnd.Open(game, UiPanel.SettingPanel);
        Assert.False(settings.controls!.IsOpen, "the dialog came back open with the screen");
        FrontEnd.Click(game, settings.btnControls!);
        // SteerLeft is still on N from the second round, so the reset has something to undo, and
        // the label must follow while the dialog is open.
        FrontEnd.Click(game, dialog.btnReset!);
        Assert.Equal(Key.Left, KeyBindings.Get(PlayAction.SteerLeft));
        Assert.Equal("Left", dialog.keyTexts[0].text);
    }
}
