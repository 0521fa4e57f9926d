using Raylib_cs;
using Surf.Engine;
using RlColor = Raylib_cs.Color;

namespace Surf.Desktop.Rendering;

/// <summary>Small white shapes drawn in code, one per particle style; the particle colour tints them. Made on
/// first use and kept by the renderer that owns them, until its Dispose.</summary>
public sealed class ParticleTextures : IDisposable
{
    const int Size = 64;
    Texture2D[]? _textures;

    public Texture2D For(ParticleStyle style)
    {
        _textures ??= Build();
        int i = (int)style;
        return (uint)i < (uint)_textures.Length ? _textures[i] : _textures[0];
    }

    static Texture2D[] Build()
    {
        var styles = Enum.GetValues<ParticleStyle>();
        var result = new Texture2D[styles.Length];
        foreach (var s in styles)
        {
            var image = Raylib.GenImageColor(Size, Size, new RlColor(255, 255, 255, 0));
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float u = (x + 0.5f) / Size * 2 - 1, v = (y + 0.5f) / Size * 2 - 1;
                    float a = Coverage(s, u, v);
                    if (a > 0) Raylib.ImageDrawPixel(ref image, x, y, new RlColor(255, 255, 255, (int)(Math.Clamp(a, 0, 1) * 255)));
                }
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.UnloadImage(image);
            result[(int)s] = tex;
        }
        return result;
    }

    /// <summary>How much of the pixel at (u, v) in -1..1 the shape covers.</summary>
    static float Coverage(ParticleStyle style, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float edge = 2f / Size * 1.5f;
        switch (style)
        {
            case ParticleStyle.Circle:
                return Smooth(1f, 1f - edge, r);
            case ParticleStyle.Streak:
                // A soft spindle: bright core fading to the ends.
                return Smooth(1f, 0.2f, r);
            case ParticleStyle.Square:
            case ParticleStyle.Ribbon:
                return Smooth(1f, 1f - edge, MathF.Max(MathF.Abs(u), MathF.Abs(v)));
            case ParticleStyle.Star:
            {
                // Five points: the radius limit swings between the inner and outer radius.
                float a = MathF.Atan2(u, -v);
                float k = MathF.Abs(((a / MathF.Tau * 5f) % 1f + 1f) % 1f - 0.5f) * 2f; // 0 at a point, 1 between
                float limit = 1f - 0.55f * k;
                return Smooth(limit, limit - edge * 2, r);
            }
            case ParticleStyle.Blot:
            {
                // An ink blot: a wobbly disc with a few droplets around it.
                float a = MathF.Atan2(v, u);
                float limit = 0.72f + 0.09f * MathF.Sin(a * 5f) + 0.06f * MathF.Sin(a * 9f + 1.3f);
                float body = Smooth(limit, limit - edge * 2, r);
                float drops = 0;
                for (int i = 0; i < 5; i++)
                {
                    float da = i * 1.37f + 0.4f, dr = 0.84f + 0.05f * (i % 2);
                    float du = u - MathF.Cos(da) * dr, dv = v - MathF.Sin(da) * dr;
                    drops = MathF.Max(drops, Smooth(0.1f + 0.03f * (i % 3), 0.07f, MathF.Sqrt(du * du + dv * dv)));
                }
                return MathF.Max(body, drops);
            }
        }
        return 0;
    }

    /// <summary>1 inside <paramref name="inner"/>, 0 beyond <paramref name="outer"/> (outer &gt; inner).</summary>
    static float Smooth(float outer, float inner, float x)
    {
        if (x <= inner) return 1f;
        if (x >= outer) return 0f;
        float t = (outer - x) / (outer - inner);
        return t * t * (3 - 2 * t);
    }

    public void Dispose()
    {
        if (_textures == null) return;
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures = null;
    }
}
