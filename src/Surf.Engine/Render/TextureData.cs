using StbImageSharp;
using StbImageWriteSharp;

namespace Surf.Engine;

/// <summary>The formats a texture can be published in. The desktop always keeps the pixels as 8-bit RGBA;
/// the format is recorded so callers can tell what a texture was asked to be.</summary>
public enum TextureFormat { ARGB32, RGB24, RGBA32, DXT5, ETC2_RGB, ETC2_RGBA1, PVRTC_RGBA4 }

public enum TextureWrapMode { Repeat, Clamp }
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>A picture in memory: RGBA pixels, rows from the top, with a name and the format it was made in.
/// Decoding and encoding go through the stb ports; the backend uploads the pixels when it draws one.</summary>
public sealed class TextureData
{
    public string name = "";
    public int width { get; private set; }
    public int height { get; private set; }
    public readonly TextureFormat format;
    public readonly bool mipmap;
    public bool isReadable = true;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    public FilterMode filterMode = FilterMode.Bilinear;
    /// <summary>Bumped by <see cref="Apply"/>, so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    byte[] _pixels;

    public TextureData(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipmap = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        this.width = width;
        this.height = height;
        this.format = format;
        this.mipmap = mipmap;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>The pixels as RGBA bytes, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Color32 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = Index(x, y);
        _pixels[i] = c.r; _pixels[i + 1] = c.g; _pixels[i + 2] = c.b;
        // A format without alpha keeps every pixel opaque.
        _pixels[i + 3] = HasAlpha ? c.a : (byte)255;
    }

    public bool HasAlpha => format is not (TextureFormat.RGB24 or TextureFormat.ETC2_RGB);

    /// <summary>Copies RGBA rows (top first) of a picture <paramref name="sourceWidth"/> wide from the
    /// rectangle at (x, y) into this texture's origin.</summary>
    public void ReadPixels(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, int x, int y)
    {
        int w = Math.Min(width, sourceWidth - x), h = Math.Min(height, sourceHeight - y);
        for (int row = 0; row < h; row++)
        {
            var from = source.Slice(((y + row) * sourceWidth + x) * 4, w * 4);
            from.CopyTo(_pixels.AsSpan(row * width * 4, w * 4));
        }
        if (!HasAlpha) for (int i = 3; i < _pixels.Length; i += 4) _pixels[i] = 255;
    }

    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG; false (and the texture unchanged) when
    /// the bytes are not a picture.</summary>
    public bool LoadImage(byte[] data)
    {
        ImageResult image;
        try { image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
        if (image == null || image.Width <= 0 || image.Height <= 0) return false;
        width = image.Width;
        height = image.Height;
        _pixels = image.Data;
        if (!HasAlpha) for (int i = 3; i < _pixels.Length; i += 4) _pixels[i] = 255;
        Apply();
        return true;
    }

    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        if (HasAlpha) writer.WritePng(_pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        else
        {
            var rgb = new byte[width * height * 3];
            for (int i = 0, j = 0; i < _pixels.Length; i += 4, j += 3) { rgb[j] = _pixels[i]; rgb[j + 1] = _pixels[i + 1]; rgb[j + 2] = _pixels[i + 2]; }
            writer.WritePng(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream);
        }
        return stream.ToArray();
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside a {width}x{height} texture");
        return (y * width + x) * 4;
    }
}

/// <summary>One pixel as four bytes.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a);
