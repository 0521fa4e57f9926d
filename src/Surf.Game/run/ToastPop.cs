using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A message box arrives with a short pop (a little small, then its size) so the eye goes to it.</summary>
public sealed class ToastPop : Component
{
    const float PopSeconds = 0.16f;
    float _t = PopSeconds;

    public void Restart()
    {
        _t = 0f;
        transform.localScale = new Vector3(0.8f, 0.8f, 1f);
    }

    protected override void Update()
    {
        if (_t >= PopSeconds) return;
        _t += Time.unscaledDeltaTime;
        float k = MathF.Min(1f, _t / PopSeconds);
        // Overshoots a touch before it settles.
        float s = 0.8f + 0.2f * k + 0.08f * MathF.Sin(k * MathF.PI);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
