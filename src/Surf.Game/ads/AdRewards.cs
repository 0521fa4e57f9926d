using Surf.Engine;

namespace Surf.Game;

/// <summary>The reward-tag table: who receives the reward of one rewarded video, and who hears that it
/// ended unpaid. Tags are compared exactly; a tag outside the table pays nothing.</summary>
public static class AdRewards
{
    public const string AddMoneyStart = "addmoneystart", AddMoneyEnd = "addmoneyend", Revive = "fuhuoend", UnlockRole = "unlockrole";

    /// <summary>Pays the receiver of <paramref name="tag"/>; false when the tag is not in the table.</summary>
    public static bool Pay(string tag)
    {
        switch (tag)
        {
            case AddMoneyStart: Paid(tag, "UIStartPanel.lookadaddmoney", UIStartPanel.instance != null); UIStartPanel.instance?.lookadaddmoney(); return true;
            case AddMoneyEnd: Paid(tag, "UIEndPanel.lookadaddmoney", UIEndPanel.instance != null); UIEndPanel.instance?.lookadaddmoney(); return true;
            case Revive: Paid(tag, "UIEndPanel.lookadfuhuo", UIEndPanel.instance != null); UIEndPanel.instance?.lookadfuhuo(); return true;
            case UnlockRole: Paid(tag, "UISelectRolePanel.lookadunlock", UISelectRolePanel.instance != null); UISelectRolePanel.instance?.lookadunlock(); return true;
            default:
                Log.Info($"reward tag '{tag}' is not in the table: nothing paid");
                return false;
        }
    }

    /// <summary>The video for <paramref name="tag"/> ended without a reward: only a revive has someone waiting.</summary>
    public static void Unpaid(string tag)
    {
        Log.Info($"advertisement for '{tag}' ended without a reward");
        if (tag == Revive) UIEndPanel.instance?.lookadnofuhuo();
    }

    static void Paid(string tag, string receiver, bool present)
    {
        if (present) Log.Info($"reward paid: {tag} -> {receiver}");
        else Log.Error($"reward for '{tag}': {receiver} has no panel to receive it");
    }
}
