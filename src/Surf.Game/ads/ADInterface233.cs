using Surf.Engine;

namespace Surf.Game;

/// <summary>The secondary advertising backend. Placeholder until the advertising simulator arrives: every
/// request ends at once, unpaid.</summary>
public sealed class ADInterface233 : Component
{
    public void init() { }
    public void LoadRewardAd() { }
    public void LoadFullScreenVideoAd() { }

    public void ShowRewardAd(string rewardadcanshu)
    {
        if (rewardadcanshu == "fuhuoend") UIEndPanel.instance?.lookadnofuhuo();
    }
}
