namespace Surf.Game;

public sealed class UISelectRolePanel : UIBasePanel
{
    public static UISelectRolePanel? instance;
    public static readonly int[] suoflagarray = new int[5];

    internal static void ResetStatics()
    {
        instance = null;
        Array.Clear(suoflagarray);
    }

    public override void OnAwake() => instance = this;

    /// <summary>Reward receiver of the advertisement unlock's video.</summary>
    public void lookadunlock() { }
}
