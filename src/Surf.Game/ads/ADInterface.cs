using Surf.Engine;

namespace Surf.Game;

/// <summary>The primary advertising broker. Placeholder until the advertising simulator arrives: every
/// request ends at once, unpaid.</summary>
public sealed class ADInterface : Component
{
    public void init() { }
    public void LoadSplashAd() { }
    public void LoadRewardAd() { }
    public void LoadFullScreenVideoAd() { }

    public void ShowRewardAd(string canshu)
    {
        EffLayer.instance?.msgbox("广告尚未准备好");
        if (canshu == "fuhuoend") UIEndPanel.instance?.lookadnofuhuo();
    }
}
