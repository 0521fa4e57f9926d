using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The pieces the selection and settings screens are laid out from, in the look of the main menu:
/// outlined white texts, rounded glossy orange buttons, dark translucent cards.</summary>
public static class FrontWidgets
{
    public static readonly Color Ink = Color.Hex(0x0b3a5b, 0.85f);
    public static readonly Color Accent = Color.Hex(0xff7a1a);
    public static readonly Color AccentTop = Color.Hex(0xffb347);
    public static readonly Color Calm = Color.Hex(0x0ea5e9);
    public static readonly Color CalmTop = Color.Hex(0x7dd3fc);
    public static readonly Color Card = Color.Hex(0x0f172a, 0.62f);

    /// <summary>Shows or hides a panel's button; a button the scene lacks is skipped.</summary>
    public static void Show(Button? button, bool shown)
    {
        if (button != null && button.gameObject.activeSelf != shown) button.gameObject.SetActive(shown);
    }

    public static UIText Text(Transform parent, string text, Vector2 anchor, Vector2 pos, float size, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = GameObject.Create(text.Length > 0 ? text : "Text", parent);
        UIRect.Add(go, box, anchor, pos);
        var t = UIText.Add(go, text, size, Color.White, align);
        t.outline = Ink;
        return t;
    }

    /// <summary>A rounded glossy button with a centred label; <paramref name="calm"/> paints it sea blue
    /// for secondary actions.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, bool calm = false)
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, size, anchor, pos);
        var image = UIImage.Add(go, calm ? Calm : Accent, size.Y / 2);
        image.gradientTop = calm ? CalmTop : AccentTop;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var text = GameObject.Create("Text", go.transform);
        UIRect.Add(text, Vector2.Zero).Stretch(8, 0, 8, 0);
        var t = UIText.Add(text, label, MathF.Min(size.Y * 0.42f, 34f), Color.White);
        t.bold = true;
        t.outline = calm ? Color.Hex(0x0c4a6e, 0.7f) : Color.Hex(0x7c2d12, 0.7f);
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static UIText Label(Button button) => button.transform.Find("Text")!.gameObject.GetComponent<UIText>()!;

    public static GameObject Panel(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 pos, Color color, float radius = 24)
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, size, anchor, pos);
        UIImage.Add(go, color, radius).raycastTarget = false;
        return go;
    }

    /// <summary>The money counter of the top right corner: a coin and the amount.</summary>
    public static UIText Money(Transform parent)
    {
        var coin = GameObject.Create("CoinIcon", parent);
        UIRect.Add(coin, new Vector2(34, 34), new Vector2(1f, 1f), new Vector2(-250, -48));
        UIImage.Add(coin, Color.Hex(0xfacc15), 17).gradientTop = Color.Hex(0xfef08a);
        return Text(parent, "0", new Vector2(1f, 1f), new Vector2(-110, -48), 32, new Vector2(240, 48), TextAnchor.MiddleLeft);
    }

    /// <summary>The screen's title, top centre.</summary>
    public static UIText Title(Transform parent, string title)
    {
        var t = Text(parent, title, new Vector2(0.5f, 1f), new Vector2(0, -50), 50, new Vector2(700, 64));
        t.bold = true;
        return t;
    }

    /// <summary>A sky-to-sea wash behind a menu screen, so its texts read over the world behind.</summary>
    public static void Backdrop(GameObject panel, float alpha = 0.35f)
    {
        var image = UIImage.Add(panel, Color.Hex(0x0369a1, alpha));
        image.gradientTop = Color.Hex(0x082f49, alpha + 0.15f);
    }
}
