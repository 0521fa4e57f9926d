using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>One holder of the board carousel: a board on its stand, sliding to its slot; the shown one is
/// larger, higher and turns slowly.</summary>
public sealed class SelectSurfModel : Component
{
    /// <summary>Canvas units per world unit of the board on the shown slot and on the others.</summary>
    public const float ShownScale = 120f, SideScale = 82f;
    public const float ShownY = 10f, SideY = -25f;

    Spin? _spin;

    /// <summary>Puts the holder <paramref name="slot"/> places right of the middle (fractional in a slide),
    /// <paramref name="spacing"/> canvas units apart: larger and higher as it nears the middle, hidden beyond
    /// two places either side.</summary>
    public void Place(float slot, float spacing)
    {
        bool shown = MathF.Abs(slot) < CarouselMotion.HiddenBeyond;
        if (gameObject.activeSelf != shown) gameObject.SetActive(shown);
        if (!shown) return;
        float side = MathF.Min(MathF.Abs(slot), 1f);
        transform.localScale = new Vector3(MathX.Lerp(ShownScale, SideScale, side));
        transform.localPosition = new Vector3(slot * spacing, MathX.Lerp(ShownY, SideY, side), -20f);
        _spin ??= gameObject.GetComponentInChildren<Spin>(true);
        // Only the board in the middle turns; its neighbours rest showing their decks.
        bool turning = MathF.Abs(slot) < 0.5f;
        if (_spin != null && _spin.enabled != turning)
        {
            _spin.enabled = turning;
            if (!turning) _spin.transform.localEulerAngles = new Vector3(0, 90, 0);
        }
    }
}
