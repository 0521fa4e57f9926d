using Surf.Engine;

namespace Surf.Game;

/// <summary>Application-wide switches and the language switch that every panel runs over itself.</summary>
public sealed partial class GameGlobal : Component
{
    public static GameGlobal? instance;
    /// <summary>1: the interface in Chinese through the translation table; 0: English.</summary>
    public static int lan = 1;
    /// <summary>Review mode: hides the coin offers, the clear-ads bonus and the revive offer.</summary>
    public static int ping = 1;
    /// <summary>False: the primary advertising backend; true: the secondary.</summary>
    public static bool flag233;

    /// <summary>The advertising backends, found on this object when it wakes; the one chosen by <see cref="flag233"/> is used.</summary>
    public ADInterface? adinter;
    public ADInterface233? adinter233;

    internal static void ResetStatics()
    {
        instance = null;
        lan = 1;
        ping = 1;
        flag233 = false;
    }

    protected override void Awake()
    {
        instance = this;
        adinter = gameObject.GetComponent<ADInterface>();
        adinter233 = gameObject.GetComponent<ADInterface233>();
    }

    // Host events: the host addresses them to this object by its scene name, one string each.
    public void revice_lookadbegin(string canshu) { }

    public void revice_lookadend(string canshu)
    {
        switch (canshu)
        {
            case "addmoneystart": UIStartPanel.instance?.lookadaddmoney(); break;
            case "addmoneyend": UIEndPanel.instance?.lookadaddmoney(); break;
            case "fuhuoend": UIEndPanel.instance?.lookadfuhuo(); break;
        }
    }

    public void revice_lookadendnotover(string canshu)
    {
        if (canshu == "fuhuoend") UIEndPanel.instance?.lookadnofuhuo();
    }

    public void revice_Share(string shareType) { }

    /// <summary>Start-up on the first frame: the data asset first (the profile reads its avatar table),
    /// then the profile, then the front end's own step.</summary>
    protected override void Start()
    {
        if (GameController.HasInstance) GameController.Instance.LoadSection();
        UIController.load();
        UIController.Instance?.Start2();
    }

    public static long currentTimeMillis() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    static List<interbean>? Rows => GameController.HasInstance ? GameController.Instance.sectionManager?.interdefList : null;

    /// <summary>Replaces an English text that has a translation row by its Chinese text.</summary>
    public static void yingyihan(UIText text)
    {
        if (lan == 0) return;
        var rows = Rows;
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (row.UIDes_En == text.text)
            {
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
                image.sprite = sprite;
                image.SetNativeSize();
            }
            return;
        }
    }

    /// <summary>Runs the switch over every text and then every picture on <paramref name="parent"/> or below it, inactive ones included.</summary>
    static readonly List<UIText> Texts = new();
    static readonly List<UIImage> Images = new();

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
