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
            // A reward can arrive after its panel's scene is gone: it is then said, not paid.
            case AddMoneyStart: return Paid(tag, "UIStartPanel.lookadaddmoney", UIStartPanel.InstanceOrNull, static p => p.lookadaddmoney());
            case AddMoneyEnd: return Paid(tag, "UIEndPanel.lookadaddmoney", UIEndPanel.InstanceOrNull, static p => p.lookadaddmoney());
            case Revive: return Paid(tag, "UIEndPanel.lookadfuhuo", UIEndPanel.InstanceOrNull, static p => p.lookadfuhuo());
            case UnlockRole: return Paid(tag, "UISelectRolePanel.lookadunlock", UISelectRolePanel.InstanceOrNull, static p => p.lookadunlock());
            default:
                Log.Info($"reward tag '{tag}' is not in the table: nothing paid");
                return false;
        }
    }

    /// <summary>The video for <paramref name="tag"/> ended without a reward: only a revive has someone waiting.</summary>
    public static void Unpaid(string tag)
    {
        Log.Info($"advertisement for '{tag}' ended without a reward");
        if (tag == Revive) UIEndPanel.InstanceOrNull?.lookadnofuhuo();
    }

    static bool Paid<T>(string tag, string receiver, T? panel, Action<T> pay) where T : class
    {
        if (panel == null)
        {
            Log.Error($"reward for '{tag}': {receiver} has no panel to receive it");
            return true;
        }
        Log.Info($"reward paid: {tag} -> {receiver}");
        pay(panel);
        return true;
    }
}
