namespace Surf.Game;

/// <summary>Why a panel is left: the panels report this, and <see cref="ScreenFlow"/> decides where it leads.</summary>
public enum PanelExit { StartRun, Roles, Boards, Settings, RankList, Died, Home, Restart, Back, WatchRun, WatchOver }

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
        // A row of the rank list pressed: that player's run plays, and the list comes back at its end or on Escape.
        (UiPanel.RanllistPanel, PanelExit.WatchRun, UiPanel.PlayPanel),
        (UiPanel.PlayPanel, PanelExit.WatchOver, UiPanel.RanllistPanel),
    };

    public static IReadOnlyList<(UiPanel From, PanelExit Why, UiPanel To)> Rows => Moves;

    /// <summary>The panel that leaving <paramref name="from"/> for <paramref name="why"/> opens: where two rows
    /// offer a way, the one back to <paramref name="cameFrom"/> (the panel <paramref name="from"/> was opened from),
    /// else the first. <paramref name="extra"/>: the moves of a host's added screens, after the table's. A move
    /// that is in neither is a mistake in the calling code.</summary>
    public static UiPanel Next(UiPanel from, PanelExit why, UiPanel cameFrom = UiPanel.None, IReadOnlyList<(UiPanel From, PanelExit Why, UiPanel To)>? extra = null)
    {
        var first = UiPanel.None;
        if (Find(Moves, from, why, cameFrom, ref first) || (extra != null && Find(extra, from, why, cameFrom, ref first))) return cameFrom;
        if (first != UiPanel.None) return first;
        throw new InvalidOperationException($"the screen flow has no way out of {from} for {why}");
    }

    /// <summary>True when a row leads back to <paramref name="cameFrom"/>; else notes the first row's way.</summary>
    static bool Find(IReadOnlyList<(UiPanel From, PanelExit Why, UiPanel To)> moves, UiPanel from, PanelExit why, UiPanel cameFrom, ref UiPanel first)
    {
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (m.From != from || m.Why != why) continue;
            if (m.To == cameFrom) return true;
            if (first == UiPanel.None) first = m.To;
        }
        return false;
    }

    /// <summary>Whether Escape on this panel backs out of it (the panels reached from the main menu).</summary>
    public static bool BacksOut(UiPanel panel, IReadOnlyList<(UiPanel From, PanelExit Why, UiPanel To)>? extra = null)
    {
        foreach (var m in Moves)
            if (m.From == panel && m.Why == PanelExit.Back) return true;
        if (extra != null)
            foreach (var m in extra)
                if (m.From == panel && m.Why == PanelExit.Back) return true;
        return false;
    }
}
