using Surf.Engine;

namespace Surf.Game;

/// <summary>The progress of one avatar's goal.</summary>
public sealed class SuoMonitor
{
    public int id;
    public int type;
    /// <summary>0: each event sets the progress; 1: each event adds to it.</summary>
    public int montype;
    public int itemid;
    public int nowvalue;
    public int maxvalue;
}

/// <summary>The settings panel's profile values and the avatar unlock monitors.</summary>
public sealed class UISettingPanel : UIBasePanel
{
    public static UISettingPanel? instance;
    public static int touxiangindex;
    public static readonly int[] suoflagarray = new int[40];
    public static int creatroleflag;
    public static string playname = "";
    public static int playid = -1;
    public static List<SuoMonitor> suomonlist = new();

    internal static void ResetStatics()
    {
        instance = null;
        touxiangindex = 0;
        Array.Clear(suoflagarray);
        creatroleflag = 0;
        playname = "";
        playid = -1;
        suomonlist = new();
    }

    public override void OnAwake() => instance = this;

    /// <summary>Reports a goal event: kind 2 a surfer owned, 3 a run ended with its score, 4 an obstacle met.</summary>
    public static void callmonitor(int type, int itemid, int value)
    {
        var list = suomonlist;
        for (int k = 0; k < list.Count; k++)
        {
            var m = list[k];
            if (m.type == type && m.itemid == itemid)
            {
                if (m.montype == 1) m.nowvalue += value;
                else m.nowvalue = value;
            }
            if (m.nowvalue >= m.maxvalue && k < suoflagarray.Length && suoflagarray[k] == 1)
            {
                suoflagarray[k] = 0;
                Log.Info(k + " " + m.nowvalue + " " + m.maxvalue + " " + m.itemid);
            }
        }
        if (World.HasCurrent) UIController.save();
    }
}
