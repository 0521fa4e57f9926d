using Surf.Engine;

namespace Surf.Game;

/// <summary>A button that also reports its press and release: <see cref="actOnBtnDown"/> when pressed,
/// <see cref="actOnBtnUp"/> when released, each only if set.</summary>
public class ButtonInput : Button
{
    public Action? actOnBtnDown;
    public Action? actOnBtnUp;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        actOnBtnDown?.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        actOnBtnUp?.Invoke();
    }
}
