namespace Surf.Game;

public sealed class UISelectSurfPanel : UIBasePanel
{
    public static UISelectSurfPanel? instance;
    public static readonly int[] suoflagarray = new int[40];

    internal static void ResetStatics()
    {
        instance = null;
        Array.Clear(suoflagarray);
    }

    public override void OnAwake() => instance = this;
}
