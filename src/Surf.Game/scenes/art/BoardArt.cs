using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Forty boards that differ in outline, colours and stripes. The deck lies along +z, its top at y 0.</summary>
public static class BoardArt
{
    static readonly uint[] Palette =
    {
        0xf8fafc, 0xef4444, 0xf97316, 0xfacc15, 0x22c55e, 0x14b8a6, 0x0ea5e9, 0x6366f1, 0xa855f7, 0xec4899,
        0x111827, 0x92400e, 0x84cc16, 0x06b6d4, 0xf43f5e, 0x8b5cf6,
    };

    public static void Build(int board, Transform deck)
    {
        var baseColor = Color.Hex(Palette[board % Palette.Length]);
        var stripe = Color.Hex(Palette[(board * 7 + 3) % Palette.Length]);
        if (stripe == baseColor) stripe = Color.Hex(0x111827);
        int shape = board / 8;            // 0 short, 1 fish, 2 long, 3 gun, 4 wide and glowing (the top tier)
        float length = shape switch { 0 => 2.0f, 1 => 1.8f, 2 => 2.6f, 3 => 2.4f, _ => 2.3f };
        float width = shape switch { 0 => 0.62f, 1 => 0.72f, 2 => 0.62f, 3 => 0.52f, _ => 0.78f };
        string key = "board:" + shape;
        if (!MeshLibrary.Has(key)) MeshLibrary.Register(Outline(key, shape));
        var body = Shapes.Part(deck, key, baseColor, new Vector3(0, -0.05f, 0), new Vector3(width, 0.1f, length));
        if (shape == 4) body.GetComponent<MeshRenderer>()!.material.Emission = 0.25f;
        int stripes = board % 4;
        for (int i = 0; i < stripes; i++)
        {
            float x = (i - (stripes - 1) / 2f) * 0.13f;
            Shapes.Part(deck, "cube", stripe, new Vector3(x, 0.002f, 0.05f), new Vector3(0.05f, 0.012f, length * 0.72f));
        }
        if (stripes == 0) Shapes.Part(deck, "cube", stripe, new Vector3(0, 0.002f, 0.15f), new Vector3(width * 0.7f, 0.012f, 0.12f));
        // A fin under the tail.
        Shapes.Part(deck, "cube", stripe, new Vector3(0, -0.16f, -length * 0.38f), new Vector3(0.03f, 0.18f, 0.2f), new Vector3(-15, 0, 0));
    }

    /// <summary>A flat board outline: pointed nose, shaped tail (square, swallow, pin), unit size.</summary>
    static MeshData Outline(string key, int shape)
    {
        var b = new Primitives.Builder(key);
        const int n = 12;
        var left = new Vector3[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;               // 0 tail, 1 nose
            float z = t - 0.5f;
            float w = MathF.Sin(MathF.PI * MathF.Pow(t, shape == 3 ? 0.75f : 0.9f));
            if (shape == 1 && t < 0.1f) w = 0.75f; // fish: wide swallow tail
            if (shape == 4) w = MathF.Max(w, t < 0.9f ? 0.7f : w);
            left[i] = new Vector3(-0.5f * MathF.Max(0.04f, w), 0, z);
        }
        for (int i = 0; i < n; i++)
        {
            var l0 = left[i]; var l1 = left[i + 1];
            var r0 = new Vector3(-l0.X, 0, l0.Z); var r1 = new Vector3(-l1.X, 0, l1.Z);
            // Top and bottom faces of the slice, then its two rails.
            b.Quad(l0 + new Vector3(0, 0.5f, 0), l1 + new Vector3(0, 0.5f, 0), r1 + new Vector3(0, 0.5f, 0), r0 + new Vector3(0, 0.5f, 0));
            b.Quad(r0 - new Vector3(0, 0.5f, 0), r1 - new Vector3(0, 0.5f, 0), l1 - new Vector3(0, 0.5f, 0), l0 - new Vector3(0, 0.5f, 0));
            b.QuadAway(l0 - new Vector3(0, 0.5f, 0), l1 - new Vector3(0, 0.5f, 0), l1 + new Vector3(0, 0.5f, 0), l0 + new Vector3(0, 0.5f, 0), new Vector3(0, 0, l0.Z));
            b.QuadAway(r0 + new Vector3(0, 0.5f, 0), r1 + new Vector3(0, 0.5f, 0), r1 - new Vector3(0, 0.5f, 0), r0 - new Vector3(0, 0.5f, 0), new Vector3(0, 0, r0.Z));
        }
        var t0 = left[0]; var t1 = new Vector3(-t0.X, 0, t0.Z);
        b.QuadAway(t0 - new Vector3(0, 0.5f, 0), t0 + new Vector3(0, 0.5f, 0), t1 + new Vector3(0, 0.5f, 0), t1 - new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0));
        return b.Build();
    }
}
