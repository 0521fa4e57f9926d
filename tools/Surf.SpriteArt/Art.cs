/*
 * Draws each interface picture by stacking filled shapes on a transparent Picture and returns it
 * unsaved. Coordinates are pixels with y growing downward, and shapes are distance functions,
 * negative inside, that Intersect can clip with a plain expression such as y - 46, which keeps
 * what lies above that height. Later fills cover earlier ones, so the order of calls runs from
 * back to front and matters. The results depend only on the arguments, with no randomness.
 */
using static Surf.SpriteArt.Picture;

namespace Surf.SpriteArt;

/// <summary>The interface pictures: twenty-four surfer avatars (each its own mix of sky, skin, hair, shirt
/// and accessory), the three rank medals, the player's leaderboard row, the lock and the tick.</summary>
public static class Art
{
    /// <summary>
    /// Colours are 0xRRGGBB. Avatar picks entries modulo the array length, so adding or removing
    /// one recolours existing avatars.
    /// </summary>
    static readonly uint[] Skins = [0xf5d0b5, 0xe0ac85, 0xc68642, 0x8d5524, 0xffe0c4];
    static readonly uint[] Hairs = [0x2b1b10, 0x6b3e1f, 0xe8c15a, 0xb5371d, 0x111111, 0x9ca3af];

    /// <summary>
    /// Takes the hue in degrees, with s and v from 0 to 1. For 190, 0.55, 0.95 the sector is 3, c
    /// is 0.5225, x about 0.435 and m 0.4275, which gives roughly (0.43, 0.86, 0.95), a light blue.
    /// </summary>
    static Rgba Hsv(float h, float s, float v)
    {
        // The second modulo brings negative hues into range: -30 becomes 330, then 5.5 sectors.
        h = (h % 360 + 360) % 360 / 60f;
        float c = v * s, x = c * (1 - MathF.Abs(h % 2 - 1)), m = v - c;
        var (r, g, b) = (int)h switch { 0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x) };
        return new Rgba(r + m, g + m, b + m);
    }

    public static Picture Avatar(int i)
    {
        var p = new Picture(128, 128);
        // The pair differs for each i from 0 to 23: 15 gives hair 3 with extra 2, a bun under a
        // cap. A negative i would give a negative array index below.
        int hair = i % 6, extra = i / 6 % 4;
        // Steps of 15 degrees take 24 avatars once round the colour circle, so no two share a sky
        // hue.
        var sky = Hsv(i * 15f + 190f, 0.55f, 0.95f);
        var disc = Circle(64, 64, 62);
        // Whitens towards the top: the share is 0.35 at y = 4 and falls to 0 from y = 60 down.
        p.Fill(disc, (_, y) => sky.Mix(Rgba.Hex(0xffffff), MathF.Max(0, (60 - y) / 160f)));
        // A wave across the lower part of the disc.
        p.Fill(Intersect(disc, (x, y) => 96 + 5 * MathF.Sin(x / 9f + i) - y), Hsv(i * 15f + 200f, 0.7f, 0.6f).Mix(Rgba.Hex(0x0369a1), 0.5f));
        var skin = Rgba.Hex(Skins[i * 3 % Skins.Length]);
        var hairColour = Rgba.Hex(Hairs[(i * 5 + 1) % Hairs.Length]);
        var shirt = Hsv((i * 7 + 5) * 29f, 0.7f, 0.85f);

        // Has to come before the shoulders, neck and head, or the long hair would cover them.
        if (hair == 1) p.Fill(Intersect(disc, Ellipse(64, 74, 33, 40)), hairColour);               // long hair behind
        p.Fill(Intersect(disc, Ellipse(64, 132, 44, 34)), shirt);                                   // shoulders
        p.Fill(Intersect(disc, RoundRect(56, 76, 72, 100, 6)), skin.Mix(Rgba.Hex(0x000000), 0.08f)); // neck
        p.Fill(Ellipse(64, 60, 25, 28), skin);                                                      // head
        // The ears are centred half a pixel outside the head, which spans x 39 to 89, so about
        // half of each shows.
        p.Fill(Circle(38.5f, 62, 5), skin);
        p.Fill(Circle(89.5f, 62, 5), skin);

        switch (hair)
        {
            // Keeps y below 54 - 0.2 * |x - 64|, so the hairline is lowest in the middle: 54
            // there, 50 at 20 pixels to either side.
            case 0: p.Fill(Intersect(Ellipse(64, 50, 27, 22), (x, y) => y - 50 + 0.2f * MathF.Abs(x - 64) - 4), hairColour); break;
            case 1: p.Fill(Intersect(Ellipse(64, 48, 28, 22), (_, y) => y - 47), hairColour); break;
            case 2:
                // Five spikes fan outwards, their tips alternating between y 22 and 28.
                for (int k = 0; k < 5; k++) p.Fill(Line(44 + k * 10, 42, 40 + k * 12, 22 + (k % 2) * 6, 9), hairColour);
                p.Fill(Intersect(Ellipse(64, 48, 26, 16), (_, y) => y - 46), hairColour);
                break;
            case 3:
                p.Fill(Circle(64, 26, 11), hairColour);
                p.Fill(Intersect(Ellipse(64, 50, 27, 20), (_, y) => y - 46), hairColour);
                break;
            // A headband rather than hair: the strip from y 40 to 48, in a lightened shirt colour.
            case 4: p.Fill(Intersect(Ellipse(64, 60, 26, 29), (_, y) => MathF.Abs(y - 44) - 4), shirt.Mix(Rgba.Hex(0xffffff), 0.3f)); break;
            default:
                // Seven curls in an arch: the middle one is at y 38, the outer ones at 47.6.
                for (int k = 0; k < 7; k++) p.Fill(Circle(42 + k * 7.3f, 38 + MathF.Abs(k - 3) * 3.2f, 8), hairColour);
                break;
        }

        var eye = Rgba.Hex(0x1e293b);
        if (extra == 1)
        {
            // Sunglasses.
            p.Fill(RoundRect(44, 56, 62, 68, 5), Rgba.Hex(0x111827));
            p.Fill(RoundRect(66, 56, 84, 68, 5), Rgba.Hex(0x111827));
            p.Fill(Line(60, 60, 68, 60, 3), Rgba.Hex(0x111827));
            p.Fill(Line(48, 59, 54, 59, 2), Rgba.Hex(0xffffff, 0.6f));
        }
        else
        {
            p.Fill(Circle(54, 62, 3.6f), eye);
            p.Fill(Circle(74, 62, 3.6f), eye);
            p.Fill(Circle(55, 61, 1.2f), Rgba.Hex(0xffffff));
            p.Fill(Circle(75, 61, 1.2f), Rgba.Hex(0xffffff));
        }
        p.Fill(Circle(48, 72, 4), Rgba.Hex(0xf87171, 0.35f));
        p.Fill(Circle(80, 72, 4), Rgba.Hex(0xf87171, 0.35f));
        // The smile: the lower part of a ring.
        p.Fill(Intersect(Ring(Circle(64, 68, 10), 3), (_, y) => 72 - y), Rgba.Hex(0x7f1d1d));

        if (extra == 2)
        {
            // A cap with its brim.
            var cap = Hsv(i * 40f, 0.75f, 0.8f);
            // Painted after the hair so that the cap covers it; the brim is centred at x 74, off
            // to one side.
            p.Fill(Intersect(Ellipse(64, 46, 28, 22), (_, y) => y - 46), cap);
            p.Fill(Ellipse(74, 46, 24, 5), cap.Mix(Rgba.Hex(0x000000), 0.25f));
        }
        else if (extra == 3)
        {
            // A flower behind the ear.
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5;
                p.Fill(Circle(88 + 7 * MathF.Cos(a), 44 + 7 * MathF.Sin(a), 5.5f), Rgba.Hex(0xf472b6));
            }
            p.Fill(Circle(88, 44, 3.5f), Rgba.Hex(0xfde047));
        }
        // The rim comes last to cover the cut edges of the shapes. It reaches radius 63.5, just
        // inside the 128-pixel picture.
        p.Fill(Ring(disc, 3), Rgba.Hex(0xffffff, 0.9f));
        return p;
    }

    /// <summary>
    /// Strokes of the digits 1, 2 and 3 as points to be joined in order, indexed by rank - 1.
    /// </summary>
    static readonly (float, float)[][] Digits =
    [
        [(42, 40), (49, 33), (49, 65)],
        [(39, 39), (44, 33), (53, 33), (58, 39), (58, 44), (40, 65), (58, 65)],
        [(39, 35), (57, 35), (47, 47), (54, 48), (58, 55), (53, 64), (43, 65), (38, 60)],
    ];

    /// <summary>
    /// The rank must be 1 to 3. Others would get the third colour pair but then fail on the Digits
    /// lookup.
    /// </summary>
    public static Picture Medal(int rank)
    {
        var p = new Picture(96, 96);
        var (main, light) = rank switch { 1 => (0xf59e0bu, 0xfde68au), 2 => (0x94a3b8u, 0xf1f5f9u), _ => (0xb45309u, 0xfdba74u) };
        p.Fill(Line(30, 4, 40, 40, 16), Rgba.Hex(0x2563eb));
        p.Fill(Line(66, 4, 56, 40, 16), Rgba.Hex(0xdc2626));
        // The ribbons above are painted first so the disc hides their lower ends. The shade runs
        // from light at y 22 to main at y 72, half and half at 47.
        p.Fill(Circle(48, 52, 34), (_, y) => Rgba.Hex(light).Mix(Rgba.Hex(main), Math.Clamp((y - 22) / 50f, 0, 1)));
        p.Fill(Ring(Circle(48, 52, 27), 3), Rgba.Hex(main).Mix(Rgba.Hex(0x000000), 0.2f));
        var digit = Digits[rank - 1];
        // Joins n points with n - 1 lines, moved down 2 pixels; the round line ends close the
        // corners.
        for (int k = 0; k + 1 < digit.Length; k++)
            p.Fill(Line(digit[k].Item1, digit[k].Item2 + 2, digit[k + 1].Item1, digit[k + 1].Item2 + 2, 6), Rgba.Hex(0x451a03, 0.85f));
        return p;
    }

    public static Picture RankFront()
    {
        var p = new Picture(640, 88);
        p.Fill(RoundRect(2, 2, 638, 86, 22), (_, y) => Rgba.Hex(0xfde68a, 0.95f).Mix(Rgba.Hex(0xf59e0b, 0.95f), y / 88f));
        p.Fill(Ring(RoundRect(4, 4, 636, 84, 20), 3), Rgba.Hex(0xffffff, 0.9f));
        return p;
    }

    public static Picture Lock()
    {
        var p = new Picture(64, 64);
        // The shackle is cut off at y 30, and the body, painted next from y 26, hides the cut.
        p.Fill(Intersect(Ring(Circle(32, 26, 12), 7), (_, y) => y - 30), Rgba.Hex(0xe2e8f0));
        p.Fill(RoundRect(14, 26, 50, 58, 7), Rgba.Hex(0xf59e0b));
        p.Fill(Ring(RoundRect(14, 26, 50, 58, 7), 2.5f), Rgba.Hex(0x78350f));
        p.Fill(Circle(32, 39, 4.5f), Rgba.Hex(0x451a03));
        p.Fill(Line(32, 40, 32, 49, 4), Rgba.Hex(0x451a03));
        return p;
    }

    public static Picture Tick()
    {
        var p = new Picture(64, 64);
        p.Fill(Circle(32, 32, 29), Rgba.Hex(0x16a34a));
        p.Fill(Ring(Circle(32, 32, 28), 3), Rgba.Hex(0xffffff));
        // Both strokes meet at (28, 43), where their round ends form a smooth corner.
        p.Fill(Line(18, 33, 28, 43, 7), Rgba.Hex(0xffffff));
        p.Fill(Line(28, 43, 46, 22, 7), Rgba.Hex(0xffffff));
        return p;
    }
}
