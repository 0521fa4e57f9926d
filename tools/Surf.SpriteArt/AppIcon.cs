using static Surf.SpriteArt.Picture;

namespace Surf.SpriteArt;

/// <summary>The program's icon, painted at each size from the same shapes (on a 256-unit square) rather than
/// scaled down from one large picture, so the small sizes stay sharp: a rounded tile of evening sky, the
/// sun, a curling wave and a board riding it.</summary>
public static class AppIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    public static Picture Paint(int size)
    {
        var p = new Picture(size, size);
        float k = size / 256f;
        Func<float, float, float> Scaled(Func<float, float, float> shape) => (x, y) => shape(x / k, y / k) * k;
        var tile = RoundRect(8, 8, 248, 248, 52);
        var sky = Rgba.Hex(0x38bdf8);
        p.Fill(Scaled(tile), (_, y) => sky.Mix(Rgba.Hex(0xfde68a), Math.Clamp((y / k - 20) / 180f, 0, 1)));
        p.Fill(Scaled(Intersect(tile, Circle(178, 84, 34))), Rgba.Hex(0xfb923c));
        // The sea, and the wave's curl standing out of it.
        Func<float, float, float> sea = (x, y) => 168 + 10 * MathF.Sin(x / 22f) - y;
        p.Fill(Scaled(Intersect(tile, sea)), Rgba.Hex(0x0284c7));
        var curl = Subtract(Circle(86, 150, 62), Circle(104, 162, 38));
        p.Fill(Scaled(Intersect(tile, Intersect(curl, (x, y) => y - 186))), Rgba.Hex(0x0369a1));
        p.Fill(Scaled(Intersect(tile, Intersect(Ring(Circle(86, 150, 61), 7), (x, y) => y - 186))), Rgba.Hex(0xe0f2fe));
        // The board on the face of the wave, tilted into the ride.
        p.Fill(Scaled(Line(126, 196, 214, 168, 16)), Rgba.Hex(0xf97316));
        p.Fill(Scaled(Line(132, 194, 208, 170, 4)), Rgba.Hex(0xffffff, 0.85f));
        p.Fill(Scaled(Intersect(tile, (x, y) => 214 + 6 * MathF.Sin(x / 14f) - y)), Rgba.Hex(0x075985));
        p.Fill(Scaled(Ring(tile, 3)), Rgba.Hex(0xffffff, 0.6f));
        return p;
    }

    /// <summary>A Windows icon file: one PNG-coded image per size (the form Windows reads since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var o = new MemoryStream();
        using var w = new BinaryWriter(o);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        return o.ToArray();
    }

    /// <summary>A macOS icon file: PNG-coded images under the type codes of their sizes.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var types = new Dictionary<int, string> { [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10" };
        using var body = new MemoryStream();
        foreach (var (size, png) in images)
        {
            if (!types.TryGetValue(size, out string? type)) continue;
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            WriteBigEndian(body, 8 + png.Length);
            body.Write(png);
        }
        using var o = new MemoryStream();
        o.Write("icns"u8);
        WriteBigEndian(o, 8 + (int)body.Length);
        body.WriteTo(o);
        return o.ToArray();
    }

    static void WriteBigEndian(Stream s, int v) => s.Write([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
}
