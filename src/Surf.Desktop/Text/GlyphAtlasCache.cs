using System.Security.Cryptography;
using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop;

/// <summary>Keeps a built glyph atlas (its picture and glyph metrics) in a file of the user data folder, so
/// a later start uploads it instead of rasterising every glyph again. A file is used only when it was made
/// from the same font file (size and time) for the same characters at the same size; anything else, or a
/// damaged file (its checksum, over every byte before it, does not match), is built afresh and written again.
/// Reading and building need no GL, so the launch does both on workers while the window opens; the window's
/// thread only uploads the picture.</summary>
static unsafe class GlyphAtlasCache
{
    const int Magic = 0x41475345; // "ESGA"
    // 2: a SHA-256 of everything before it closes the file; 3: the grey channel holds each glyph's distance
    // field, with room for it around each glyph.
    const int FormatVersion = 3;

    /// <summary>An atlas as read from its file or built: plain memory, so any thread may make it ahead of the window.
    /// Its picture (megabytes) is kept in the window library's memory, not on the managed heap, where an
    /// array that large sets off a full collection in the middle of the launch; the upload frees it.</summary>
    public sealed class Stored
    {
        /// <summary>The cache file it was read from or written to; null when none is kept.</summary>
        public required string? Path;
        /// <summary>Read from the cache file rather than built.</summary>
        public bool FromFile;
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

    /// <summary>The atlas of <paramref name="codepoints"/> ready to upload, without touching the GPU: read from
    /// the cache file at <paramref name="cachePath"/> when both paths are given and it fits, else built from the
    /// font (and then written there). Null when the font gives no glyphs.</summary>
    public static Stored? Prepare(string? fontPath, byte[] fontData, int[] codepoints, int pixelSize, string? cachePath)
    {
        var stamp = fontPath != null && cachePath != null ? Stamp(fontPath) : default;
        if (cachePath != null && stamp != default && Read(cachePath, stamp, codepoints, pixelSize) is { } stored) return stored;
        var built = Rasterise(fontData, codepoints, pixelSize, stamp != default ? cachePath : null);
        if (built?.Path != null) Write(built.Path, stamp, built);
        return built;
    }

    /// <summary>The atlas of <paramref name="codepoints"/> as a font, through the cache file at
    /// <paramref name="cachePath"/> when both paths are given; one already prepared ahead for the same
    /// characters and file is only uploaded. <paramref name="fromFile"/>: the atlas came from the cache file, not built.</summary>
    public static Font Load(string? fontPath, byte[] fontData, int[] codepoints, int pixelSize, string? cachePath, out bool fromFile, Stored? readAhead = null)
    {
        var atlas = readAhead != null && Fits(readAhead, codepoints, pixelSize, cachePath) ? readAhead : null;
        if (atlas == null)
        {
            readAhead?.Free();
            atlas = Prepare(fontPath, fontData, codepoints, pixelSize, cachePath);
        }
        fromFile = atlas?.FromFile ?? false;
        return atlas != null ? Upload(atlas) : Raylib.GetFontDefault();
    }

    // The same characters at the same size; one of a cache file only for that file (one built without a file,
    // as when the font's stamp could not be read, stands in for any).
    static bool Fits(Stored s, int[] codepoints, int pixelSize, string? cachePath) =>
        s.PixelSize == pixelSize && s.Codepoints.AsSpan().SequenceEqual(codepoints) && (s.Path == null || s.Path == cachePath);

    static (long Length, long Ticks) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    /// <summary>What Raylib's own loader does, with the glyphs' distance fields in the grey channel, short of the
    /// upload: the picture and the glyphs' metrics, in plain memory. Null when the font gives no glyphs.</summary>
    static Stored? Rasterise(byte[] fontData, int[] codepoints, int pixelSize, string? path)
    {
        const int padding = GlyphDistanceField.Spread; // room for the outline around each glyph
        int count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fontData.Length, pixelSize, cps, count, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, pixelSize, padding, 0);
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var storedGlyphs = new GlyphInfo[count];
        var storedRecs = new Rectangle[count];
        for (int i = 0; i < count; i++)
        {
            // The text is drawn from the texture: the glyphs' own pictures are not needed.
            Raylib.UnloadImage(glyphs[i].Image);
            storedGlyphs[i] = glyphs[i] with { Image = default };
            storedRecs[i] = recs[i];
        }
        WriteDistanceFields((nint)atlas.Data, atlas.Width, atlas.Height, storedRecs, padding);
        Raylib.MemFree(glyphs);
        Raylib.MemFree(recs);
        return new Stored
        {
            Path = path, Codepoints = codepoints, PixelSize = pixelSize, Padding = padding, Width = atlas.Width, Height = atlas.Height,
            Format = atlas.Format, Glyphs = storedGlyphs, Recs = storedRecs, Pixels = (nint)atlas.Data,
        };
    }

    /// <summary>Each glyph's distance field, over its rectangle and the padding round it. A glyph's field reads
    /// and writes only its own rectangle, so where no two rectangles overlap (as the library lays them out)
    /// the glyphs are done at once on the thread pool (on half the processors), with the same bytes as one after
    /// another.</summary>
    static void WriteDistanceFields(nint pixels, int width, int height, Rectangle[] recs, int padding)
    {
        var areas = new (int X, int Y, int Width, int Height)[recs.Length];
        for (int i = 0; i < recs.Length; i++)
        {
            var r = recs[i];
            int x0 = Math.Max(0, (int)r.X - padding), y0 = Math.Max(0, (int)r.Y - padding);
            int x1 = Math.Min(width, (int)(r.X + r.Width) + padding), y1 = Math.Min(height, (int)(r.Y + r.Height) + padding);
            areas[i] = (x0, y0, x1 - x0, y1 - y0);
        }
        void One(int i)
        {
            var a = areas[i];
            GlyphDistanceField.Write(new Span<byte>((void*)pixels, width * height * 2), width, a.X, a.Y, a.Width, a.Height);
        }
        if (Overlapping(areas)) for (int i = 0; i < areas.Length; i++) One(i);
        // Half the processors at most: the window's thread and the scene's worker are busy meanwhile.
        else Parallel.For(0, areas.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, One);
    }

    static bool Overlapping((int X, int Y, int Width, int Height)[] areas)
    {
        for (int i = 0; i < areas.Length; i++)
            for (int j = i + 1; j < areas.Length; j++)
            {
                var a = areas[i]; var b = areas[j];
                if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height) return true;
            }
        return false;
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
                Format = (PixelFormat)format, Glyphs = glyphs, Recs = recs, Pixels = (nint)pixels, FromFile = true,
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

    static void Write(string path, (long Length, long Ticks) stamp, Stored atlas)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var headerBytes = new MemoryStream();
            using (var writer = new BinaryWriter(headerBytes))
            {
                writer.Write(Magic); writer.Write(FormatVersion); writer.Write(atlas.PixelSize);
                writer.Write(stamp.Length); writer.Write(stamp.Ticks);
                writer.Write(atlas.Codepoints.Length);
                foreach (int c in atlas.Codepoints) writer.Write(c);
                writer.Write(atlas.Padding);
                for (int i = 0; i < atlas.Glyphs.Length; i++)
                {
                    var g = atlas.Glyphs[i]; var r = atlas.Recs[i];
                    writer.Write(g.Value); writer.Write(g.OffsetX); writer.Write(g.OffsetY); writer.Write(g.AdvanceX);
                    writer.Write(r.X); writer.Write(r.Y); writer.Write(r.Width); writer.Write(r.Height);
                }
                int bytes = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
                writer.Write(atlas.Width); writer.Write(atlas.Height); writer.Write((int)atlas.Format); writer.Write(bytes);
                writer.Flush();
                var header = headerBytes.GetBuffer().AsSpan(0, (int)headerBytes.Length);
                var pixels = new ReadOnlySpan<byte>((void*)atlas.Pixels, bytes);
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
