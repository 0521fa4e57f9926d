using System.Text.Json;

namespace Surf.Engine;

/// <summary>Persistent integer and string values under string keys, kept in one JSON file that is written
/// atomically (temporary file, flush, rename). Before each replace the previous file is copied to a
/// backup, so at every moment one of the two is a whole save. A damaged file is set aside, logged, and
/// the backup used; a file that cannot be read at all is never overwritten: the game plays on unsaved.</summary>
public sealed class Preferences
{
    // Room for a whole game profile from the start: a fresh profile gets its keys on its first save, which
    // can come in the middle of a run (a pickup that counts toward an unlock), and must not grow these there.
    readonly Dictionary<string, int> _ints = new(512, StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(32, StringComparer.Ordinal);
    readonly string? _path;
    bool _dirty;
    bool _saveFailureLogged;

    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";

    Preferences(string? path) => _path = path;

    public static Preferences InMemory() => new(null);

    public string? FilePath => _path;
    public string? BackupPath => _path == null ? null : _path + BackupSuffix;
    public bool IsDirty => _dirty;

    /// <summary>False when the file exists but could not be read: saving would overwrite a profile we never
    /// saw, so nothing is written for the rest of this launch.</summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>What went wrong when the file was opened, in a sentence for the player; null when nothing did.</summary>
    public string? Problem { get; private set; }

    // The sentences the player is shown when progress is lost; the game translates them like any interface text.
    public const string CannotReadNotice = "The profile cannot be read: this game is not saved";
    public const string StartedAfreshNotice = "The profile was damaged: starting afresh";
    public const string RestoredNotice = "Profile damaged: the save before it is restored";
    public const string DiskFullNotice = "The disk is full: progress is not saved";
    public const string ReadOnlyNotice = "Data folder read-only: progress is not saved";
    public const string NotSavedNotice = "Progress could not be saved";

    string? _pendingNotice;
    bool _saveNoticeGiven;

    /// <summary>A sentence for the player about lost progress, handed out once: the trouble found when the file
    /// was opened, then the first save that failed in this launch. Null when there is nothing (more) to say.</summary>
    public string? TakeNotice()
    {
        string? notice = _pendingNotice;
        _pendingNotice = null;
        return notice;
    }

    public static Preferences Open(string folder)
    {
        var prefs = new Preferences(Path.Combine(folder, FileName));
        prefs.Load();
        return prefs;
    }

    void Load()
    {
        string path = _path!, backup = BackupPath!;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            // The file is replaced by a rename, so it is missing only on a first launch or when removed by hand.
            if (File.Exists(backup) && TryRead(backup, out _))
            {
                // The next flush writes the file again.
                _dirty = true;
                Problem = _pendingNotice = RestoredNotice;
                Log.Error($"preferences file missing; the last good profile was restored from {Path.GetFileName(backup)}");
            }
            return;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            Problem = _pendingNotice = CannotReadNotice;
            Log.Error($"preferences file cannot be read ({e.Message}); it is left untouched and nothing is saved until the next launch");
            if (File.Exists(backup) && TryRead(backup, out _)) Log.Info($"playing with the last good profile from {Path.GetFileName(backup)}");
            return;
        }
        if (TryParse(text, out string? reason)) return;

        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It cannot be moved, so it cannot be replaced safely either.
            CanSave = false;
            Log.Error($"preferences file damaged ({reason}) and cannot be set aside ({e.Message}); nothing is saved");
        }
        bool restored = File.Exists(backup) && TryRead(backup, out _);
        _dirty = restored;
        Problem = _pendingNotice = !CanSave ? CannotReadNotice : restored ? RestoredNotice : StartedAfreshNotice;
        Log.Error($"preferences file damaged ({reason}); kept aside as {Path.GetFileName(aside)}, " +
                  (restored ? $"the last good profile restored from {Path.GetFileName(backup)}" : "defaults apply"));
    }

    bool TryRead(string file, out string? reason)
    {
        try { return TryParse(File.ReadAllText(file), out reason); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Takes the text only if it is one flat object of distinct keys with whole-number or string
    /// values; otherwise nothing of it is kept.</summary>
    bool TryParse(string text, out string? reason)
    {
        reason = null;
        _ints.Clear();
        _strings.Clear();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) reason = "the top level is not an object";
            else
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (_ints.ContainsKey(p.Name) || _strings.ContainsKey(p.Name)) { reason = $"\"{p.Name}\" appears twice"; break; }
                    if (p.Value.ValueKind == JsonValueKind.String) _strings[p.Name] = p.Value.GetString()!;
                    else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) _ints[p.Name] = i;
                    else { reason = $"the value of \"{p.Name}\" is not a whole number or a string"; break; }
                }
            }
        }
        catch (JsonException e) { reason = e.Message; }
        // An escape that is not whole text ("\ud800" alone, "\udc00" as a key) parses, but cannot be read as
        // a string: the file is damaged like any other.
        catch (InvalidOperationException e) { reason = e.Message; }
        if (reason == null) return true;
        _ints.Clear();
        _strings.Clear();
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The value under the key if it is stored as an integer.</summary>
    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);

    /// <summary>The value under the key if it is stored as a string.</summary>
    public bool TryGetString(string key, out string value)
    {
        if (_strings.TryGetValue(key, out var v)) { value = v; return true; }
        value = "";
        return false;
    }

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

    /// <summary>The file's bytes for the current values: keys in ordinal order, so equal values always
    /// give equal bytes.</summary>
    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Writes the file if anything changed since the last write: the new save goes to a temporary
    /// file first, the current file becomes the backup, then the new one takes its place by a rename.</summary>
    public void Flush()
    {
        if (!_dirty || _path == null || !CanSave) { if (_path == null) _dirty = false; return; }
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialize());
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(_path)) File.Copy(_path, BackupPath!, overwrite: true);
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            _saveFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Retried at the next flush; said once until a save succeeds again, and to the player once a launch.
            if (!_saveFailureLogged) Log.Error($"preferences not saved: {e.Message}");
            _saveFailureLogged = true;
            if (!_saveNoticeGiven) _pendingNotice ??= SaveFailureNotice(e);
            _saveNoticeGiven = true;
        }
    }

    const int NoSpace = 28, QuotaExceeded = 122, ReadOnlyFileSystem = 30; // errno values the runtime passes on

    /// <summary>Why a save failed, as the player needs to hear it.</summary>
    public static string SaveFailureNotice(Exception e) => e switch
    {
        UnauthorizedAccessException => ReadOnlyNotice,
        IOException io when (io.HResult & 0xFFFF) is NoSpace or QuotaExceeded || io.HResult == unchecked((int)0x80070070) => DiskFullNotice,
        IOException io when (io.HResult & 0xFFFF) == ReadOnlyFileSystem => ReadOnlyNotice,
        _ => NotSavedNotice,
    };
}
