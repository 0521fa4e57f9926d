using Surf.Engine;

namespace Surf.Game;

/// <summary>Finds game content in three places, in order: files the game wrote to the user data folder,
/// packed archives (zip files), then the content shipped with the program. Everything here runs on the
/// frame loop and reads local files directly; nothing waits on the network.</summary>
public static partial class ResManager
{
    /// <summary>One session's folders, caches and open archives; the archives close with the session.</summary>
    public sealed class Folders : IDisposable
    {
        public string wwwsrcpath1 = "", wwwsrcpath = "", platformpath = "desktop/", srcpath = "", despath = "";
        public bool usedxtflag, luaoneflag;
        public readonly Dictionary<string, string> luapool = new();
        public readonly Dictionary<string, object> listTexture2d = new();
        public readonly Dictionary<string, AssetArchive> bundleDictionary = new();
        public AssetArchive? allbundle;
        public string readOnlyFolder = "";
        public string? writableFolder;

        public void Dispose()
        {
            foreach (var archive in bundleDictionary.Values) archive.Dispose();
            bundleDictionary.Clear();
            allbundle?.Dispose();
            allbundle = null;
            listTexture2d.Clear();
            luapool.Clear();
        }
    }

    static Folders F => Session.Current.Shell.resources;

    /// <summary>The shipped data folder as a base address for fetches.</summary>
    public static string wwwsrcpath1 { get => F.wwwsrcpath1; set => F.wwwsrcpath1 = value; }
    public static string wwwsrcpath { get => F.wwwsrcpath; set => F.wwwsrcpath = value; }
    /// <summary>The sub-folder of the shipped content that holds this platform's archives.</summary>
    public static string platformpath { get => F.platformpath; set => F.platformpath = value; }
    /// <summary>The program's own content area.</summary>
    public static string srcpath { get => F.srcpath; set => F.srcpath = value; }
    /// <summary>Where archives the game has written or downloaded are looked for (the user data folder).</summary>
    public static string despath { get => F.despath; set => F.despath = value; }
    public static bool usedxtflag { get => F.usedxtflag; set => F.usedxtflag = value; }
    public static bool luaoneflag { get => F.luaoneflag; set => F.luaoneflag = value; }
    public static Dictionary<string, string> luapool => F.luapool;
    /// <summary>Name cache: holds any object, despite its name.</summary>
    public static Dictionary<string, object> listTexture2d => F.listTexture2d;
    public static Dictionary<string, AssetArchive> bundleDictionary => F.bundleDictionary;
    public static AssetArchive? allbundle { get => F.allbundle; set => F.allbundle = value; }

    static string _readOnlyFolder { get => F.readOnlyFolder; set => F.readOnlyFolder = value; }
    static string? _writableFolder { get => F.writableFolder; set => F.writableFolder = value; }

    /// <summary>Points the loader at this host's folders: the shipped data and the user data folder
    /// (null when the game keeps nothing on disk).</summary>
    public static void Init(string readOnlyFolder, string? writableFolder)
    {
        F.Dispose();
        _readOnlyFolder = Path.GetFullPath(readOnlyFolder);
        _writableFolder = writableFolder == null ? null : Path.GetFullPath(writableFolder);
        wwwsrcpath1 = getStreamingPath_for_www();
        wwwsrcpath = wwwsrcpath1;
        srcpath = _readOnlyFolder + "/";
        despath = (_writableFolder ?? _readOnlyFolder) + "/";
    }

    public static string getStreamingPath_for_www() => "" + _readOnlyFolder + "/";
    public static string getPersistentPath_for_www() => "file://" + _writableFolder + "/";

    /// <summary>A name from outside (a file name, an archive entry) that stays inside its folder: relative,
    /// without "..". Anything else is refused with a message.</summary>
    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOf('\0') >= 0) return false;
        string unified = name.Replace('\\', '/');
        if (unified.StartsWith('/') || Path.IsPathRooted(name) || (unified.Length > 1 && unified[1] == ':')) return false;
        foreach (var part in unified.Split('/'))
            if (part == "..") return false;
        return true;
    }

    static bool Refuse(string what, string name)
    {
        if (IsSafeName(name)) return false;
        Log.Error($"{what}: refused the name '{name}': names must stay inside their folder");
        return true;
    }

    /// <summary>The bytes of a file the game wrote to the user data folder, or null.</summary>
    public static byte[]? Load(string fileName)
    {
        if (_writableFolder == null || Refuse("Load", fileName)) return null;
        string path = Path.Combine(_writableFolder, fileName);
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Load: cannot read '{fileName}': {e.Message}");
            return null;
        }
    }

    public static byte[]? getBytes(string filename) => Load(filename) ?? getwww(wwwsrcpath, filename).bytes;

    public static AudioClip? getAC(string filename)
    {
        var www = getwww(wwwsrcpath, filename);
        return www.bytes == null ? null : new AudioClip(Path.GetFileNameWithoutExtension(filename)) { Data = www.bytes };
    }

    public static string getText(string filename)
    {
        Log.Info("zheili==" + wwwsrcpath + filename);
        return getwww(wwwsrcpath, filename).text;
    }

    public static string getLuaText(string filename) =>
        luaoneflag ? luapool[filename] : getwww(wwwsrcpath, filename).text;

    /// <summary>A finished fetch of <paramref name="filename"/> under <paramref name="basePath"/>, falling back
    /// to the shipped data folder when that fails or gives nothing.</summary>
    public static Www getwww(string basePath, string filename)
    {
        Www first;
        try { first = Www.Read(basePath.Replace("\\", "/") + filename, filename); }
        catch (Exception)
        {
            Log.Error("System.Exception");
            first = new Www(basePath + filename, null, "fetch failed");
        }
        if (first.bytes is { Length: > 0 }) return first;
        return Www.Read(wwwsrcpath1 + filename, filename);
    }

    /// <summary>Copies a shipped file into the user data folder (under <paramref name="platformname"/>) unless
    /// it is there already. The copy goes through a temporary file and a rename, so a copy cut short is never kept.</summary>
    public static void copy(string fileName, string platformname) => CopyTo(fileName, platformname);
    public static void copy(string fileName) => CopyTo(fileName, null);

    static void CopyTo(string fileName, string? platformname)
    {
        if (_writableFolder == null || Refuse("copy", fileName) || (platformname != null && Refuse("copy", platformname))) return;
        string target = platformname == null ? Path.Combine(_writableFolder, fileName) : Path.Combine(_writableFolder, platformname, fileName);
        if (File.Exists(target)) return;
        var www = Www.Read(_readOnlyFolder + "/" + fileName, fileName);
        if (www.error != null) { Log.Error("www.error:" + www.error); return; }
        try { AtomicFile.Write(target, www.bytes!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("www.error:" + e.Message);
        }
    }
}
