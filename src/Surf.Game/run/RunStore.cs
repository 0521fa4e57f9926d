using System.Text;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The run records in the user data folder: "runs/best.json" (the best run) and the last few runs in
/// "runs/recent/", each written whole or not at all. A damaged or foreign file is refused with a message and
/// left where it is; the game goes on.</summary>
public sealed class RunStore
{
    public const int RecentKept = 5;
    public readonly string Folder;
    int? _bestScore;
    RunRecord? _current;
    string? _currentFile;

    public RunStore(string userDataFolder) => Folder = Path.Combine(userDataFolder, "runs");

    public string BestPath => Path.Combine(Folder, "best.json");
    public string RecentFolder => Path.Combine(Folder, "recent");

    /// <summary>A recorded run ended (it may still be revived and end again): kept among the recent runs, and as
    /// the best when it beats it.</summary>
    public void Save(RunRecord record)
    {
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(record.ToJson());
            if (!ReferenceEquals(record, _current))
            {
                _current = record;
                _currentFile = Path.Combine(RecentFolder, $"run-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{(uint)record.Seed:x8}.json");
            }
            AtomicFile.Write(_currentFile!, bytes);
            TrimRecent();
            _bestScore ??= LoadBest(out _)?.Score ?? -1;
            if (record.Score > _bestScore)
            {
                AtomicFile.Write(BestPath, bytes);
                _bestScore = record.Score;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the run record could not be saved in {Folder}: {e.Message}");
        }
    }

    void TrimRecent()
    {
        var files = Directory.GetFiles(RecentFolder, "run-*.json");
        if (files.Length <= RecentKept) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - RecentKept; i++) File.Delete(files[i]);
    }

    /// <summary>The best run, or null (none yet, or refused: <paramref name="problem"/> says why).</summary>
    public RunRecord? LoadBest(out string? problem) => Load(BestPath, out problem);

    /// <summary>A record from a file; null with a message when it is missing, damaged or not this game's.</summary>
    public static RunRecord? Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = $"no run record at {path}"; return null; }
            if (info.Length > RunRecord.MaxBytes) { problem = $"the run record {path} is larger than {RunRecord.MaxBytes / 1024} KB"; return null; }
            var record = RunRecord.Parse(File.ReadAllBytes(path), out string why);
            if (record == null) problem = $"the run record {path} {why}";
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the run record {path} could not be read: {e.Message}";
            return null;
        }
    }
}
