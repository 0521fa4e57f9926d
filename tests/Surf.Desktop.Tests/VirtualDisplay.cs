using System.Diagnostics;

namespace Surf.Desktop.Tests;

/// <summary>A private Xvfb for a test that must end its display. Started with -noreset, as all of ours.</summary>
sealed class VirtualDisplay : IDisposable
{
    readonly Process _server;
    public readonly string Name;

    VirtualDisplay(Process server, string name) { _server = server; Name = name; }

    public static bool Missing => FindXvfb() == null;

    static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    public static VirtualDisplay Start(string screen = "1280x720")
    {
        // -displayfd 1: the server picks a free display number and writes it on its standard output when ready.
        var psi = new ProcessStartInfo(FindXvfb() ?? "Xvfb", $"-displayfd 1 -noreset -screen 0 {screen}x24 -nolisten tcp")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    bool _ended;

    /// <summary>Ends the server; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_ended) return;
        _ended = true;
        if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(); }
        _server.Dispose();
    }
}
