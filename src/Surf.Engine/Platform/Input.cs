using System.Numerics;

namespace Surf.Engine;

public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Space, Enter, Escape, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F11, F12,
    /// <summary>The keyboard's Pause key, and a gamepad's Start button.</summary>
    Pause,
}

/// <summary>The buttons of a gamepad the game uses. The d-pad moves like the arrow keys, A presses like Enter, B goes
/// back like Escape and Start pauses: a pad arrives as those keys, so every screen that answers keys answers it.</summary>
public enum PadButton { Up, Down, Left, Right, A, B, Start }

/// <summary>Where a key's press came from, for code that must tell the keyboard from a pad (keys the player
/// rebinds belong to the keyboard; the pad's directions stay the pad's).</summary>
[Flags]
public enum KeySource : byte { Keyboard = 1, Pad = 2, Stick = 4, Any = Keyboard | Pad | Stick }

/// <summary>Keys, pointer, gamepad and typed text, fed by the backend (or a test) between frames and sampled at
/// the start of each frame, so every hook of one frame sees the same input.</summary>
public sealed class Input
{
    const int KeyCount = (int)Key.Pause + 1;
    /// <summary>How far the stick must lean to press its direction, and how far back it must come to let go.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.3f;

    // Per key, the sources holding it; the key is held while any does.
    readonly KeySource[] _heldBy = new KeySource[KeyCount];
    readonly KeySource[] _downBy = new KeySource[KeyCount];
    readonly bool[] _down = new bool[KeyCount];
    readonly bool[] _up = new bool[KeyCount];
    readonly KeySource[] _releaseNextFrame = new KeySource[KeyCount];
    readonly Queue<(Key Key, bool Down, KeySource From)> _keyEvents = new();
    readonly Queue<PointerEvent> _pointerEvents = new();
    readonly List<PointerEvent> _framePointer = new();
    readonly Queue<char> _typed = new();
    readonly List<char> _frameTyped = new();
    // The stick's directions as pressed keys: left, right, up, down.
    readonly bool[] _stickHeld = new bool[4];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public float WheelDelta { get; private set; }
    /// <summary>The stick's last position: x to the right, y up, each −1 … 1.</summary>
    public Vector2 Stick { get; private set; }
    float _pendingWheel;
    Vector2 _pendingPointer;

    public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

    // Feeding, from the backend or a test.
    public void KeyDown(Key key) => _keyEvents.Enqueue((key, true, KeySource.Keyboard));
    public void KeyUp(Key key) => _keyEvents.Enqueue((key, false, KeySource.Keyboard));

    /// <summary>A key press and release within one frame: down and held this frame, up the next.</summary>
    public void KeyTap(Key key) { KeyDown(key); KeyUp(key); }

    /// <summary>The key a pad button arrives as.</summary>
    public static Key KeyOf(PadButton button) => button switch
    {
        PadButton.Up => Key.Up, PadButton.Down => Key.Down, PadButton.Left => Key.Left, PadButton.Right => Key.Right,
        PadButton.A => Key.Enter, PadButton.B => Key.Escape, PadButton.Start => Key.Pause,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "not a pad button"),
    };

    public void PadDown(PadButton button) => _keyEvents.Enqueue((KeyOf(button), true, KeySource.Pad));
    public void PadUp(PadButton button) => _keyEvents.Enqueue((KeyOf(button), false, KeySource.Pad));
    public void PadTap(PadButton button) { PadDown(button); PadUp(button); }

    /// <summary>The stick's position (x to the right, y up). Leaning past <see cref="StickPress"/> presses that
    /// direction's arrow key, coming back inside <see cref="StickRelease"/> lets it go, so a stick held
    /// near the threshold does not chatter.</summary>
    public void PadStick(float x, float y)
    {
        x = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
        y = float.IsFinite(y) ? Math.Clamp(y, -1f, 1f) : 0f;
        Stick = new Vector2(x, y);
        StickAxis(0, Key.Left, -x);
        StickAxis(1, Key.Right, x);
        StickAxis(2, Key.Up, y);
        StickAxis(3, Key.Down, -y);
    }

    void StickAxis(int i, Key key, float lean)
    {
        if (!_stickHeld[i] && lean >= StickPress) { _stickHeld[i] = true; _keyEvents.Enqueue((key, true, KeySource.Stick)); }
        else if (_stickHeld[i] && lean <= StickRelease) { _stickHeld[i] = false; _keyEvents.Enqueue((key, false, KeySource.Stick)); }
    }

    public void PointerDown(float x, float y) { _pendingPointer = new(x, y); _pointerEvents.Enqueue(new(PointerEventKind.Down, new(x, y))); }
    public void PointerUp(float x, float y) { _pendingPointer = new(x, y); _pointerEvents.Enqueue(new(PointerEventKind.Up, new(x, y))); }
    public void PointerMove(float x, float y) => _pendingPointer = new(x, y);
    public void Wheel(float delta) => _pendingWheel += delta;
    public void TypeChar(char c) => _typed.Enqueue(c);

    /// <summary>Counts the frames whose input was sampled: every hook of one frame reads the same number.</summary>
    public int Frame { get; private set; }

    internal void BeginFrame()
    {
        Frame++;
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_downBy);
        for (int k = 0; k < KeyCount; k++)
        {
            var late = _releaseNextFrame[k];
            if (late == 0) continue;
            _releaseNextFrame[k] = 0;
            _heldBy[k] &= ~late;
            if (_heldBy[k] == 0) _up[k] = true;
        }
        while (_keyEvents.Count > 0)
        {
            var (key, isDown, from) = _keyEvents.Dequeue();
            int k = (int)key;
            if (isDown)
            {
                if (_heldBy[k] == 0) _down[k] = true;
                if ((_heldBy[k] & from) == 0) _downBy[k] |= from;
                _heldBy[k] |= from;
                _releaseNextFrame[k] &= ~from;
            }
            // A key pressed and released within one frame is held for this frame and let go on the next,
            // so code that reads held keys sees a quick tap as well as code that reads presses.
            else if ((_downBy[k] & from) != 0) _releaseNextFrame[k] |= from;
            else if ((_heldBy[k] & from) != 0)
            {
                _heldBy[k] &= ~from;
                if (_heldBy[k] == 0) _up[k] = true;
            }
        }
        _framePointer.Clear();
        while (_pointerEvents.Count > 0)
        {
            // Like a key, a press released within one frame is held for this frame and let go on the next,
            // so whatever reads the held pointer sees a quick click too.
            if (_pointerEvents.Peek().Kind == PointerEventKind.Up && PointerHeld && _framePointer.Count > 0
                && _framePointer[^1].Kind == PointerEventKind.Down) break;
            var e = _pointerEvents.Dequeue();
            _framePointer.Add(e);
            PointerHeld = e.Kind == PointerEventKind.Down;
        }
        PointerPosition = _pendingPointer;
        WheelDelta = _pendingWheel;
        _pendingWheel = 0;
        _frameTyped.Clear();
        while (_typed.Count > 0) _frameTyped.Add(_typed.Dequeue());
    }

    /// <summary>A modal layer (a full-screen advertisement) that holds the keyboard: while set, only it sees
    /// keys, through <see cref="GetKeyDownFor"/>; everyone else sees none held, pressed or released.</summary>
    public object? KeyboardOwner;

    public bool GetKey(Key key) => KeyboardOwner == null && _heldBy[(int)key] != 0;
    public bool GetKeyDown(Key key) => KeyboardOwner == null && _down[(int)key];
    public bool GetKeyUp(Key key) => KeyboardOwner == null && _up[(int)key];

    /// <summary>Whether <paramref name="from"/> holds the key (the keyboard, the pad's buttons, the stick).</summary>
    public bool GetKey(Key key, KeySource from) => KeyboardOwner == null && (_heldBy[(int)key] & from) != 0;

    /// <summary>Whether <paramref name="from"/> pressed the key in this frame.</summary>
    public bool GetKeyDown(Key key, KeySource from) => KeyboardOwner == null && (_downBy[(int)key] & from) != 0;

    /// <summary>The first key the keyboard pressed in this frame, or <see cref="Key.None"/>: for choosing a key.</summary>
    public Key FirstKeyboardPress()
    {
        if (KeyboardOwner != null) return Key.None;
        for (int k = 1; k < KeyCount; k++)
            if ((_downBy[k] & KeySource.Keyboard) != 0) return (Key)k;
        return Key.None;
    }

    /// <summary>A key press as <paramref name="owner"/> sees it: every press when it holds the keyboard or nobody does.</summary>
    public bool GetKeyDownFor(object owner, Key key) => (KeyboardOwner == null || KeyboardOwner == owner) && _down[(int)key];

    /// <summary>Pointer presses and releases of this frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _framePointer;

    /// <summary>Characters typed during this frame.</summary>
    public IReadOnlyList<char> TypedChars => _frameTyped;
}

public enum PointerEventKind { Down, Up }
