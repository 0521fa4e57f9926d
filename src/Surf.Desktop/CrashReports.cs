using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Surf.Engine;

namespace Surf.Desktop;

/// <summary>Reports of launches that ended badly, in the data folder's "logs/". An exception nobody caught is
/// written down as it happens; a launch that ended without closing (a native fault, a kill) leaves its
/// "running" mark behind, and the next launch writes the report from the last lines of its log. Reports hold
/// the version, the platform, the exception and those lines, with tokens, ids and names taken out. The first
/// launch after a crash says once where the report is.</summary>
public sealed partial class CrashReports
{
    public const string RunningMark = "running", UnseenMark = "crash-unseen";
    const int LastLines = 60;

    readonly string _logs;
    readonly string _mark;
    int _written;
    List<string>? _previousLines;

    /// <summary>Words a report leaves out wherever they stand: the player's name, the device's id.</summary>
    public Func<IEnumerable<string>> Private = () => [];

    /// <summary>The report the previous launch left and this one should name, or null.</summary>
    public string? Unseen { get; private set; }

    CrashReports(string logs)
    {
        _logs = logs;
        _mark = Path.Combine(logs, RunningMark);
    }

    /// <summary>Looks at what the previous launch left, marks this one as running and catches what it does
    /// not catch itself. Call before the log file opens: the previous launch's log is still "game.log".</summary>
    public static CrashReports Start(string dataDir)
    {
        var reports = new CrashReports(Path.Combine(dataDir, "logs"));
        try
        {
            Directory.CreateDirectory(reports._logs);
            reports.LookBack();
            File.WriteAllText(reports._mark, $"{BuildVersion.Number} {Environment.ProcessId}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Surf.Desktop: crash reports are off ({e.Message})");
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception ex) return;
            reports.Write("an exception nobody caught", ex.ToString(), RecentLog());
            // Reported once: the next launch finds no mark to report again.
            reports.Closed();
        };
        return reports;
    }

    void LookBack()
    {
        string unseen = Path.Combine(_logs, UnseenMark);
        if (File.Exists(_mark) && !StillRunning(File.ReadAllText(_mark)))
        {
            string log = Path.Combine(_logs, "game.log");
            // Written once the profile is read, so the player's name can be left out of it.
            _previousLines = File.Exists(log) ? File.ReadLines(log).TakeLast(LastLines).ToList() : [];
        }
        if (File.Exists(unseen))
        {
            string name = File.ReadAllText(unseen).Trim();
            File.Delete(unseen);
            // Only a report of ours, in this folder.
            if (name.Length > 0 && name == Path.GetFileName(name) && File.Exists(Path.Combine(_logs, name))) Unseen = Path.Combine(_logs, name);
        }
    }

    /// <summary>A mark left by another launch over the same folder that is still open is not a crash.</summary>
    static bool StillRunning(string mark)
    {
        var parts = mark.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length < 2 || !int.TryParse(parts[1], out int pid) || pid == Environment.ProcessId) return false;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited && p.ProcessName.StartsWith("Surf.Desktop", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Writes the report of a previous launch that ended without closing, if there was one; that
    /// report is the one this launch names.</summary>
    public void ReportPrevious()
    {
        if (_previousLines == null) return;
        var lines = _previousLines;
        _previousLines = null;
        string? path = Write("the launch ended without closing (a fault in native code, or the process was killed)", null, lines);
        if (path != null)
        {
            try { File.Delete(Path.Combine(_logs, UnseenMark)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Unseen = path;
        }
    }

    /// <summary>The launch closed as it should: the next one finds no mark.</summary>
    public void Closed()
    {
        try { File.Delete(_mark); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static List<string> RecentLog() => Log.Recent().TakeLast(LastLines).Select(l => (l.Level == LogLevel.Error ? "E " : "I ") + l.Text).ToList();

    /// <summary>Writes one report and names it for the next launch; returns its path, or null when the folder
    /// takes nothing.</summary>
    public string? Write(string what, string? exception, IReadOnlyList<string> lastLines)
    {
        // A report of a crash while a report is written is not written again.
        if (Interlocked.Increment(ref _written) > 8) return null;
        var text = new StringBuilder();
        text.Append("Endless Surf crash report\n");
        text.Append($"version: {BuildVersion.Number}\n");
        text.Append($"platform: {BuildVersion.Platform} ({RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription})\n");
        text.Append($"time: {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC\n");
        text.Append($"what: {what}\n");
        var words = PrivateWords();
        if (exception != null) text.Append("\nexception:\n").Append(Scrub(exception, words)).Append('\n');
        text.Append($"\nlast {lastLines.Count} log lines:\n");
        foreach (string line in lastLines) text.Append(Scrub(line, words)).Append('\n');
        try
        {
            string name = $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.txt";
            string path = Path.Combine(_logs, name);
            File.WriteAllText(path, text.ToString());
            File.WriteAllText(Path.Combine(_logs, UnseenMark), name + "\n");
            Console.Error.WriteLine($"Surf.Desktop: a crash report is in {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    List<string> PrivateWords()
    {
        try
        {
            // The device's id, where the host keeps one beside the profile.
            string device = Path.Combine(Path.GetDirectoryName(_logs)!, "device-id");
            var words = Private().ToList();
            if (File.Exists(device)) words.Add(File.ReadAllText(device));
            return words.Where(w => w.Trim().Length >= 2).Select(w => w.Trim()).ToList();
        }
        catch (Exception) { return []; } // a report is written whatever state the game is in
    }

    /// <summary>The notice a launch after a crash shows once.</summary>
    public static string Notice(string report) => $"The last launch crashed. A report is in {report}";

    // A JSON member that holds a secret or a person's mark, with its value.
    [GeneratedRegex("(\"(?:token|playerId|player_id|device_id|deviceId|name|nickname|id|Authorization)\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"|[^,}\\s]+)", RegexOptions.IgnoreCase)]
    private static partial Regex SecretMember();
    // key=value pairs of the same kind, as the log lines write them.
    [GeneratedRegex("\\b(token|player|playerId|device|device_id|name|renid)=\\S+", RegexOptions.IgnoreCase)]
    private static partial Regex SecretPair();
    [GeneratedRegex("\\bBearer\\s+\\S+", RegexOptions.IgnoreCase)]
    private static partial Regex Bearer();
    // Long runs of hex digits or base64-like text are ids and tokens, whatever they are called.
    [GeneratedRegex("\\b[0-9a-fA-F]{16,}\\b|[A-Za-z0-9_\\-+/]{32,}={0,2}")]
    private static partial Regex LongOpaque();

    /// <summary>The line without tokens, ids, names or the user's home folder (which names the user).</summary>
    public static string Scrub(string line, IReadOnlyList<string>? privateWords = null)
    {
        foreach (string word in privateWords ?? []) line = line.Replace(word, "(removed)", StringComparison.OrdinalIgnoreCase);
        line = SecretMember().Replace(line, m => m.Groups[1].Value + "\"(removed)\"");
        line = SecretPair().Replace(line, m => m.Groups[1].Value + "=(removed)");
        line = Bearer().Replace(line, "Bearer (removed)");
        line = LongOpaque().Replace(line, "(removed)");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1) line = line.Replace(home, "~", StringComparison.Ordinal);
        return line;
    }
}
