namespace Surf.Game;

/// <summary>A placeholder that never shows itself.</summary>
public sealed class UIAdvertPanel : UIBasePanel
{
    public override void Open() { }
}
