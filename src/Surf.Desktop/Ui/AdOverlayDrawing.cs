using System.Numerics;
using Raylib_cs;
using Surf.Engine;
using Surf.Game;
using Color = Raylib_cs.Color;

namespace Surf.Desktop;

/// <summary>Paints the animated scene behind an advertisement card, full-screen and under the card's own
/// controls: a bright sky with a turning sun, rolling swell in four bands, glints on the water and a glow
/// behind the advertised surfer. Driven by real time, since the game under the card is paused.</summary>
public static class AdOverlayDrawing
{
    static readonly Vector2[] Strip = new Vector2[2 * 65];

    /// <summary>Called for each canvas before it is drawn; paints only under the overlay's canvas while a card is up.</summary>
    public static void DrawBackdrop(World world, Canvas canvas, TextDrawing text)
    {
        var overlay = canvas.transform.parent?.gameObject.GetComponent<AdOverlay>();
        if (overlay == null || !overlay.IsShowing) return;
        // All of it is flat colour, most of it full-screen: drawn without a texture read.
        text.BeginShapes();
        float w = world.ScreenWidth, h = world.ScreenHeight;
        float t = world.unscaledTime;
        float fade = Math.Clamp(overlay.Elapsed / 0.25f, 0f, 1f);
        byte a = (byte)(255 * fade);

        float horizon = h * 0.58f;
        Raylib.DrawRectangleGradientV(0, 0, (int)w, (int)horizon + 1, Rgba(14, 116, 204, a), Rgba(125, 211, 252, a));
        Raylib.DrawRectangleGradientV(0, (int)horizon, (int)w, (int)(h - horizon) + 1, Rgba(3, 105, 161, a), Rgba(8, 47, 73, a));

        Sun(new Vector2(w - h * 0.12f, h * 0.36f), h * 0.075f, t, a);
        for (int band = 0; band < 4; band++) Swell(w, h, horizon + band * h * 0.085f, band, t, a);
        Glints(w, h, horizon, t, a);

        if (overlay.goPreview?.GetComponent<UIRect>() is { } preview)
        {
            var r = InterfaceDrawing.ScreenRect(canvas, preview);
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.55f);
            float pulse = 1f + 0.05f * MathF.Sin(t * 3f);
            Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, r.Width * 0.62f * pulse, Rgba(255, 236, 179, (int)(150 * fade)), Rgba(255, 236, 179, 0));
        }
        text.BeginInterface();
    }

    static void Sun(Vector2 c, float radius, float t, byte a)
    {
        const int rays = 14;
        float turn = t * 0.25f;
        for (int i = 0; i < rays; i++)
        {
            float ang = turn + i * MathF.Tau / rays;
            float half = MathF.PI / rays * 0.45f;
            var p1 = c + Dir(ang - half) * radius * 1.3f;
            var p2 = c + Dir(ang + half) * radius * 1.3f;
            var tip = c + Dir(ang) * radius * 6f;
            var col = new Color((byte)255, (byte)244, (byte)214, (byte)(a * 0.22f));
            Raylib.DrawTriangle(c, p2, tip, col);
            Raylib.DrawTriangle(c, tip, p1, col);
            Raylib.DrawTriangle(p1, tip, p2, col);
        }
        Raylib.DrawCircleGradient((int)c.X, (int)c.Y, radius * 2.2f, Rgba(255, 237, 160, (int)(a * 0.55f)), Rgba(255, 237, 160, 0));
        Raylib.DrawCircleV(c, radius, Rgba(254, 240, 138, a));
    }

    static Vector2 Dir(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    static readonly Color[] BandColours =
    {
        new(56, 189, 248, 255), new(14, 165, 233, 255), new(2, 132, 199, 255), new(7, 89, 133, 255),
    };

    /// <summary>One band of swell: a wavy crest with a foam line, filled down to the bottom of the screen.</summary>
    static void Swell(float w, float h, float baseY, int band, float t, byte a)
    {
        int n = Strip.Length / 2;
        float amp = h * (0.012f + band * 0.006f);
        float speed = 0.6f + band * 0.35f;
        float k = MathF.Tau / (w * (0.55f - band * 0.08f));
        for (int i = 0; i < n; i++)
        {
            float x = w * i / (n - 1);
            float y = baseY + MathF.Sin(x * k + t * speed + band) * amp + MathF.Sin(x * k * 2.3f - t * speed * 1.4f) * amp * 0.35f;
            Strip[2 * i] = new Vector2(x, h + 2);
            Strip[2 * i + 1] = new Vector2(x, y);
        }
        var c = BandColours[band];
        Raylib.DrawTriangleStrip(Strip, Strip.Length, Rgba(c.R, c.G, c.B, a));
        var foam = new Color((byte)240, (byte)249, (byte)255, (byte)(a * (0.55f - band * 0.1f)));
        for (int i = 1; i < n; i++) Raylib.DrawLineEx(Strip[2 * i - 1], Strip[2 * i + 1], 2.5f + band, foam);
    }

    /// <summary>Glints that wink on the water, each at its own place and rhythm.</summary>
    static void Glints(float w, float h, float horizon, float t, byte a)
    {
        for (int i = 0; i < 26; i++)
        {
            float seed = i * 12.9898f;
            float fx = Frac(MathF.Sin(seed) * 43758.55f);
            float fy = Frac(MathF.Sin(seed * 1.7f) * 24634.63f);
            float x = (fx * w + t * (20f + 10f * fy)) % w;
            float y = horizon + 12f + fy * (h - horizon - 24f);
            float wink = MathF.Max(0f, MathF.Sin(t * (1.5f + fx * 2f) + seed));
            float size = 2f + 5f * wink;
            var col = new Color((byte)255, (byte)255, (byte)255, (byte)(a * wink * 0.9f));
            Raylib.DrawLineEx(new Vector2(x - size * 2, y), new Vector2(x + size * 2, y), 2f, col);
            Raylib.DrawLineEx(new Vector2(x, y - size), new Vector2(x, y + size), 2f, col);
        }
    }

    static Color Rgba(int r, int g, int b, int a) => new((byte)r, (byte)g, (byte)b, (byte)Math.Clamp(a, 0, 255));

    static float Frac(float v) => v - MathF.Floor(v);
}
