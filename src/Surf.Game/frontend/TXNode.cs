using Surf.Engine;

namespace Surf.Game;

/// <summary>One avatar of the settings grid: its picture, grey with a lock while locked, a tick on the
/// chosen one. A click chooses an unlocked avatar or tells how to unlock a locked one.</summary>
public sealed class TXNode : Component
{
    static readonly Color Locked = new(0.5f, 0.5f, 0.5f, 1f);

    public UIImage? tx;
    public GameObject? suo;
    public GameObject? gou;
    public int index;
    public headlockmsg? bean;

    protected override void Awake()
    {
        var button = gameObject.GetComponent<Button>() ?? gameObject.AddComponent<Button>();
        button.onClick.AddListener(OnClick);
    }

    /// <summary>Binds the node to avatar <paramref name="i"/> of the catalogue.</summary>
    public void setdata(int i)
    {
        index = i;
        var rows = GameController.HasInstance ? GameController.Instance.sectionManager?.headlockmsgList : null;
        bean = rows != null && i < rows.Count ? rows[i] : null;
        if (tx != null && bean != null) tx.sprite = AvatarSprites.Load(bean.FaceName);
        Refresh();
    }

    protected override void Update() => Refresh();

    public bool IsLocked => index < UISettingPanel.suoflagarray.Length && UISettingPanel.suoflagarray[index] != 0;

    void Refresh()
    {
        bool locked = IsLocked;
        Switch(suo, locked);
        Switch(gou, !locked && index == UISettingPanel.touxiangindex);
        if (tx != null)
        {
            var tint = locked ? Locked : Color.White;
            if (tx.color != tint) tx.color = tint;
        }
    }

    static void Switch(GameObject? go, bool shown)
    {
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }

    public void OnClick()
    {
        if (!IsLocked) UISettingPanel.instance.settx(index);
        else if (bean != null)
        {
            var goal = CatalogueText.Description(bean);
            EffLayer.instance.msgbox(goal);
            UISettingPanel.instance.ShowGoal(goal);
        }
    }
}
