using System.Runtime.CompilerServices;
using System.Text;

namespace Surf.Engine;

public enum LogLevel { Info, Error }

/// <summary>The debug log: lines go to standard error, to a rolling file in the user data folder when one is
/// set, and to a short in-memory history that tests read. Lines written with interpolation
/// (<c>Log.Error($"renid={s}")</c>) are formatted into reused buffers, so logging during a run allocates nothing.</summary>
public static class Log
{
    const int HistorySize = 256;
    const long MaxFileBytes = 2 * 1024 * 1024;
    static readonly object Gate = new();
    // The history is a ring of reused character buffers.
    static readonly char[][] HistoryText = new char[HistorySize][];
    static readonly int[] HistoryLength = new int[HistorySize];
    static readonly LogLevel[] HistoryLevel = new LogLevel[HistorySize];
    static int _next, _count;
    static StreamWriter? _file;
    static string? _filePath;
    static readonly char[] Stamp = new char[32];

    static Log()
    {
        for (int i = 0; i < HistorySize; i++) HistoryText[i] = new char[160];
    }

    /// <summary>Whether lines are also written to the console (off in tests, on in the game).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text.AsSpan());
    public static void Error(string text) => Write(LogLevel.Error, text.AsSpan());

    public static void Info([InterpolatedStringHandlerArgument] ref LineBuilder line) { Write(LogLevel.Info, line.Text); line.Release(); }
    public static void Error([InterpolatedStringHandlerArgument] ref LineBuilder line) { Write(LogLevel.Error, line.Text); line.Release(); }

    public static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        lock (Gate)
        {
            var slot = HistoryText[_next];
            if (slot.Length < text.Length) HistoryText[_next] = slot = new char[text.Length];
            text.CopyTo(slot);
            HistoryLength[_next] = text.Length;
            HistoryLevel[_next] = level;
            _next = (_next + 1) % HistorySize;
            if (_count < HistorySize) _count++;

            if (ToConsole)
            {
                // Diagnostics go to standard error: standard output is kept for what the user asked for.
                try
                {
                    var w = Console.Error;
                    if (level == LogLevel.Error) w.Write("[error] ");
                    w.Write(text);
                    w.WriteLine();
                }
                // A terminal that went away (closed, hung up) takes no more lines; the log file still does.
                catch (IOException) { ToConsole = false; }
            }
            if (_file != null)
            {
                try
                {
                    DateTime.UtcNow.TryFormat(Stamp, out int n, "yyyy-MM-dd HH:mm:ss.fff ");
                    _file.Write(Stamp.AsSpan(0, n));
                    _file.Write(level == LogLevel.Error ? "E " : "I ");
                    _file.Write(text);
                    _file.WriteLine();
                    if (_file.BaseStream.Length > MaxFileBytes) RollFile();
                }
                catch (IOException) { _file = null; }
            }
        }
    }

    /// <summary>Lines written so far (the most recent ones), oldest first.</summary>
    public static List<(LogLevel Level, string Text)> Recent()
    {
        lock (Gate)
        {
            var lines = new List<(LogLevel, string)>(_count);
            int start = (_next - _count + HistorySize) % HistorySize;
            for (int i = 0; i < _count; i++)
            {
                int k = (start + i) % HistorySize;
                lines.Add((HistoryLevel[k], new string(HistoryText[k], 0, HistoryLength[k])));
            }
            return lines;
        }
    }

    public static bool Contains(string fragment) => Recent().Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public static void ClearHistory()
    {
        lock (Gate) { _count = 0; _next = 0; }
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

    /// <summary>Formats an interpolated log line into a reused buffer instead of a new string.</summary>
    [InterpolatedStringHandler]
    public ref struct LineBuilder
    {
        [ThreadStatic] static char[]? _shared;
        char[] _buffer;
        int _length;

        public LineBuilder(int literalLength, int formattedCount)
        {
            _buffer = _shared ?? new char[256];
            _shared = null;
            _length = 0;
        }

        public readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

        public void AppendLiteral(string s) => Append(s.AsSpan());

        public void AppendFormatted(ReadOnlySpan<char> s) => Append(s);

        public void AppendFormatted(string? s) => Append(s.AsSpan());

        public void AppendFormatted<T>(T value) where T : ISpanFormattable
        {
            int written;
            while (!value.TryFormat(_buffer.AsSpan(_length), out written, default, null)) Grow();
            _length += written;
        }

        void Append(ReadOnlySpan<char> s)
        {
            while (_length + s.Length > _buffer.Length) Grow();
            s.CopyTo(_buffer.AsSpan(_length));
            _length += s.Length;
        }

        void Grow() => Array.Resize(ref _buffer, _buffer.Length * 2);

        internal void Release() => _shared = _buffer;
    }
}
