using Surf.Engine;

namespace Surf.Game;

/// <summary>The player profile: every value lives in a static field of the class that uses it most and is
/// copied from and to the preferences here, in one fixed order.</summary>
public sealed partial class UIController
{
    static Preferences Prefs => World.Current.Preferences;

    // The indexed keys, made once: a save during a run allocates nothing.
    static readonly string[] RoleKeys = Keys("rolesuo", 5), BoardKeys = Keys("bansuo", 40), AvatarKeys = Keys("tousuo", 40), MonitorKeys = Keys("sm", 40);

    static string[] Keys(string prefix, int count) => Enumerable.Range(0, count).Select(i => prefix + i).ToArray();

    static string MonitorKey(int i) => i < MonitorKeys.Length ? MonitorKeys[i] : "sm" + i;

    public static void load()
    {
        var p = Prefs;
        GameGlobal.ping = 0;
        UIEndPanel.highscore = p.GetInt("highscore", 0);
        HttpManager.guojia = p.GetString("guojia", "uninit");
        HttpManager.difang = p.GetString("difang", "uninit");
        GameController.money = p.GetInt("money", 0);
        UIStartPanel.clearad = p.GetInt("clearad", 0);
        GameController.adcount = p.GetInt("adcount", 0);
        GameController.sharecount = p.GetInt("sharecount", 0);
        GameController.adcount3 = p.GetInt("adcount3", 0);
        GameController.adcount4 = p.GetInt("adcount4", 0);
        LoadFlags(p, RoleKeys, UISelectRolePanel.suoflagarray);
        LoadFlags(p, BoardKeys, UISelectSurfPanel.suoflagarray);
        LoadFlags(p, AvatarKeys, UISettingPanel.suoflagarray);

        var monitors = new List<SuoMonitor>();
        var rows = GameController.HasInstance ? GameController.Instance.sectionManager?.headlockmsgList : null;
        if (rows != null)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                monitors.Add(new SuoMonitor
                {
                    id = i,
                    type = row.getType,
                    montype = row.getType is 1 or 2 or 3 ? 0 : 1,
                    itemid = row.GetCondition1,
                    nowvalue = p.GetInt(MonitorKey(i), 0),
                    maxvalue = row.GetCondition2,
                });
            }
        }
        UISettingPanel.suomonlist = monitors;

        UISettingPanel.touxiangindex = p.GetInt("txid", 0);
        GameController.currentRoleNumber = p.GetInt("renid", 0);
        GameController.currentSurfNumber = p.GetInt("banid", 0);
        UISettingPanel.creatroleflag = p.GetInt("creatrole", 0);
        UISettingPanel.playname = p.HasKey("playname") ? p.GetString("playname") : getrdmname();
        UISettingPanel.playid = p.GetInt("playid", -1);
        UIPlayPanel.soundflag = p.GetInt("soundflag", 1);
        RoleController.zhenflag = p.GetInt("zhenflag", 1);
        // The interface language chosen in settings: 1 Chinese (the default), 0 English.
        GameGlobal.lan = p.GetInt("lan", 1) == 0 ? 0 : 1;
    }

    static void LoadFlags(Preferences p, string[] keys, int[] flags)
    {
        for (int i = 0; i < flags.Length; i++)
        {
            flags[i] = p.GetInt(keys[i], 1);
            if (i == 0) flags[0] = 0;
        }
    }

    public static void save()
    {
        var p = Prefs;
        p.SetInt("ping", GameGlobal.ping);
        p.SetInt("highscore", UIEndPanel.highscore);
        p.SetString("guojia", HttpManager.guojia);
        p.SetString("difang", HttpManager.difang);
        p.SetInt("money", GameController.money);
        p.SetInt("clearad", UIStartPanel.clearad);
        p.SetInt("adcount", GameController.adcount);
        p.SetInt("sharecount", GameController.sharecount);
        p.SetInt("adcount3", GameController.adcount3);
        p.SetInt("adcount4", GameController.adcount4);
        for (int i = 0; i < UISelectRolePanel.suoflagarray.Length; i++) p.SetInt(RoleKeys[i], UISelectRolePanel.suoflagarray[i]);
        for (int i = 0; i < UISelectSurfPanel.suoflagarray.Length; i++) p.SetInt(BoardKeys[i], UISelectSurfPanel.suoflagarray[i]);
        for (int i = 0; i < UISettingPanel.suoflagarray.Length; i++) p.SetInt(AvatarKeys[i], UISettingPanel.suoflagarray[i]);
        for (int i = 0; i < UISettingPanel.suomonlist.Count; i++) p.SetInt(MonitorKey(i), UISettingPanel.suomonlist[i].nowvalue);
        p.SetInt("txid", UISettingPanel.touxiangindex);
        p.SetInt("renid", GameController.currentRoleNumber);
        p.SetInt("banid", GameController.currentSurfNumber);
        p.SetInt("creatrole", UISettingPanel.creatroleflag);
        p.SetString("playname", UISettingPanel.playname);
        p.SetInt("playid", UISettingPanel.playid);
        p.SetInt("soundflag", UIPlayPanel.soundflag);
        p.SetInt("zhenflag", RoleController.zhenflag);
        p.SetInt("lan", GameGlobal.lan);
    }

    public static string getrdmname()
    {
        var chars = new char[10];
        "Surfer".CopyTo(0, chars, 0, 6);
        chars[6] = (char)('A' + HttpManager.getRandom(26));
        chars[7] = (char)('A' + HttpManager.getRandom(26));
        chars[8] = (char)('0' + HttpManager.getRandom(9));
        chars[9] = (char)('0' + HttpManager.getRandom(9));
        var name = new string(chars);
        Log.Info(name);
        return name;
    }
}
