using System.Numerics;
using Raylib_cs;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The glyph atlases of the first build go through a cache file in the user data folder.</summary>
public class GlyphCacheTests
{
    const int W = 320, H = 100;
    const string Texts = "钻石不足网络异常";

    static byte[] Drawn(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        TextDrawing.Draw(Texts + " Go!", new Vector2(10, 20), 36, Color.White);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var pixels = new byte[W * H * 4];
        unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
        Raylib.UnloadImage(image);
        return pixels;
    }

    /// <summary>Starts the text drawing afresh, as a new start of the program does.</summary>
    static byte[] Start(RenderTexture2D target, string texts)
    {
        TextDrawing.Unload();
        TextDrawing.Preload(texts);
        return Drawn(target);
    }

    /// <summary>A start whose cache files were read on another thread first, as the program's launch does.</summary>
    static byte[] StartReadAhead(RenderTexture2D target, string readTexts, string texts)
    {
        TextDrawing.Unload();
        var reader = new Thread(() => TextDrawing.ReadAhead(readTexts));
        reader.Start();
        reader.Join();
        TextDrawing.Preload(texts);
        return Drawn(target);
    }

    [WindowFact]
    public void ASecondStartUsesTheCacheAndADamagedOrStaleFileIsBuiltAgain()
    {
        string folder = Path.Combine(Path.GetTempPath(), "surf-glyphs-" + Guid.NewGuid().ToString("N"));
        string? savedFolder = TextDrawing.CacheFolder;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "glyph cache test");
        try
        {
            TextDrawing.CacheFolder = folder;
            var target = Raylib.LoadRenderTexture(W, H);
            int used = TextDrawing.AtlasesFromCache;

            var built = Start(target, Texts);
            string chinese = Path.Combine(folder, "glyphs-DroidSansFallback-GB2312.bin");
            Assert.True(File.Exists(chinese) && File.Exists(Path.Combine(folder, "glyphs-DejaVuSans-Latin.bin")));
            Assert.Equal(used, TextDrawing.AtlasesFromCache);

            var cached = Start(target, Texts);
            Assert.Equal(used + 2, TextDrawing.AtlasesFromCache);
            Assert.Equal(built, cached);
            Assert.Contains(built, b => b > 200); // something was drawn at all

            // A cut-off file is built again and written whole.
            long whole = new FileInfo(chinese).Length;
            using (var f = File.OpenWrite(chinese)) f.SetLength(whole / 2);
            Assert.Equal(built, Start(target, Texts));
            Assert.Equal(used + 3, TextDrawing.AtlasesFromCache); // only the Latin one came from the cache
            Assert.Equal(whole, new FileInfo(chinese).Length);

            // Damaged pixels of a whole-length file: the checksum finds them, and the atlas is built again,
            // at this start and not only after the next change of the texts.
            foreach (long at in new[] { whole / 2, whole - 40, 40 })
            {
                byte[] bytes = File.ReadAllBytes(chinese);
                bytes[at] ^= 0x5A;
                File.WriteAllBytes(chinese, bytes);
                int before = TextDrawing.AtlasesFromCache;
                Assert.Equal(built, Start(target, Texts));
                Assert.Equal(before + 1, TextDrawing.AtlasesFromCache); // the Latin one only
                Assert.Equal(built, Start(target, Texts));
                Assert.Equal(before + 3, TextDrawing.AtlasesFromCache); // both again, the Chinese one rewritten whole
            }
            used = TextDrawing.AtlasesFromCache - 3;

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
                int before = TextDrawing.AtlasesFromCache;
                Assert.Equal(built, Start(target, Texts));
                Assert.Equal(before + 1, TextDrawing.AtlasesFromCache); // the Latin one only
                Assert.Equal(whole, new FileInfo(chinese).Length);
            }
            used = TextDrawing.AtlasesFromCache - 3;

            // Other texts: other characters, so that file is not used, but written for them.
            Start(target, Texts + "龙");
            Assert.Equal(used + 4, TextDrawing.AtlasesFromCache);
            Start(target, Texts + "龙");
            Assert.Equal(used + 6, TextDrawing.AtlasesFromCache);

            // Read ahead on another thread: only uploaded, the same picture; read ahead for other texts than
            // the first drawn, the Chinese file read is not used but the picture is still right.
            var withDragon = Start(target, Texts + "龙");
            Assert.Equal(used + 8, TextDrawing.AtlasesFromCache);
            Assert.Equal(withDragon, StartReadAhead(target, Texts + "龙", Texts + "龙"));
            Assert.Equal(used + 10, TextDrawing.AtlasesFromCache);
            Assert.Equal(built, StartReadAhead(target, Texts + "龙", Texts));
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            TextDrawing.Unload();
            TextDrawing.CacheFolder = savedFolder;
            Raylib.CloseWindow();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
