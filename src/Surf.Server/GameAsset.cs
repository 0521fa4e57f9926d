/*
 * Loads the banned words and robot rows from a JSON file once, then checks player names against
 * those words. Load skips unusable rows one by one, and returns an instance with empty lists when
 * the file cannot be read or parsed. CheckName uses only the loaded list, so with no words loaded
 * it still enforces the blank, spacing and length rules.
 */
using System.Globalization;
using System.Text.Json;
using Surf.Server.Storage;

namespace Surf.Server;

/// <summary>What the server takes from the game's data asset: the banned words of player names and the
/// robot rows that seed an empty board. A missing or broken file is logged; the server still runs.</summary>
public sealed class GameAsset
{
    public IReadOnlyList<string> BannedWords { get; private init; } = [];
    public IReadOnlyList<RobotRow> Robots { get; private init; } = [];

    public static GameAsset Load(string path, ILogger log)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var words = new List<string>();
            // A missing or non-array list leaves words empty without failing the load. Empty words
            // are dropped because every name contains the empty string, so a single one would
            // refuse all names.
            if (doc.RootElement.TryGetProperty("pbzList", out var pbz) && pbz.ValueKind == JsonValueKind.Array)
                foreach (var row in pbz.EnumerateArray())
                    if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("word", out var w) && w.ValueKind == JsonValueKind.String && w.GetString()!.Length > 0)
                        words.Add(w.GetString()!);
            var robots = new List<RobotRow>();
            if (doc.RootElement.TryGetProperty("robotmsgList", out var rl) && rl.ValueKind == JsonValueKind.Array)
                foreach (var row in rl.EnumerateArray())
                {
                    // The try sits inside the loop so that one bad row costs only itself: a
                    // missing member, a wrong JSON type or a number that does not fit are each
                    // caught here.
                    try
                    {
                        robots.Add(new RobotRow(row.GetProperty("RankId").GetInt32(), row.GetProperty("RankName").GetString() ?? "",
                            row.GetProperty("PortraitId").GetInt32(), row.GetProperty("Country").GetString() ?? "", row.GetProperty("RankScore").GetDouble()));
                    }
                    catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
                    {
                        log.LogWarning("data asset {File}: a robot row is malformed and left out", path);
                    }
                }
            log.LogInformation("data asset {File}: {Words} banned words, {Robots} robot rows", path, words.Count, robots.Count);
            return new GameAsset { BannedWords = words, Robots = robots };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.LogError("data asset {File} cannot be read ({Message}): no banned words, no robot rows", path, e.Message);
            return new GameAsset();
        }
    }

    public const int MaxNameElements = 16;

    /// <summary>Why a name is refused, or null when it may be stored: 1 to 16 visible characters, no
    /// banned word in any letter case.</summary>
    public string? CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "name must not be empty";
        if (name.Trim().Length != name.Length) return "name must not start or end with spaces";
        // Text elements are counted rather than chars, so a letter followed by a combining accent
        // counts as one, not two.
        if (new StringInfo(name).LengthInTextElements > MaxNameElements) return $"name is longer than {MaxNameElements} characters";
        // This matches anywhere inside the name, not whole words: a banned "cat" also refuses
        // "Concatenate".
        foreach (var word in BannedWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return "name contains a banned word";
        return null;
    }
}
