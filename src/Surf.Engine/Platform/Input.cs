using System.Numerics;

namespace Surf.Engine;

public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Space, Enter, Escape, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F11, F12,
}

/// <summary>Keys, pointer and typed text, fed by the backend (or a test) between frames and sampled at
/// the start of each frame, so every hook of one frame sees the same input.</summary>
public sealed class Input
{
    readonly bool[] _held = new bool[(int)Key.F12 + 1];
    readonly bool[] _down = new bool[(int)Key.F12 + 1];
    readonly bool[] _up = new bool[(int)Key.F12 + 1];
    readonly bool[] _releaseNextFrame = new bool[(int)Key.F12 + 1];
    readonly Queue<(Key Key, bool Down)> _keyEvents = new();
    readonly Queue<PointerEvent> _pointerEvents = new();
    readonly List<PointerEvent> _framePointer = new();
    readonly Queue<char> _typed = new();
    readonly List<char> _frameTyped = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public float WheelDelta { get; private set; }
    float _pendingWheel;
    Vector2 _pendingPointer;

    public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

    // Feeding, from the backend or a test.
    public void KeyDown(Key key) => _keyEvents.Enqueue((key, true));
    public void KeyUp(Key key) => _keyEvents.Enqueue((key, false));

    /// <summary>A key press and release within one frame: down and held this frame, up the next.</summary>
    public void KeyTap(Key key) { KeyDown(key); KeyUp(key); }

    public void PointerDown(float x, float y) { _pendingPointer = new(x, y); _pointerEvents.Enqueue(new(PointerEventKind.Down, new(x, y))); }
    public void PointerUp(float x, float y) { _pendingPointer = new(x, y); _pointerEvents.Enqueue(new(PointerEventKind.Up, new(x, y))); }
    public void PointerMove(float x, float y) => _pendingPointer = new(x, y);
    public void Wheel(float delta) => _pendingWheel += delta;
    public void TypeChar(char c) => _typed.Enqueue(c);

    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        for (int k = 0; k < _releaseNextFrame.Length; k++)
        {
            if (!_releaseNextFrame[k]) continue;
            _releaseNextFrame[k] = false;
            _up[k] = true;
            _held[k] = false;
        }
        while (_keyEvents.Count > 0)
        {
            var (key, isDown) = _keyEvents.Dequeue();
            int k = (int)key;
            if (isDown) { if (!_held[k]) _down[k] = true; _held[k] = true; _releaseNextFrame[k] = false; }
            // A key pressed and released within one frame is held for this frame and let go on the next,
            // so code that reads held keys sees a quick tap as well as code that reads presses.
            else if (_down[k]) _releaseNextFrame[k] = true;
            else { if (_held[k]) _up[k] = true; _held[k] = false; }
        }
        _framePointer.Clear();
        while (_pointerEvents.Count > 0)
        {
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

    public bool GetKey(Key key) => KeyboardOwner == null && _held[(int)key];
    public bool GetKeyDown(Key key) => KeyboardOwner == null && _down[(int)key];
    public bool GetKeyUp(Key key) => KeyboardOwner == null && _up[(int)key];

    /// <summary>A key press as <paramref name="owner"/> sees it: every press when it holds the keyboard or nobody does.</summary>
    public bool GetKeyDownFor(object owner, Key key) => (KeyboardOwner == null || KeyboardOwner == owner) && _down[(int)key];

    /// <summary>Pointer presses and releases of this frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _framePointer;

    /// <summary>Characters typed during this frame.</summary>
    public IReadOnlyList<char> TypedChars => _frameTyped;
}

public enum PointerEventKind { Down, Up }
