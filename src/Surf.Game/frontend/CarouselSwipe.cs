using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The swipe area of a carousel. A swipe is a real drag: the press must begin on the area itself
/// (a press on a button goes to the button) and move at least <see cref="MinSwipe"/> reference units
/// sideways before it is released; anything shorter is a tap and turns nothing.</summary>
public sealed class CarouselSwipe : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Reference units (the 720-high canvas) a release must lie left or right of its press.</summary>
    public const float MinSwipe = 40f;

    /// <summary>Called with −1 for a swipe to the left (the next item), +1 to the right (the previous one).</summary>
    public Action<int>? onSwipe;

    Vector2 _pressAt;
    bool _pressed;

    public void OnPointerDown(PointerEventData e)
    {
        _pressAt = e.position;
        _pressed = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_pressed) return;
        _pressed = false;
        int direction = Direction(_pressAt, e.position, World.Current.ScreenHeight);
        if (direction != 0) onSwipe?.Invoke(direction);
    }

    protected override void OnDisable() => _pressed = false;

    /// <summary>−1, +1 or 0 (a tap) for a press and release in screen pixels on a screen of the given height.</summary>
    public static int Direction(Vector2 press, Vector2 release, int screenHeight)
    {
        float scale = screenHeight / 720f;
        float dx = (release.X - press.X) / (scale > 0 ? scale : 1f);
        if (dx <= -MinSwipe) return -1;
        if (dx >= MinSwipe) return 1;
        return 0;
    }

    /// <summary>A full-screen, invisible area under <paramref name="parent"/>'s other children that takes swipes.</summary>
    public static CarouselSwipe Add(GameObject area)
    {
        if (area.GetComponent<UIImage>() == null) UIImage.Add(area, Color.Clear);
        return area.AddComponent<CarouselSwipe>();
    }
}
