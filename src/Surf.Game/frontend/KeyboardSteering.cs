using Surf.Engine;

namespace Surf.Game;

/// <summary>The steering keys (the player's choice, the arrows by default) and a pad's d-pad or stick steer like a
/// press to the left or the right of the surfer on screen.</summary>
public static class KeyboardSteering
{
    static int _held { get => Session.Current.Run.steeringHeld; set => Session.Current.Run.steeringHeld = value; }

    public static void Update()
    {
        if (!GameController.HasInstance) return;
        var input = World.Current.Input;
        var gc = GameController.Instance;
        bool left = KeyBindings.Pressed(input, PlayAction.SteerLeft), right = KeyBindings.Pressed(input, PlayAction.SteerRight);
        if (left || right)
        {
            int dir = right ? 1 : -1;
            _held = dir;
            gc.SteerPress(dir > 0);
        }
        else if (_held != 0 && !KeyBindings.Held(input, _held > 0 ? PlayAction.SteerRight : PlayAction.SteerLeft))
        {
            // The other way may still be held: steer that way instead of straight.
            if (KeyBindings.Held(input, _held > 0 ? PlayAction.SteerLeft : PlayAction.SteerRight)) { _held = -_held; gc.SteerPress(_held > 0); }
            else { _held = 0; gc.onPalyScreenBtnUp(); }
        }
    }
}
