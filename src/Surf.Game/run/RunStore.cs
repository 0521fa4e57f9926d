using System.Text;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The run records in the user data folder: "runs/best.json" (the best run) and the last few runs in
/// "runs/recent/", each written whole or not at all. A damaged or foreign file is refused with a message and
/// left where it is; the game goes on.</summary>
public sealed class RunStore
{
    public const int RecentKept = 5;
    /// <summary>The days whose best daily run is kept.</summary>
    public const int DailyKept = 7;
    public readonly string Folder;
    int? _bestScore;
    RunRecord? _current;
    string? _currentFile;

    public RunStore(string userDataFolder) => Folder = Path.Combine(userDataFolder, "runs");

    public string BestPath => Path.Combine(Folder, "best.json");
    public string RecentFolder => Path.Combine(Folder, "recent");
    public string DailyFolder => Path.Combine(Folder, "daily");
    /// <summary>The best run on the daily sea of <paramref name="day"/>.</summary>
    public string DailyBestPath(string day) => Path.Combine(DailyFolder, $"best-{day}.json");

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
            if (record.Daily != null && DailySea.IsDay(record.Daily)) SaveDaily(record, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the run record could not be saved in {Folder}: {e.Message}");
        }
    }

    /// <summary>The day's best daily run, beside the other days' of the last week.</summary>
    void SaveDaily(RunRecord record, byte[] bytes)
    {
        string path = DailyBestPath(record.Daily!);
        var kept = !ReferenceEquals(record, _dailyCurrent) && File.Exists(path) ? Load(path, out _) : null;
        // The same run ending again after a revive only grows its score.
        if (kept != null && kept.Score >= record.Score && !ReferenceEquals(record, _dailyCurrent)) return;
        _dailyCurrent = record;
        AtomicFile.Write(path, bytes);
        var files = Directory.GetFiles(DailyFolder, "best-*.json");
        if (files.Length <= DailyKept) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - DailyKept; i++) File.Delete(files[i]);
    }

    RunRecord? _dailyCurrent;

    /// <summary>The run whose ghost rides beside a run on <paramref name="seed"/>: the day's best on a daily sea,
    /// otherwise the best kept run on that same sea (the best run, or one of the recent ones). Null when there is
    /// none; <paramref name="problem"/> names a file that was refused on the way.</summary>
    public RunRecord? GhostFor(int seed, string? daily, out string? problem)
    {
        problem = null;
        if (daily != null)
        {
            if (!File.Exists(DailyBestPath(daily))) return null;
            var day = Load(DailyBestPath(daily), out problem);
            return day != null && day.Seed == seed ? day : null;
        }
        RunRecord? best = null;
        if (File.Exists(BestPath))
        {
            var b = Load(BestPath, out problem);
            if (b != null && b.Seed == seed) best = b;
        }
        if (!Directory.Exists(RecentFolder)) return best;
        foreach (string file in Directory.GetFiles(RecentFolder, "run-*.json"))
        {
            var r = Load(file, out string? why);
            if (r == null) { problem ??= why; continue; }
            if (r.Seed == seed && (best == null || r.Score > best.Score)) best = r;
        }
        return best;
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
