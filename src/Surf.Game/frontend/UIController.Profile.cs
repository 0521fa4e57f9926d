using Surf.Engine;

namespace Surf.Game;

/// <summary>The player profile: every value lives in the host's session, under the class-wide name of the
/// class that uses it most, and is copied from and to the preferences here, in one fixed order. A value that a hand edit or an old
/// version could have left out of range falls back to its default as it is read (one log line each),
/// and the rest of the profile is kept.</summary>
public sealed partial class UIController
{
    static Preferences Prefs => World.Current.Preferences;

    // The indexed keys, made once: a save during a run allocates nothing.
    static readonly string[] RoleKeys = Keys("rolesuo", 5), BoardKeys = Keys("bansuo", 40), AvatarKeys = Keys("tousuo", 40), MonitorKeys = Keys("sm", 40);

    // A plain loop: the query form costs milliseconds of compiling while the scene is built.
    static string[] Keys(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + i;
        return keys;
    }

    static string MonitorKey(int i) => i < MonitorKeys.Length ? MonitorKeys[i] : "sm" + i;

    /// <summary>The profile has been read in this launch: only then do the fields hold it, and may be saved over it.</summary>
    public static bool ProfileLoaded => _profileLoaded;
    static bool _profileLoaded { get => Session.Current.Profile.loaded; set => Session.Current.Profile.loaded = value; }

    /// <summary>The money differs from the saved money: coins taken in a run reach the preferences only with the
    /// next save (every other change is saved at once).</summary>
    public static bool HasUnsavedCoins => !Prefs.TryGetInt("money", out int saved) ? GameController.money != 0 : saved != GameController.money;

    public static void load()
    {
        var p = Prefs;
        // Review mode is the server's to switch on, never a leftover of the last launch.
        GameGlobal.ping = 0;
        UIEndPanel.highscore = ReadCount(p, "highscore");
        HttpManager.guojia = ReadString(p, "guojia", "uninit");
        HttpManager.difang = ReadString(p, "difang", "uninit");
        GameController.money = ReadCount(p, "money");
        UIStartPanel.clearad = ReadFlag(p, "clearad", 0);
        GameController.adcount = ReadCount(p, "adcount");
        GameController.sharecount = ReadCount(p, "sharecount");
        GameController.adcount3 = ReadCount(p, "adcount3");
        GameController.adcount4 = ReadCount(p, "adcount4");
        LoadFlags(p, RoleKeys, UISelectRolePanel.suoflagarray);
        LoadFlags(p, BoardKeys, UISelectSurfPanel.suoflagarray);
        LoadFlags(p, AvatarKeys, UISettingPanel.suoflagarray);

        var monitors = new List<SuoMonitor>();
        var rows = AvatarRows;
        if (rows != null)
        {
            // The monitors index the 40 avatar flags; rows past them are outside the profile.
            int count = Math.Min(rows.Count, UISettingPanel.suoflagarray.Length);
            for (int i = 0; i < count; i++)
            {
                var row = rows[i];
                monitors.Add(new SuoMonitor
                {
                    id = i,
                    type = row.getType,
                    montype = row.getType is 1 or 2 or 3 ? 0 : 1,
                    itemid = row.GetCondition1,
                    nowvalue = ReadCount(p, MonitorKey(i)),
                    maxvalue = row.GetCondition2,
                });
            }
        }
        UISettingPanel.suomonlist = monitors;

        UISettingPanel.touxiangindex = ReadChoice(p, "txid", rows is { Count: > 0 } ? rows.Count : UISettingPanel.suoflagarray.Length, UISettingPanel.suoflagarray);
        // Straight into the fields: the properties would throw away the surfer already built.
        GameController.currentRoleNumber = ReadChoice(p, "renid", TableLength(c => c.roleProfebList.Count, UISelectRolePanel.suoflagarray), UISelectRolePanel.suoflagarray);
        GameController.currentSurfNumber = ReadChoice(p, "banid", TableLength(c => c.surfProfebList.Count, UISelectSurfPanel.suoflagarray), UISelectSurfPanel.suoflagarray);
        UISettingPanel.creatroleflag = ReadFlag(p, "creatrole", 0);
        UISettingPanel.playname = ReadName(p);
        UISettingPanel.playid = ReadInt(p, "playid", -1);
        UIPlayPanel.soundflag = ReadFlag(p, "soundflag", 1);
        RoleController.zhenflag = ReadFlag(p, "zhenflag", 1);
        Ghosts.Wanted = ReadFlag(p, Ghosts.PreferenceKey, 1);
        // The interface language chosen in settings: 1 Chinese (the default), 0 English.
        GameGlobal.lan = ReadFlag(p, "lan", 1);
        KeyBindings.Load(p, _refused);
        _profileLoaded = true;
    }

    static List<headlockmsg>? AvatarRows => GameController.HasInstance ? GameController.Instance.sectionManager?.headlockmsgList : null;

    /// <summary>The length of a catalogue the scene holds, never more than its lock array covers.</summary>
    static int TableLength(Func<GameController, int> sceneCount, int[] flags)
    {
        int n = GameController.HasInstance ? sceneCount(GameController.Instance) : 0;
        return n > 0 ? Math.Min(n, flags.Length) : flags.Length;
    }

    static void LoadFlags(Preferences p, string[] keys, int[] flags)
    {
        for (int i = 0; i < flags.Length; i++) flags[i] = ReadFlag(p, keys[i], 1);
        // The first surfer, board and avatar are everybody's from the start.
        flags[0] = 0;
    }

    static int ReadInt(Preferences p, string key, int fallback)
    {
        if (p.TryGetInt(key, out int v)) return v;
        if (p.HasKey(key)) Refuse(key, "not a whole number", fallback);
        return fallback;
    }

    static string ReadString(Preferences p, string key, string fallback)
    {
        if (p.TryGetString(key, out var v)) return v;
        if (p.HasKey(key) && _refused.Add(key)) Log.Error($"profile: \"{key}\" is not a text; using \"{fallback}\"");
        return fallback;
    }

    /// <summary>An amount or a count: never below zero.</summary>
    static int ReadCount(Preferences p, string key)
    {
        int v = ReadInt(p, key, 0);
        if (v >= 0) return v;
        Refuse(key, v + " is negative", 0);
        return 0;
    }

    /// <summary>A switch or a lock flag: 0 or 1.</summary>
    static int ReadFlag(Preferences p, string key, int fallback)
    {
        int v = ReadInt(p, key, fallback);
        if (v is 0 or 1) return v;
        Refuse(key, v + " is neither 0 nor 1", fallback);
        return fallback;
    }

    /// <summary>A chosen surfer, board or avatar: inside its table and unlocked.</summary>
    static int ReadChoice(Preferences p, string key, int tableLength, int[] lockFlags)
    {
        int v = ReadInt(p, key, 0);
        if (v < 0 || v >= tableLength) Refuse(key, $"{v} is outside the {tableLength} choices", 0);
        else if (v < lockFlags.Length && lockFlags[v] == 1) Refuse(key, v + " is still locked", 0);
        else return v;
        return 0;
    }

    // Start-up reads the profile twice; a bad value is reported the first time only.
    static HashSet<string> _refused => Session.Current.Shell.refusedProfileKeys;

    /// <summary>The stored name under the rule a typed one meets: cleaned as the field cleans it, and a
    /// name that is still refused (too long, nothing visible, a banned word) replaced by a new one.</summary>
    static string ReadName(Preferences p)
    {
        if (!p.TryGetString("playname", out var stored)) return getrdmname();
        var verdict = NameRules.Check(stored, GameController.HasInstance ? GameController.Instance.sectionManager?.pbzList : null);
        string name = verdict == NameRules.Verdict.Ok ? NameRules.Clean(stored) : getrdmname();
        if (name != stored && _refused.Add("playname"))
            Log.Error($"profile: \"playname\" ({stored.Length} characters) " +
                      (verdict == NameRules.Verdict.Ok ? "holds characters a name does not keep" : $"is refused ({verdict})") + $"; using \"{name}\"");
        return name;
    }

    static void Refuse(string key, string why, int fallback)
    {
        if (_refused.Add(key)) Log.Error($"profile: \"{key}\" {why}; using {fallback}");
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
        p.SetInt(Ghosts.PreferenceKey, Ghosts.Wanted);
        p.SetInt("lan", GameGlobal.lan);
        KeyBindings.Save(p);
    }

    /// <summary>Saves and writes the file at once: for coins granted outside a purchase (a declined or
    /// timed-out revive), which quitting right after must not lose.</summary>
    public static void saveNow()
    {
        save();
        Prefs.Flush();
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
