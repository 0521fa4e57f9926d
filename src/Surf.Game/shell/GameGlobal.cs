using Surf.Engine;

namespace Surf.Game;

/// <summary>Application-wide switches and the language switch that every panel runs over itself.</summary>
public sealed partial class GameGlobal : Component
{
    /// <summary>The scene's GameGlobal; asking in a scene without one throws, naming it.</summary>
    public static GameGlobal instance { get => Session.Current.Get<GameGlobal>(); set => Session.Current.Register(value); }
    /// <summary>The scene's GameGlobal, or null where it may lawfully be missing (the splash scene, which has none).</summary>
    public static GameGlobal? InstanceOrNull => Session.Current.Find<GameGlobal>();
    /// <summary>1: the interface in Chinese through the translation table; 0: English.</summary>
    public static int lan { get => Session.Current.Profile.lan; set => Session.Current.Profile.lan = value; }
    /// <summary>Review mode: hides the coin offers, the clear-ads bonus and the revive offer.</summary>
    public static int ping { get => Session.Current.Profile.ping; set => Session.Current.Profile.ping = value; }
    /// <summary>False: the primary advertising backend; true: the secondary.</summary>
    public static bool flag233 { get => Session.Current.Profile.flag233; set => Session.Current.Profile.flag233 = value; }

    /// <summary>The advertising backends, found on this object when it wakes; the one chosen by <see cref="flag233"/> is used.</summary>
    public ADInterface? adinter;
    public ADInterface233? adinter233;

    /// <summary>The visible world extents that <see cref="SetBasicValues"/> measures.</summary>
    public static float width { get => Session.Current.Profile.width; set => Session.Current.Profile.width = value; }
    public static float height { get => Session.Current.Profile.height; set => Session.Current.Profile.height = value; }
    /// <summary>The epoch of <see cref="currentTimeMillis"/>.</summary>
    public static readonly DateTime Jan1st1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Measures the world the main camera sees: twice the horizontal and twice the vertical distance
    /// from the camera to the point under the top-right corner of its view, at a depth of the camera's |z|.</summary>
    public void SetBasicValues()
    {
        var cam = Camera.main;
        if (cam == null) { Log.Error("SetBasicValues: there is no main camera to measure"); return; }
        var t = cam.transform;
        float depth = MathF.Abs(t.position.Z);
        float halfHeight = depth * MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        var corner = t.position + t.forward * depth + t.up * halfHeight + t.right * (halfHeight * cam.Aspect);
        width = 2f * MathF.Abs(corner.X - t.position.X);
        height = 2f * MathF.Abs(corner.Y - t.position.Y);
    }

    /// <summary>When the main scene is made: the chosen advertising backend is found on this object and
    /// initialised; the other one stays unused.</summary>
    protected override void Awake()
    {
        Session.Current.Register(this);
        Log.Info("GameGlobal");
        AdBackend.ReadSwitch();
        if (flag233)
        {
            adinter233 = gameObject.GetComponent<ADInterface233>();
            adinter233?.init();
        }
        else
        {
            adinter = gameObject.GetComponent<ADInterface>();
            adinter?.init();
        }
    }

    // Host events: the host addresses them to this object by its scene name, one string each.
    public void revice_lookadbegin(string canshu) { }

    public void revice_lookadend(string canshu)
    {
        switch (canshu)
        {
            case "addmoneystart": UIStartPanel.instance.lookadaddmoney(); break;
            case "addmoneyend": UIEndPanel.instance.lookadaddmoney(); break;
            case "fuhuoend": UIEndPanel.instance.lookadfuhuo(); break;
        }
    }

    public void revice_lookadendnotover(string canshu)
    {
        if (canshu == "fuhuoend") UIEndPanel.instance.lookadnofuhuo();
    }

    /// <summary>The host finished a share: a share the surfer screen asked for counts toward its unlock.</summary>
    public void revice_Share(string shareType) => UISelectRolePanel.instance.OnShared();

    /// <summary>Start-up on the first frame: the data asset first (the profile reads its avatar table),
    /// then the profile, the first advertisements, and the front end's own step, which opens the start panel.</summary>
    protected override void Start()
    {
        Log.Info("GameGlobalstart");
        Deployment.ReadAll();
        if (GameController.HasInstance) GameController.Instance.LoadSection();
        UIController.load();
        initadsdk();
        UIController.Instance.Start2();
        TellLostProgress();
    }

    /// <summary>Seconds a notice of lost progress stays up: longer than a passing message, it is news.</summary>
    public const float LostProgressSeconds = 4f;

    /// <summary>A profile that could not be read, was dropped or restored from the save before, and the first
    /// save that failed: the player hears each once, on screen, in the language chosen (loaded by then).</summary>
    void TellLostProgress()
    {
        if (World.Current.Preferences.TakeNotice() is { } notice) EffLayer.instance.msgbox(notice, LostProgressSeconds);
    }

    /// <summary>Loads the first advertisements of the chosen backend.</summary>
    public void initadsdk()
    {
        if (flag233) adinter233?.LoadRewardAd();
        else
        {
            adinter?.LoadSplashAd();
            adinter?.LoadRewardAd();
        }
    }

    public static long currentTimeMillis() => (long)(DateTime.UtcNow - Jan1st1970).TotalMilliseconds;

    // The splash scene has no run controller: it reads the same data asset straight from the resources.
    static List<interbean>? Rows => GameController.HasInstance ? GameController.Instance.sectionManager?.interdefList
        : World.Current.Resources.Load<GameSectionManager>("section")?.interdefList;

    /// <summary>Replaces an English text that has a translation row by its Chinese text.</summary>
    public static void yingyihan(UIText text)
    {
        if (lan == 0 || LanguageSwitch.IsTyped(text)) return;
        var rows = Rows;
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (row.UIDes_En == text.text)
            {
                LanguageSwitch.Remember(text, row.UIDes_En, row.UIDes_Chs);
                text.text = row.UIDes_Chs;
                return;
            }
        }
    }

    /// <summary>Replaces an English picture that has a translation row by the Chinese one, at its natural size.</summary>
    public static void yingyihan(UIImage image)
    {
        if (lan == 0 || image.sprite == null) return;
        var rows = Rows;
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (row.UIDes_En != image.sprite.name) continue;
            var sprite = World.Current.Resources.Load<Sprite>("Textures/Textures_UI/sprite/" + row.UIDes_Chs);
            if (sprite != null)
            {
                LanguageSwitch.Remember(image, image.sprite, sprite);
                image.sprite = sprite;
                image.SetNativeSize();
            }
            return;
        }
    }

    /// <summary>Runs the switch over every text and then every picture on <paramref name="parent"/> or below it, inactive ones included.</summary>
    static List<UIText> Texts => Session.Current.Shell.translatedTexts;
    static List<UIImage> Images => Session.Current.Shell.translatedImages;

    public static void yingyihang(GameObject parent)
    {
        if (lan == 0) return;
        Texts.Clear();
        parent.GetComponentsInChildren(Texts);
        for (int i = 0; i < Texts.Count; i++) yingyihan(Texts[i]);
        Images.Clear();
        parent.GetComponentsInChildren(Images);
        for (int i = 0; i < Images.Count; i++) yingyihan(Images[i]);
        Texts.Clear();
        Images.Clear();
    }
}
