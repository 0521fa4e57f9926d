using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The looks of a button: its face colours (bottom, glossy top) and the colour of its label's outline.</summary>
public readonly record struct ButtonStyle(Color Face, Color Gloss, Color Edge)
{
    /// <summary>The main action of a screen: start, restart, continue.</summary>
    public static readonly ButtonStyle Primary = new(Color.Hex(0xf97316), Color.Hex(0xffb347), Color.Hex(0x7c2d12, 0.75f));
    /// <summary>Going somewhere: surfers, boards, settings, the rank list, home.</summary>
    public static readonly ButtonStyle Secondary = new(Color.Hex(0x0284c7), Color.Hex(0x38bdf8), Color.Hex(0x0c4a6e, 0.75f));
    /// <summary>Watching a video for a reward.</summary>
    public static readonly ButtonStyle Reward = new(Color.Hex(0x16a34a), Color.Hex(0x4ade80), Color.Hex(0x14532d, 0.75f));
    /// <summary>Declining, closing.</summary>
    public static readonly ButtonStyle Quiet = new(Color.Hex(0x334155, 0.92f), Color.Hex(0x64748b, 0.92f), Color.Hex(0x0f172a, 0.7f));
}

/// <summary>The pieces every panel is built from: texts, cards and buttons, each pinned by an anchor.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex(0x0b3a5b, 0.85f);
    public static readonly Color Pale = Color.Hex(0xe0f2fe);
    public static readonly Color Gold = Color.Hex(0xfacc15);
    public static readonly Color CardColor = Color.Hex(0x0f2a44, 0.88f);

    public static GameObject Node(Transform parent, string name, Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        var go = GameObject.Create(name, parent);
        UIRect.Place(go, anchor, size, offset);
        return go;
    }

    public static GameObject Stretched(Transform parent, string name)
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, Vector2.Zero).Stretch();
        return go;
    }

    public static UIText Text(Transform parent, string text, Anchor anchor, Vector2 offset, Vector2 box, float size,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = Node(parent, text.Length > 0 ? text : "Text", anchor, box, offset);
        var t = UIText.Add(go, text, size, color ?? Color.White, align);
        t.outline = Ink;
        t.wrap = false;
        return t;
    }

    /// <summary>A rounded card with a soft shadow under it; its children are laid out in it and drawn over it.</summary>
    public static GameObject Card(Transform parent, string name, Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        var card = Node(parent, name, anchor, size, offset);
        var shadow = GameObject.Create("Shadow", card.transform);
        UIRect.Add(shadow, Vector2.Zero).Stretch(-4, -10, -4, 2);
        UIImage.Add(shadow, Color.Hex(0x000000, 0.25f), 34).raycastTarget = false;
        var back = GameObject.Create("Back", card.transform);
        UIRect.Add(back, Vector2.Zero).Stretch();
        var bg = UIImage.Add(back, CardColor, 30);
        // The card stops presses from reaching what lies under it (the steering, the panel behind).
        bg.raycastTarget = true;
        return card;
    }

    /// <summary>A full-screen shade that dims the game behind a dialog and takes every press.</summary>
    public static GameObject Shade(Transform parent, string name, float alpha = 0.45f)
    {
        var go = Stretched(parent, name);
        UIImage.Add(go, Color.Hex(0x021526, alpha));
        return go;
    }

    /// <summary>A pill-shaped button with a glossy face and a bold label.</summary>
    public static T Button<T>(Transform parent, string name, string label, Anchor anchor, Vector2 offset, Vector2 size,
        ButtonStyle style, float? fontSize = null) where T : Button, new()
    {
        var go = Node(parent, name, anchor, size, offset);
        var shadow = GameObject.Create("Shadow", go.transform);
        UIRect.Add(shadow, Vector2.Zero).Stretch(2, -5, 2, 5);
        UIImage.Add(shadow, style.Edge.WithAlpha(0.55f), size.Y / 2).raycastTarget = false;
        var face = GameObject.Create("Face", go.transform);
        UIRect.Add(face, Vector2.Zero).Stretch();
        var image = UIImage.Add(face, style.Face, MathF.Min(size.Y, size.X) / 2);
        image.gradientTop = style.Gloss;
        var button = go.AddComponent<T>();
        button.targetGraphic = image;
        image.owner = button;
        button.highlightedColor = Color.White;
        if (label.Length > 0)
        {
            var text = GameObject.Create("Label", go.transform);
            UIRect.Add(text, Vector2.Zero).Stretch(12, 0, 12, 0);
            var t = UIText.Add(text, label, fontSize ?? MathF.Min(size.Y * 0.4f, 34f), Color.White);
            t.bold = true;
            t.outline = style.Edge;
            t.wrap = false;
        }
        return button;
    }

    public static Button Button(Transform parent, string name, string label, Anchor anchor, Vector2 offset, Vector2 size,
        ButtonStyle style, float? fontSize = null) => Button<Button>(parent, name, label, anchor, offset, size, style, fontSize);

    /// <summary>The label text of a button made by <see cref="Button{T}"/>.</summary>
    public static UIText? Label(Button button) => button.transform.Find("Label")?.gameObject.GetComponent<UIText>();

    /// <summary>A round coin: the money icon beside every amount.</summary>
    public static GameObject Coin(Transform parent, Anchor anchor, Vector2 offset, float size = 34)
    {
        var go = Node(parent, "CoinIcon", anchor, new Vector2(size, size), offset);
        var rim = UIImage.Add(go, Color.Hex(0xd97706), size / 2);
        rim.raycastTarget = false;
        var inner = GameObject.Create("Inner", go.transform);
        UIRect.Add(inner, Vector2.Zero).Stretch(size * 0.14f, size * 0.14f, size * 0.14f, size * 0.14f);
        var i = UIImage.Add(inner, Gold, size * 0.36f);
        i.gradientTop = Color.Hex(0xfef08a);
        i.raycastTarget = false;
        return go;
    }

    /// <summary>A small "video" mark on a button that plays a rewarded video.</summary>
    public static void VideoMark(Button button)
    {
        var mark = Node(button.transform, "VideoMark", Anchor.TopRight, new Vector2(44, 30), new Vector2(6, 10));
        UIImage.Add(mark, Color.Hex(0xdc2626), 8).raycastTarget = false;
        var t = Text(mark.transform, "AD", Anchor.Center, Vector2.Zero, new Vector2(44, 30), 18);
        t.bold = true;
        t.outline = Color.Clear;
    }

    /// <summary>A badge: a rounded patch of colour with a short text on it.</summary>
    public static UIText Badge(Transform parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, Color back, Color ink, float fontSize)
    {
        var go = Node(parent, name, anchor, size, offset);
        UIImage.Add(go, back, MathF.Min(size.X, size.Y) * 0.35f).raycastTarget = false;
        var t = Text(go.transform, text, Anchor.Center, Vector2.Zero, size, fontSize, color: ink);
        t.bold = true;
        t.outline = Color.Clear;
        return t;
    }

    /// <summary>Spreads the shown buttons of a row evenly about its middle, <paramref name="spacing"/> apart, so a
    /// hidden one leaves no gap.</summary>
    public static void CentreRow(Button?[] row, float spacing)
    {
        int shown = 0;
        foreach (var b in row) if (b != null && b.gameObject.activeSelf) shown++;
        float x = -(shown - 1) * spacing / 2f;
        foreach (var b in row)
        {
            if (b == null || !b.gameObject.activeSelf || b.gameObject.GetComponent<UIRect>() is not { } r) continue;
            r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y);
            x += spacing;
        }
    }

    /// <summary>Builds a dialog's keyboard scope: Enter presses <paramref name="main"/>, Escape <paramref name="back"/>.</summary>
    public static FocusScope Scope(GameObject go, Selectable? main, Selectable? back, bool arrowKeys = true)
    {
        var scope = go.GetComponent<FocusScope>() ?? go.AddComponent<FocusScope>();
        scope.defaultButton = main;
        scope.cancelButton = back;
        scope.arrowKeys = arrowKeys;
        return scope;
    }
}
