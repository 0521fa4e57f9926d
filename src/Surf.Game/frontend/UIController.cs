using Surf.Engine;

namespace Surf.Game;

/// <summary>The panel registry: finds its panels when created and opens and closes them by identifier.</summary>
public sealed partial class UIController : Component
{
    static UIController? _instance;
    public static UIController? Instance => _instance;

    public readonly Dictionary<UiPanel, UIBasePanel> uiPanelsDic = new();
    public bool clearflag;

    internal static void ResetStatics()
    {
        _instance = null;
        _refused = new(StringComparer.Ordinal);
    }

    protected override void Awake()
    {
        _instance = this;
        for (int i = 0; i < transform.childCount; i++)
        {
            var panel = transform.GetChild(i).gameObject.GetComponent<UIBasePanel>();
            if (panel != null) uiPanelsDic[panel.panelType] = panel;
        }
        Log.Info("UIController");
    }

    public void OpenPanel(UiPanel id)
    {
        if (uiPanelsDic.TryGetValue(id, out var panel)) panel.Open();
        else Log.Error($"no panel registered as {id}");
    }

    public void ClosePanel(UiPanel id)
    {
        if (uiPanelsDic.TryGetValue(id, out var panel)) panel.Close();
        else Log.Error($"no panel registered as {id}");
    }
}

public sealed partial class UIController
{
    /// <summary>The front end's start-up step: optional wipe, profile load, the start panel, the banner step.</summary>
    public void Start2()
    {
        if (clearflag) World.Current.Preferences.DeleteAll();
        load();
        OpenPanel(UiPanel.StartPanel);
        StartCoroutine(BannerStep());
    }

    IEnumerator<object?> BannerStep()
    {
        yield return new WaitForSeconds(5f);
        if (UIStartPanel.clearad == 0) OpenPanel(UiPanel.AdvertPanel);
    }
}
