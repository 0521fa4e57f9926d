namespace Surf.Game;

/// <summary>Panel identifiers; screens change only by closing one and opening another through the registry.</summary>
public enum UiPanel { None = 0, StartPanel = 1, PlayPanel = 2, EndPanel = 3, RolePanel = 4, SurfPanel = 5, SettingPanel = 6, RanllistPanel = 7, AdvertPanel = 8 }
