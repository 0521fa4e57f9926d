using Surf.Engine;

namespace Surf.Game;

/// <summary>The panel registry: finds its panels when created, opens and closes them by identifier, and
/// carries out the moves that the panels report (<see cref="Leave"/>), as <see cref="ScreenFlow"/> decides.</summary>
public sealed partial class UIController : Component
{
    /// <summary>The scene's UIController; asking in a scene without one throws, naming it.</summary>
    public static UIController Instance => Session.Current.Get<UIController>();
    /// <summary>The scene's UIController, or null where it may lawfully be missing (the language set where no panels are built).</summary>
    public static UIController? InstanceOrNull => Session.Current.Find<UIController>();

    public readonly Dictionary<UiPanel, UIBasePanel> uiPanelsDic = new();
    public bool clearflag;
    /// <summary>The panel each open panel was reached from through <see cref="Leave"/>; forgotten when it closes.</summary>
    readonly Dictionary<UiPanel, UiPanel> _cameFrom = new();

    /// <summary>The moves into and out of the screens this host added (<see cref="ExtraPanel"/>), read after the flow's table.</summary>
    public readonly List<(UiPanel From, PanelExit Why, UiPanel To)> ExtraMoves = new();

    /// <summary>While <see cref="Leave"/> opens the next panel: the panel being left; otherwise None.</summary>
    public UiPanel LeavingFrom { get; private set; }

    protected override void Awake()
    {
        Session.Current.Register(this);
        for (int i = 0; i < transform.childCount; i++)
        {
            var panel = transform.GetChild(i).gameObject.GetComponent<UIBasePanel>();
            if (panel == null) continue;
            if (uiPanelsDic.TryGetValue(panel.panelType, out var other))
                throw new InvalidOperationException($"two panels are registered as {panel.panelType}: {other.name} and {panel.name}");
            uiPanelsDic[panel.panelType] = panel;
        }
        Log.Info("UIController");
    }

    public bool Has(UiPanel id) => uiPanelsDic.ContainsKey(id);

    /// <summary>Whether the panel is registered and shown.</summary>
    public bool IsOpen(UiPanel id) => uiPanelsDic.TryGetValue(id, out var p) && p.gameObject.activeSelf;

    public void OpenPanel(UiPanel id)
    {
        if (uiPanelsDic.TryGetValue(id, out var panel)) panel.Open();
        else Log.Error($"no panel registered as {id}");
    }

    public void ClosePanel(UiPanel id)
    {
        _cameFrom.Remove(id);
        if (uiPanelsDic.TryGetValue(id, out var panel)) panel.Close();
        else Log.Error($"no panel registered as {id}");
    }

    /// <summary>Leaves <paramref name="from"/> for the panel the flow names: a close followed by an open. A panel
    /// that is not in this scene yet is not a dead end: the move is logged and the player stays.</summary>
    public void Leave(UiPanel from, PanelExit why)
    {
        var to = ScreenFlow.Next(from, why, _cameFrom.GetValueOrDefault(from), ExtraMoves);
        if (!Has(to))
        {
            Log.Error($"{to} is not in this scene: staying on {from}");
            return;
        }
        ClosePanel(from);
        LeavingFrom = from;
        try { OpenPanel(to); }
        finally { LeavingFrom = UiPanel.None; }
        _cameFrom[to] = from;
        LastMove = (from, why, to);
    }

    /// <summary>The last move between screens this registry made; none before the first.</summary>
    public (UiPanel From, PanelExit Why, UiPanel To)? LastMove { get; private set; }

    /// <summary>Escape that no dialog took backs out of the panels reached from the main menu: the one place
    /// Escape leaves a screen (the carousels' scopes leave it to this route too).</summary>
    protected override void Update()
    {
        if (!World.Current.Focus.UnhandledCancel) return;
        foreach (var (id, panel) in uiPanelsDic)
        {
            if (!panel.gameObject.activeSelf || !ScreenFlow.BacksOut(id, ExtraMoves)) continue;
            Leave(id, PanelExit.Back);
            return;
        }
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

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time on the registry, which
    /// stays awake while a panel hides itself (role 4's free revive).</summary>
    public void After(float seconds, Action action) => StartCoroutine(Later(seconds, action));

    static IEnumerator<object?> Later(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
