using System.Numerics;

namespace Surf.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Something drawn in an interface rectangle, with a tint; the pointer hits it when
/// <see cref="raycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    /// <summary>Set by a control that uses this graphic (pressed, disabled...); multiplies <see cref="color"/> when drawn.</summary>
    public Color stateTint = Color.White;
    /// <summary>The control that tints this graphic, if any; the drawing shows its hover and keyboard focus.</summary>
    public Selectable? owner;

    /// <summary>The colour to draw: the tint times the state of the control it belongs to.</summary>
    public Color drawColor => new(color.R * stateTint.R, color.G * stateTint.G, color.B * stateTint.B, color.A * stateTint.A);

    public UIRect rect => gameObject.GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
}

/// <summary>A line or block of text in English or Chinese.</summary>
public sealed class UIText : Graphic
{
    public string text = "";
    public float fontSize = 28f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public bool wrap = true;
    /// <summary>An outline around the glyphs for reading over a busy picture; transparent for none.</summary>
    public Color outline = Color.Clear;

    public UIText() => raycastTarget = false;

    public static UIText Add(GameObject go, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = go.AddComponent<UIText>();
        t.text = text; t.fontSize = size; t.color = color; t.alignment = align;
        return t;
    }
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite, or a rounded panel of the tint colour when there is none, optionally filled
/// partially (a gauge).</summary>
public sealed class UIImage : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool preserveAspect;
    public float cornerRadius;
    /// <summary>A second colour for a vertical gradient (top), or transparent to use the tint alone.</summary>
    public Color gradientTop = Color.Clear;

    public static UIImage Add(GameObject go, Color color, float cornerRadius = 0, Sprite? sprite = null)
    {
        var i = go.AddComponent<UIImage>();
        i.color = color; i.cornerRadius = cornerRadius; i.sprite = sprite;
        return i;
    }

    /// <summary>Resizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rect.sizeDelta = new Vector2(sprite.Width, sprite.Height);
    }
}
