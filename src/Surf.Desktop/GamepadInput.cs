using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop;

/// <summary>A gamepad's state at one look at the window's events: the buttons the game uses and the left stick.</summary>
public struct PadState
{
    /// <summary>Held buttons, one bit per <see cref="PadButton"/>.</summary>
    public int Buttons;
    /// <summary>The left stick: x to the right, y up, each −1 … 1.</summary>
    public float StickX, StickY;
    public bool Connected;

    public readonly bool Holds(PadButton b) => (Buttons & (1 << (int)b)) != 0;
    public void Press(PadButton b) => Buttons |= 1 << (int)b;
}

/// <summary>Feeds the first connected gamepad to the game's input as changes: a press and a release per button,
/// the stick's position when it moved. A pad that goes away lets go of everything it held.</summary>
public sealed class GamepadInput
{
    static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();
    // The window library's names for the pad's buttons, by the layout most pads share: the lower face button is A,
    // the right one B, the right middle button Start.
    static readonly (GamepadButton From, PadButton To)[] Map =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];
    const int MaxPads = 4;

    PadState _last;

    /// <summary>What the window library sees of the first connected pad now.</summary>
    public static PadState Read()
    {
        var state = new PadState();
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            state.Connected = true;
            foreach (var (from, to) in Map) if (Raylib.IsGamepadButtonDown(pad, from)) state.Press(to);
            state.StickX = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            // NOTE: the library's stick y grows downwards; ours grows up.
            state.StickY = -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            break;
        }
        return state;
    }

    public void Feed(Input input) => Feed(input, Read());

    /// <summary>Gives the input what changed since the last state.</summary>
    public void Feed(Input input, PadState now)
    {
        if (!now.Connected) now = default; // a pad that went away holds nothing
        foreach (var b in Buttons)
        {
            bool was = _last.Holds(b), isHeld = now.Holds(b);
            if (isHeld && !was) input.PadDown(b);
            else if (!isHeld && was) input.PadUp(b);
        }
        if (now.StickX != _last.StickX || now.StickY != _last.StickY) input.PadStick(now.StickX, now.StickY);
        _last = now;
    }
}
