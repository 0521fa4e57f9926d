using System.Numerics;
using Raylib_cs;
using Surf.Engine;
using Color = Raylib_cs.Color;
using EColor = Surf.Engine.Color;
using Transform = Surf.Engine.Transform;

namespace Surf.Desktop;

/// <summary>Draws every canvas of the world over the 3D picture, bottom canvas first, each in hierarchy
/// order (a parent under its children, earlier siblings under later ones), in screen pixels. The renderer
/// makes one with the text, textures and models it owns and lends it.</summary>
public sealed class InterfaceDrawing
{
    readonly List<(int Start, int Count)> _lines = new();
    readonly InterfaceParts _parts;
    readonly TextDrawing _text;
    readonly TextLayout.RangeWidth _width;
    // The world of the walk under way.
    World _world = null!;

    public InterfaceDrawing(InterfaceParts parts)
    {
        _parts = parts;
        _text = parts.Text;
        _width = _text.MeasureRange;
    }

    public void Draw(World world)
    {
        if (world == null) return;
        _world = world;
        var canvases = world.Pointer.Canvases;
        var screen = new Rectangle(0, 0, world.ScreenWidth, world.ScreenHeight);
        _text.BeginInterface();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.IsTopLevel || canvas.targetCamera != null) continue;
            AdOverlayDrawing.DrawBackdrop(world, canvas, _text);
            DrawNode(canvas.transform, canvas, screen);
        }
        _text.EndInterface();
    }

    /// <summary>A canvas that draws into a camera's render target, over the camera's picture: called by the
    /// renderer while that target is bound.</summary>
    public void DrawToTarget(World world, Canvas canvas)
    {
        var target = canvas.targetCamera?.targetTexture;
        if (target == null || !canvas.isActiveAndEnabled) return;
        _world = world;
        _text.BeginInterface();
        DrawNode(canvas.transform, canvas, new Rectangle(0, 0, target.Width, target.Height));
        _text.EndInterface();
    }

    /// <summary>A canvas rectangle in screen pixels (top left corner, size).</summary>
    public static Rectangle ScreenRect(Canvas canvas, UIRect rect)
    {
        rect.GetCanvasRect(out var min, out var max);
        var a = canvas.ToScreen(new Vector2(min.X, max.Y));
        var b = canvas.ToScreen(new Vector2(max.X, min.Y));
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    void DrawNode(Transform t, Canvas canvas, Rectangle clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rect = go.GetComponent<UIRect>();
        Rectangle area = rect != null ? ScreenRect(canvas, rect) : default;

        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.enabled && rect != null && area.Width > 0 && area.Height > 0)
        {
            if (graphic is UIImage image)
            {
                DrawImage(image, area, canvas.ScaleFactor);
                if (image.owner is { navigable: true } control) DrawControlState(control, image, area, canvas.ScaleFactor);
            }
            else if (graphic is UIText text) DrawText(text, area, canvas.ScaleFactor);
        }

        var emitter = go.GetComponent<ParticleEmitter>();
        if (emitter != null && emitter.isActiveAndEnabled) Rendering.ParticleDrawing.DrawCanvasEmitter(emitter, canvas, _parts.Particles);

        // A 3D model that lives in the interface is drawn at its place in the hierarchy order.
        if (go.layer == Layers.Interface && _parts.DrawModel != null && go.GetComponent<MeshRenderer>() is { enabled: true })
            _parts.DrawModel(go, canvas);

        var field = go.GetComponent<InputField>();
        bool editing = field != null && field.isFocused && field.textComponent != null;
        if (editing) DrawSelection(field!, canvas);

        bool masks = rect != null && go.GetComponent<RectMask>() is { enabled: true };
        var inner = clip;
        if (masks)
        {
            inner = Intersect(clip, area);
            Scissor(inner);
        }
        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), canvas, inner);
        if (masks) Scissor(clip);

        if (editing) DrawCaret(field!, canvas);
    }

    void Scissor(Rectangle r)
    {
        Raylib.EndScissorMode();
        if (r.X <= 0 && r.Y <= 0 && r.Width >= _world.ScreenWidth && r.Height >= _world.ScreenHeight) return;
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static Color ToRaylib(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    // ---- images ----

    void DrawImage(UIImage image, Rectangle area, float canvasScale)
    {
        var tint = ToRaylib(image.drawColor);
        if (tint.A == 0) return;
        var texture = image.sprite != null ? _parts.Sprites.Get(image.sprite) : null;
        if (texture is { } tex && image.preserveAspect) area = FitAspect(area, tex.Width, tex.Height);

        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            ImageShapes.Radial(area, image.fillOrigin, Math.Clamp(image.fillAmount, 0f, 1f), texture, tint);
            return;
        }

        // Horizontal and vertical fills show the part of the picture from the origin edge.
        var src = new Rectangle(0, 0, 1, 1);
        if (image.type == ImageType.Filled)
        {
            float f = Math.Clamp(image.fillAmount, 0f, 1f);
            if (f <= 0) return;
            if (image.fillMethod == FillMethod.Horizontal)
            {
                float w = area.Width * f;
                if (image.fillOrigin == 1) { area.X += area.Width - w; src.X = 1 - f; }
                area.Width = w; src.Width = f;
            }
            else
            {
                float h = area.Height * f;
                if (image.fillOrigin == 1) src.Y = 0; // from the top down
                else { area.Y += area.Height - h; src.Y = 1 - f; }
                area.Height = h; src.Height = f;
            }
        }

        if (texture is { } t)
        {
            var pixels = new Rectangle(src.X * t.Width, src.Y * t.Height, src.Width * t.Width, src.Height * t.Height);
            Raylib.DrawTexturePro(t, pixels, area, Vector2.Zero, 0, tint);
            return;
        }
        _text.BeginShapes();
        DrawShape(image, area, canvasScale, tint);
        _text.BeginInterface();
    }

    /// <summary>An image without a picture: a plain or rounded rectangle, or a glossy gradient.</summary>
    static void DrawShape(UIImage image, Rectangle area, float canvasScale, Color tint)
    {
        if (image.gradientTop.A > 0)
        {
            var top = ToRaylib(new EColor(image.gradientTop.R * image.stateTint.R, image.gradientTop.G * image.stateTint.G,
                image.gradientTop.B * image.stateTint.B, image.gradientTop.A * image.stateTint.A));
            float r = image.cornerRadius * canvasScale, s = MathF.Min(area.Width, area.Height);
            if (r <= 0.5f || s <= 1)
            {
                Raylib.DrawRectangleGradientV((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height), top, tint);
                return;
            }
            // Rounded: the lower colour, with the upper colour as a glossy cap over the top part.
            Raylib.DrawRectangleRounded(area, Math.Clamp(2 * r / s, 0f, 1f), 10, tint);
            var cap = new Rectangle(area.X + s * 0.06f, area.Y + s * 0.06f, area.Width - s * 0.12f, area.Height * 0.5f);
            float capShort = MathF.Min(cap.Width, cap.Height);
            Raylib.DrawRectangleRounded(cap, Math.Clamp(2 * r / capShort, 0f, 1f), 10, top);
            return;
        }
        float radius = image.cornerRadius * canvasScale;
        float shorter = MathF.Min(area.Width, area.Height);
        if (radius <= 0.5f || shorter <= 1) Raylib.DrawRectangleRec(area, tint);
        else Raylib.DrawRectangleRounded(area, Math.Clamp(2 * radius / shorter, 0f, 1f), 8, tint);
    }

    /// <summary>A hovered control brightens; the control with the keyboard's focus wears a bright ring, shown once
    /// the keyboard is being used.</summary>
    void DrawControlState(Selectable control, UIImage face, Rectangle area, float canvasScale)
    {
        if (!control.interactable) return;
        bool hovered = control.isHovered && !control.isPressed, focused = control.hasKeyboardFocus && _world.Focus.ShowFocus;
        if (!hovered && !focused) return;
        _text.BeginShapes();
        DrawControlState(face, area, canvasScale, hovered, focused);
        _text.BeginInterface();
    }

    void DrawControlState(UIImage face, Rectangle area, float canvasScale, bool hovered, bool focused)
    {
        float radius = face.cornerRadius * canvasScale;
        if (hovered)
        {
            float shorter = MathF.Min(area.Width, area.Height);
            Raylib.DrawRectangleRounded(area, Math.Clamp(2 * radius / MathF.Max(1, shorter), 0f, 1f), 10, new Color(255, 255, 255, 46));
        }
        if (focused)
        {
            float grow = 6f * canvasScale;
            var ring = new Rectangle(area.X - grow, area.Y - grow, area.Width + 2 * grow, area.Height + 2 * grow);
            float shorter = MathF.Min(ring.Width, ring.Height);
            float roundness = Math.Clamp(2 * (radius + grow) / MathF.Max(1, shorter), 0f, 1f);
            // A gentle pulse of its width, so the eye finds the focus at once; a dark rim keeps it readable over a bright button.
            float thick = MathF.Max(2f, (5f + 1.2f * MathF.Sin(_world.unscaledTime * 6f)) * canvasScale);
            var rim = new Rectangle(ring.X - thick * 0.5f, ring.Y - thick * 0.5f, ring.Width + thick, ring.Height + thick);
            Raylib.DrawRectangleRoundedLinesEx(rim, roundness, 12, thick * 0.5f, new Color(11, 58, 91, 160));
            Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, thick, new Color(255, 236, 96, 255));
        }
    }

    static Rectangle FitAspect(Rectangle area, int w, int h)
    {
        if (w <= 0 || h <= 0) return area;
        float s = MathF.Min(area.Width / w, area.Height / h);
        float fw = w * s, fh = h * s;
        return new Rectangle(area.X + (area.Width - fw) / 2, area.Y + (area.Height - fh) / 2, fw, fh);
    }

    // ---- texts ----

    /// <summary>The size a text is drawn at in its box and its lines (in <see cref="_lines"/>); whether its
    /// end is cut. What <see cref="DrawText"/> draws, for the tests that walk every text against its box.</summary>
    public float LayOut(UIText text, float boxWidth, float boxHeight, float canvasScale, out bool cut) =>
        TextLayout.Fit(text.text, text.fontSize * canvasScale, boxWidth, boxHeight, text.wrap, TextDrawing.LineHeight, _width, _lines, out cut);

    /// <summary>The lines of the last <see cref="LayOut"/>.</summary>
    public IReadOnlyList<(int Start, int Count)> LaidOutLines => _lines;

    void DrawText(UIText text, Rectangle area, float canvasScale)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var color = ToRaylib(text.drawColor);
        if (color.A == 0) return;
        float size = LayOut(text, area.Width, area.Height, canvasScale, out bool cut);
        float lineHeight = size * TextDrawing.LineHeight;

        int align = (int)text.alignment;
        int column = align % 3, row = align / 3;
        float total = MathF.Min(_lines.Count * lineHeight, area.Height);
        float y = row == 0 ? area.Y : row == 1 ? area.Y + (area.Height - total) / 2 : area.Y + area.Height - total;

        var outline = ToRaylib(new EColor(text.outline.R, text.outline.G, text.outline.B, text.outline.A * text.drawColor.A));
        float ow = MathF.Max(1f, size / 18f);
        for (int i = 0; i < _lines.Count; i++)
        {
            var (start, count) = _lines[i];
            bool last = cut && i == _lines.Count - 1;
            float w = _text.MeasureRange(text.text, start, count, size);
            float full = last ? w + _text.MeasureRange(TextLayout.Ellipsis, 0, 1, size) : w;
            float x = column == 0 ? area.X : column == 1 ? area.X + (area.Width - full) / 2 : area.X + area.Width - full;
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            DrawLine(text, start, count, pos, size, color, outline, ow);
            if (last) DrawLine(TextLayout.Ellipsis, 0, 1, pos + new Vector2(w, 0), size, color, outline, ow, text.bold);
            y += lineHeight;
        }
    }

    void DrawLine(UIText text, int start, int count, Vector2 pos, float size, Color color, Color outline, float ow) =>
        DrawLine(text.text, start, count, pos, size, color, outline, ow, text.bold);

    /// <summary>Two passes: the glyphs widened by the outline's width in its colour, then the fill, widened a little
    /// when bold.</summary>
    void DrawLine(string s, int start, int count, Vector2 pos, float size, Color color, Color outline, float ow, bool bold)
    {
        float boldWiden = bold ? MathF.Max(0.5f, size / 64f) : 0f;
        if (outline.A > 0) _text.DrawRange(s, start, count, pos, size, outline, ow + boldWiden);
        _text.DrawRange(s, start, count, pos, size, color, boldWiden);
    }

    // ---- input fields ----

    /// <summary>Left edge and top of a one-line field text, as <see cref="DrawText"/> places it.</summary>
    bool FieldLayout(InputField field, Canvas canvas, out float x, out float top, out float size)
    {
        x = top = size = 0;
        var label = field.textComponent!;
        var lr = label.gameObject.GetComponent<UIRect>();
        if (lr == null || !label.gameObject.activeInHierarchy) return false;
        var area = ScreenRect(canvas, lr);
        // The size the field's text is drawn at: shrunk like any text that would not fit its box.
        size = string.IsNullOrEmpty(label.text) ? label.fontSize * canvas.ScaleFactor : LayOut(label, area.Width, area.Height, canvas.ScaleFactor, out _);
        float lineHeight = size * TextDrawing.LineHeight;
        float w = _text.MeasureRange(field.text, 0, field.text.Length, size);
        int align = (int)label.alignment, column = align % 3, row = align / 3;
        x = column == 0 ? area.X : column == 1 ? area.X + (area.Width - w) / 2 : area.X + area.Width - w;
        top = row == 0 ? area.Y : row == 1 ? area.Y + (area.Height - lineHeight) / 2 : area.Y + area.Height - lineHeight;
        return true;
    }

    void DrawSelection(InputField field, Canvas canvas)
    {
        if (!field.hasSelection || !FieldLayout(field, canvas, out float x, out float top, out float size)) return;
        float a = _text.MeasureRange(field.text, 0, field.selectionStart, size);
        float b = _text.MeasureRange(field.text, 0, field.selectionEnd, size);
        Raylib.DrawRectangleRec(new Rectangle(x + a, top, b - a, size * TextDrawing.LineHeight), new Color(80, 150, 255, 110));
    }

    void DrawCaret(InputField field, Canvas canvas)
    {
        // On for half a second, off for half, restarting at every edit so the caret shows while typing.
        if ((_world.unscaledTime - field.caretBlinkStart) % 1f >= 0.5f) return;
        if (!FieldLayout(field, canvas, out float x, out float top, out float size)) return;
        float cx = x + _text.MeasureRange(field.text, 0, field.caretPosition, size);
        var color = ToRaylib(field.textComponent!.color);
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(cx), top, MathF.Max(1f, size / 14f), size * TextDrawing.LineHeight), color);
    }
}
