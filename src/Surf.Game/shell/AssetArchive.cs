using System.IO.Compression;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A packed archive of content: a zip file whose entries are named after their assets. "NAME.png"
/// and "NAME.jpg" are textures, "NAME.prefab.json" a model template, "NAME.txt" a text; anything else is
/// served as bytes. An entry whose name is rooted or climbs out of the archive is refused.</summary>
public sealed class AssetArchive : IDisposable
{
    readonly ZipArchive _zip;
    readonly string _path;
    readonly Dictionary<string, ZipArchiveEntry> _byAsset = new(StringComparer.Ordinal);

    AssetArchive(ZipArchive zip, string path)
    {
        _zip = zip;
        _path = path;
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            if (!ResManager.IsSafeName(entry.FullName))
            {
                Log.Error($"archive '{Path.GetFileName(path)}': refused the entry '{entry.FullName}': names must stay inside the archive");
                continue;
            }
            _byAsset.TryAdd(AssetName(entry.FullName), entry);
        }
    }

    /// <summary>The archive at <paramref name="path"/>, or null with a log line when it is not a zip file.</summary>
    public static AssetArchive? Open(string path)
    {
        try { return new AssetArchive(ZipFile.OpenRead(path), path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"archive '{path}' cannot be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>An entry's asset name: its file name without folder and without its known extension.</summary>
    static string AssetName(string entryName)
    {
        string file = Path.GetFileName(entryName);
        foreach (var ext in new[] { ".prefab.json", ".png", ".jpg", ".jpeg", ".txt" })
            if (file.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return file[..^ext.Length];
        return file;
    }

    public bool Contains(string name) => _byAsset.ContainsKey(name);

    /// <summary>Reads the asset anew on every call: archives are not cached by name.</summary>
    public object? LoadAsset(string name)
    {
        if (!_byAsset.TryGetValue(name, out var entry)) return null;
        byte[] bytes;
        try
        {
            using var stream = entry.Open();
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Error($"archive '{Path.GetFileName(_path)}': entry '{entry.FullName}' cannot be read: {e.Message}");
            return null;
        }
        string file = entry.FullName.ToLowerInvariant();
        if (file.EndsWith(".prefab.json")) return PrefabFile.Parse(bytes, name);
        if (file.EndsWith(".png") || file.EndsWith(".jpg") || file.EndsWith(".jpeg"))
        {
            var texture = new TextureData(1, 1) { name = name };
            return texture.LoadImage(bytes) ? texture : null;
        }
        if (file.EndsWith(".txt")) return System.Text.Encoding.UTF8.GetString(bytes);
        return bytes;
    }

    public void Dispose() => _zip.Dispose();
}
