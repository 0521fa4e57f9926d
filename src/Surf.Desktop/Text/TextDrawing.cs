using System.Numerics;
using Raylib_cs;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Color = Raylib_cs.Color;

namespace Surf.Desktop;

/// <summary>Draws English and Chinese text from two glyph atlases: Latin from a small Latin font, everything
/// else from the Chinese one. The Chinese atlas starts with punctuation and grows: a string with characters
/// it lacks rebuilds it (with every character seen so far) before the string is drawn. Characters neither
/// font has are skipped, never drawn as boxes. Drawing text whose characters are in the atlases allocates nothing.
/// An outline is one more pass of the same glyphs, widened through their distance fields by the interface's
/// program (<see cref="BeginInterface"/>), which the glyphs need: the atlases' grey channel holds distances.
/// The renderer owns one and unloads it in its Dispose; its font files and cached atlases may be read on
/// another thread (<see cref="ReadAhead"/>) before its first GL work.</summary>
public sealed unsafe class TextDrawing : IDisposable
{
    /// <summary>Glyph size in the atlases; large enough that the biggest interface texts stay sharp.</summary>
    public const int AtlasPixelSize = 64;
    public const float LineHeight = 1.2f;

    /// <summary>The fonts shipped beside the program.</summary>
    public static readonly string ShippedFonts = Path.Combine(AppContext.BaseDirectory, "data", "fonts");
    public const string LatinFile = "DejaVuSans-Latin.ttf", ChineseFile = "DroidSansFallback-GB2312.ttf";

    sealed class Atlas
    {
        public Font Font;
        public bool Loaded;
        public readonly Dictionary<int, int> Index = new();
        public readonly HashSet<int> Coverage;
        public readonly byte[] Data;
        /// <summary>Pixels of atlas glyph height per pixel of em size.</summary>
        public readonly float EmScale;
        /// <summary>The cache file, read ahead on another thread and waiting to be uploaded.</summary>
        public GlyphAtlasCache.Stored? ReadAhead;
        public Atlas(byte[] data) { Data = data; Coverage = FontCoverage.Read(data); EmScale = FontCoverage.LineHeightInEms(data); }
    }

    readonly string _fontDirectory;
    /// <summary>The folder where the atlases of the first build are kept between starts; null keeps none.</summary>
    readonly string? _cacheFolder;
    Atlas? _latin, _chinese;
    Shader _shader, _shapes;
    bool _shaderActive;
    bool _initialised;
    readonly List<int> _chineseCodepoints = new();
    readonly HashSet<int> _requested = new();
    public int AtlasRebuilds { get; private set; }
    /// <summary>Atlases taken from the cache folder rather than built.</summary>
    public int AtlasesFromCache { get; private set; }

    bool _fontsRead;

    /// <summary>Text from the fonts in <paramref name="fontDirectory"/> (the shipped ones when null), with the
    /// first atlases kept in <paramref name="cacheFolder"/> between starts (none when null). No GL work yet.</summary>
    public TextDrawing(string? cacheFolder = null, string? fontDirectory = null)
    {
        _cacheFolder = cacheFolder;
        _fontDirectory = fontDirectory ?? ShippedFonts;
    }

    /// <summary>Reads the font files and their coverage (no GL work, so any thread may do it before the
    /// first text is drawn).</summary>
    public void ReadFonts()
    {
        if (_fontsRead) return;
        _latin = LoadFile(LatinFile);
        _chinese = LoadFile(ChineseFile);
        _fontsRead = true;
    }

    /// <summary>Builds both atlases: the Latin one whole, the Chinese one with punctuation and the characters of
    /// <paramref name="first"/>; both go through the cache, as they are the same at every start.</summary>
    void Init(string? first = null)
    {
        if (_initialised) return;
        _initialised = true;
        ReadFonts();
        if (_latin != null) Build(_latin, LatinCodepoints(), LatinFile);
        if (_chinese != null)
        {
            RequestFirst(first);
            Build(_chinese, _chineseCodepoints.ToArray(), ChineseFile);
            AtlasRebuilds++;
        }
    }

    /// <summary>Reads the cached atlases for these texts, or builds them where none fits (no GL work), so the
    /// first frame only uploads them: the launch does it on workers while the window opens, the two fonts at once.</summary>
    public void ReadAhead(string first)
    {
        ReadFonts();
        var latin = _latin;
        var latinDone = latin == null ? null
            : OwnThread.Run("latin glyphs", () => latin.ReadAhead = PrepareAtlas(latin, LatinCodepoints(), LatinFile));
        if (_chinese != null)
        {
            // The same requests, in the same order, as the first build makes, so the characters match.
            RequestFirst(first);
            _chinese.ReadAhead = PrepareAtlas(_chinese, _chineseCodepoints.ToArray(), ChineseFile);
        }
        latinDone?.GetAwaiter().GetResult();
    }

    GlyphAtlasCache.Stored? PrepareAtlas(Atlas atlas, int[] codepoints, string file) =>
        GlyphAtlasCache.Prepare(_cacheFolder != null ? FontPath(file) : null, atlas.Data, codepoints, AtlasPixelSize, _cacheFolder != null ? CachePath(file) : null);

    int[] LatinCodepoints() => [.. _latin!.Coverage.Order()];

    void RequestFirst(string? first)
    {
        // Punctuation and full-width forms to start; the characters come as strings need them.
        for (int c = 0x3000; c < 0x3040; c++) Request(c);
        for (int c = 0xFF00; c < 0xFF70; c++) Request(c);
        if (first != null) RequestAll(first);
    }

    string FontPath(string file) => Path.Combine(_fontDirectory, file);
    string CachePath(string file) => Path.Combine(_cacheFolder!, "glyphs-" + Path.GetFileNameWithoutExtension(file) + ".bin");

    Atlas? LoadFile(string name)
    {
        var path = Path.Combine(_fontDirectory, name);
        try { return new Atlas(File.ReadAllBytes(path)); }
        catch (IOException e) { Log.Error($"font '{path}' could not be read: {e.Message}; its characters are left out"); }
        catch (UnauthorizedAccessException e) { Log.Error($"font '{path}' could not be read: {e.Message}; its characters are left out"); }
        return null;
    }

    /// <summary>Builds the atlas of the characters; with <paramref name="cacheAs"/>, through the cache file of that name.</summary>
    void Build(Atlas atlas, int[] codepoints, string? cacheAs = null)
    {
        // The batch may still hold glyphs of the old atlas texture: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        if (atlas.Loaded) Raylib.UnloadFont(atlas.Font);
        string? cachePath = cacheAs != null && _cacheFolder != null ? CachePath(cacheAs) : null;
        atlas.Font = GlyphAtlasCache.Load(cachePath != null ? FontPath(cacheAs!) : null, atlas.Data, codepoints, AtlasPixelSize, cachePath, out bool fromFile, atlas.ReadAhead);
        if (fromFile) AtlasesFromCache++;
        atlas.ReadAhead = null;
        atlas.Loaded = atlas.Font.GlyphCount > 0;
        Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        atlas.Index.Clear();
        for (int i = 0; i < atlas.Font.GlyphCount; i++) atlas.Index[atlas.Font.Glyphs[i].Value] = i;
    }

    bool Request(int c)
    {
        if (_chinese == null || !_chinese.Coverage.Contains(c) || !_requested.Add(c)) return false;
        _chineseCodepoints.Add(c);
        return true;
    }

    void RebuildChinese()
    {
        if (_chinese == null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Build(_chinese, _chineseCodepoints.ToArray());
        AtlasRebuilds++;
        int ms = (int)System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Log.Info($"the Chinese glyph atlas was rebuilt for new characters: {_chineseCodepoints.Count} glyphs in {ms} ms");
    }

    /// <summary>Puts every character of the text in the atlas now, so its first drawing costs nothing.</summary>
    public void Preload(string text)
    {
        Init(text);
        Prepare(text);
    }

    void Prepare(string text)
    {
        Init();
        if (RequestAll(text)) RebuildChinese();
    }

    bool RequestAll(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int c = Codepoint(text, ref i);
            if (c < 0x80 || (_latin != null && _latin.Coverage.Contains(c))) continue;
            added |= Request(c);
        }
        return added;
    }

    static int Codepoint(string s, ref int i)
    {
        char ch = s[i];
        if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(ch, s[++i]);
        return ch;
    }

    bool Glyph(int c, out Atlas atlas, out int index)
    {
        if (_latin != null && _latin.Loaded && _latin.Index.TryGetValue(c, out index)) { atlas = _latin; return true; }
        if (_chinese != null && _chinese.Loaded && _chinese.Index.TryGetValue(c, out index)) { atlas = _chinese; return true; }
        atlas = null!; index = -1;
        return false;
    }

    static float Advance(Atlas a, int index, float pixelSize)
    {
        var g = a.Font.Glyphs[index];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : a.Font.Recs[index].Width;
        return adv * pixelSize * a.EmScale / a.Font.BaseSize;
    }

    /// <summary>Width of the widest line and height of all lines ('\n' breaks lines).</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        Prepare(text);
        float widest = 0, width = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int c = Codepoint(text, ref i);
            if (c == '\n') { widest = MathF.Max(widest, width); width = 0; lines++; continue; }
            if (Glyph(c, out var a, out int index)) width += Advance(a, index, pixelSize);
        }
        return new Vector2(MathF.Max(widest, width), lines * pixelSize * LineHeight);
    }

    /// <summary>Width of a part of one line.</summary>
    public float MeasureRange(string text, int start, int count, float pixelSize)
    {
        Prepare(text);
        float width = 0;
        int end = start + count;
        for (int i = start; i < end; i++)
        {
            int c = Codepoint(text, ref i);
            if (Glyph(c, out var a, out int index)) width += Advance(a, index, pixelSize);
        }
        return width;
    }

    /// <summary>Draws the text with the top left corner of its first line box (<see cref="LineHeight"/> ems
    /// tall) at <paramref name="pos"/>, in screen pixels; <paramref name="pixelSize"/> is the em size.</summary>
    public void Draw(string text, Vector2 pos, float pixelSize, Color color) => DrawRange(text, 0, text.Length, pos, pixelSize, color);

    public void DrawRange(string text, int start, int count, Vector2 pos, float pixelSize, Color color) =>
        DrawRange(text, start, count, pos, pixelSize, color, 0f);

    /// <summary>Draws the text's glyphs widened by <paramref name="widen"/> screen pixels all round (0: the glyphs
    /// as they are): an outline pass under the fill, or a bolder fill.</summary>
    public void DrawRange(string text, int start, int count, Vector2 pos, float pixelSize, Color color, float widen)
    {
        Prepare(text);
        bool own = !_shaderActive;
        if (own) BeginInterface();
        float x = pos.X, y = pos.Y;
        int end = start + count;
        for (int i = start; i < end; i++)
        {
            int c = Codepoint(text, ref i);
            if (c == '\n') { x = pos.X; y += pixelSize * LineHeight; continue; }
            if (!Glyph(c, out var a, out int index)) continue;
            if (c != ' ') DrawGlyph(a, index, new Vector2(x, y), pixelSize, color, widen);
            x += Advance(a, index, pixelSize);
        }
        // Whatever is drawn next through the batch is not a glyph.
        Rlgl.Normal3f(0, 0, 1);
        if (own) EndInterface();
    }

    /// <summary>Makes the interface's program current (it draws everything else as the default one does), so
    /// texts among the interface's other drawing go in the same batches. Glyphs drawn outside it bring it along.</summary>
    public void BeginInterface()
    {
        if (_shader.Id == 0) _shader = Raylib.LoadShaderFromMemory(ShaderSources.InterfaceVertex, ShaderSources.InterfaceFragment);
        Raylib.BeginShaderMode(_shader);
        _shaderActive = true;
    }

    /// <summary>Makes the program for the interface's untextured shapes current: the vertex colour alone. Through
    /// the interface's program a shape still reads the window library's white texture at every pixel, which on a
    /// software rasteriser costs about as much again as the rest of the pixel. <see cref="BeginInterface"/> brings
    /// the interface's program back (a text drawn meanwhile brings it along).</summary>
    public void BeginShapes()
    {
        if (_shapes.Id == 0) _shapes = Raylib.LoadShaderFromMemory(null, ShaderSources.ColorFragment);
        Raylib.BeginShaderMode(_shapes);
        _shaderActive = false;
    }

    public void EndInterface()
    {
        Raylib.EndShaderMode();
        _shaderActive = false;
    }

    void DrawGlyph(Atlas a, int index, Vector2 pos, float size, Color tint, float widen)
    {
        var font = a.Font;
        float s = size * a.EmScale / font.BaseSize;
        var g = font.Glyphs[index];
        var r = font.Recs[index];
        // In atlas pixels; the distance field reaches as far as the padding, less room for the filter.
        float grow = Math.Clamp(widen / s, 0f, font.GlyphPadding - 3f);
        // The quad reaches just past the widened glyph: the padding's empty pixels cost as much as inked ones.
        float pad = MathF.Min(font.GlyphPadding, MathF.Ceiling(grow) + 1.5f);
        float sx = r.X - pad, sy = r.Y - pad, sw = r.Width + 2 * pad, sh = r.Height + 2 * pad;
        // Raylib's offsets hang glyphs from the top of the font's line; centre that line on ours.
        float top = pos.Y + size * (LineHeight - a.EmScale) / 2;
        float x0 = pos.X + (g.OffsetX - pad) * s, y0 = top + (g.OffsetY - pad) * s, x1 = x0 + sw * s, y1 = y0 + sh * s;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = sx / tw, v0 = sy / th, u1 = (sx + sw) / tw, v1 = (sy + sh) / th;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(1f, grow, 0f);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Lets go of the atlases and the program (before the window closes); a later text builds them again.</summary>
    public void Dispose()
    {
        // A cache file read ahead but never uploaded (the launch ended first) holds the window library's memory.
        _latin?.ReadAhead?.Free();
        _chinese?.ReadAhead?.Free();
        if (_latin is { Loaded: true }) Raylib.UnloadFont(_latin.Font);
        if (_chinese is { Loaded: true }) Raylib.UnloadFont(_chinese.Font);
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        if (_shapes.Id != 0) Raylib.UnloadShader(_shapes);
        _shader = _shapes = default;
        _shaderActive = false;
        _latin = _chinese = null;
        _initialised = _fontsRead = false;
        _requested.Clear(); _chineseCodepoints.Clear();
    }
}
