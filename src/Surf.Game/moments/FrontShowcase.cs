using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A tour of the front end through the pointer and the keyboard, as a player makes it: the surfer
/// screen (swipe, buy, choose), the board screen (swipe, buy, choose), a run on that surfer and board,
/// the settings (name, avatar, switches, language) and back to the main menu in English. The moments
/// "role", "board" and "settings" stop the tour on their screen, "settings-en" on the settings once they are
/// in English; "role-drag" and "board-drag" stop it with
/// the pointer holding the carousel halfway to the next item; "menu-en" runs it to the end.</summary>
public sealed class FrontShowcase : Moment
{
    public static readonly string[] Moments = { "role", "board", "settings", "menu-en", "role-drag", "board-drag", "settings-en" };

    public const string TypedName = "Wave Rider";

    int _step;
    float _wait;
    readonly Queue<Action> _pending = new();
    /// <summary>Where a drag is held for its picture, once it is.</summary>
    Vector2? _held;

    public static bool Handles(string moment) => Array.IndexOf(Moments, moment) >= 0;

    /// <summary>One frame of the tour; true when the coming frame is the moment's picture.</summary>
    protected override bool Stage(GameHost host)
    {
        // NOTE: the window reports the real mouse every frame: a held pointer is put back where it is held.
        if (_held is { } held) host.Input.PointerMove(held.X, held.Y);
        _wait -= 1f / 60f;
        if (_pending.Count > 0) { _pending.Dequeue()(); return false; }
        if (_wait > 0) return false;
        if (!GameController.HasInstance || GameController.Instance.sectionManager == null) return false;
        var gc = GameController.Instance;
        var ui = UIController.Instance;
        var role = UISelectRolePanel.instance;
        var surf = UISelectSurfPanel.instance;
        var settings = UISettingPanel.instance;
        switch (_step)
        {
            case 0:
                if (!UIStartPanel.instance.gameObject.activeSelf) return false;
                host.Bot.Enabled = false;
                GameController.money = 5000; // a purse for the purchases of the tour
                Swap(ui, UiPanel.StartPanel, UiPanel.RolePanel);
                return Next(0.8f);
            case 1: Drag(host, new Vector2(900, 330), new Vector2(560, 330)); return Next(0.8f);
            case 2: Click(host, role.butbuy!); return Next(0.6f);
            // The screen's pictures wait for the purchase's toast to go: it would stand over the surfer on show.
            case 3: Click(host, role.btnUse!); return Next(moment is "role" or "role-drag" ? 2.2f : 0.6f);
            case 4:
                if (moment == "role") return true;
                if (moment == "role-drag") { Hold(host, new Vector2(900, 330), new Vector2(700, 330)); return Next(0f); }
                Click(host, role.btnBack!);
                return Next(0.4f);
            case 5:
                if (moment == "role-drag") return true;
                Swap(ui, UiPanel.StartPanel, UiPanel.SurfPanel); return Next(0.8f);
            case 6: Drag(host, new Vector2(820, 320), new Vector2(480, 320)); return Next(0.6f);
            case 7: Drag(host, new Vector2(820, 320), new Vector2(480, 320)); return Next(0.8f);
            case 8: Click(host, surf.butbuy!); return Next(0.6f);
            case 9: Click(host, surf.btnUse!); return Next(moment is "board" or "board-drag" ? 2.2f : 0.6f);
            case 10:
                if (moment == "board") return true;
                if (moment == "board-drag") { Hold(host, new Vector2(820, 320), new Vector2(620, 320)); return Next(0f); }
                Click(host, surf.btnBack!);
                return Next(0.5f);
            case 11:
                if (moment == "board-drag") return true;
                Click(host, UIStartPanel.instance.btnStart!); return Next(0.2f);
            case 12:
                if (!GameController.isGameStart) return false;
                var rider = gc._roleController!;
                Log.Info($"tour: the run rides {rider.gameObject.name} on board {GameController.currentSurfNumber} ({rider.currentSurf?.gameObject.name})");
                return Next(1.5f);
            case 13:
                // A rock in the path ends the run.
                BlockManager.Instance.clearenemy50();
                var p = gc._roleController!.transform.position;
                BlockManager.Instance.CreateBlock(1005, p.X, p.Z + 11f);
                return Next(0.1f);
            case 14:
                if (gc._roleController == null || gc._roleController.isDeadState || !UIEndPanel.instance.gameObject.activeSelf) return false;
                // Home from the end of the run, as the end screen's home button does.
                GameController._totalMeter = 0;
                GameController.score = 0;
                gc.ReStart();
                gc.HideSurferUntilNextRun();
                Swap(ui, UiPanel.EndPanel, UiPanel.StartPanel);
                return Next(0.5f);
            case 15: Swap(ui, UiPanel.StartPanel, UiPanel.SettingPanel); return Next(0.6f);
            case 16:
                Click(host, settings.nameinput!);
                _pending.Enqueue(() => host.Input.KeyTap(Key.Backspace));
                foreach (char c in TypedName) _pending.Enqueue(() => host.Input.TypeChar(c));
                _pending.Enqueue(() => host.Input.KeyTap(Key.Enter));
                return Next(0.3f);
            case 17: Click(host, settings.touxiangarray[1].GetComponent<Button>()!); return Next(0.4f);
            case 18: Click(host, settings.soundbut!); return Next(0.3f);
            case 19: Click(host, settings.zhenbut!); return Next(0.4f);
            case 20: Click(host, settings.touxiangarray[5].GetComponent<Button>()!); return Next(moment == "settings" ? 1.3f : 0.4f);
            case 21:
                if (moment == "settings") return true;
                Click(host, settings.btnEnglish!);
                // The English picture waits for the toast of the locked avatar, still in the words it came in.
                return Next(moment == "settings-en" ? 2.6f : 0.6f);
            case 22:
                if (moment == "settings-en") return true;
                Click(host, settings.btnBack!);
                return Next(1.2f);
            default:
                Log.Info($"tour: back on the main menu in {(GameGlobal.lan == 1 ? "Chinese" : "English")}");
                return true;
        }
    }

    bool Next(float wait)
    {
        _step++;
        _wait = wait;
        return false;
    }

    void Swap(UIController ui, UiPanel from, UiPanel to)
    {
        ui.ClosePanel(from);
        ui.OpenPanel(to);
    }

    /// <summary>A press and release on the middle of a control, over two frames.</summary>
    void Click(GameHost host, Component control)
    {
        var at = ScreenCentre(control);
        host.Input.PointerMove(at.X, at.Y);
        host.Input.PointerDown(at.X, at.Y);
        _pending.Enqueue(() => host.Input.PointerUp(at.X, at.Y));
    }

    /// <summary>A press, a slide over a few frames and a release.</summary>
    void Drag(GameHost host, Vector2 from, Vector2 to)
    {
        host.Input.PointerMove(from.X, from.Y);
        host.Input.PointerDown(from.X, from.Y);
        for (int i = 1; i <= 6; i++)
        {
            var at = Vector2.Lerp(from, to, i / 6f);
            _pending.Enqueue(() => host.Input.PointerMove(at.X, at.Y));
        }
        _pending.Enqueue(() => host.Input.PointerUp(to.X, to.Y));
    }

    /// <summary>A press and a slide over a few frames, then held still for a fifth of a second: the picture of a
    /// drag under way.</summary>
    void Hold(GameHost host, Vector2 from, Vector2 to)
    {
        host.Input.PointerMove(from.X, from.Y);
        host.Input.PointerDown(from.X, from.Y);
        _held = to;
        for (int i = 1; i <= 18; i++)
        {
            var at = Vector2.Lerp(from, to, MathF.Min(i / 6f, 1f));
            _pending.Enqueue(() => host.Input.PointerMove(at.X, at.Y));
        }
    }

    public static Vector2 ScreenCentre(Component control)
    {
        var canvas = control.gameObject.GetComponentInParent<Canvas>()!;
        control.gameObject.GetComponent<UIRect>()!.GetCanvasRect(out var min, out var max);
        return canvas.ToScreen((min + max) / 2);
    }
}
