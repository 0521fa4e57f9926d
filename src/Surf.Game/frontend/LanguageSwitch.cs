using System.Runtime.CompilerServices;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A panel with texts of its own making (names, prices, counters) that it writes again when the
/// language changes while it is open.</summary>
public interface ILanguageAware
{
    void OnLanguageChanged();
}

/// <summary>Switches the interface between Chinese (<see cref="GameGlobal.lan"/> 1) and English (0) while
/// the game runs. The translation replaces texts in place, so it remembers every English text and picture
/// it replaced; switching to English puts them back, switching to Chinese translates again, and every open
/// panel redraws its own texts. Player-typed text is never translated.</summary>
public static class LanguageSwitch
{
    internal sealed class Original(string english, string chinese)
    {
        public readonly string English = english, Chinese = chinese;
    }

    internal sealed class OriginalPicture(Sprite english, Sprite chinese)
    {
        public readonly Sprite English = english, Chinese = chinese;
    }

    /// <summary>What one session remembers of its texts and pictures, with the lists a walk fills.</summary>
    public sealed class Tables
    {
        internal readonly ConditionalWeakTable<UIText, Original> texts = new();
        internal readonly ConditionalWeakTable<UIImage, OriginalPicture> pictures = new();
        internal readonly ConditionalWeakTable<UIText, object> typed = new();
        internal readonly List<UIText> walkTexts = new();
        internal readonly List<UIImage> walkImages = new();
    }

    static Tables Mine => Session.Current.Shell.language;
    static ConditionalWeakTable<UIText, Original> _texts => Mine.texts;
    static ConditionalWeakTable<UIImage, OriginalPicture> _pictures => Mine.pictures;
    static ConditionalWeakTable<UIText, object> _typed => Mine.typed;
    static List<UIText> Texts => Mine.walkTexts;
    static List<UIImage> Images => Mine.walkImages;

    /// <summary>Marks the text of a field the player types into: the translation leaves it alone.</summary>
    public static void KeepAsTyped(UIText text) => _typed.AddOrUpdate(text, text);

    public static bool IsTyped(UIText text) => _typed.TryGetValue(text, out _);

    /// <summary>Called by the translation as it replaces a text.</summary>
    public static void Remember(UIText text, string english, string chinese) => _texts.AddOrUpdate(text, new Original(english, chinese));

    public static void Remember(UIImage image, Sprite english, Sprite chinese) => _pictures.AddOrUpdate(image, new OriginalPicture(english, chinese));

    /// <summary>The text as the current language shows it: its Chinese row when the interface is in Chinese.</summary>
    public static string Tr(string english)
    {
        if (GameGlobal.lan != 1 || !GameController.HasInstance) return english;
        var rows = GameController.Instance.sectionManager?.interdefList;
        if (rows == null) return english;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].UIDes_En == english) return rows[i].UIDes_Chs;
        return english;
    }

    /// <summary>A place name from the server or the data (stored in Chinese) as the current language shows it: its
    /// English row in English; a name without a row as it came.</summary>
    public static string Place(string name)
    {
        if (GameGlobal.lan == 1 || !GameController.HasInstance) return name;
        var rows = GameController.Instance.sectionManager?.interdefList;
        if (rows == null) return name;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].UIDes_Chs == name) return rows[i].UIDes_En;
        return name;
    }

    /// <summary>Chooses the interface language (1 Chinese, 0 English), keeps it in the profile and shows it
    /// at once on every panel.</summary>
    public static void Set(int lan)
    {
        if (lan != 0 && lan != 1) throw new ArgumentOutOfRangeException(nameof(lan), lan, "the interface language is 1 (Chinese) or 0 (English)");
        if (GameGlobal.lan == lan) return;
        GameGlobal.lan = lan;
        Log.Info($"interface language: {(lan == 1 ? "Chinese" : "English")}");
        var registry = UIController.InstanceOrNull;
        if (registry != null)
        {
            foreach (var panel in registry.uiPanelsDic.Values)
            {
                RestoreEnglish(panel.gameObject);
                if (!panel.gameObject.activeSelf) continue;
                if (panel is ILanguageAware aware) aware.OnLanguageChanged();
                GameGlobal.yingyihang(panel.gameObject);
            }
        }
        if (World.HasCurrent) UIController.save();
    }

    /// <summary>Puts back the English of every text and picture under <paramref name="root"/> that still shows
    /// the translation made of it (one its panel has rewritten since is left as it is).</summary>
    public static void RestoreEnglish(GameObject root)
    {
        Texts.Clear();
        root.GetComponentsInChildren(Texts);
        foreach (var text in Texts)
            if (_texts.TryGetValue(text, out var o) && text.text == o.Chinese) text.text = o.English;
        Images.Clear();
        root.GetComponentsInChildren(Images);
        foreach (var image in Images)
        {
            if (!_pictures.TryGetValue(image, out var p) || image.sprite != p.Chinese) continue;
            image.sprite = p.English;
            image.SetNativeSize();
        }
        Texts.Clear();
        Images.Clear();
    }
}
