using System.Numerics;
using Raylib_cs;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The glyph atlases of the first build go through a cache file in the user data folder.</summary>
public class GlyphCacheTests
{
    const int W = 320, H = 100;
    const string Texts = "钻石不足网络异常";

    static byte[] Drawn(TextDrawing text, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        text.Draw(Texts + " Go!", new Vector2(10, 20), 36, Color.White);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var pixels = new byte[W * H * 4];
        unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
        Raylib.UnloadImage(image);
        return pixels;
    }

    /// <summary>A new text drawing, as a new start of the program makes: its picture, and how many of its two
    /// atlases came from the cache folder.</summary>
    static (byte[] Pixels, int FromCache) Start(string folder, RenderTexture2D target, string texts)
    {
        using var text = new TextDrawing(folder);
        text.Preload(texts);
        return (Drawn(text, target), text.AtlasesFromCache);
    }

    /// <summary>A start whose cache files were read on another thread first, as the program's launch does.</summary>
    static (byte[] Pixels, int FromCache) StartReadAhead(string folder, RenderTexture2D target, string readTexts, string texts)
    {
        using var text = new TextDrawing(folder);
        var reader = new Thread(() => text.ReadAhead(readTexts));
        reader.Start();
        reader.Join();
        text.Preload(texts);
        return (Drawn(text, target), text.AtlasesFromCache);
    }

    static void Expect(byte[] pixels, int fromCache, (byte[] Pixels, int FromCache) start)
    {
        Assert.Equal(pixels, start.Pixels);
        Assert.Equal(fromCache, start.FromCache);
    }

    [WindowFact]
    public void ASecondStartUsesTheCacheAndADamagedOrStaleFileIsBuiltAgain()
    {
        string folder = Path.Combine(Path.GetTempPath(), "surf-glyphs-" + Guid.NewGuid().ToString("N"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "glyph cache test");
        try
        {
            var target = Raylib.LoadRenderTexture(W, H);

            var (built, fromCache) = Start(folder, target, Texts);
            string chinese = Path.Combine(folder, "glyphs-DroidSansFallback-GB2312.bin");
            Assert.True(File.Exists(chinese) && File.Exists(Path.Combine(folder, "glyphs-DejaVuSans-Latin.bin")));
            Assert.Equal(0, fromCache);

            var cached = Start(folder, target, Texts);
            Assert.Equal(2, cached.FromCache);
            Assert.Equal(built, cached.Pixels);
            Assert.Contains(built, b => b > 200); // something was drawn at all

            // A cut-off file is built again and written whole.
            long whole = new FileInfo(chinese).Length;
            using (var f = File.OpenWrite(chinese)) f.SetLength(whole / 2);
            Expect(built, 1, Start(folder, target, Texts)); // only the Latin one came from the cache
            Assert.Equal(whole, new FileInfo(chinese).Length);

            // Damaged pixels of a whole-length file: the checksum finds them, and the atlas is built again,
            // at this start and not only after the next change of the texts.
            foreach (long at in new[] { whole / 2, whole - 40, 40 })
            {
                byte[] bytes = File.ReadAllBytes(chinese);
                bytes[at] ^= 0x5A;
                File.WriteAllBytes(chinese, bytes);
                Expect(built, 1, Start(folder, target, Texts)); // the Latin one only
                Expect(built, 2, Start(folder, target, Texts)); // both again, the Chinese one rewritten whole
            }

            // A file made to look whole (its checksum made for it) that claims a picture the window library
            // cannot size: it is refused and built again, not a launch that fails at every start.
            foreach (var (width, format, claimed) in new[] { (16384, 10, int.MinValue), (16384, 999, 0) })
            {
                byte[] bytes = File.ReadAllBytes(chinese);
                int count = BitConverter.ToInt32(bytes, 28);
                int at = 32 + 4 * count + 4 + 32 * count;
                var forged = bytes[..(at + 16)];
                BitConverter.TryWriteBytes(forged.AsSpan(at), width);
                BitConverter.TryWriteBytes(forged.AsSpan(at + 4), width);
                BitConverter.TryWriteBytes(forged.AsSpan(at + 8), format);
                BitConverter.TryWriteBytes(forged.AsSpan(at + 12), claimed);
                File.WriteAllBytes(chinese, [.. forged, .. System.Security.Cryptography.SHA256.HashData(forged)]);
                Expect(built, 1, Start(folder, target, Texts)); // the Latin one only
                Assert.Equal(whole, new FileInfo(chinese).Length);
            }

            // Other texts: other characters, so that file is not used, but written for them.
            Assert.Equal(1, Start(folder, target, Texts + "龙").FromCache);
            Assert.Equal(2, Start(folder, target, Texts + "龙").FromCache);

            // Read ahead on another thread: only uploaded, the same picture; read ahead for other texts than
            // the first drawn, the Chinese file read is not used but the picture is still right.
            var withDragon = Start(folder, target, Texts + "龙");
            Assert.Equal(2, withDragon.FromCache);
            Expect(withDragon.Pixels, 2, StartReadAhead(folder, target, Texts + "龙", Texts + "龙"));
            Assert.Equal(built, StartReadAhead(folder, target, Texts + "龙", Texts).Pixels);

            // A first start reading ahead finds no file: the atlases are built on the reading thread (and written
            // there), and the window only uploads them; the same picture, with and without a cache folder.
            foreach (string file in Directory.GetFiles(folder)) File.Delete(file);
            using (var text = new TextDrawing(folder))
            {
                var builder = new Thread(() => text.ReadAhead(Texts));
                builder.Start();
                builder.Join();
                Assert.True(File.Exists(chinese) && File.Exists(Path.Combine(folder, "glyphs-DejaVuSans-Latin.bin")));
                text.Preload(Texts);
                Assert.Equal(built, Drawn(text, target));
                Assert.Equal(0, text.AtlasesFromCache);
            }
            Expect(built, 2, StartReadAhead(folder, target, Texts, Texts));
            foreach (var (read, drawn, expected) in new[] { (Texts, Texts, built), (Texts + "龙", Texts + "龙", withDragon.Pixels) })
            {
                using var text = new TextDrawing();
                var builder = new Thread(() => text.ReadAhead(read));
                builder.Start();
                builder.Join();
                text.Preload(drawn);
                Assert.Equal(expected, Drawn(text, target));
                Assert.Equal(0, text.AtlasesFromCache);
            }
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            Raylib.CloseWindow();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
