using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Forty boards in five families of eight: shortboards, fish with a swallow tail, longboards,
/// guns and wide glowing boards for the top tier. Within a family every board has its own colours and
/// deck pattern. The deck lies along +z, its top at y 0; each board is one mesh with its paint baked in.</summary>
public static class BoardArt
{
    public const int Families = 5;

    static readonly uint[] Palette =
    {
        0xf8fafc, 0xef4444, 0xf97316, 0xfacc15, 0x22c55e, 0x14b8a6, 0x0ea5e9, 0x6366f1, 0xa855f7, 0xec4899,
        0x1f2937, 0x92400e, 0x84cc16, 0x06b6d4, 0xf43f5e, 0x8b5cf6,
    };

    // Neon trims for the glowing family.
    static readonly uint[] Neon = { 0x22d3ee, 0xf0abfc, 0xa3e635, 0xfde047, 0xfb7185, 0x67e8f9, 0xc4b5fd, 0x5eead4 };

    /// <summary>Length, full width and nose lift of each family, in world units.</summary>
    public static (float length, float width, float lift) Size(int family) => family switch
    {
        0 => (2.1f, 0.74f, 0.16f),
        1 => (1.9f, 0.92f, 0.12f),
        2 => (3.0f, 0.82f, 0.22f),
        3 => (2.8f, 0.62f, 0.15f),
        _ => (2.55f, 1.0f, 0.16f),
    };

    public static int Family(int board) => Math.Clamp(board / 8, 0, Families - 1);

    public static void Build(int board, Transform deck)
    {
        int family = Family(board);
        string key = "board:" + board;
        if (!MeshLibrary.Has(key)) MeshLibrary.Register(DeckMesh(key, board));
        var body = Shapes.Part(deck, key, Color.White, Vector3.Zero, Vector3.One);
        var (length, width, _) = Size(family);
        var (_, stripe, _) = Colours(board);
        if (family == 4)
        {
            body.GetComponent<MeshRenderer>()!.material.Emission = 0.3f;
            // A bright rim just under the deck reads as a glow around the board.
            if (!MeshLibrary.Has("board:rim")) MeshLibrary.Register(RimMesh("board:rim"));
            Shapes.Part(deck, "board:rim", stripe, new Vector3(0, -0.085f, 0), new Vector3(width * 1.16f, 1f, length * 1.05f), null, "unlit");
        }
        // Fins under the tail: three for a shortboard, twin keels on a fish, one big fin on a long or a gun, four on the wide ones.
        float tail = -length * 0.5f;
        switch (family)
        {
            case 0:
                Fin(deck, stripe, 0, tail + 0.18f, 0.16f);
                Fin(deck, stripe, -0.2f, tail + 0.34f, 0.13f);
                Fin(deck, stripe, 0.2f, tail + 0.34f, 0.13f);
                break;
            case 1:
                Fin(deck, stripe, -0.26f, tail + 0.25f, 0.15f);
                Fin(deck, stripe, 0.26f, tail + 0.25f, 0.15f);
                break;
            case 2:
            case 3:
                Fin(deck, stripe, 0, tail + 0.3f, 0.26f);
                break;
            default:
                Fin(deck, stripe, -0.25f, tail + 0.25f, 0.14f);
                Fin(deck, stripe, 0.25f, tail + 0.25f, 0.14f);
                Fin(deck, stripe, -0.3f, tail + 0.45f, 0.12f);
                Fin(deck, stripe, 0.3f, tail + 0.45f, 0.12f);
                break;
        }
    }

    static void Fin(Transform deck, Color color, float x, float z, float depth) =>
        Shapes.Part(deck, "wedge", color, new Vector3(x, -0.08f - depth * 0.5f, z), new Vector3(0.03f, depth, depth * 1.3f), new Vector3(180, 0, 0));

    /// <summary>Deck, stripe and rail colours of a board.</summary>
    public static (Color deck, Color stripe, Color rail) Colours(int board)
    {
        int family = Family(board);
        var deck = Color.Hex(Palette[(board * 3 + family) % Palette.Length]);
        var stripe = family == 4
            ? Color.Hex(Neon[board % Neon.Length])
            : Color.Hex(Palette[(board * 3 + family + 5 + board / 16) % Palette.Length]);
        if (Contrast(deck, stripe) < 0.18f) stripe = Luma(deck) > 0.5f ? Color.Hex(0x1f2937) : Color.Hex(0xf8fafc);
        var rail = family == 4 ? Color.Hex(0x0f172a) : Color.Lerp(deck, Color.Black, 0.35f);
        if (family == 4) deck = Color.Lerp(deck, Color.Hex(0x111827), 0.45f);
        return (deck, stripe, rail);
    }

    static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
    static float Contrast(Color a, Color b) => MathF.Abs(Luma(a) - Luma(b)) + 0.3f * (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B)) / 3f;

    /// <summary>Half width (as a part of the widest) along the board, t from tail (0) to nose (1).</summary>
    static float Outline(int family, float t)
    {
        ReadOnlySpan<float> pts = family switch
        {
            0 => [0f, 0.5f, 0.1f, 0.74f, 0.45f, 1f, 0.75f, 0.86f, 0.92f, 0.5f, 1f, 0.05f],  // squash tail, pointed nose
            1 => [0f, 0.86f, 0.15f, 0.93f, 0.45f, 1f, 0.75f, 0.86f, 0.92f, 0.56f, 1f, 0.12f], // wide swallow tail
            2 => [0f, 0.66f, 0.1f, 0.84f, 0.5f, 1f, 0.85f, 0.92f, 0.96f, 0.66f, 1f, 0.25f], // round nose
            3 => [0f, 0.06f, 0.14f, 0.5f, 0.5f, 1f, 0.8f, 0.74f, 0.95f, 0.28f, 1f, 0.02f],  // pin tail, needle nose
            _ => [0f, 0.72f, 0.1f, 0.92f, 0.5f, 1f, 0.82f, 0.95f, 0.95f, 0.62f, 1f, 0.18f], // wide and square
        };
        for (int i = 2; i < pts.Length; i += 2)
            if (t <= pts[i])
            {
                float k = (t - pts[i - 2]) / (pts[i] - pts[i - 2]);
                k = k * k * (3 - 2 * k);
                return pts[i - 1] + (pts[i + 1] - pts[i - 1]) * k;
            }
        return pts[^1];
    }

    /// <summary>Which colour a deck cell takes: 0 deck, 1 stripe. u runs across (−1..1), t along (tail 0, nose 1).</summary>
    static int Pattern(int pattern, float u, float t)
    {
        float a = MathF.Abs(u);
        return pattern switch
        {
            0 => a < 0.1f ? 1 : 0,                                                     // stringer
            1 => a > 0.25f && a < 0.45f && t > 0.08f && t < 0.9f ? 1 : 0,             // twin racing stripes
            2 => t > 0.64f || (t > 0.56f && t < 0.6f) ? 1 : 0,                          // painted nose with a pin line
            3 => t < 0.3f || a < 0.1f ? 1 : 0,                                          // tail block and stringer
            4 => t > 0.2f && t < 0.85f && (t * 5f + a * 0.6f) % 1f < 0.35f ? 1 : 0,  // chevrons
            5 => t > 0.22f && t < 0.78f && (int)(t * 9f) % 2 == 0 ? 1 : 0,             // bands across
            6 => a > 0.7f ? 1 : 0,                                                      // painted rails
            _ => u * 0.35f + t > 0.6f ? 1 : 0,                                          // two tones split on a slant
        };
    }

    static readonly float[] Columns = { -1f, -0.7f, -0.45f, -0.25f, -0.1f, 0.1f, 0.25f, 0.45f, 0.7f, 1f };

    static MeshData DeckMesh(string key, int board)
    {
        int family = Family(board);
        var (length, width, lift) = Size(family);
        var (deckColor, stripeColor, railColor) = Colours(board);
        var bottomColor = Color.Lerp(deckColor, Color.Black, 0.2f);
        int pattern = board % 8;
        const int rows = 16;
        const float thick = 0.085f;
        int cols = Columns.Length;
        float notch = family == 1 ? 0.32f : 0f;

        Vector3 Point(int i, int j, bool top)
        {
            float t = i / (float)rows;
            float u = Columns[j];
            float hw = 0.5f * width * MathF.Max(0.03f, Outline(family, t));
            float z = (t - 0.5f) * length;
            // The swallow tail: the middle of the tail is cut back in a V.
            if (notch > 0 && t < 0.2f) z += notch * (1 - MathF.Abs(u)) * (1 - t / 0.2f);
            float nose = MathF.Max(0, (t - 0.7f) / 0.3f);
            float kick = MathF.Max(0, (0.12f - t) / 0.12f);
            float y = lift * nose * nose + 0.04f * kick * kick;
            y += top ? 0.015f * (1 - u * u) : -thick;
            return new Vector3(u * hw, y, z);
        }

        var b = new Primitives.Builder(key);
        for (int i = 0; i < rows; i++)
        {
            float tc = (i + 0.5f) / rows;
            for (int j = 0; j < cols - 1; j++)
            {
                float uc = (Columns[j] + Columns[j + 1]) * 0.5f;
                b.Paint = Pattern(pattern, uc, tc) == 1 ? stripeColor : deckColor;
                b.Quad(Point(i, j, true), Point(i + 1, j, true), Point(i + 1, j + 1, true), Point(i, j + 1, true));
                b.Paint = bottomColor;
                b.Quad(Point(i, j + 1, false), Point(i + 1, j + 1, false), Point(i + 1, j, false), Point(i, j, false));
            }
            // Rails on both sides.
            b.Paint = railColor;
            int l = 0, r = cols - 1;
            var mid = Point(i, cols / 2, false) + new Vector3(0, thick * 0.5f, 0);
            b.QuadAway(Point(i, l, false), Point(i + 1, l, false), Point(i + 1, l, true), Point(i, l, true), mid);
            b.QuadAway(Point(i, r, true), Point(i + 1, r, true), Point(i + 1, r, false), Point(i, r, false), mid);
        }
        // Tail and nose ends.
        b.Paint = railColor;
        for (int j = 0; j < cols - 1; j++)
        {
            b.QuadAway(Point(0, j, false), Point(0, j, true), Point(0, j + 1, true), Point(0, j + 1, false), Point(1, j, false) + new Vector3(0, thick * 0.5f, 0.05f));
            b.QuadAway(Point(rows, j + 1, false), Point(rows, j + 1, true), Point(rows, j, true), Point(rows, j, false), Point(rows - 1, j, false) + new Vector3(0, thick * 0.5f, -0.05f));
        }
        return b.Build();
    }

    /// <summary>The wide family's outline as one flat, unit-sized sheet facing up: the glowing rim.</summary>
    static MeshData RimMesh(string key)
    {
        var b = new Primitives.Builder(key);
        const int rows = 14;
        for (int i = 0; i < rows; i++)
        {
            float t0 = i / (float)rows, t1 = (i + 1) / (float)rows;
            float w0 = 0.5f * Outline(4, t0), w1 = 0.5f * Outline(4, t1);
            b.Quad(new(-w0, 0, t0 - 0.5f), new(-w1, 0, t1 - 0.5f), new(w1, 0, t1 - 0.5f), new(w0, 0, t0 - 0.5f));
        }
        return b.Build();
    }
}
