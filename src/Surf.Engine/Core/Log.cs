namespace Surf.Engine;

public enum LogLevel { Info, Error }

/// <summary>The debug log: lines go to the console, to a rolling file in the user data folder when one is
/// set, and to a short in-memory history that tests and the on-screen console read.</summary>
public static class Log
{
    const int HistorySize = 256;
    static readonly object Gate = new();
    static readonly Queue<(LogLevel Level, string Text)> History = new();
    static StreamWriter? _file;
    static string? _filePath;
    const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>Whether lines are also written to the console (off in tests, on in the game).</summary>
    public static bool ToConsole { get; set; } = true;

    public static event Action<LogLevel, string>? LineWritten;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            History.Enqueue((level, text));
            while (History.Count > HistorySize) History.Dequeue();
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text);
                else Console.WriteLine(text);
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "E" : "I")} {text}");
                    if (_file.BaseStream.Length > MaxFileBytes) RollFile();
                }
                catch (IOException) { _file = null; }
            }
        }
        LineWritten?.Invoke(level, text);
    }

    /// <summary>Lines written so far (the most recent ones), oldest first.</summary>
    public static List<(LogLevel Level, string Text)> Recent()
    {
        lock (Gate) return History.ToList();
    }

    public static bool Contains(string fragment)
    {
        lock (Gate) return History.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public static void ClearHistory()
    {
        lock (Gate) History.Clear();
    }

    /// <summary>Starts writing to "game.log" in <paramref name="folder"/>; the previous log becomes "game.1.log".</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                _filePath = Path.Combine(folder, "game.log");
                RollFile();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine("[error] log file unavailable: " + e.Message);
            }
        }
    }

    static void RollFile()
    {
        _file?.Dispose();
        if (_filePath == null) return;
        if (File.Exists(_filePath)) File.Move(_filePath, Path.ChangeExtension(_filePath, ".1.log"), overwrite: true);
        _file = new StreamWriter(new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
