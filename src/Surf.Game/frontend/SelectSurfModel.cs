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

    public bool setPosition;
    public float targetPositionX;
    public float targetPositionY;
    Spin? _spin;

    /// <summary>Sends the holder to a slot (0 is the middle); slots beyond two are hidden.</summary>
    public void SetPosition(int slot, int spacingWidth)
    {
        if (slot < -2 || slot > 2)
        {
            setPosition = false;
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        setPosition = true;
        transform.localScale = new Vector3(slot == 0 ? ShownScale : SideScale);
        targetPositionX = slot * spacingWidth / 3;
        targetPositionY = slot == 0 ? ShownY : SideY;
        _spin ??= gameObject.GetComponentInChildren<Spin>(true);
        if (_spin != null)
        {
            // Only the board in the middle turns; its neighbours rest showing their decks.
            _spin.enabled = slot == 0;
            if (slot != 0) _spin.transform.localEulerAngles = new Vector3(0, 90, 0);
        }
    }

    protected override void Update()
    {
        if (!setPosition) return;
        var p = transform.localPosition;
        float x = MathX.Lerp(p.X, targetPositionX, 0.2f);
        if (MathF.Abs(x - targetPositionX) < 0.3f)
        {
            x = targetPositionX;
            setPosition = false;
        }
        transform.localPosition = new Vector3(x, targetPositionY, -20f);
    }
}
