using Surf.Engine;

namespace Surf.Game;

/// <summary>The texture loaders. Each looks for the picture in the user data folder first, then fetches it
/// from the shipped data; the format each loader asks for is recorded on the texture, while the pixels stay
/// 8-bit RGBA, which is what the desktop draws.</summary>
public static partial class ResManager
{
    /// <summary>
    /// Only ".jpg" selects the JPEG loader; "a.jpeg" goes to the other one and is looked up as
    /// "a.jpeg.png".
    /// </summary>
    public static TextureData? getTex(string filename) =>
        filename.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) ? getTexJPG(filename) : getTex11111(filename);

    public static TextureData? getTexJPG(string filename)
    {
        string file = WithExtension(filename, ".jpg");
        // The fallback also runs when the user's file exists but does not decode: that is logged,
        // and the shipped picture is used. Only the shipped one gets clamping and trilinear
        // filtering.
        return FromUserFolder(file, TextureFormat.ARGB32)
            ?? Fetched(file, TextureFormat.ETC2_RGB, readable: false, clampTrilinear: true);
    }

    public static TextureData? getTex11111(string filename)
    {
        string file = WithExtension(filename, ".png");
        return FromUserFolder(file, TextureFormat.DXT5) ?? FetchedPng(file, clampTrilinear: false);
    }

    public static TextureData? getTex11(string filename)
    {
        string file = WithExtension(filename, ".png");
        return FromUserFolder(file, TextureFormat.DXT5)
            ?? Fetched(file, TextureFormat.ETC2_RGBA1, readable: false, clampTrilinear: true);
    }

    public static TextureData? getTex11ios(string filename)
    {
        string file = WithExtension(filename, ".png");
        return FromUserFolder(file, TextureFormat.DXT5)
            ?? Fetched(file, TextureFormat.PVRTC_RGBA4, readable: false, clampTrilinear: true);
    }

    /// <summary>The user's copy at full size; the shipped one at half its size.</summary>
    public static TextureData? getTex12(string filename)
    {
        string file = WithExtension(filename, ".png");
        var own = FromUserFolder(file, TextureFormat.DXT5);
        // Returned before the halving below, which is for the shipped picture only.
        if (own != null) return own;
        var fetched = FetchedPng(file, clampTrilinear: true);
        // The division drops the remainder, so 5 becomes 2, and a side of 1 would become 0 without
        // the Max.
        return fetched == null ? null : ScaleTexture(fetched, Math.Max(1, fetched.width / 2), Math.Max(1, fetched.height / 2));
    }

    public static TextureData? getTex22(string filename)
    {
        // The extension is added even when the name already has it, unlike in WithExtension:
        // "a.png" is looked up as "a.png.png".
        string file = filename + ".png";
        var texture = FromUserFolder(file, TextureFormat.ARGB32) ?? Fetched(file, TextureFormat.RGBA32, readable: false, clampTrilinear: false);
        Log.Info($"getTex22 {file}: " + (texture == null ? "none" : $"{texture.width}x{texture.height}"));
        return texture;
    }

    /// <summary>An animation frame: from its own archive, else the built-in "ani/" texture, else the shipped PNG.</summary>
    public static TextureData? getTex999(string filename)
    {
        if (Refuse("getTex999", filename)) return null;
        // An archive the object loader already holds open stays open for it; one opened here only is closed.
        bool held = bundleDictionary.ContainsKey(filename);
        var archive = OpenArchive(filename, cache: false);
        try
        {
            if (archive?.LoadAsset(filename) is TextureData packed) return packed;
        }
        finally
        {
            if (!held) archive?.Dispose();
        }
        var resources = World.Current.Resources;
        if (resources.Has("ani/" + filename) && resources.Load<TextureData>("ani/" + filename) is { } builtIn) return builtIn;
        string file = WithExtension(filename, ".png");
        return usedxtflag
            ? Fetched(file, TextureFormat.DXT5, readable: true, clampTrilinear: false)
            : Fetched(file, TextureFormat.ARGB32, readable: false, clampTrilinear: true);
    }

    static string WithExtension(string name, string ext) =>
        name.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? name : name + ext;

    /// <summary>The texture's name: the file name without folder and without ".jpg" or ".png".</summary>
    static string TextureName(string file)
    {
        // Backslashes are replaced first because outside Windows GetFileName does not treat them
        // as separators. "ui\hero.png" gives "hero".
        string name = Path.GetFileName(file.Replace('\\', '/'));
        foreach (var ext in new[] { ".jpg", ".png" })
            if (name.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return name[..^ext.Length];
        return name;
    }

    static TextureData? FromUserFolder(string file, TextureFormat format)
    {
        // Null covers no user folder, a refused name, a missing file and a failed read alike, so
        // callers move on to the shipped picture in each case.
        var bytes = Load(file);
        return bytes == null ? null : Decode(bytes, file, format, readable: true, clampTrilinear: false);
    }

    /// <summary>
    /// With usedxtflag set, the caller's clampTrilinear is ignored.
    /// </summary>
    static TextureData? FetchedPng(string file, bool clampTrilinear) => usedxtflag
        ? Fetched(file, TextureFormat.DXT5, readable: true, clampTrilinear: false)
        : Fetched(file, TextureFormat.RGBA32, readable: true, clampTrilinear: clampTrilinear);

    static TextureData? Fetched(string file, TextureFormat format, bool readable, bool clampTrilinear)
    {
        // getwww itself retries the shipped data folder when the first read yields no bytes.
        var www = getwww(wwwsrcpath, file);
        return www.bytes == null ? null : Decode(www.bytes, file, format, readable, clampTrilinear);
    }

    static TextureData? Decode(byte[] bytes, string file, TextureFormat format, bool readable, bool clampTrilinear)
    {
        // The 4 by 4 size is only a start: getTex12 relies on width and height being the picture's
        // own after LoadImage.
        var texture = new TextureData(4, 4, format) { name = TextureName(file), isReadable = readable };
        if (clampTrilinear) { texture.wrapMode = TextureWrapMode.Clamp; texture.filterMode = FilterMode.Trilinear; }
        if (texture.LoadImage(bytes)) return texture;
        Log.Error($"'{file}' is not a PNG or JPEG picture");
        return null;
    }
}
