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
    public bool setPosition;
    public float targetPositionX;
    int _board = -1;

    protected override void Awake() => imgLock = transform.Find("imgLockMark")?.gameObject;

    UIRect Rect => gameObject.GetComponent<UIRect>()!;

    /// <summary>Sends the model to a slot of the carousel (0 is the middle); slots beyond two are hidden.</summary>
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
        targetPositionX = slot * spacingWidth / 3;
        if (roleScale != null) roleScale.localScale = new Vector3(slot == 0 ? ShownScale : SideScale);
        // The padlock stays by the head, which sits lower on the smaller side figures.
        var mark = imgLock?.GetComponent<UIRect>();
        if (mark != null) mark.anchoredPosition = slot == 0 ? new Vector2(70, 150) : new Vector2(48, 70);
    }

    public void SetLocked(bool locked)
    {
        if (imgLock != null && imgLock.activeSelf != locked) imgLock.SetActive(locked);
    }

    protected override void Update()
    {
        if (!setPosition) return;
        var p = Rect.anchoredPosition;
        float x = MathX.Lerp(p.X, targetPositionX, 0.2f);
        if (MathF.Abs(x - targetPositionX) < 0.3f)
        {
            x = targetPositionX;
            setPosition = false;
        }
        Rect.anchoredPosition = new Vector2(x, p.Y);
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
