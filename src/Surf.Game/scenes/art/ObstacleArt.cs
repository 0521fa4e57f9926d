using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>How the obstacles look: bold shapes and colours that read at riding speed.</summary>
public static class ObstacleArt
{
    static readonly Color RockDark = Color.Hex(0x5b6270), RockLight = Color.Hex(0x8a93a3), Moss = Color.Hex(0x5f8f4e);

    public static void Rock(int variant, Transform root)
    {
        string key = "rock:" + variant;
        if (!MeshLibrary.Has(key)) MeshLibrary.Register(RockMesh(key, variant));
        var tone = variant % 2 == 0 ? RockDark : RockLight;
        float w = 1.6f + (variant % 3) * 0.35f, h = 1.4f + (variant % 4) * 0.45f;
        Shapes.Part(root, key, tone, new Vector3(0, h * 0.35f, 0), new Vector3(w, h, w * 0.9f));
        if (variant % 3 == 1) Shapes.Part(root, key, tone, new Vector3(w * 0.45f, 0.2f, -0.3f), new Vector3(w * 0.5f, h * 0.45f, w * 0.5f), new Vector3(0, 60, 0));
        if (variant >= 7) Shapes.Part(root, "sphere", Moss, new Vector3(0, h * 0.82f, 0), new Vector3(w * 0.55f, 0.25f, w * 0.5f));
        // White water around the foot of the rock.
        Shapes.Part(root, "cylinder", Color.Hex(0xeaf6ff), new Vector3(0, 0.02f, 0), new Vector3(w * 1.25f, 0.05f, w * 1.15f), null, "unlit");
    }

    /// <summary>A lumpy, faceted boulder: an icosphere with its corners pushed in and out.</summary>
    static MeshData RockMesh(string key, int variant)
    {
        var sphere = MeshLibrary.Get("sphere")!;
        var b = new Primitives.Builder(key);
        uint seed = (uint)(variant * 2654435761u + 17);
        var offsets = new Dictionary<Vector3, float>();
        float Bump(Vector3 v)
        {
            if (offsets.TryGetValue(v, out var o)) return o;
            seed = seed * 1664525u + 1013904223u;
            o = 0.8f + ((seed >> 8) & 0xFFFF) / 65535f * 0.45f;
            offsets[v] = o;
            return o;
        }
        var vs = sphere.Vertices;
        for (int i = 0; i < vs.Length; i += 3)
        {
            Vector3 Flat(Vector3 v) { var p = v * Bump(v); return p.Y < -0.1f ? new Vector3(p.X, -0.1f, p.Z) : p; }
            b.TriAway(Flat(vs[i]), Flat(vs[i + 1]), Flat(vs[i + 2]), Vector3.Zero);
        }
        return b.Build();
    }

    public static void Shark(Transform root)
    {
        var body = Shapes.Node(root, "Bip001", Vector3.Zero);
        var grey = Color.Hex(0x64748b);
        Shapes.Part(body.transform, "sphere", grey, new Vector3(0, -0.15f, 0), new Vector3(0.9f, 0.7f, 3.0f));
        Shapes.Part(body.transform, "cone", grey, new Vector3(0, 0.6f, 0.1f), new Vector3(0.16f, 1.0f, 0.9f), new Vector3(-12, 0, 0));
        Shapes.Part(body.transform, "cone", grey, new Vector3(0, 0.05f, 1.6f), new Vector3(0.12f, 0.9f, 0.6f), new Vector3(10, 0, 0));
        Shapes.Part(body.transform, "sphere", Color.Hex(0xf1f5f9), new Vector3(0, -0.35f, -0.9f), new Vector3(0.6f, 0.3f, 1.0f));
        Shapes.Part(body.transform, "cube", Color.Hex(0xffffff), new Vector3(0, -0.18f, -1.35f), new Vector3(0.5f, 0.06f, 0.1f));
        Shapes.Part(body.transform, "sphere", Color.Black, new Vector3(-0.3f, 0.05f, -1.05f), new Vector3(0.1f, 0.1f, 0.1f));
        Shapes.Part(body.transform, "sphere", Color.Black, new Vector3(0.3f, 0.05f, -1.05f), new Vector3(0.1f, 0.1f, 0.1f));
    }

    public static void Octopus(Transform root)
    {
        var body = Shapes.Node(root, "Bip001", Vector3.Zero);
        var purple = Color.Hex(0xc026d3);
        Shapes.Part(body.transform, "sphere", purple, new Vector3(0, 1.0f, 0), new Vector3(1.3f, 1.5f, 1.3f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            Shapes.Part(body.transform, "capsule", Color.Hex(0xa21caf), new Vector3(MathF.Sin(a) * 0.6f, 0.2f, MathF.Cos(a) * 0.6f), new Vector3(0.22f, 0.9f, 0.22f), new Vector3(MathF.Cos(a) * 35, 0, -MathF.Sin(a) * 35));
        }
        Shapes.Part(body.transform, "sphere", Color.White, new Vector3(-0.28f, 1.15f, -0.55f), new Vector3(0.32f, 0.36f, 0.2f));
        Shapes.Part(body.transform, "sphere", Color.White, new Vector3(0.28f, 1.15f, -0.55f), new Vector3(0.32f, 0.36f, 0.2f));
        Shapes.Part(body.transform, "sphere", Color.Black, new Vector3(-0.28f, 1.12f, -0.64f), new Vector3(0.14f, 0.16f, 0.08f));
        Shapes.Part(body.transform, "sphere", Color.Black, new Vector3(0.28f, 1.12f, -0.64f), new Vector3(0.14f, 0.16f, 0.08f));
    }

    public static void Bird(Transform body, bool bomb)
    {
        var white = Color.Hex(0xf8fafc);
        Shapes.Part(body, "sphere", white, Vector3.Zero, new Vector3(0.55f, 0.5f, 1.1f));
        Shapes.Part(body, "sphere", white, new Vector3(0, 0.2f, -0.55f), new Vector3(0.4f, 0.4f, 0.4f));
        Shapes.Part(body, "cone", Color.Hex(0xf59e0b), new Vector3(0, 0.15f, -0.85f), new Vector3(0.12f, 0.35f, 0.12f), new Vector3(-90, 0, 0));
        Shapes.Part(body, "sphere", Color.Black, new Vector3(-0.14f, 0.3f, -0.68f), new Vector3(0.07f, 0.07f, 0.07f));
        Shapes.Part(body, "sphere", Color.Black, new Vector3(0.14f, 0.3f, -0.68f), new Vector3(0.07f, 0.07f, 0.07f));
        var wingL = Shapes.Node(body, "WingL", new Vector3(-0.3f, 0.1f, 0));
        var wingR = Shapes.Node(body, "WingR", new Vector3(0.3f, 0.1f, 0));
        var wingColor = bomb ? Color.Hex(0x334155) : Color.Hex(0x94a3b8);
        Shapes.Part(wingL.transform, "cube", wingColor, new Vector3(-0.7f, 0, 0), new Vector3(1.4f, 0.06f, 0.55f));
        Shapes.Part(wingR.transform, "cube", wingColor, new Vector3(0.7f, 0, 0), new Vector3(1.4f, 0.06f, 0.55f));
        if (bomb) Bomb(body.Find("Bip001 Prop1") ?? body, 0.6f);
    }

    public static void Bomb(Transform root) => Bomb(root, 1f);

    static void Bomb(Transform root, float size)
    {
        Shapes.Part(root, "sphere", Color.Hex(0x1f2937), Vector3.Zero, new Vector3(0.9f * size));
        Shapes.Part(root, "cylinder", Color.Hex(0x6b7280), new Vector3(0, 0.5f * size, 0), new Vector3(0.2f * size, 0.2f * size, 0.2f * size));
        Shapes.Glow(root, "sphere", Color.Hex(0xfb923c), new Vector3(0, 0.65f * size, 0), new Vector3(0.14f * size), 1f);
    }

    public static void Coin(Transform root)
    {
        var coin = Shapes.Node(root, "Coin", Vector3.Zero);
        coin.AddComponent<Spin>().degreesPerSecond = 200f;
        Shapes.Glow(coin.transform, "cylinder", Color.Hex(0xfacc15), Vector3.Zero, new Vector3(0.8f, 0.12f, 0.8f), 0.35f).transform.localEulerAngles = new Vector3(90, 0, 0);
        Shapes.Glow(coin.transform, "cylinder", Color.Hex(0xfde047), new Vector3(0, 0, -0.05f), new Vector3(0.5f, 0.14f, 0.5f), 0.5f).transform.localEulerAngles = new Vector3(90, 0, 0);
    }

    public static void Ramp(Transform root)
    {
        Shapes.Part(root, "wedge", Color.Hex(0xf97316), new Vector3(0, 0.35f, 0), new Vector3(3.0f, 1.3f, 3.4f));
        for (int i = 0; i < 3; i++)
            Shapes.Part(root, "cube", Color.Hex(0xffffff), new Vector3((i - 1) * 0.9f, 0.36f + 0.0f, 0.05f), new Vector3(0.25f, 0.02f, 3.3f), new Vector3(-21, 0, 0));
        Shapes.Part(root, "cube", Color.Hex(0xfde68a), new Vector3(0, 0.02f, 0), new Vector3(3.3f, 0.05f, 3.6f), null, "unlit");
    }

    public static void PowerBottle(Transform root)
    {
        var b = Shapes.Node(root, "Bottle", Vector3.Zero);
        b.AddComponent<Spin>().degreesPerSecond = 120f;
        Shapes.Glow(b.transform, "cylinder", Color.Hex(0x22d3ee), Vector3.Zero, new Vector3(0.6f, 0.9f, 0.6f), 0.5f);
        Shapes.Part(b.transform, "cylinder", Color.Hex(0xe2e8f0), new Vector3(0, 0.55f, 0), new Vector3(0.3f, 0.25f, 0.3f));
        Shapes.Glow(b.transform, "cube", Color.Hex(0xfacc15), new Vector3(0, 0, -0.31f), new Vector3(0.15f, 0.5f, 0.05f), 0.8f).transform.localEulerAngles = new Vector3(0, 0, 20);
    }

    public static void Gem(Transform root)
    {
        var g = Shapes.Node(root, "Gem", Vector3.Zero);
        g.AddComponent<Spin>().degreesPerSecond = 150f;
        Shapes.Glow(g.transform, "cone", Color.Hex(0x34d399), new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 0.8f), 0.45f);
        Shapes.Glow(g.transform, "cone", Color.Hex(0x10b981), new Vector3(0, -0.25f, 0), new Vector3(0.8f, 0.5f, 0.8f), 0.45f).transform.localEulerAngles = new Vector3(180, 0, 0);
    }

    public static void DizzyShell(Transform root)
    {
        var s = Shapes.Node(root, "Shell", Vector3.Zero);
        s.AddComponent<Spin>().degreesPerSecond = -240f;
        Shapes.Part(s.transform, "cone", Color.Hex(0xf472b6), Vector3.Zero, new Vector3(0.9f, 1.0f, 0.9f));
        Shapes.Part(s.transform, "torus", Color.Hex(0xfbcfe8), new Vector3(0, -0.1f, 0), new Vector3(1.2f, 1.2f, 1.2f));
        Shapes.Part(s.transform, "torus", Color.Hex(0xfbcfe8), new Vector3(0, 0.2f, 0), new Vector3(0.8f, 0.8f, 0.8f));
    }

    public static void Boat(Transform root, bool fast)
    {
        var hull = fast ? Color.Hex(0xdc2626) : Color.Hex(0xf8fafc);
        Shapes.Part(root, "cube", hull, new Vector3(0, 0.35f, 0), new Vector3(1.4f, 0.7f, 3.0f));
        Shapes.Part(root, "wedge", hull, new Vector3(0, 0.35f, 1.9f), new Vector3(1.4f, 0.7f, 0.8f), new Vector3(0, 180, 0));
        Shapes.Part(root, "cube", fast ? Color.Hex(0x111827) : Color.Hex(0x2563eb), new Vector3(0, 0.72f, 0), new Vector3(1.42f, 0.08f, 3.02f));
        Shapes.Part(root, "cube", Color.Hex(0x93c5fd), new Vector3(0, 1.0f, 0.3f), new Vector3(1.0f, 0.5f, 0.9f));
        if (!fast) Shapes.Part(root, "cylinder", Color.Hex(0x92400e), new Vector3(0, 1.8f, -0.4f), new Vector3(0.1f, 2.2f, 0.1f));
    }

    public static void Chest(Transform root)
    {
        Shapes.Part(root, "cube", Color.Hex(0x92400e), new Vector3(0, 0.35f, 0), new Vector3(1.2f, 0.7f, 0.9f));
        Shapes.Part(root, "cylinder", Color.Hex(0xb45309), new Vector3(0, 0.72f, 0), new Vector3(0.9f, 1.2f, 0.9f), new Vector3(0, 0, 90));
        Shapes.Glow(root, "cube", Color.Hex(0xfacc15), new Vector3(0, 0.55f, -0.46f), new Vector3(0.2f, 0.25f, 0.05f), 0.7f);
    }

    public static void Starfish(Transform root)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f;
            var arm = Shapes.Node(root, "Arm" + i, Vector3.Zero, new Vector3(0, a, 0));
            Shapes.Part(arm.transform, "cone", Color.Hex(0xfb923c), new Vector3(0, 0, 0.35f), new Vector3(0.3f, 0.7f, 0.3f), new Vector3(90, 0, 0));
        }
        Shapes.Glow(root, "sphere", Color.Hex(0xfde047), new Vector3(0, 0.05f, 0), new Vector3(0.35f, 0.2f, 0.35f), 0.6f);
    }

    public static void Jellyfish(Transform root)
    {
        Shapes.Glow(root, "sphere", Color.Hex(0x93c5fd).WithAlpha(0.85f), new Vector3(0, 0.6f, 0), new Vector3(1.1f, 0.8f, 1.1f), 0.5f);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            Shapes.Glow(root, "capsule", Color.Hex(0xa5b4fc), new Vector3(MathF.Sin(a) * 0.3f, 0.0f, MathF.Cos(a) * 0.3f), new Vector3(0.08f, 0.9f, 0.08f), 0.6f);
        }
    }
}
