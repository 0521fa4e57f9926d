using Surf.Engine;

namespace Surf.Game;

/// <summary>The arrow keys steer like a press to the left or the right of the surfer on screen.</summary>
public static class KeyboardSteering
{
    static int _held; // −1 left, 1 right, 0 none

    internal static void ResetStatics() => _held = 0;

    public static void Update()
    {
        if (!GameController.HasInstance) return;
        var input = World.Current.Input;
        var gc = GameController.Instance;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right))
        {
            int dir = input.GetKeyDown(Key.Right) ? 1 : -1;
            _held = dir;
            gc.SteerPress(dir > 0);
        }
        else if (_held != 0 && !input.GetKey(_held > 0 ? Key.Right : Key.Left))
        {
            // The other arrow may still be held: steer that way instead of straight.
            var other = _held > 0 ? Key.Left : Key.Right;
            if (input.GetKey(other)) { _held = -_held; gc.SteerPress(_held > 0); }
            else { _held = 0; gc.onPalyScreenBtnUp(); }
        }
    }
}
