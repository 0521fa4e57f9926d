using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The swipe area of a carousel. A press that begins on the area itself (a press on a button goes
/// to the button) and moves past the router's drag threshold holds the strip: the carousel follows the pointer
/// and, on release, learns how far and how fast it went. Distances are reference units of the canvas, so a
/// swipe is as long on a large window as on a small one.</summary>
public sealed class CarouselSwipe : Component, IDragHandler
{
    /// <summary>Reference units (the 720-high canvas) a release must lie left or right of its press for a flick
    /// to turn the carousel: anything shorter is a wobbling tap.</summary>
    public const float MinSwipe = 40f;
    /// <summary>Seconds of the pointer's last movement that give its speed at release: a pointer that stopped
    /// before letting go has no speed.</summary>
    public const float SpeedWindow = 0.12f;

    /// <summary>The pointer took hold of the strip.</summary>
    public Action? onHold;
    /// <summary>Reference units the pointer is right of where it was pressed.</summary>
    public Action<float>? onDrag;
    /// <summary>The pointer let go: units right of the press, and units a second it was moving right at.</summary>
    public Action<float, float>? onLetGo;

    // The last few pointer samples (time, x), a ring: the speed at release comes from them without allocating.
    readonly float[] _times = new float[8], _xs = new float[8];
    int _samples, _next;
    bool _holding;

    public void OnBeginDrag(PointerEventData e)
    {
        _holding = true;
        _samples = _next = 0;
        onHold?.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_holding) return;
        float dx = Units(e.position.X - e.pressPosition.X);
        Sample(World.Current.unscaledTime, dx);
        onDrag?.Invoke(dx);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_holding) return;
        _holding = false;
        float dx = Units(e.position.X - e.pressPosition.X);
        float now = World.Current.unscaledTime;
        Sample(now, dx);
        onLetGo?.Invoke(dx, Speed(now));
    }

    protected override void OnDisable() => _holding = false;

    void Sample(float time, float x)
    {
        _times[_next] = time;
        _xs[_next] = x;
        _next = (_next + 1) % _times.Length;
        if (_samples < _times.Length) _samples++;
    }

    /// <summary>Units a second between the oldest sample of the last <see cref="SpeedWindow"/> seconds and the newest.</summary>
    float Speed(float now)
    {
        int newest = (_next - 1 + _times.Length) % _times.Length;
        int oldest = newest;
        for (int i = 1; i < _samples; i++)
        {
            int k = (newest - i + _times.Length) % _times.Length;
            if (now - _times[k] > SpeedWindow) break;
            oldest = k;
        }
        float span = _times[newest] - _times[oldest];
        return span > 1e-4f ? (_xs[newest] - _xs[oldest]) / span : 0f;
    }

    float Units(float pixels)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? World.Current.ScreenHeight / 720f;
        return pixels / (scale > 0 ? scale : 1f);
    }

    /// <summary>Makes <paramref name="area"/> take swipes: an invisible graphic to catch the pointer, if it has none.</summary>
    public static CarouselSwipe Add(GameObject area)
    {
        if (area.GetComponent<UIImage>() == null) UIImage.Add(area, Color.Clear);
        return area.AddComponent<CarouselSwipe>();
    }
}
