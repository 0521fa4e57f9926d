namespace Surf.Game;

/// <summary>Why a panel is left: the panels report this, and <see cref="ScreenFlow"/> decides where it leads.</summary>
public enum PanelExit { StartRun, Roles, Boards, Settings, RankList, Died, Home, Restart, Back }

/// <summary>Every move between screens, in one table: the panel being left and why, and the panel that opens.</summary>
public static class ScreenFlow
{
    static readonly (UiPanel From, PanelExit Why, UiPanel To)[] Moves =
    {
        (UiPanel.StartPanel, PanelExit.StartRun, UiPanel.PlayPanel),
        (UiPanel.StartPanel, PanelExit.Roles, UiPanel.RolePanel),
        (UiPanel.StartPanel, PanelExit.Boards, UiPanel.SurfPanel),
        (UiPanel.StartPanel, PanelExit.Settings, UiPanel.SettingPanel),
        (UiPanel.StartPanel, PanelExit.RankList, UiPanel.RanllistPanel),
        (UiPanel.PlayPanel, PanelExit.Died, UiPanel.EndPanel),
        // Back, collect, collect with an ad, a revive declined or timed out.
        (UiPanel.EndPanel, PanelExit.Home, UiPanel.StartPanel),
        // Restart, a revive by ad, role 4's free revive.
        (UiPanel.EndPanel, PanelExit.Restart, UiPanel.PlayPanel),
        (UiPanel.EndPanel, PanelExit.RankList, UiPanel.RanllistPanel),
        (UiPanel.RolePanel, PanelExit.Back, UiPanel.StartPanel),
        (UiPanel.SurfPanel, PanelExit.Back, UiPanel.StartPanel),
        (UiPanel.SettingPanel, PanelExit.Back, UiPanel.StartPanel),
        (UiPanel.RanllistPanel, PanelExit.Back, UiPanel.StartPanel),
        // The rank list opened from the end of a run goes back to it, its reward still on offer.
        (UiPanel.RanllistPanel, PanelExit.Back, UiPanel.EndPanel),
    };

    public static IReadOnlyList<(UiPanel From, PanelExit Why, UiPanel To)> Rows => Moves;

    /// <summary>The panel that leaving <paramref name="from"/> for <paramref name="why"/> opens: where two rows
    /// offer a way, the one back to <paramref name="cameFrom"/> (the panel <paramref name="from"/> was opened from),
    /// else the first. A move that is not in the table is a mistake in the calling code.</summary>
    public static UiPanel Next(UiPanel from, PanelExit why, UiPanel cameFrom = UiPanel.None)
    {
        var first = UiPanel.None;
        foreach (var m in Moves)
        {
            if (m.From != from || m.Why != why) continue;
            if (m.To == cameFrom) return m.To;
            if (first == UiPanel.None) first = m.To;
        }
        if (first != UiPanel.None) return first;
        throw new InvalidOperationException($"the screen flow has no way out of {from} for {why}");
    }

    /// <summary>Whether Escape on this panel backs out of it (the panels reached from the main menu).</summary>
    public static bool BacksOut(UiPanel panel)
    {
        foreach (var m in Moves)
            if (m.From == panel && m.Why == PanelExit.Back) return true;
        return false;
    }
}
