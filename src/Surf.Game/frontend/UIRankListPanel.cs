namespace Surf.Game;

public sealed class UIRankListPanel : UIBasePanel
{
    public static UIRankListPanel? instance;
    internal static void ResetStatics() => instance = null;
    public override void OnAwake() => instance = this;
}
