using Surf.Engine;

namespace Surf.Game;

/// <summary>A screen a host adds to the game's own (a test's stand-in screen): one row with its identifier,
/// its builder under the registry, and its moves into and out of it, which the registry's flow reads beside the
/// game's table. A new screen of the game itself still takes its place in <see cref="Panels.Build"/> and
/// <see cref="ScreenFlow"/>.</summary>
public sealed class ExtraPanel
{
    public required UiPanel Id;
    public required string Name;
    /// <summary>Makes the panel (through <see cref="Panels.Make{T}"/>) and its content under the registry.</summary>
    public required Func<Transform, ExtraPanel, UIBasePanel> Build;
    public IReadOnlyList<(UiPanel From, PanelExit Why, UiPanel To)> Moves = [];
}
