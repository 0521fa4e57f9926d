using System.Numerics;

namespace Surf.Engine;

/// <summary>The root of an interface: its children are laid out in a reference resolution. The canvas
/// scales by the smaller of width / reference width and height / reference height, so the reference
/// rectangle always fits in the window and the extra room of a wider or taller window goes to the
/// sides or to the top and bottom; anchors decide where each rectangle goes in that room.</summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 1280f, referenceHeight = 720f;
    public int sortingOrder;

    /// <summary>When set, the canvas is drawn into this camera's render target, over its picture, instead
    /// of onto the screen, and takes no pointer input.</summary>
    public Camera? targetCamera;

    public bool DrawsToTarget => targetCamera?.targetTexture != null;
    float PixelWidth => targetCamera?.targetTexture?.Width ?? World.Current.ScreenWidth;
    float PixelHeight => targetCamera?.targetTexture?.Height ?? World.Current.ScreenHeight;

    public float ScaleFactor => ScaleFor(PixelWidth, PixelHeight);

    /// <summary>Pixels per canvas unit for a window (or render target) of the given size.</summary>
    public float ScaleFor(float pixelWidth, float pixelHeight)
    {
        float s = MathF.Min(pixelWidth / referenceWidth, pixelHeight / referenceHeight);
        return s > 0 ? s : 1f;
    }

    /// <summary>Not inside another canvas: its own pass in the drawing and the hit testing.</summary>
    public bool IsTopLevel => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    protected override void OnEnable() => gameObject.World?.Pointer.Register(this);
    protected override void OnDisable() => gameObject.World?.Pointer.Unregister(this);
    protected override void OnDestroy() => gameObject.World?.Pointer.Unregister(this);
    /// <summary>The whole window in canvas units: at least the reference size in both directions.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(PixelWidth / s, PixelHeight / s);
        }
    }

    /// <summary>Canvas units (origin bottom left, y up) to screen pixels (origin top left, y down).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint)
    {
        float s = ScaleFactor;
        return new Vector2(canvasPoint.X * s, PixelHeight - canvasPoint.Y * s);
    }

    public Vector2 FromScreen(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2(screen.X / s, (PixelHeight - screen.Y) / s);
    }
}

/// <summary>Where a rectangle is pinned in its parent: a corner, the middle of an edge, or the centre.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A rectangle of the interface, placed in its parent's rectangle by anchors (0..1), a pivot and a
/// size; the object's local position x and y move the pivot away from the anchor point.</summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    public static UIRect Add(GameObject go, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var r = go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
        r.sizeDelta = size;
        if (anchor is { } a) { r.anchorMin = a; r.anchorMax = a; }
        if (position is { } p) r.anchoredPosition = p;
        return r;
    }

    /// <summary>Pins the rectangle to a point of its parent (a corner, an edge's middle or the centre) with
    /// its pivot on the same point, so <paramref name="offset"/> measures from that edge or corner:
    /// (20, -20) at <see cref="Anchor.TopLeft"/> sits 20 units in from the left and from the top.</summary>
    public static UIRect Place(GameObject go, Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        var r = go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
        var point = AnchorPoint(anchor);
        r.anchorMin = r.anchorMax = r.pivot = point;
        r.sizeDelta = size;
        r.anchoredPosition = offset;
        return r;
    }

    /// <summary>The parent-relative point (0..1) of an anchor.</summary>
    public static Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0, 1), Anchor.Top => new(0.5f, 1), Anchor.TopRight => new(1, 1),
        Anchor.Left => new(0, 0.5f), Anchor.Center => new(0.5f, 0.5f), Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 0), Anchor.Bottom => new(0.5f, 0), Anchor.BottomRight => new(1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "not an anchor point"),
    };

    /// <summary>Spans the parent's width at one edge (top, bottom) or its height at one side (left, right),
    /// <paramref name="thickness"/> deep, inset by <paramref name="inset"/> from that edge.</summary>
    public static UIRect Band(GameObject go, Anchor edge, float thickness, float inset = 0, float margin = 0)
    {
        var r = go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
        switch (edge)
        {
            case Anchor.Top: r.anchorMin = new(0, 1); r.anchorMax = new(1, 1); r.pivot = new(0.5f, 1); r.sizeDelta = new(-2 * margin, thickness); r.anchoredPosition = new(0, -inset); break;
            case Anchor.Bottom: r.anchorMin = new(0, 0); r.anchorMax = new(1, 0); r.pivot = new(0.5f, 0); r.sizeDelta = new(-2 * margin, thickness); r.anchoredPosition = new(0, inset); break;
            case Anchor.Left: r.anchorMin = new(0, 0); r.anchorMax = new(0, 1); r.pivot = new(0, 0.5f); r.sizeDelta = new(thickness, -2 * margin); r.anchoredPosition = new(inset, 0); break;
            case Anchor.Right: r.anchorMin = new(1, 0); r.anchorMax = new(1, 1); r.pivot = new(1, 0.5f); r.sizeDelta = new(thickness, -2 * margin); r.anchoredPosition = new(-inset, 0); break;
            default: throw new ArgumentOutOfRangeException(nameof(edge), edge, "a band lies along the top, bottom, left or right edge");
        }
        return r;
    }

    /// <summary>Stretches over the parent, inset by the margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>The rectangle in canvas units: min corner and max corner.</summary>
    public void GetCanvasRect(out Vector2 min, out Vector2 max)
    {
        Vector2 pMin, pMax;
        var parent = transform.parent;
        var parentRect = parent?.gameObject.GetComponent<UIRect>();
        if (parentRect != null) parentRect.GetCanvasRect(out pMin, out pMax);
        else
        {
            var canvas = parent?.gameObject.GetComponentInParent<Canvas>() ?? gameObject.GetComponent<Canvas>();
            pMin = Vector2.Zero;
            pMax = canvas?.Size ?? new Vector2(1280, 720);
            if (parent != null && parent.gameObject.GetComponent<Canvas>() == null)
            {
                // A plain object in between: its local position offsets its children.
                var offset = ParentOffset(parent);
                pMin += offset; pMax += offset;
            }
        }
        var size = pMax - pMin;
        var aMin = pMin + size * anchorMin;
        var aMax = pMin + size * anchorMax;
        var mySize = aMax - aMin + sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var scale = transform.localScale;
        mySize = new Vector2(mySize.X * scale.X, mySize.Y * scale.Y);
        min = pivotPoint - mySize * pivot;
        max = min + mySize;
    }

    static Vector2 ParentOffset(Transform t)
    {
        var sum = Vector2.Zero;
        for (var p = t; p != null && p.gameObject.GetComponent<Canvas>() == null && p.gameObject.GetComponent<UIRect>() == null; p = p.parent)
            sum += new Vector2(p.localPosition.X, p.localPosition.Y);
        return sum;
    }

    public Vector2 Size
    {
        get { GetCanvasRect(out var min, out var max); return max - min; }
    }

    public bool ContainsCanvasPoint(Vector2 p)
    {
        GetCanvasRect(out var min, out var max);
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }
}

/// <summary>A picture by name with its natural size in pixels; the backend loads the file or draws it.</summary>
public sealed class Sprite(string name, int width, int height, string? filePath = null)
{
    public readonly string name = name;
    public readonly int Width = width, Height = height;
    public readonly string? FilePath = filePath;
    public override string ToString() => name;

    /// <summary>Reads the size from a PNG file's header without decoding the picture.</summary>
    public static Sprite? FromPng(string name, string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (fs.Read(head) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return null;
            int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            return new Sprite(name, w, h, path);
        }
        catch (IOException) { return null; }
    }
}
