using System.Numerics;

namespace Surf.Engine;

/// <summary>The root of an interface: its children are laid out in a reference resolution that is scaled
/// to the window by height, so a wider window shows more room at the sides, never smaller text.</summary>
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

    public float ScaleFactor => PixelHeight / referenceHeight;

    /// <summary>Not inside another canvas: its own pass in the drawing and the hit testing.</summary>
    public bool IsTopLevel => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    protected override void OnEnable() => gameObject.World?.Pointer.Register(this);
    protected override void OnDisable() => gameObject.World?.Pointer.Unregister(this);
    protected override void OnDestroy() => gameObject.World?.Pointer.Unregister(this);
    public Vector2 Size => new(PixelWidth / ScaleFactor, referenceHeight);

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
