using System.Security.Cryptography;
using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop;

/// <summary>Keeps a built glyph atlas (its picture and glyph metrics) in a file of the user data folder, so
/// a later start uploads it instead of rasterising every glyph again. A file is used only when it was made
/// from the same font file (size and time) for the same characters at the same size; anything else, or a
/// damaged file (its checksum, over every byte before it, does not match), is built afresh and written again.</summary>
static unsafe class GlyphAtlasCache
{
    const int Magic = 0x41475345; // "ESGA"
    // 2: a SHA-256 of everything before it closes the file; 3: the grey channel holds each glyph's distance
    // field, with room for it around each glyph.
    const int FormatVersion = 3;

    /// <summary>An atlas as read from its file: plain memory, so any thread may read it ahead of the window.
    /// Its picture (megabytes) is kept in the window library's memory, not on the managed heap, where an
    /// array that large sets off a full collection in the middle of the launch; the upload frees it.</summary>
    public sealed class Stored
    {
        public required string Path;
        public required int[] Codepoints;
        public required int PixelSize, Padding, Width, Height;
        public required PixelFormat Format;
        public required GlyphInfo[] Glyphs;
        public required Rectangle[] Recs;
        public required nint Pixels;

        public void Free()
        {
            if (Pixels != 0) Raylib.MemFree((void*)Pixels);
            Pixels = 0;
        }
    }

    /// <summary>Reads the cache file of these characters without touching the GPU; null when there is none
    /// that fits (or it is damaged, which is logged).</summary>
    public static Stored? ReadAhead(string fontPath, int[] codepoints, int pixelSize, string cachePath)
    {
        var stamp = Stamp(fontPath);
        return stamp == default ? null : Read(cachePath, stamp, codepoints, pixelSize);
    }

    /// <summary>Builds the atlas of <paramref name="codepoints"/> from the font, through the cache file at
    /// <paramref name="cachePath"/> when both paths are given; a file already read ahead for the same
    /// characters is only uploaded. <paramref name="fromFile"/>: the atlas came from the cache file, not built.</summary>
    public static Font Load(string? fontPath, byte[] fontData, int[] codepoints, int pixelSize, string? cachePath, out bool fromFile, Stored? readAhead = null)
    {
        fromFile = true;
        if (readAhead != null && readAhead.Path == cachePath && readAhead.PixelSize == pixelSize && readAhead.Codepoints.AsSpan().SequenceEqual(codepoints))
            return Upload(readAhead);
        readAhead?.Free();
        var stamp = fontPath != null && cachePath != null ? Stamp(fontPath) : default;
        if (cachePath != null && stamp != default && Read(cachePath, stamp, codepoints, pixelSize) is { } stored) return Upload(stored);
        fromFile = false;
        var font = Rasterise(fontData, codepoints, pixelSize, out var atlas);
        if (cachePath != null && stamp != default && atlas.Data != null) Write(cachePath, stamp, codepoints, pixelSize, font, atlas);
        if (atlas.Data != null) Raylib.UnloadImage(atlas);
        return font;
    }

    static (long Length, long Ticks) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    /// <summary>What Raylib's own loader does, with the glyphs' distance fields in the grey channel, keeping the
    /// atlas picture for the cache.</summary>
    static Font Rasterise(byte[] fontData, int[] codepoints, int pixelSize, out Image atlas)
    {
        const int padding = GlyphDistanceField.Spread; // room for the outline around each glyph
        var font = new Font { BaseSize = pixelSize, GlyphCount = codepoints.Length, GlyphPadding = padding };
        atlas = default;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, fontData.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return Raylib.GetFontDefault();
        Rectangle* recs;
        atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, pixelSize, padding, 0);
        font.Recs = recs;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var pixels = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = recs[i];
            int x0 = Math.Max(0, (int)r.X - padding), y0 = Math.Max(0, (int)r.Y - padding);
            int x1 = Math.Min(atlas.Width, (int)(r.X + r.Width) + padding), y1 = Math.Min(atlas.Height, (int)(r.Y + r.Height) + padding);
            GlyphDistanceField.Write(pixels, atlas.Width, x0, y0, x1 - x0, y1 - y0);
        }
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        // The text is drawn from the texture: the glyphs' own pictures are not needed.
        for (int i = 0; i < font.GlyphCount; i++) { Raylib.UnloadImage(font.Glyphs[i].Image); font.Glyphs[i].Image = default; }
        return font;
    }

    static Stored? Read(string path, (long Length, long Ticks) stamp, int[] codepoints, int pixelSize)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path));
            if (reader.ReadInt32() != Magic || reader.ReadInt32() != FormatVersion || reader.ReadInt32() != pixelSize
                || reader.ReadInt64() != stamp.Length || reader.ReadInt64() != stamp.Ticks) return null;
            int count = reader.ReadInt32();
            if (count != codepoints.Length) return null;
            for (int i = 0; i < count; i++) if (reader.ReadInt32() != codepoints[i]) return null;
            int padding = reader.ReadInt32();
            var glyphs = new GlyphInfo[count];
            var recs = new Rectangle[count];
            for (int i = 0; i < count; i++)
            {
                glyphs[i] = new GlyphInfo { Value = reader.ReadInt32(), OffsetX = reader.ReadInt32(), OffsetY = reader.ReadInt32(), AdvanceX = reader.ReadInt32() };
                recs[i] = new Rectangle(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            }
            int width = reader.ReadInt32(), height = reader.ReadInt32(), format = reader.ReadInt32(), bytes = reader.ReadInt32();
            // Only the kinds of picture an atlas is made of: the library's size of a wider one overflows (a
            // 16384-square float picture "holds" -2 GB) and one it does not know "holds" nothing.
            if (width <= 0 || height <= 0 || width > 16384 || height > 16384
                || (PixelFormat)format is not (PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedR8G8B8A8)
                || bytes <= 0 || bytes != Raylib.GetPixelDataSize(width, height, (PixelFormat)format))
                throw new InvalidDataException("the atlas picture's size does not add up");
            var pixels = (byte*)Raylib.MemAlloc((uint)bytes);
            try
            {
                long headerLength = reader.BaseStream.Position;
                reader.BaseStream.ReadExactly(new Span<byte>(pixels, bytes));
                CheckSum(reader.BaseStream, headerLength, new ReadOnlySpan<byte>(pixels, bytes));
            }
            catch { Raylib.MemFree(pixels); throw; }
            return new Stored
            {
                Path = path, Codepoints = codepoints, PixelSize = pixelSize, Padding = padding, Width = width, Height = height,
                Format = (PixelFormat)format, Glyphs = glyphs, Recs = recs, Pixels = (nint)pixels,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"glyph cache '{path}' could not be read ({e.Message}); the atlas is built again");
            // A cache only: gone, it is not read (and reported) again before the new one is written.
            try { File.Delete(path); } catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>Damaged pixels would show as noise in every text until the file changed again: the whole file
    /// must match the checksum at its end, which must be its last bytes.</summary>
    static void CheckSum(Stream file, long headerLength, ReadOnlySpan<byte> pixels)
    {
        Span<byte> stored = stackalloc byte[SHA256.HashSizeInBytes];
        file.ReadExactly(stored);
        if (file.ReadByte() != -1) throw new InvalidDataException("the file goes on past its checksum");
        file.Position = 0;
        var header = new byte[headerLength];
        file.ReadExactly(header);
        if (!Hash(header, pixels).AsSpan().SequenceEqual(stored)) throw new InvalidDataException("its checksum does not match: the file is damaged");
    }

    static byte[] Hash(ReadOnlySpan<byte> header, ReadOnlySpan<byte> pixels)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(header);
        hash.AppendData(pixels);
        return hash.GetHashAndReset();
    }

    static Font Upload(Stored stored)
    {
        int count = stored.Glyphs.Length;
        // Raylib frees these when the font is unloaded: they live in its own memory.
        var font = new Font { BaseSize = stored.PixelSize, GlyphCount = count, GlyphPadding = stored.Padding };
        font.Glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        font.Recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++) { font.Glyphs[i] = stored.Glyphs[i]; font.Recs[i] = stored.Recs[i]; }
        var image = new Image { Data = (void*)stored.Pixels, Width = stored.Width, Height = stored.Height, Mipmaps = 1, Format = stored.Format };
        font.Texture = Raylib.LoadTextureFromImage(image);
        stored.Free();
        return font;
    }

    static void Write(string path, (long Length, long Ticks) stamp, int[] codepoints, int pixelSize, Font font, Image atlas)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var headerBytes = new MemoryStream();
            using (var writer = new BinaryWriter(headerBytes))
            {
                writer.Write(Magic); writer.Write(FormatVersion); writer.Write(pixelSize);
                writer.Write(stamp.Length); writer.Write(stamp.Ticks);
                writer.Write(codepoints.Length);
                foreach (int c in codepoints) writer.Write(c);
                writer.Write(font.GlyphPadding);
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    var g = font.Glyphs[i]; var r = font.Recs[i];
                    writer.Write(g.Value); writer.Write(g.OffsetX); writer.Write(g.OffsetY); writer.Write(g.AdvanceX);
                    writer.Write(r.X); writer.Write(r.Y); writer.Write(r.Width); writer.Write(r.Height);
                }
                int bytes = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
                writer.Write(atlas.Width); writer.Write(atlas.Height); writer.Write((int)atlas.Format); writer.Write(bytes);
                writer.Flush();
                var header = headerBytes.GetBuffer().AsSpan(0, (int)headerBytes.Length);
                var pixels = new ReadOnlySpan<byte>(atlas.Data, bytes);
                using var file = File.Create(temp);
                file.Write(header);
                file.Write(pixels);
                file.Write(Hash(header, pixels));
            }
            // Whole or not at all: a start that finds the file finds all of it.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"glyph cache '{path}' could not be written: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
        }
    }
}
