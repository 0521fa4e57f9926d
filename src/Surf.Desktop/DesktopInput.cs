using System.Numerics;
using Raylib_cs;
using Key = Surf.Engine.Key;

namespace Surf.Desktop;

/// <summary>Feeds the window's keyboard, mouse, touches and typed characters to the game's input, once a
/// frame before the game steps. Touches and the mouse both drive the one pointer.</summary>
public sealed class DesktopInput
{
    static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    readonly bool[] _held = new bool[KeyMap.Length];
    bool _mouseHeld, _touchHeld;
    Vector2 _lastTouch;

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
        return map.ToArray();
    }

    /// <summary>The game key for a window key, or <see cref="Key.None"/>.</summary>
    public static Key Map(KeyboardKey key)
    {
        foreach (var (from, to) in KeyMap) if (from == key) return to;
        return Key.None;
    }

    public void Feed(Surf.Engine.Input input)
    {
        // Keys: compare with what we reported last, so a press and release between two polls still
        // reaches the game as a tap.
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (from, to) = KeyMap[i];
            bool pressed = Raylib.IsKeyPressed(from);
            bool down = Raylib.IsKeyDown(from);
            if (pressed && !_held[i]) { input.KeyDown(to); _held[i] = true; }
            if (!down && _held[i]) { input.KeyUp(to); _held[i] = false; }
            else if (pressed && !down) { input.KeyUp(to); _held[i] = false; }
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
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_mouseHeld) { input.PointerDown(m.X, m.Y); _mouseHeld = true; }
        if (!Raylib.IsMouseButtonDown(MouseButton.Left) && _mouseHeld) { input.PointerUp(m.X, m.Y); _mouseHeld = false; }
    }
}
