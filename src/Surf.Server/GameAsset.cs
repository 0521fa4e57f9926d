using System.Globalization;
using System.Text.Json;
using Surf.Names;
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

    public const int MaxNameElements = NameFolding.MaxLength;

    /// <summary>Why a name is refused, or null when it may be stored: the game's own rule (the same file),
    /// so a name the game keeps is one the server takes, and no other client gets further.</summary>
    public string? CheckName(string name)
    {
        string folded = NameFolding.Fold(name);
        if (folded.Length == 0) return "name must show at least one letter or digit";
        if (NameFolding.StacksMarks(name)) return $"name stacks more than {NameFolding.MaxMarksPerCharacter} marks on one character";
        if (NameFolding.Clean(name) != name) return "name must not start or end with spaces, hold runs of spaces or blank characters";
        if (NameFolding.Length(name) > MaxNameElements) return $"name is longer than {MaxNameElements} characters";
        foreach (var word in BannedWords)
            if (NameFolding.Holds(folded, word)) return "name contains a banned word";
        return null;
    }
}
