using System.Text.Json;
using System.Text.Json.Nodes;

namespace Surf.Engine;

/// <summary>Persistent integer and string values under string keys, kept in one JSON file that is written
/// atomically (temporary file, flush, rename). A damaged file never stops the game: it is set aside,
/// the loss is logged and the defaults apply.</summary>
public sealed class Preferences
{
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly string? _path;
    bool _dirty;

    public const string FileName = "prefs.json";

    Preferences(string? path) => _path = path;

    public static Preferences InMemory() => new(null);

    public string? FilePath => _path;
    public bool IsDirty => _dirty;

    public static Preferences Open(string folder)
    {
        var prefs = new Preferences(Path.Combine(folder, FileName));
        prefs.Load();
        return prefs;
    }

    void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences unreadable ({e.Message}); defaults apply");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue v) throw new JsonException($"value of \"{key}\" is not a number or a string");
                if (v.TryGetValue(out int i)) _ints[key] = i;
                else if (v.TryGetValue(out string? s)) _strings[key] = s;
                else throw new JsonException($"value of \"{key}\" is not an integer or a string");
            }
        }
        catch (JsonException e)
        {
            _ints.Clear();
            _strings.Clear();
            string aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { }
            Log.Error($"preferences file damaged ({e.Message}); kept aside as {Path.GetFileName(aside)}, defaults apply");
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!_dirty || _path == null) { _dirty = false; return; }
        var root = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) root[k] = v;
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) root[k] = v;
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences not saved: {e.Message}");
        }
    }
}
