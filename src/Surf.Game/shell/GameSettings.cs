using System.Buffers;
using System.Text.Json;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Deployment settings: server and service addresses, advertising ids, the privacy page, the
/// capture prefix. "settings.json" beside the program gives the shipped values and one in the user data
/// folder overrides them key by key; every key has its default in the code that reads it, so neither
/// file has to exist. A malformed file or value is logged once and its default used.</summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The settings of the current host; empty (all defaults) until a host loads them.</summary>
    public static GameSettings Current { get => Session.Current.Shell.settings; internal set => Session.Current.Shell.settings = value; }

    /// <summary>Reads the shipped file, then the user's; a later file wins key by key.</summary>
    public static GameSettings Load(params string?[] folders) => Load(quiet: false, folders);

    /// <summary>The same files read for a glance ahead of the launch (is a server address set?): what is wrong
    /// with them is left for the launch's own reading to say, so it is said once.</summary>
    public static GameSettings LoadQuietly(params string?[] folders) => Load(quiet: true, folders);

    static GameSettings Load(bool quiet, string?[] folders)
    {
        var settings = new GameSettings { _quiet = quiet };
        foreach (var folder in folders)
            if (folder != null) settings.ReadFile(Path.Combine(folder, FileName));
        return settings;
    }

    bool _quiet;

    void Info(string line) { if (!_quiet) Log.Info(line); }
    void Error(string line) { if (!_quiet) Log.Error(line); }

    /// <summary>Settings given in code, for tests and for the program's own overrides. Written with the plain
    /// JSON writer: the first use of the object serializer costs about 25 ms, on the way to the first frame.</summary>
    public void Set(string key, string value) => _values[key] = Element(w => w.WriteStringValue(value));
    public void Set(string key, int value) => _values[key] = Element(w => w.WriteNumberValue(value));
    public void Set(string key, bool value) => _values[key] = Element(w => w.WriteBooleanValue(value));

    static JsonElement Element(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(32);
        using (var writer = new Utf8JsonWriter(buffer)) write(writer);
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>The key holds a string that is not empty; nothing is reported either way.</summary>
    public bool HasText(string key) => _values.TryGetValue(key, out var v) && Text(v) is { Length: > 0 };

    /// <summary>The user data folder of this launch (null when the game keeps nothing on disk).</summary>
    public string? UserDataFolder { get; internal set; }

    public string String(string key, string fallback) => String(key, fallback, null, "a string");

    /// <summary>A string that must also pass <paramref name="valid"/> (an address, an id of so many digits);
    /// <paramref name="expected"/> says in the log what a good value looks like.</summary>
    public string String(string key, string fallback, Func<string, bool>? valid, string expected)
    {
        if (!_values.TryGetValue(key, out var v)) return Missing(key, fallback, Quote(fallback));
        if (Text(v) is { } text && (valid == null || valid(text))) return text;
        return Malformed(key, expected, fallback, Quote(fallback));
    }

    /// <summary>The value as text; null when it is not a string, or holds an escape that is not whole text
    /// (a lone "\udc00"), which no address or id can be.</summary>
    static string? Text(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String) return null;
        try { return v.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    public int Int(string key, int fallback) => Int(key, fallback, int.MinValue, int.MaxValue);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Int(string key, int fallback, int min, int max)
    {
        if (!_values.TryGetValue(key, out var v)) return Missing(key, fallback, fallback.ToString());
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
        string expected = min == int.MinValue && max == int.MaxValue ? "a whole number" : $"a whole number from {min} to {max}";
        return Malformed(key, expected, fallback, fallback.ToString());
    }

    public double Number(string key, double fallback) => Number(key, fallback, double.MinValue, double.MaxValue);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public double Number(string key, double fallback, double min, double max)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        string shown = fallback.ToString(culture);
        if (!_values.TryGetValue(key, out var v)) return Missing(key, fallback, shown);
        if (v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) && v.GetDouble() >= min && v.GetDouble() <= max) return v.GetDouble();
        string expected = min == double.MinValue && max == double.MaxValue ? "a number" : $"a number from {min.ToString(culture)} to {max.ToString(culture)}";
        return Malformed(key, expected, fallback, shown);
    }

    public bool Bool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return Missing(key, fallback, fallback ? "true" : "false");
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        return Malformed(key, "true or false", fallback, fallback ? "true" : "false");
    }

    static string Quote(string s) => "\"" + s + "\"";

    List<string>? _gathering;

    // Each key is reported once per launch, however often it is read.
    T Missing<T>(string key, T fallback, string shownDefault)
    {
        if (!_reported.Add(key)) return fallback;
        if (_gathering != null) _gathering.Add(key);
        else Info($"setting '{key}' not set: using the default {shownDefault}");
        return fallback;
    }

    /// <summary>Runs <paramref name="readAll"/> and reports the keys it found missing in one line, rather
    /// than a line each: a launch without a settings file is the usual case, not news.</summary>
    public void ReadTogether(Action readAll)
    {
        _gathering = new List<string>();
        try { readAll(); }
        finally
        {
            if (_gathering.Count > 0) Info($"settings not set, their defaults used: {string.Join(", ", _gathering)}");
            _gathering = null;
        }
    }

    T Malformed<T>(string key, string expected, T fallback, string shownDefault)
    {
        if (_reported.Add(key)) Error($"setting '{key}' is not {expected}: using the default {shownDefault}");
        return fallback;
    }

    void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Error($"settings file '{path}' is not a JSON object: its values are ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    // No key of ours is spelt that way, so nothing is lost by passing over it.
                    Error($"settings file '{path}' has a key that is not valid text: it is ignored");
                    continue;
                }
                _values[name] = p.Value.Clone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Error($"settings file '{path}' cannot be read ({e.Message}): its values are ignored");
        }
    }
}
