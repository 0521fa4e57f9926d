using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Builds the panels under the registry, each stretched over the screen and each a keyboard scope.
/// A panel that is not built here is simply not in the scene: nothing leads to it.</summary>
public static class Panels
{
    /// <summary>Builds every panel, and the host's <paramref name="extra"/> ones after them; returns the play panel,
    /// whose pause button the effects layer also listens to.</summary>
    public static UIPlayPanel Build(Transform registry, IReadOnlyList<ExtraPanel>? extra = null)
    {
        StartPanelLayout.Build(Make<UIStartPanel>(registry, "StartPanel", UiPanel.StartPanel));
        var play = Make<UIPlayPanel>(registry, "PlayPanel", UiPanel.PlayPanel);
        PlayPanelLayout.Build(play);
        EndPanelLayout.Build(Make<UIEndPanel>(registry, "EndPanel", UiPanel.EndPanel));
        // The carousels turn with the arrows; Enter presses the focused button, else Use, and never a price.
        var roles = Make<UISelectRolePanel>(registry, "RolePanel", UiPanel.RolePanel);
        SelectionLayouts.Role(roles);
        CarouselKeys(roles, roles.btnUse);
        var boards = Make<UISelectSurfPanel>(registry, "SurfPanel", UiPanel.SurfPanel);
        SelectionLayouts.Surf(boards);
        CarouselKeys(boards, boards.btnUse);
        SettingLayout.Build(Make<UISettingPanel>(registry, "SettingPanel", UiPanel.SettingPanel));
        RankListLayout.Build(Make<UIRankListPanel>(registry, "RanllistPanel", UiPanel.RanllistPanel));
        Make<UIAdvertPanel>(registry, "AdvertPanel", UiPanel.AdvertPanel);
        foreach (var row in extra ?? [])
        {
            var panel = row.Build(registry, row);
            if (panel.panelType != row.Id) throw new InvalidOperationException($"the added screen '{row.Name}' built a panel registered as {panel.panelType}, not {row.Id}");
            registry.gameObject.GetComponent<UIController>()!.ExtraMoves.AddRange(row.Moves);
        }
        return play;
    }

    public static T Make<T>(Transform parent, string name, UiPanel id) where T : UIBasePanel, new()
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, Vector2.Zero).Stretch();
        go.AddComponent<FocusScope>();
        var panel = go.AddComponent<T>();
        panel.panelType = id;
        return panel;
    }

    /// <summary>A carousel's keys: the arrows and Escape are the panel's; Enter with no focus shown chooses.</summary>
    static void CarouselKeys(UIBasePanel panel, Selectable? use)
    {
        var scope = panel.gameObject.GetComponent<FocusScope>()!;
        scope.screenArrows = true;
        scope.defaultButton = use;
    }

    /// <summary>Hides every panel once they have all woken; start-up opens the start panel.</summary>
    public static void HideAll(Transform registry)
    {
        for (int i = 0; i < registry.childCount; i++) registry.GetChild(i).gameObject.SetActive(false);
    }
}
