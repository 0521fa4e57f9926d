/*
 * Resamples textures, recolours their transparent pixels, and builds collections from types known
 * only at run time. ScaleTexture returns a new texture and leaves its source alone, asking
 * Bilinear for each target pixel; getTex12 halves a shipped picture this way. FixTransparency
 * changes the texture it is given, reading from a copy of the pixels. Both call Apply once, after
 * the last SetPixel. The collection makers share nothing with the pixel code.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Surf.Engine;

namespace Surf.Game;

public static partial class ResManager
{
    /// <summary>A bilinear resample of <paramref name="source"/> to the given size, in its format.</summary>
    public static TextureData ScaleTexture(TextureData source, int targetWidth, int targetHeight)
    {
        var result = new TextureData(targetWidth, targetHeight, source.format) { name = source.name, isReadable = source.isReadable, wrapMode = source.wrapMode, filterMode = source.filterMode };
        for (int y = 0; y < targetHeight; y++)
            for (int x = 0; x < targetWidth; x++)
                result.SetPixel(x, y, Bilinear(source, (float)x / targetWidth, (float)y / targetHeight));
        result.Apply();
        return result;
    }

    /// <summary>
    /// Takes u and v as fractions of the size. Shrinking width 4 to 2, x = 1 gives u = 0.5 and fx =
    /// 1.5, an even mix of columns 1 and 2.
    /// </summary>
    static Color32 Bilinear(TextureData t, float u, float v)
    {
        float fx = u * t.width - 0.5f, fy = v * t.height - 0.5f;
        // Floor, not a bare cast: fx can be -0.5, which a cast would turn into 0, making the
        // weight ax negative.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        Color32 Sample(int x, int y) => t.GetPixel(Math.Clamp(x, 0, t.width - 1), Math.Clamp(y, 0, t.height - 1));
        var a = Sample(x0, y0); var b = Sample(x0 + 1, y0); var c = Sample(x0, y0 + 1); var d = Sample(x0 + 1, y0 + 1);
        // The four weights sum to 1, so the result stays within a byte.
        byte Mix(byte p, byte q, byte r, byte s) =>
            (byte)MathF.Round((p * (1 - ax) + q * ax) * (1 - ay) + (r * (1 - ax) + s * ax) * ay);
        return new Color32(Mix(a.r, b.r, c.r, d.r), Mix(a.g, b.g, c.g, d.g), Mix(a.b, b.b, c.b, d.b), Mix(a.a, b.a, c.a, d.a));
    }

    /// <summary>Gives fully transparent pixels the colour of an opaque neighbour (left, right, row above, row
    /// below, first match), so filtering at a cut-out's edge does not bleed black. Alpha stays 0, and a
    /// pixel filled here never serves as a source.</summary>
    public static void FixTransparency(TextureData texture)
    {
        int w = texture.width, h = texture.height;
        var source = texture.Pixels.ToArray();
        // Any alpha above 0 counts as opaque. Without the x checks, x = -1 would read the previous
        // row's last pixel.
        bool Opaque(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && source[(y * w + x) * 4 + 3] != 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (source[(y * w + x) * 4 + 3] != 0) continue;
                (int X, int Y)? from = Opaque(x - 1, y) ? (x - 1, y) : Opaque(x + 1, y) ? (x + 1, y)
                    : Opaque(x, y - 1) ? (x, y - 1) : Opaque(x, y + 1) ? (x, y + 1) : null;
                // Diagonals don't count, so the fill reaches one pixel out; others keep their
                // colour.
                if (from is not { } f) continue;
                int i = (f.Y * w + f.X) * 4;
                texture.SetPixel(x, y, new Color32(source[i], source[i + 1], source[i + 2], 0));
            }
        texture.Apply();
    }

    [RequiresDynamicCode("makes a collection of a type known only at run time")]
    public static Array CreateArrayInstance(Type elementType, int count) => Array.CreateInstance(elementType, count);

    /// <summary>
    /// The cast holds because List&lt;T&gt; also implements the non-generic IList.
    /// </summary>
    [RequiresDynamicCode("makes a collection of a type known only at run time")]
    public static IList CreateListInstance(Type elementType) =>
        (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;

    [RequiresDynamicCode("makes a collection of a type known only at run time")]
    public static IDictionary CreateDictionaryInstance(Type keyType, Type valueType) =>
        (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
}
