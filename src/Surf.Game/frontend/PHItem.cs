using Surf.Engine;

namespace Surf.Game;

/// <summary>One leaderboard row: a medal for the top three, a rank number below them, the avatar, the
/// name (and, on the world list, the country) and the score. Names from the server are drawn as plain
/// text and cut to fit the row.</summary>
public sealed class PHItem : Component
{
    public const int ShownNameLength = 14;
    const string SpriteFolder = "Textures/Textures_UI/sprite/";

    public GameObject? top3node, normalnode;
    public UIImage? top3no, top3back, normalback, touxiang;
    public UIText? top3text, normalno, touxiangtext, playername, countryname, score, exname;

    static readonly Color[] MedalColors = [Color.Hex(0xfacc15), Color.Hex(0xd4dbe6), Color.Hex(0xe08a3c)];
    static readonly Color[] AvatarColors =
    [
        Color.Hex(0x38bdf8), Color.Hex(0xf472b6), Color.Hex(0x34d399), Color.Hex(0xfb923c),
        Color.Hex(0xa78bfa), Color.Hex(0xfacc15), Color.Hex(0x2dd4bf), Color.Hex(0xf87171),
    ];
    public static readonly Color RowColor = Color.Hex(0xffffff, 0.10f);
    public static readonly Color TopRowColor = Color.Hex(0xffffff, 0.16f);
    public static readonly Color OwnRowColor = Color.Hex(0xff7a1a, 0.92f);
    public static readonly Color OwnRowTop = Color.Hex(0xffb347, 0.95f);

    public static readonly Color SelectedRowColor = Color.Hex(0xffffff, 0.28f);
    public static readonly Color SelectedRowTop = Color.Hex(0xffffff, 0.40f);
    public static readonly Color OwnSelectedTop = Color.Hex(0xffd27a, 0.98f);

    /// <summary>The whole row as one button: a press watches that player's run.</summary>
    public Button? press;
    internal bool PressWired;
    /// <summary>The index in the list of the row this object shows now (the list recycles its objects).</summary>
    public int RowIndex { get; internal set; } = -1;
    /// <summary>Whether the row is the one Enter watches.</summary>
    public bool Selected { get; private set; }

    /// <summary>Whether the row shows the player's own entry (for tests and the look).</summary>
    public bool IsOwn { get; private set; }
    /// <summary>The rank position shown, 0-based; −1 for the player's unranked row.</summary>
    public int Position { get; private set; } = -2;
    public int PortraitShown { get; private set; } = -1;

    /// <summary>Fills the row for rank position <paramref name="i"/> (0-based; −1 = unranked).</summary>
    public void setdata(int i, robotmsg row, int type)
    {
        Position = i;
        IsOwn = row.RankId == -1;
        if (i < 0)
        {
            top3node?.SetActive(false);
            normalnode?.SetActive(true);
            Set(normalno, ""); Set(score, ""); Set(playername, ""); Set(countryname, "");
            touxiang?.gameObject.SetActive(false);
            if (exname != null) { exname.text = "Not ranked"; GameGlobal.yingyihan(exname); exname.gameObject.SetActive(true); }
            Tint(true);
            return;
        }
        touxiang?.gameObject.SetActive(type != 2);
        exname?.gameObject.SetActive(false);
        bool top = i < 3;
        top3node?.SetActive(top);
        normalnode?.SetActive(!top);
        if (top)
        {
            if (top3no != null)
            {
                var medal = LoadSprite("Rank" + (i + 1));
                top3no.sprite = medal;
                top3no.color = medal != null ? Color.White : MedalColors[i];
            }
            Set(top3text, NumberText.Get(i + 1));
        }
        else Set(normalno, NumberText.Get(i + 1));

        ShowAvatar(row);
        Set(playername, Cut(row.RankName));
        Set(countryname, (type is 0 or UIRankListPanel.DailyKind) && IsKnownPlace(row.Country) ? Cut(LanguageSwitch.Place(row.Country)) : "");
        Set(score, NumberText.Get(row.RankScore));
        Tint(IsOwn);
    }

    void ShowAvatar(robotmsg row)
    {
        if (touxiang == null) return;
        var faces = GameController.HasInstance ? GameController.Instance.sectionManager?.headlockmsgList : null;
        int count = faces?.Count ?? GameSectionManager.MinAvatars;
        int index = HttpManager.AvatarInRange(row.PortraitId, count);
        PortraitShown = index;
        var face = faces != null && index < faces.Count ? LoadSprite(faces[index].FaceName) : null;
        touxiang.sprite = face;
        touxiang.color = face != null ? Color.White : AvatarColors[index % AvatarColors.Length];
        // Without its picture the avatar is a coloured disc with the name's first letter.
        string name = row.RankName;
        string initial = name.Length == 0 ? "?" : char.IsSurrogatePair(name, 0) ? name[..2] : name[..1];
        Set(touxiangtext, face != null ? "" : initial.ToUpperInvariant());
    }

    /// <summary>Marks the row Enter watches.</summary>
    public void SetSelected(bool selected)
    {
        if (Selected == selected) return;
        Selected = selected;
        Tint(IsOwn);
    }

    /// <summary>The player's own row stands out in the accent colour; the chosen row is lighter.</summary>
    void Tint(bool own)
    {
        Color plain = Selected ? SelectedRowColor : RowColor, top = Selected ? SelectedRowColor : TopRowColor;
        Color plainTop = Selected ? SelectedRowTop : Color.Clear;
        Color ownTop = Selected ? OwnSelectedTop : OwnRowTop;
        if (normalback != null) { normalback.color = own ? OwnRowColor : plain; normalback.gradientTop = own ? ownTop : plainTop; }
        if (top3back != null) { top3back.color = own ? OwnRowColor : top; top3back.gradientTop = own ? ownTop : plainTop; }
    }

    static bool IsKnownPlace(string s) => s.Length > 0 && s != HttpManager.Unknown && s != "uninit";

    static string Cut(string s)
    {
        string plain = StrictJson.PlainText(s, 64);
        var info = new System.Globalization.StringInfo(plain);
        return info.LengthInTextElements <= ShownNameLength ? plain : info.SubstringByTextElements(0, ShownNameLength - 1) + "…";
    }

    static Sprite? LoadSprite(string name)
    {
        var resources = World.Current.Resources;
        string path = SpriteFolder + name;
        return resources.Has(path) ? resources.Load<Sprite>(path) : null;
    }

    static void Set(UIText? t, string s)
    {
        if (t != null && t.text != s) t.text = s;
    }
}
