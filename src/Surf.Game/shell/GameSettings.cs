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
    public static GameSettings Current { get; internal set; } = new();

    internal static void ResetStatics() => Current = new GameSettings();

    /// <summary>Reads the shipped file, then the user's; a later file wins key by key.</summary>
    public static GameSettings Load(params string?[] folders)
    {
        var settings = new GameSettings();
        foreach (var folder in folders)
            if (folder != null) settings.ReadFile(Path.Combine(folder, FileName));
        return settings;
    }

    /// <summary>Settings given in code, for tests and for the program's own overrides.</summary>
    public void Set(string key, string value) => _values[key] = JsonSerializer.SerializeToElement(value);
    public void Set(string key, int value) => _values[key] = JsonSerializer.SerializeToElement(value);
    public void Set(string key, bool value) => _values[key] = JsonSerializer.SerializeToElement(value);

    public bool Has(string key) => _values.ContainsKey(key);

    public string String(string key, string fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        return Malformed(key, "a string", fallback, fallback);
    }

    /// <summary>A secret (an API key): like <see cref="String"/>, but its value never reaches the log.</summary>
    public string Secret(string key, string fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        return Malformed(key, "a string", fallback, "(hidden)");
    }

    public int Int(string key, int fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        return Malformed(key, "a whole number", fallback, fallback.ToString());
    }

    public double Number(string key, double fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble())) return v.GetDouble();
        return Malformed(key, "a number", fallback, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public bool Bool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        return Malformed(key, "true or false", fallback, fallback ? "true" : "false");
    }

    T Malformed<T>(string key, string expected, T fallback, string shownDefault)
    {
        if (_reported.Add(key)) Log.Error($"setting '{key}' is not {expected}: using the default {shownDefault}");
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
                Log.Error($"settings file '{path}' is not a JSON object: its values are ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file '{path}' cannot be read ({e.Message}): its values are ignored");
        }
    }
}
