using System.Numerics;
using Raylib_cs;
using Key = Surf.Engine.Key;

namespace Surf.Desktop;

/// <summary>Feeds the window's keyboard, mouse, touches, gamepad and typed characters to the game's input, between
/// frames. Touches and the mouse both drive the one pointer.</summary>
public sealed class DesktopInput : IDisposable
{
    static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    static readonly int[] KeyIndex = BuildKeyIndex();
    readonly bool[] _held = new bool[KeyMap.Length];
    readonly bool[] _pressed = new bool[KeyMap.Length];
    readonly GamepadInput _pad = new();
    bool _mouseHeld, _touchHeld, _fullscreenAsked;
    Vector2 _lastTouch;
    // The raw presses, where the system has them, so that a click the window library missed still arrives.
    readonly RawButtons? _raw = RawButtons.TryOpen();
    bool _rawPressOpen, _rawPressSeen, _rawPressInside;
    long _looks, _libraryPressAt = -10;

    public void Dispose() => _raw?.Dispose();

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Num0 + i));
        map.Add((KeyboardKey.Space, Key.Space));
        map.Add((KeyboardKey.Enter, Key.Enter));
        map.Add((KeyboardKey.KpEnter, Key.Enter));
        map.Add((KeyboardKey.Escape, Key.Escape));
        map.Add((KeyboardKey.Backspace, Key.Backspace));
        map.Add((KeyboardKey.Delete, Key.Delete));
        map.Add((KeyboardKey.Tab, Key.Tab));
        map.Add((KeyboardKey.Left, Key.Left));
        map.Add((KeyboardKey.Right, Key.Right));
        map.Add((KeyboardKey.Up, Key.Up));
        map.Add((KeyboardKey.Down, Key.Down));
        map.Add((KeyboardKey.Home, Key.Home));
        map.Add((KeyboardKey.End, Key.End));
        map.Add((KeyboardKey.LeftShift, Key.LeftShift));
        map.Add((KeyboardKey.RightShift, Key.RightShift));
        map.Add((KeyboardKey.LeftControl, Key.LeftControl));
        map.Add((KeyboardKey.RightControl, Key.RightControl));
        map.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        map.Add((KeyboardKey.RightAlt, Key.RightAlt));
        map.Add((KeyboardKey.F11, Key.F11));
        map.Add((KeyboardKey.F12, Key.F12));
        map.Add((KeyboardKey.Pause, Key.Pause));
        return map.ToArray();
    }

    /// <summary>For each window key code, one more than its place in the key map (0: not mapped).</summary>
    static int[] BuildKeyIndex()
    {
        var index = new int[512];
        for (int i = 0; i < KeyMap.Length; i++) index[(int)KeyMap[i].From] = i + 1;
        return index;
    }

    /// <summary>The game key for a window key, or <see cref="Key.None"/>.</summary>
    public static Key Map(KeyboardKey key)
    {
        foreach (var (from, to) in KeyMap) if (from == key) return to;
        return Key.None;
    }

    /// <summary>Whether F11 or Alt+Enter was pressed since the last call.</summary>
    public bool TakeFullscreenToggle()
    {
        bool asked = _fullscreenAsked;
        _fullscreenAsked = false;
        return asked;
    }

    /// <summary>Reads what the window library saw in its last look at the window's events. Called after
    /// each look (the frame pacer looks every couple of milliseconds while it waits), so a press that
    /// began and ended between two frames still arrives; calling it twice after one look adds nothing.</summary>
    public void Feed(Surf.Engine.Input input)
    {
        // Keys: the library queues every key pressed during the look, even one already released again,
        // while its "down" state only shows how the look ended.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < KeyIndex.Length && KeyIndex[k] > 0) _pressed[KeyIndex[k] - 1] = true;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (from, to) = KeyMap[i];
            if (_pressed[i])
            {
                if (to == Key.F11 || (to == Key.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                    _fullscreenAsked = true;
                if (_held[i]) input.KeyUp(to);      // its release fell in the same look as the new press
                input.KeyDown(to);
                _held[i] = true;
                _pressed[i] = false;
            }
            if (_held[i] && !Raylib.IsKeyDown(from)) { input.KeyUp(to); _held[i] = false; }
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) input.TypeChar((char)c);
            else
            {
                // Outside the basic plane: a surrogate pair.
                string s = char.ConvertFromUtf32(c);
                input.TypeChar(s[0]); input.TypeChar(s[1]);
            }
        }

        // A gamepad reaches the game through the same keys (see Surf.Engine.Input).
        _pad.Feed(input);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(wheel);

        int touches = Raylib.GetTouchPointCount();
        if (touches > 0)
        {
            var t = Raylib.GetTouchPosition(0);
            _lastTouch = t;
            input.PointerMove(t.X, t.Y);
            if (!_touchHeld) { input.PointerDown(t.X, t.Y); _touchHeld = true; }
            return;
        }
        if (_touchHeld)
        {
            input.PointerUp(_lastTouch.X, _lastTouch.Y);
            _touchHeld = false;
            return;
        }

        var m = Raylib.GetMousePosition();
        input.PointerMove(m.X, m.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        _looks++;
        if (down && !_mouseHeld) { input.PointerDown(m.X, m.Y); _mouseHeld = true; _libraryPressAt = _looks; }
        if (!down && _mouseHeld) { input.PointerUp(m.X, m.Y); _mouseHeld = false; }
        if (_raw != null) CatchQuickClicks(input, m);
    }

    /// <summary>A press and its release that fell in one look of the window library leave its state as it
    /// was: the raw events still show them, and the click goes to the game as a press and a release.</summary>
    void CatchQuickClicks(Surf.Engine.Input input, Vector2 m)
    {
        for (bool? press = _raw!.Next(); press != null; press = _raw.Next())
        {
            if (press == true)
            {
                _rawPressOpen = true;
                // The library saw it when it shows the button down now or did in the look before.
                _rawPressSeen = _mouseHeld || _looks - _libraryPressAt <= 1;
                _rawPressInside = PointerInWindow();
                continue;
            }
            if (_rawPressOpen && !_rawPressSeen && !_mouseHeld && _looks - _libraryPressAt > 1 && _rawPressInside)
            {
                input.PointerDown(m.X, m.Y);
                input.PointerUp(m.X, m.Y);
            }
            _rawPressOpen = false;
        }
    }

    bool PointerInWindow()
    {
        var (x, y) = _raw!.Pointer();
        var at = Raylib.GetWindowPosition();
        return x >= at.X && y >= at.Y && x < at.X + Raylib.GetScreenWidth() && y < at.Y + Raylib.GetScreenHeight();
    }
}
