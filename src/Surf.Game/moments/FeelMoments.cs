/*
 * Plays small scripts one frame at a time, feeding key and pad input to the host and logging the
 * results. Stage adds a sixtieth of a second to the clock, gets past the shared wait for the start
 * menu, then hands each frame to the method chosen by the moment's name. Those methods are state
 * machines over the same _stage and _clock: a step whose condition isn't met returns false and is
 * tried again next frame, while Next moves on and restarts the clock. True means the coming frame
 * is the picture.
 */
using Surf.Engine;

namespace Surf.Game;

/// <summary>Staged moments for the window tests of feel and controls, played through the same input the window feeds:
/// the menu after a long run, the held resume countdown, a gamepad session (a simulated pad through the input
/// layer), and the settings' name field and keys dialog waiting for the real keyboard. Each logs what it saw.</summary>
public sealed class FeelMoments : Moment
{
    public static readonly string[] Moments = { "menu-after-long-run", "countdown-held", "gamepad", "keys-rename", "keys-rebind" };

    /// <summary>Seconds of the long run: past the 35 s after which the menu used to lose the sea.</summary>
    public const float LongRun = 40f;

    /// <summary>
    /// 0 is the shared wait for the menu; from 1 on, the number means whatever the chosen moment's
    /// own switch says.
    /// </summary>
    int _stage;
    /// <summary>
    /// Seconds since the current stage began, counted in fixed steps of 1/60 per call rather than
    /// measured, so a slow frame still counts as one step.
    /// </summary>
    float _clock;
    /// <summary>
    /// The "before" value of a moment: the run's state line in HeldCountdown, the player's name in
    /// Rename.
    /// </summary>
    string _start = "";

    public static bool Handles(string moment) => Array.IndexOf(Moments, moment) >= 0;

    /// <summary>One frame of the moment; true when the coming frame is its picture.</summary>
    protected override bool Stage(GameHost host)
    {
        // Counted before the readiness checks, so frames spent loading also go toward stage 0's
        // half second.
        _clock += 1f / 60f;
        if (!GameController.HasInstance || GameController.Instance.sectionManager == null) return false;
        if (_stage == 0)
        {
            if (!UIStartPanel.instance.IsShown || _clock < 0.5f) return false;
            host.Bot.Enabled = false;
            return Next(false);
        }
        // The last arm takes every name not listed above it, so a name added to Moments needs its
        // own arm here or it plays Rebind.
        return moment switch
        {
            "menu-after-long-run" => LongRunMenu(host),
            "countdown-held" => HeldCountdown(host),
            "gamepad" => Gamepad(host),
            "keys-rename" => Rename(host),
            _ => Rebind(host),
        };
    }

    /// <summary>
    /// Invariant culture keeps the decimal point in the logs the same whatever the machine's
    /// language.
    /// </summary>
    string F(float v, string format) => v.ToString(format, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Hands its argument back so a case can advance and answer in one statement. In "condition
    /// &amp;&amp; Next(...)" a false condition skips the call, leaving stage and clock alone.
    /// </summary>
    bool Next(bool picture) { _stage++; _clock = 0; return picture; }

    RoleController? Surfer => GameController.Instance._roleController;

    void EmptySea()
    {
        BlockManager.Instance.StopBlocks();
        GameController.Instance.initenemycreatdis = int.MinValue;
    }

    /// <summary>
    /// Needs a surfer, so call it only once a run has started; dz is added to the surfer's z at the
    /// moment of the call.
    /// </summary>
    void PlaceAhead(int id, float dz)
    {
        var p = Surfer!.transform.position;
        BlockManager.Instance.CreateBlock(id, p.X, p.Z + dz);
    }

    bool LongRunMenu(GameHost host)
    {
        var input = host.Input;
        switch (_stage)
        {
            case 1: input.KeyTap(Key.Enter); return Next(false);
            case 2:
                if (!GameController.isGameStart) return false;
                EmptySea();
                return Next(false);
            case 3:
                // 40 s is about 2400 steps of the 3600 that FrameCap allows, leaving some 1200 for
                // all the other stages; a longer run eats into that.
                if (_clock < LongRun) return false;
                Log.Info($"long run: {LongRun} s, the surfer at z {F(Surfer!.transform.position.Z, "0")}");
                PlaceAhead(1005, 6f);
                return Next(false);
            case 4: // the revive offer: its decline shows after two seconds, and Escape takes it
                if (UIEndPanel.instance is not { IsOfferingRevive: true, fuhuonobut.isActiveAndEnabled: true }) return false;
                input.KeyTap(Key.Escape);
                return Next(false);
            case 5:
                // The 1.2 s run from the Escape tap, not from the menu's appearance.
                if (!UIStartPanel.instance.IsShown || _clock < 1.2f) return false;
                var cam = GameController.Instance._mainCame!;
                Log.Info($"long run: the menu's camera at z {F(cam.transform.position.Z, "0")}, the first strip at z {F(WaterManager.Instance._waterPoolArr[0].transform.position.Z, "0")}");
                return Next(true);
            default: return false;
        }
    }

    /// <summary>
    /// Used before and during the countdown, so the two log lines can be compared field by field;
    /// three decimals of z let even a small drift show.
    /// </summary>
    string RunState() =>
        $"score {GameController.score} z {F(Surfer!.transform.localPosition.Z, "0.000")} coins {GameController.money} paused {GameController.isGamePause}";

    bool HeldCountdown(GameHost host)
    {
        var input = host.Input;
        switch (_stage)
        {
            case 1: input.KeyTap(Key.Enter); return Next(false);
            // False either way: the && only holds the advance back until the run has started.
            case 2: return GameController.isGameStart && Next(false);
            case 3:
                if (_clock < 1.5f) return false;
                // Emptied first, so the only coins placed here are the four that follow, at 1.5,
                // 2.7, 3.9 and 5.1 ahead.
                EmptySea();
                // Coins straight ahead: a run that went on under the digits would take them.
                for (int i = 0; i < 4; i++) PlaceAhead(1014, 1.5f + i * 1.2f);
                input.KeyTap(Key.Escape);
                return Next(false);
            case 4:
                if (!GameController.isGamePause || _clock < 0.3f) return false;
                input.KeyTap(Key.Enter);
                return Next(false);
            case 5:
                if (!UIPlayPanel.instance.IsCountingDown) return false;
                _start = RunState();
                Log.Info("countdown: began at " + _start);
                return Next(false);
            case 6:
                if (_clock < 2f) return false;
                Log.Info($"countdown: after 2 s at {RunState()}, the digit {UIPlayPanel.instance.txtTime!.text}");
                return Next(true);
            default: return false;
        }
    }

    bool Gamepad(GameHost host)
    {
        var input = host.Input;
        var play = UIPlayPanel.instance;
        switch (_stage)
        {
            case 1: input.PadTap(PadButton.A); return Next(false);
            case 2:
                if (!GameController.isGameStart || _clock < 0.5f) return false;
                EmptySea();
                Log.Info($"gamepad: A started a run, the surfer at x {F(Surfer!.transform.localPosition.X, "0.00")}");
                input.PadStick(-1f, 0f);
                return Next(false);
            case 3:
                if (_clock < 0.5f) return false;
                input.PadStick(0f, 0f);
                Log.Info($"gamepad: the stick steered to x {F(Surfer!.transform.localPosition.X, "0.00")}");
                input.PadTap(PadButton.Start);
                return Next(false);
            case 4:
                if (!GameController.isGamePause || !play.goPauseTip!.activeSelf) return false;
                Log.Info("gamepad: Start paused");
                input.PadTap(PadButton.A);
                return Next(false);
            case 5:
                if (!play.IsCountingDown) return false;
                Log.Info("gamepad: A went on, the countdown runs");
                return Next(false);
            case 6:
                // The half second counts from when the countdown was seen, so the end of the pause
                // is usually what this waits for.
                if (GameController.isGamePause || _clock < 0.5f) return false;
                Log.Info("gamepad: riding again");
                return Next(true);
            default: return false;
        }
    }

    void OpenSettings()
    {
        var ui = UIController.Instance;
        ui.ClosePanel(UiPanel.StartPanel);
        ui.OpenPanel(UiPanel.SettingPanel);
    }

    bool Rename(GameHost host)
    {
        var settings = UISettingPanel.instance;
        var focus = host.World.Focus;
        switch (_stage)
        {
            case 1: OpenSettings(); return Next(false);
            case 2:
                // Tab through the screen, one key a frame pair, until the name field has the focus.
                if (focus.Current == settings.nameinput && focus.ShowFocus)
                {
                    _start = UISettingPanel.playname;
                    Log.Info($"rename: the name field has the focus; the name is \"{_start}\"");
                    return Next(false);
                }
                // The step count's parity spaces the taps: a count of 2 sends Tab, a count of 3
                // only looks at the focus again.
                if ((int)(_clock * 60) % 2 == 0) host.Input.KeyTap(Key.Tab);
                return false;
            // Ends only when the field has lost the focus and the name differs from the one kept
            // in _start; entering the same name again keeps it waiting.
            case 3:
                // The real keyboard's turn: Enter, a name, Enter.
                if (settings.nameinput!.isFocused || UISettingPanel.playname == _start) return false;
                Log.Info($"rename: the name is now \"{UISettingPanel.playname}\"");
                return Next(false);
            case 4: return _clock >= 0.3f && Next(true);
            default: return false;
        }
    }

    bool Rebind(GameHost host)
    {
        var settings = UISettingPanel.instance;
        switch (_stage)
        {
            case 1: OpenSettings(); return Next(false);
            case 2:
                if (_clock < 0.3f) return false;
                settings.btnControls!.Submit();
                settings.controls!.keyButtons[0].Submit();
                Log.Info("rebind: waiting for a key for Steer left");
                return Next(false);
            case 3:
                // A change is recognised only as a move off Key.Left, so the moment relies on
                // Steer left being bound to that key when it starts, and pressing Left again keeps
                // it waiting.
                if (KeyBindings.Get(PlayAction.SteerLeft) == Key.Left) return false;
                Log.Info($"rebind: Steer left is now {KeyBindings.Name(KeyBindings.Get(PlayAction.SteerLeft))}");
                return Next(false);
            case 4: return _clock >= 0.3f && Next(true);
            default: return false;
        }
    }
}
