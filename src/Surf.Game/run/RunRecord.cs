using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Surf.Game;

/// <summary>What a player did in one step of a run. Steering is the side of the surfer a press fell on, so a
/// record does not depend on the window's size or the camera.</summary>
public enum RunAction : byte
{
    SteerLeft = 1,
    SteerRight = 2,
    Release = 3,
    Trick = 4,
    Revive = 5,
}

/// <summary>One input of a run: what was done, at which step.</summary>
public readonly record struct RunEvent(int Step, RunAction Action);

/// <summary>Everything a run's outcome depends on (the game's version and data asset, the seed, the surfer and
/// board, and the input of each step) with the outcome it had. The file format is in docs/run-records.md.</summary>
public sealed class RunRecord
{
    public const string FormatName = "endless-surf-run";
    public const int FormatVersion = 1;
    /// <summary>An hour of steps: no honest run is longer, and a longer record is refused unread.</summary>
    public const int MaxSteps = 60 * 60 * 60;
    /// <summary>A record larger than this is refused before it is parsed.</summary>
    public const int MaxBytes = 512 * 1024;
    /// <summary>More inputs than this is no player's run.</summary>
    public const int MaxEvents = 200_000;

    public string GameVersion = CurrentGameVersion;
    public string DataHash = "";
    public int Seed;
    public int Surfer;
    public int Board;
    /// <summary>The number of steps up to and including the one in which the run ended.</summary>
    public int Steps;
    public int Score;
    /// <summary>The distance ridden, in units, exactly as the run counted it.</summary>
    public float Distance;
    /// <summary>The day of the daily sea ("yyyy-MM-dd", UTC), or null for a free run.</summary>
    public string? Daily;
    /// <summary>Started by the result's restart, straight into the ride, rather than from the menu with the ready ride.</summary>
    public bool Restarted;
    // Room for a long run's inputs from the start: a list that grows would allocate in a running frame.
    public readonly List<RunEvent> Events = new(4096);

    public IEnumerable<int> Revives
    {
        get
        {
            foreach (var e in Events) if (e.Action == RunAction.Revive) yield return e.Step;
        }
    }

    /// <summary>The game's version, from the one place the build sets it.</summary>
    public static string CurrentGameVersion => Surf.Engine.BuildVersion.Number;

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteString("game_version", GameVersion);
            w.WriteString("data_hash", DataHash);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("surfer", Surfer);
            w.WriteNumber("board", Board);
            if (Daily != null) w.WriteString("daily", Daily);
            if (Restarted) w.WriteString("start", "restart");
            w.WriteNumber("steps", Steps);
            w.WriteString("inputs", EncodeEvents(Events));
            w.WriteNumber("score", Score);
            // The float's exact bits, as well as a number a person can read.
            w.WriteNumber("distance", Distance);
            w.WriteNumber("distance_bits", BitConverter.SingleToInt32Bits(Distance));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Each input as one unsigned variable-length number: the steps since the previous input, shifted
    /// left by three, with the action in the low three bits; the bytes in base 64.</summary>
    public static string EncodeEvents(IReadOnlyList<RunEvent> events)
    {
        var bytes = new List<byte>(events.Count * 2);
        int previous = 0;
        foreach (var e in events)
        {
            ulong v = ((ulong)(uint)(e.Step - previous) << 3) | (byte)e.Action;
            previous = e.Step;
            while (v >= 0x80) { bytes.Add((byte)(v | 0x80)); v >>= 7; }
            bytes.Add((byte)v);
        }
        return Convert.ToBase64String(bytes.ToArray());
    }

    static bool DecodeEvents(string text, int steps, List<RunEvent> into, out string? error)
    {
        error = null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { error = "its inputs are not base 64"; return false; }
        int step = 0, i = 0;
        while (i < bytes.Length)
        {
            ulong v = 0;
            int shift = 0;
            while (true)
            {
                if (i >= bytes.Length) { error = "its inputs end in the middle of a number"; return false; }
                if (shift > 35) { error = "its inputs hold a number too large"; return false; }
                byte b = bytes[i++];
                v |= (ulong)(b & 0x7F) << shift;
                shift += 7;
                if ((b & 0x80) == 0) break;
            }
            int action = (int)(v & 7);
            ulong delta = v >> 3;
            if (action < (int)RunAction.SteerLeft || action > (int)RunAction.Revive) { error = $"its inputs hold an unknown action {action}"; return false; }
            if (delta > (ulong)steps || step + (long)delta >= steps) { error = "its inputs go past the run's last step"; return false; }
            step += (int)delta;
            if (into.Count >= MaxEvents) { error = "it holds too many inputs"; return false; }
            into.Add(new RunEvent(step, (RunAction)action));
        }
        return true;
    }

    /// <summary>Reads a record; anything damaged, foreign or out of range gives null and a reason fit for a
    /// message ("the run record ..." + reason).</summary>
    public static RunRecord? Parse(ReadOnlySpan<byte> utf8, out string error)
    {
        error = "";
        if (utf8.Length > MaxBytes) { error = $"is larger than {MaxBytes / 1024} KB"; return null; }
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            return FromElement(doc.RootElement, out error);
        }
        catch (JsonException) { error = "is not valid JSON"; return null; }
        catch (ArgumentException) { error = "is not valid text"; return null; }
    }

    public static RunRecord? Parse(string json, out string error) => Parse(Encoding.UTF8.GetBytes(json), out error);

    public static RunRecord? FromElement(JsonElement root, out string error)
    {
        error = "";
        if (root.ValueKind != JsonValueKind.Object) { error = "is not a JSON object"; return null; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
            if (!seen.Add(p.Name)) { error = $"names \"{p.Name}\" twice"; return null; }
        if (Text(root, "format") != FormatName) { error = "is not a run record of this game"; return null; }
        if (Int(root, "version") is not { } version) { error = "has no format version"; return null; }
        if (version != FormatVersion) { error = $"is of format version {version}; this game reads version {FormatVersion}"; return null; }
        var r = new RunRecord();
        if (Text(root, "game_version") is not { Length: > 0 and <= 64 } gameVersion) { error = "names no game version"; return null; }
        if (Text(root, "data_hash") is not { Length: <= 128 } dataHash) { error = "names no data asset"; return null; }
        r.GameVersion = gameVersion;
        r.DataHash = dataHash;
        if (Int(root, "seed") is not { } seed) { error = "has no seed"; return null; }
        r.Seed = seed;
        if (Int(root, "surfer") is not { } surfer || surfer < 0 || surfer >= SurferTemplates.Looks.Length) { error = "names no surfer of this game"; return null; }
        if (Int(root, "board") is not { } board || board < 0 || board >= BoardTemplates.Count) { error = "names no board of this game"; return null; }
        r.Surfer = surfer;
        r.Board = board;
        if (root.TryGetProperty("daily", out var daily))
        {
            if (daily.ValueKind != JsonValueKind.String || !DateOnly.TryParseExact(daily.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            { error = "names a daily sea that is no day"; return null; }
            r.Daily = daily.GetString();
        }
        if (root.TryGetProperty("start", out var start))
        {
            if (start.ValueKind != JsonValueKind.String || start.GetString() is not ("restart" or "menu"))
            { error = "names a start this game does not know"; return null; }
            r.Restarted = start.GetString() == "restart";
        }
        if (Int(root, "steps") is not { } steps || steps < 1) { error = "has no steps"; return null; }
        if (steps > MaxSteps) { error = $"is longer than {MaxSteps} steps"; return null; }
        r.Steps = steps;
        if (Int(root, "score") is not { } score || score < 0) { error = "has no score"; return null; }
        r.Score = score;
        if (Int(root, "distance_bits") is not { } bits) { error = "has no distance"; return null; }
        r.Distance = BitConverter.Int32BitsToSingle(bits);
        if (!float.IsFinite(r.Distance)) { error = "has no distance"; return null; }
        if (Text(root, "inputs") is not { } inputs) { error = "has no inputs"; return null; }
        if (!DecodeEvents(inputs, steps, r.Events, out string? why)) { error = why!; return null; }
        return r;
    }

    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    static int? Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;

    /// <summary>Why this game cannot replay the record to its outcome (another version or data asset), or null.</summary>
    public string? WhyForeign(string currentDataHash)
    {
        if (GameVersion != CurrentGameVersion) return $"was made by game version {GameVersion}; this is {CurrentGameVersion}";
        if (DataHash != currentDataHash) return "was made with other game data";
        return null;
    }
}
