using Surf.Engine;

namespace Surf.Game;

public static partial class ResManager
{
    /// <summary>A new copy of the template <paramref name="name"/> (from the archive <paramref name="bname"/>
    /// or the built-in "Prefabs/"), in the current world, or null.</summary>
    public static GameObject? getGameObject(string bname, string name) =>
        FindObject(bname, name) is GameObject template ? GameObject.Instantiate(template) : null;

    /// <summary>The template itself, not copied, or null.</summary>
    public static GameObject? getGameObjectNoInit(string bname, string name) =>
        FindObject(bname, name) as GameObject;

    /// <summary>A built-in resource as it is; from the cache or an archive only when it is a template.</summary>
    public static object? getObjectNoInit(string bname, string name)
    {
        var found = FindObject(bname, name, out bool builtIn);
        return builtIn || found is GameObject ? found : null;
    }

    static object? FindObject(string bname, string name) => FindObject(bname, name, out _);

    static object? FindObject(string bname, string name, out bool builtIn)
    {
        builtIn = false;
        if (listTexture2d.TryGetValue(name, out var cached)) return cached;
        if (Refuse("load", name)) return null;
        var archive = OpenArchive(bname, cache: true);
        builtIn = true;
        if (archive != null)
        {
            var asset = archive.LoadAsset(name);
            if (asset != null) { builtIn = false; return asset; }
            // Not in the archive: the built-in copy, which is not cached under this name.
            return BuiltIn(name);
        }
        var resource = BuiltIn(name);
        if (resource != null) listTexture2d[name] = resource;
        return resource;
    }

    static object? BuiltIn(string name)
    {
        var resources = World.Current.Resources;
        string path = "Prefabs/" + name;
        return resources.Has(path) ? resources.Load<object>(path) : null;
    }

    /// <summary>The archive <paramref name="bname"/>: already open, else from the user data folder, else from
    /// the shipped content; null (and the built-in content serves) when there is none.</summary>
    static AssetArchive? OpenArchive(string bname, bool cache)
    {
        if (string.IsNullOrEmpty(bname)) return null;
        if (bundleDictionary.TryGetValue(bname, out var open)) return open;
        if (Refuse("archive", bname)) return null;
        string? path = null;
        if (File.Exists(despath + bname)) path = despath + bname;
        else if (File.Exists(srcpath + platformpath + bname)) path = srcpath + platformpath + bname;
        if (path == null) return null;
        var archive = AssetArchive.Open(path);
        if (archive != null && cache) bundleDictionary[bname] = archive;
        return archive;
    }

    /// <summary>Opens the archive at the fetch base into <see cref="allbundle"/>.</summary>
    public static void LoadBundle(string name)
    {
        if (Refuse("LoadBundle", name)) return;
        string path = wwwsrcpath.StartsWith("file://", StringComparison.Ordinal) ? wwwsrcpath["file://".Length..] : wwwsrcpath;
        allbundle?.Dispose();
        allbundle = AssetArchive.Open(path + name);
    }
}
