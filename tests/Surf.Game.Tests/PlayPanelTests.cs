/*
 * Drives the in-game panel through real hosts: pause and countdown, steering row, power meter,
 * revive and status badges. A test usually starts from a running game, acts by key, pointer or
 * direct call to a panel handler, steps the host and then reads the panel's objects beside the
 * static GameController state. Values are set before the step or click that consumes them, since
 * the panel reflects them only after it. Several tests rely on the countdown lasting three seconds
 * of unscaled time.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;
using static Surf.Game.Tests.PanelSteps;

namespace Surf.Game.Tests;

/// <summary>
/// xunit runs the classes of one collection one after another, which matters here because the tests
/// read and write static members of the game.
/// </summary>
[Collection("Game")]
public class PlayPanelTests
{
    /// <summary>Pausing with Escape holds the run; Enter starts the countdown, which shows 3, 2, 1 whatever the frame
    /// length and holds the run until it ends: no distance, score, coins or steering during it.</summary>
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 7)]
    [InlineData(0.45f)]
    public void Escape_pauses_Enter_counts_down_and_the_run_goes_on_only_after_every_digit(float dt)
    {
        using var game = Running();
        Key(game, Surf.Engine.Key.Escape);
        Assert.True(GameController.isGamePause);
        Assert.True(Hud.goPauseTip!.activeSelf);
        // Taken after the frame that handled Escape, so these are the values the pause has to
        // hold.
        int score = GameController.score;
        float x = SurferPos.X, z = SurferPos.Z;
        game.Input.KeyDown(Surf.Engine.Key.Right);
        game.Run(1f);
        game.Input.KeyUp(Surf.Engine.Key.Right);
        // One more step after the release lets the game see the key as up before the countdown
        // begins.
        game.Step(Dt);
        Assert.Equal(score, GameController.score);
        Assert.Equal(x, SurferPos.X);

        // A coin right in front of the surfer: a run that went on under the digits would take it.
        PlaceAhead(1014, 1.2f);
        int money = GameController.money;
        Key(game, Surf.Engine.Key.Enter);
        Assert.False(Hud.goPauseTip.activeSelf);
        Assert.True(Hud.IsCountingDown);
        // Key has already stepped the frame that handled Enter, so that frame's length is taken
        // off to get the time at which it began.
        float began = game.World.unscaledTime - game.World.unscaledDeltaTime;
        var digits = new List<string>();
        // The limit of five seconds ends the loop if the countdown stalls; the digit check below
        // would then fail instead of the test hanging.
        while (Hud.time > 0 && game.World.unscaledTime - began < 5f)
        {
            // A digit is noted only when it differs from the last one noted. At 60 frames a second
            // "3" stays up for many frames yet gives one entry, and at 0.45 s a frame each digit
            // still spans about two frames, so none may be missed.
            if (Hud.imgTime!.activeSelf && (digits.Count == 0 || digits[^1] != Hud.txtTime!.text)) digits.Add(Hud.txtTime!.text);
            Assert.True(GameController.isGamePause, "the run went on under the countdown");
            Assert.Equal(score, GameController.score);
            Assert.Equal(money, GameController.money);
            Assert.Equal(z, SurferPos.Z);
            game.Step(dt);
        }
        Assert.Equal(new[] { "3", "2", "1" }, digits);
        // The countdown can end only on a frame, so it may overshoot by one: with dt 0.45 up to
        // 3.46 s is accepted. The lower bound catches a countdown that is cut short.
        Assert.InRange(game.World.unscaledTime - began, 2.95f, 3.0f + dt + 0.01f);
        Assert.False(Hud.imgTime!.activeSelf);
        Assert.False(GameController.isGamePause);
        game.Run(0.5f);
        Assert.True(SurferPos.Z > z + 1f, "the run did not go on after the countdown");
    }

    [Fact]
    public void Steering_works_at_once_after_the_countdown_and_not_during_it()
    {
        using var game = Running();
        Hud.onPauseBtnClick();
        Hud.onGoonBtnClick();
        float x = SurferPos.X;
        game.Input.KeyDown(Surf.Engine.Key.Right);
        // Stops 0.2 s before the end with the key still held; the 0.3 s further down then cross
        // the end by 0.1 s. The key is up by then, so the steering measured last comes from a
        // fresh press.
        game.Run(UIPlayPanel.ResumeCountdown - 0.2f);
        Assert.Equal(x, SurferPos.X);
        game.Input.KeyUp(Surf.Engine.Key.Right);
        game.Run(0.3f);
        Assert.False(GameController.isGamePause);
        game.Input.KeyDown(Surf.Engine.Key.Right);
        game.Run(0.3f);
        Assert.True(SurferPos.X > x + 0.5f, $"the surfer did not steer: {x} -> {SurferPos.X}");
    }

    /// <summary>
    /// The second pause comes 1.5 s into the countdown. Four seconds under the dialog outlast what
    /// was left, so a countdown still ticking in the background would release the run and fail the
    /// test.
    /// </summary>
    [Fact]
    public void Pause_during_the_countdown_shows_the_dialog_again_and_a_second_continue_counts_from_three()
    {
        using var game = Running();
        Hud.onPauseBtnClick();
        Hud.onGoonBtnClick();
        game.Run(1.5f);
        Key(game, Surf.Engine.Key.Escape);
        Assert.True(Hud.goPauseTip!.activeSelf);
        Assert.False(Hud.IsCountingDown);
        Assert.True(GameController.isGamePause);
        game.Run(4f);
        Assert.True(GameController.isGamePause, "the dialog let the run go on");
        Key(game, Surf.Engine.Key.Enter);
        // Reading "3" straight after Enter shows a full restart; carrying on from 1.5 s would show
        // "2".
        Assert.Equal("3", Hud.txtTime!.text);
        Assert.True(game.RunUntil(() => !GameController.isGamePause, 3.2f));
    }

    [Fact]
    public void The_pause_button_switches_the_fast_states_blur()
    {
        using var game = Running();
        var cam = GameController.Instance._mainCame!;
        // The first fast state runs with the blur still switched off and serves as the comparison
        // for the one after the button press.
        GameController.Instance.PlayFast();
        game.Run(0.2f);
        Assert.False(cam.blur);
        game.Run(6f); // the fast state ends
        // A press of the pause button, by the pointer, switches the blur on for the next fast state.
        Assert.True(EffLayer.instance!.btnPause == Hud.btnPause);
        ClickButton(game, Hud.btnPause!);
        Assert.True(EffLayer.instance.mohuflag);
        Hud.onGoonBtnClick();
        game.Run(UIPlayPanel.ResumeCountdown);
        GameController.Instance.PlayFast();
        game.Run(0.2f);
        Assert.True(cam.blur);
    }

    /// <summary>
    /// Clicks as a player would: the centre of the button's canvas rectangle is turned into screen
    /// pixels. Press and release get a step each, so the game sees the button go down in one frame
    /// and up in the next.
    /// </summary>
    static void ClickButton(GameHost game, Button button)
    {
        var canvas = button.gameObject.GetComponentInParent<Canvas>()!;
        button.gameObject.GetComponent<UIRect>()!.GetCanvasRect(out var min, out var max);
        var p = canvas.ToScreen((min + max) / 2);
        game.Input.PointerMove(p.X, p.Y);
        game.Input.PointerDown(p.X, p.Y);
        game.Step(Dt);
        game.Input.PointerUp(p.X, p.Y);
        game.Step(Dt);
    }

    /// <summary>
    /// The row stays at 0 only when both values are 0; either one set to 1 lowers it by 110.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 0, -110f)]
    [InlineData(0, 1, -110f)]
    public void The_steering_row_drops_when_no_banner_needs_the_room(int ping, int clearad, float y)
    {
        using var game = NewGame();
        // Both are set before the start click, because the row's height is read right after that
        // click with no frame in between.
        GameGlobal.ping = ping;
        UIStartPanel.clearad = clearad;
        Start.onStartBtnClick();
        Assert.Equal(y, Hud.butnode!.transform.localPosition.Y);
    }

    [Fact]
    public void The_meter_shows_whole_percents_and_a_full_one_starts_the_fast_state_on_the_next_frame()
    {
        using var game = Running();
        // The percent is cut, not rounded: 99.6 reads "99%", so the text cannot promise a full
        // meter before the fast state is due.
        GameController.powerPercent = 99.6f;
        game.Step(Dt);
        Assert.Equal("99%", Hud.txtPowerPercent!.text);
        Assert.False(Hud.yuneff!.activeSelf);
        Assert.False(Surfer.isFastState);
        GameController.powerPercent = 100f;
        game.Step(Dt);
        Assert.True(Surfer.isFastState);
        Assert.Equal(0f, GameController.powerPercent);

        // Full again while fast: it waits for the fast state to end, with the glow on.
        GameController.powerPercent = 100f;
        game.Step(Dt);
        Assert.True(Hud.yuneff.activeSelf);
        Assert.Equal(100f, GameController.powerPercent);
        Assert.True(game.RunUntil(() => GameController.powerPercent == 0f, 10f));
        Assert.True(Surfer.isFastState);
    }

    [Fact]
    public void A_revive_opens_the_panel_with_an_empty_meter_and_no_countdown()
    {
        using var game = Running();
        // A pause and a complete countdown come first, so that the panel has used its timer and
        // digits before the death; the revive has to open without leftovers from them.
        Hud.onPauseBtnClick();
        Hud.onGoonBtnClick();
        Assert.True(game.RunUntil(() => !Hud.IsCountingDown, 3.2f));
        GameController.powerPercent = 60f;
        DieWithScore(game, 200);
        End.lookading = true;
        End.lookadfuhuo();
        // Meter and timer are checked before any step, so the revive itself must have reset them,
        // not a later frame.
        Assert.Equal(0f, GameController.powerPercent);
        Assert.Equal(0f, Hud.time);
        game.Step(Dt);
        Assert.False(Hud.imgTime!.activeSelf);
        Assert.False(Hud.goPauseTip!.activeSelf);
    }

    /// <summary>In the fast state the meter is the fast time draining, not an empty 0 %; after it, the power again.</summary>
    [Fact]
    public void The_meter_drains_with_the_fast_time_instead_of_showing_zero()
    {
        using var game = Running();
        GameController.powerPercent = 100f;
        game.Step(Dt);
        Assert.True(Surfer.isFastState);
        game.Step(Dt);
        Assert.NotEqual("0%", Hud.txtPowerPercent!.text);
        float first = Hud.imgPowerPercent!.fillAmount;
        // Only two frames have passed since the meter filled, so the bar must still be nearly
        // full; a bar tied to the spent power would stand at 0.
        Assert.True(first > 0.95f, $"fill {first} at the start of the fast state");
        // Half the fast time later the bar should stand near 0.5; the margin of 0.1 allows for the
        // frames already gone.
        game.Run(Surfer._timeFastCount / 2f);
        Assert.InRange(Hud.imgPowerPercent.fillAmount, 0.4f, 0.6f);
        Assert.True(game.RunUntil(() => !Surfer.isFastState, 15f));
        game.Step(Dt);
        // Once the state is over the text goes back to the power, which was spent at the start and
        // reads 0.
        Assert.Equal("0%", Hud.txtPowerPercent.text);
        Assert.Equal(0f, Hud.imgPowerPercent.fillAmount);
    }

    /// <summary>Each timed state shows its badge with the whole seconds left while it lasts, and only then;
    /// a second run starts with none.</summary>
    [Fact]
    public void Status_badges_show_each_timed_state_with_its_seconds()
    {
        using var game = Running();
        var icons = Hud.GetComponentInChildren<StatusIcons>()!;
        foreach (StatusIcons.Kind kind in Enum.GetValues<StatusIcons.Kind>()) Assert.False(icons.BadgeOf(kind).activeSelf);
        GameController.Instance.PlayFast();
        // Sets the reversed state through its fields, with five seconds to run; the other states
        // are started through their methods.
        Surfer._timeReverseCount = 5f; Surfer._isHeadReverse = true;
        Surfer.mabi();
        EffLayer.instance!.addmozhi();
        game.Step(Dt);
        foreach (StatusIcons.Kind kind in Enum.GetValues<StatusIcons.Kind>())
        {
            var badge = icons.BadgeOf(kind);
            Assert.True(badge.activeSelf, $"{kind} shows no badge");
            var texts = new List<UIText>();
            // The second text found under Face holds the seconds. They are rounded up, so 4.3 s
            // left reads 5 and a badge does not show 0 while its state still lasts.
            badge.transform.Find("Face")!.gameObject.GetComponentsInChildren(texts);
            Assert.Equal(NumberText.Get((int)MathF.Ceiling(StatusIcons.Left(kind))), texts[1].text);
        }
        // The ink is the short one and must be gone after 3 s; 8 s more make 11, by which time the
        // other states must have ended too.
        game.Run(3f);
        Assert.False(icons.BadgeOf(StatusIcons.Kind.Ink).activeSelf, "the ink's badge outlived the ink");
        game.Run(8f);
        foreach (StatusIcons.Kind kind in Enum.GetValues<StatusIcons.Kind>()) Assert.False(icons.BadgeOf(kind).activeSelf, $"{kind} outlived its time");
    }
}
