using Surf.Engine;

namespace Surf.Game;

/// <summary>A whole session played with the keyboard alone, through the same input the window feeds: the splash
/// (when the program opens on it), the menu,
/// a run steered with the arrows, Esc to pause and Enter to go on, a wipe-out, the revive offer declined with
/// Esc, the menu again, a second run, its end card and Enter to restart. Each picture of the session is one
/// of its stops; the script plays up to the stop it was asked for.</summary>
public sealed class ShowcaseSession : Moment
{
    /// <summary>The stops, in the order the session reaches them.</summary>
    public static readonly string[] Stops =
        { "session-splash", "session-start", "session-run", "session-pause", "session-countdown", "session-revive", "session-home", "session-end", "session-restart" };

    /// <summary>Points the first run makes before its wipe-out: enough to be offered a revive.</summary>
    const int FirstRunScore = 125;

    int _stage;
    float _held;
    bool _placed;

    /// <summary>Plays one frame of the session; true when the coming frame is the picture of <paramref name="stop"/>.</summary>
    public static bool Step(GameHost host, string stop) => Showcase.Step(host, stop);

    protected override bool Stage(GameHost host)
    {
        string stop = moment;
        if (_stage == 0)
        {
            // The splash, when the program opened on it (--splash): a moment on screen, then Enter skips it.
            if (host.World.FindFirst<Splash>() is { isActiveAndEnabled: true })
            {
                if (!Hold(true, 1f, null)) return false;
                return Reached(0, Array.IndexOf(Stops, stop), () => host.Input.KeyTap(Key.Enter));
            }
            if (GameController.HasInstance) { _stage = 1; _held = 0; }
        }
        if (!GameController.HasInstance) return false;
        int want = Array.IndexOf(Stops, stop);
        var gc = GameController.Instance;
        var input = host.Input;
        var end = UIEndPanel.instance;
        switch (_stage)
        {
            case 1: // the menu
                if (!Hold(UIStartPanel.instance.IsShown && gc.sectionManager != null, 1f, null)) return false;
                return Reached(1, want, () => input.KeyTap(Key.Enter));
            case 2: // the first run, steered with the arrows over an empty sea
                if (!Hold(GameController.isGameStart, 2.5f, () => { EmptySea(gc); input.KeyDown(Key.Right); }))
                {
                    if (_held > 0.6f && input.GetKey(Key.Right)) { input.KeyUp(Key.Right); input.KeyDown(Key.Left); }
                    if (_held > 1.2f && input.GetKey(Key.Left)) input.KeyUp(Key.Left);
                    return false;
                }
                return Reached(2, want, () => input.KeyTap(Key.Escape));
            case 3: // paused
                if (!Hold(GameController.isGamePause, 0.4f, null)) return false;
                return Reached(3, want, () => input.KeyTap(Key.Enter));
            case 4: // the countdown after continue, holding the run
                if (!Hold(UIPlayPanel.instance.IsCountingDown, 0.5f, null)) return false;
                return Reached(4, want, null);
            case 5: // ride on, then a rock; the revive offer with its decline button, the focus shown with Tab
                if (GameController.isGameStart && GameController.score >= FirstRunScore && !_placed) { PlaceRock(gc); _placed = true; }
                if (!Hold(end is { IsOfferingRevive: true, fuhuonobut.isActiveAndEnabled: true }, 0.5f, () => input.KeyTap(Key.Tab))) return false;
                return Reached(5, want, () => input.KeyTap(Key.Escape));
            case 6: // back on the menu, with the new best score
                if (!Hold(UIStartPanel.instance.IsShown, 1f, () => input.KeyTap(Key.Tab))) return false;
                return Reached(6, want, () => input.KeyTap(Key.Enter));
            case 7: // the second run ends early: the end card with the way home and restart
                if (GameController.isGameStart && gc._roleController is { _isCanPlay: true } && !_placed) { EmptySea(gc); PlaceRock(gc); _placed = true; }
                bool card = end is { IsShown: true, IsOfferingRevive: false, btnRestart.isActiveAndEnabled: true }
                    && gc._roleController is { isDeadState: false };
                if (!Hold(card, 0.4f, () => input.KeyTap(Key.Tab))) return false;
                return Reached(7, want, () => input.KeyTap(Key.Enter));
            case 8: // restarted
                if (!Hold(GameController.isGameStart && UIPlayPanel.instance.IsShown, 1.5f, null)) return false;
                return Reached(8, want, null);
            default:
                return false;
        }
    }

    /// <summary>True once <paramref name="condition"/> has held for <paramref name="seconds"/>; <paramref name="first"/>
    /// runs on the first frame it holds.</summary>
    bool Hold(bool condition, float seconds, Action? first)
    {
        if (!condition) { _held = 0; return false; }
        if (_held == 0) first?.Invoke();
        _held += 1f / 60f;
        return _held >= seconds;
    }

    /// <summary>At a stop: the picture if it is the one asked for, else the session goes on with <paramref name="next"/>.</summary>
    bool Reached(int stage, int want, Action? next)
    {
        Log.Info($"session: {Stops[stage]}");
        if (stage == want) return true;
        next?.Invoke();
        _stage = stage + 1;
        _held = 0;
        _placed = false;
        return false;
    }

    void EmptySea(GameController gc)
    {
        BlockManager.Instance.StopBlocks();
        gc.initenemycreatdis = int.MinValue;
    }

    void PlaceRock(GameController gc)
    {
        var surfer = gc._roleController;
        if (surfer == null) return;
        var p = surfer.transform.position;
        BlockManager.Instance.CreateBlock(1005, p.X, p.Z + 9f);
    }
}
