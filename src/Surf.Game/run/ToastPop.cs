using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Draws the eye to something that just arrived: a short pop (a little small, then its size, with
/// a touch of overshoot), or, for a box of text that must keep its size to keep its words, a short rise
/// into its place.</summary>
public sealed class ToastPop : Component
{
    const float PopSeconds = 0.16f, RiseUnits = 26f;
    /// <summary>Rise into place instead of growing: the box keeps its size, so its text keeps its room.</summary>
    public bool rise;
    float _t = PopSeconds;
    Vector3 _place;

    public void Restart()
    {
        _t = 0f;
        _place = transform.localPosition;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_t >= PopSeconds) return;
        _t += Time.unscaledDeltaTime;
        Apply(MathF.Min(1f, _t / PopSeconds));
    }

    void Apply(float k)
    {
        if (rise)
        {
            float e = 1f - (1f - k) * (1f - k);
            transform.localPosition = _place - new Vector3(0, RiseUnits * (1f - e), 0);
            return;
        }
        float s = 0.8f + 0.2f * k + 0.08f * MathF.Sin(k * MathF.PI);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
