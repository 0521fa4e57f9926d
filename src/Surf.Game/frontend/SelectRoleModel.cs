using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>One surfer of the role carousel: the figure standing on the chosen board, turning slowly,
/// sliding to its slot; the shown one is larger than its neighbours.</summary>
public sealed class SelectRoleModel : Component
{
    /// <summary>Canvas units per world unit of the figure on the shown slot and on the others.</summary>
    public const float ShownScale = 118f, SideScale = 80f;

    public int role;
    /// <summary>The figure on its board, scaled for display.</summary>
    public Transform? roleScale;
    /// <summary>The padlock shown over a surfer that is still locked.</summary>
    public GameObject? imgLock;
    int _board = -1;

    static readonly Vector2 ShownLockAt = new(70, 150), SideLockAt = new(48, 70);

    protected override void Awake() => imgLock = transform.Find("imgLockMark")?.gameObject;

    UIRect Rect => gameObject.GetComponent<UIRect>()!;

    /// <summary>Puts the model <paramref name="slot"/> places right of the middle (fractional in a slide),
    /// <paramref name="spacing"/> canvas units apart. It grows as it nears the middle; beyond two places
    /// either side it is hidden.</summary>
    public void Place(float slot, float spacing)
    {
        bool shown = MathF.Abs(slot) < CarouselMotion.HiddenBeyond;
        if (gameObject.activeSelf != shown) gameObject.SetActive(shown);
        if (!shown) return;
        float side = MathF.Min(MathF.Abs(slot), 1f);
        var rect = Rect;
        rect.anchoredPosition = new Vector2(slot * spacing, rect.anchoredPosition.Y);
        if (roleScale != null) roleScale.localScale = new Vector3(MathX.Lerp(ShownScale, SideScale, side));
        // The padlock stays by the head, which sits lower on the smaller side figures.
        var mark = imgLock?.GetComponent<UIRect>();
        if (mark != null) mark.anchoredPosition = Vector2.Lerp(ShownLockAt, SideLockAt, side);
    }

    public void SetLocked(bool locked)
    {
        if (imgLock != null && imgLock.activeSelf != locked) imgLock.SetActive(locked);
    }

    /// <summary>Puts the surfer on <paramref name="board"/>: the figure is built again only when the board changed.</summary>
    public void changebanzi(int board)
    {
        if (board == _board && roleScale != null) return;
        if (board < 0 || board >= BoardTemplates.Count || role < 0 || role >= SurferTemplates.Looks.Length) return;
        var scale = roleScale != null ? roleScale.localScale.X : SideScale;
        if (roleScale != null) GameObject.Destroy(roleScale.gameObject);
        var model = SurferTemplates.BuildPreview(role, board, transform, scale);
        model.transform.localPosition = new Vector3(0, -150, 0);
        model.transform.localEulerAngles = new Vector3(-8, 20, 0);
        model.AddComponent<Spin>().degreesPerSecond = 30f;
        roleScale = model.transform;
        _board = board;
    }
}
