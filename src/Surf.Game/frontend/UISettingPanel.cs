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

/// <summary>Settings: the display name, the avatar, sound, vibration, the interface language and the
/// privacy page; and the avatar unlock monitors that the rest of the game reports goals to.</summary>
public sealed class UISettingPanel : UIBasePanel, ILanguageAware
{
    /// <summary>The scene's UISettingPanel; asking in a scene without one throws, naming it.</summary>
    public static UISettingPanel instance { get => Session.Current.Get<UISettingPanel>(); set => Session.Current.Register(value); }
    public static int touxiangindex { get => Session.Current.Profile.touxiangindex; set => Session.Current.Profile.touxiangindex = value; }
    public static int[] suoflagarray => Session.Current.Profile.avatarLocks;
    public static int creatroleflag { get => Session.Current.Profile.creatroleflag; set => Session.Current.Profile.creatroleflag = value; }
    public static string playname { get => Session.Current.Profile.playname; set => Session.Current.Profile.playname = value; }
    public static int playid { get => Session.Current.Profile.playid; set => Session.Current.Profile.playid = value; }
    public static List<SuoMonitor> suomonlist { get => Session.Current.Profile.suomonlist; set => Session.Current.Profile.suomonlist = value; }

    public InputField? nameinput;
    /// <summary>The chosen avatar; its child "Image" shows the picture.</summary>
    public GameObject? touxiang;
    public GameObject[] touxiangarray = [];
    public GameObject? tipgen;
    /// <summary>The goal of the locked avatar clicked last, kept under the grid.</summary>
    public UIText? txtGoal;
    public UIText? txtVersion;
    public Button? soundbut, zhenbut, ghostbut, yinsibut, btnBack, btnChinese, btnEnglish;
    /// <summary>Opens <see cref="controls"/>, the dialog of the run's keys.</summary>
    public Button? btnControls;
    public ControlsDialog? controls;

    public override void OnAwake()
    {
        Session.Current.Register(this);
        btnBack?.onClick.AddListener(gotoMainPanel);
        zhenbut?.onClick.AddListener(onclickzhen);
        soundbut?.onClick.AddListener(onclicksound);
        ghostbut?.onClick.AddListener(onclickghost);
        yinsibut?.onClick.AddListener(onclickyinsi);
        btnChinese?.onClick.AddListener(() => LanguageSwitch.Set(1));
        btnEnglish?.onClick.AddListener(() => LanguageSwitch.Set(0));
        btnControls?.onClick.AddListener(() => controls?.Open());
        for (int i = 0; i < touxiangarray.Length; i++) touxiangarray[i].GetComponent<TXNode>()?.setdata(i);
        if (nameinput != null)
        {
            nameinput.onEndEdit.AddListener(text => CommitName(text));
            if (nameinput.textComponent != null) LanguageSwitch.KeepAsTyped(nameinput.textComponent);
        }
    }

    public override void Open()
    {
        base.Open();
        nameinput?.SetTextWithoutNotify(playname);
        if (txtGoal != null) txtGoal.text = "";
        // The pictures are bound again: the catalogue may have arrived after the panel woke.
        for (int i = 0; i < touxiangarray.Length; i++) touxiangarray[i].GetComponent<TXNode>()?.setdata(i);
        ShowAvatar(touxiangindex);
        RefreshSwitches();
        controls?.Close();
        GameGlobal.yingyihang(gameObject);
    }

    /// <summary>Closing ends an unfinished edit the same way Enter does: a name that may not be used is
    /// refused and the old one kept.</summary>
    public override void OnClose()
    {
        if (nameinput != null) CommitName(nameinput.text);
    }

    public void OnLanguageChanged()
    {
        RefreshSwitches();
        controls?.Refresh();
        if (txtGoal != null) txtGoal.text = "";
    }

    /// <summary>A locked avatar was clicked: its goal stays in view under the grid.</summary>
    public void ShowGoal(string description)
    {
        if (txtGoal != null) txtGoal.text = description;
    }

    void RefreshSwitches()
    {
        SetSwitch(zhenbut, RoleController.zhenflag != 0);
        SetSwitch(soundbut, UIPlayPanel.soundflag != 0);
        SetSwitch(ghostbut, Ghosts.Wanted != 0);
        Highlight(btnChinese, GameGlobal.lan == 1);
        Highlight(btnEnglish, GameGlobal.lan != 1);
    }

    static void SetSwitch(Button? button, bool on)
    {
        var text = button?.transform.Find("Text")?.gameObject.GetComponent<UIText>();
        if (text != null) text.text = LanguageSwitch.Tr(on ? "ON" : "OFF");
        if (button?.targetGraphic is UIImage image)
        {
            image.color = on ? FrontWidgets.Accent : Color.Hex(0x64748b);
            image.gradientTop = on ? FrontWidgets.AccentTop : Color.Hex(0x94a3b8);
        }
    }

    static void Highlight(Button? button, bool current)
    {
        if (button?.targetGraphic is UIImage image)
        {
            image.color = current ? FrontWidgets.Accent : Color.Hex(0x64748b);
            image.gradientTop = current ? FrontWidgets.AccentTop : Color.Hex(0x94a3b8);
        }
    }

    /// <summary>Takes a finished name: a refused one puts the saved name back with a tip; an accepted one
    /// that differs from the saved name is saved and sent to the server. True when accepted.</summary>
    public bool CommitName(string text)
    {
        var verdict = NameRules.Check(text, BannedWords);
        if (verdict != NameRules.Verdict.Ok)
        {
            nameinput?.SetTextWithoutNotify(playname);
        if (txtGoal != null) txtGoal.text = "";
            EffLayer.instance.msgbox(NameRules.Tip(verdict));
            Log.Info($"name refused ({verdict}); kept \"{playname}\"");
            return false;
        }
        var name = NameRules.Clean(text);
        if (name == playname) return true;
        playname = name;
        nameinput?.SetTextWithoutNotify(name);
        UIController.save();
        Log.Info($"name changed to \"{name}\"; sending it to the server");
        HttpManager.sendName();
        return true;
    }

    static List<pbzitem>? BannedWords => GameController.HasInstance ? GameController.Instance.sectionManager?.pbzList : null;

    /// <summary>True when the text holds a banned word, in any dress (see <see cref="NameRules"/>).</summary>
    public static bool containIllegalWord(string? content) => NameRules.ContainsBanned(content, BannedWords);

    public void onclicksound()
    {
        UIPlayPanel.soundflag = 1 - UIPlayPanel.soundflag;
        var play = UIPlayPanel.instance;
        if (play.audio_Hailang != null)
        {
            // The waves play only with the play panel; switching on in the menus starts them at the next run.
            if (UIPlayPanel.soundflag == 0) play.audio_Hailang.Stop();
            else if (play.gameObject.activeSelf) play.audio_Hailang.Play();
        }
        RefreshSwitches();
        UIController.save();
    }

    /// <summary>Ghosts of kept runs on or off, from the next run on.</summary>
    public void onclickghost()
    {
        Ghosts.Wanted = 1 - Ghosts.Wanted;
        RefreshSwitches();
        UIController.save();
    }

    public void onclickzhen()
    {
        RoleController.zhenflag = 1 - RoleController.zhenflag;
        RefreshSwitches();
        UIController.save();
    }

    /// <summary>Opens the privacy page in the browser; an address that is not http or https is refused.</summary>
    public void onclickyinsi()
    {
        var url = Deployment.PrivacyUrl;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"the privacy page address \"{url}\" is not an http or https address; not opened");
            return;
        }
        World.Current.Device.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>Makes avatar <paramref name="index"/> the chosen one and tells the server.</summary>
    public void settx(int index)
    {
        if (index < 0 || index >= touxiangarray.Length) return;
        ShowAvatar(index);
        if (txtGoal != null) txtGoal.text = "";
        bool changed = index != touxiangindex;
        touxiangindex = index;
        tipgen?.SetActive(false);
        UIController.save();
        if (!changed) return;
        Log.Info($"avatar {index} chosen; sending it to the server");
        HttpManager.sendAvatar();
    }

    void ShowAvatar(int index)
    {
        if (touxiang == null || index < 0 || index >= touxiangarray.Length) return;
        var shown = touxiang.transform.Find("Image")?.gameObject.GetComponent<UIImage>();
        var icon = touxiangarray[index].transform.Find("img_icon")?.gameObject.GetComponent<UIImage>();
        if (shown != null && icon != null) shown.sprite = icon.sprite;
    }

    public void gotoMainPanel() => Leave(PanelExit.Back);

    /// <summary>Reports a goal event: kind 2 a surfer owned, 3 a run ended with its score, 4 an obstacle met.</summary>
    public static void callmonitor(int type, int itemid, int value)
    {
        // What happens in a watched run counts towards no unlock of the player's.
        if (RunWatch.IsOn) return;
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
                Log.Info($"{k} {m.nowvalue} {m.maxvalue} {m.itemid}");
            }
        }
        if (World.HasCurrent) UIController.save();
    }
}
