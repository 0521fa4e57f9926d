using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Any local program can open connections to the port of the server the game hosts in its own
/// process. A flood of them, past the game's file descriptors, leaves the game running; it closes as
/// always when asked.</summary>
public class EmbeddedServerFloodTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    const int DescriptorLimit = 1024, Flood = 2500;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-flood-window-" + Guid.NewGuid().ToString("N"));

    public EmbeddedServerFloodTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public async Task The_game_survives_a_connection_flood_on_its_own_servers_port()
    {
        string data = Path.Combine(_dir, "data");
        var running = StartLimited("--data-dir", data, "--seed", "3", "--autoplay");
        string log = Path.Combine(data, "logs", "game.log");
        int port = 0;
        var up = Stopwatch.StartNew();
        while (up.Elapsed < Timeout && port == 0 && !running.HasExited)
        {
            if (File.Exists(log) && Regex.Match(File.ReadAllText(log), @"game server started on http://127\.0\.0\.1:(\d+)") is { Success: true } m)
                port = int.Parse(m.Groups[1].Value);
            else await Task.Delay(100);
        }
        Assert.True(port != 0, "the game's own server never started");

        var flood = new List<Socket>();
        try
        {
            for (int batch = 0; batch < Flood / 100 && !running.HasExited; batch++)
            {
                var sockets = Enumerable.Range(0, 100).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
                flood.AddRange(sockets);
                // Past the listen queue a connect may wait in vain: that is the flood held off, not a fault.
                await Task.WhenAll(sockets.Select(async s =>
                {
                    try { await s.ConnectAsync(IPAddress.Loopback, port).WaitAsync(TimeSpan.FromSeconds(1)); }
                    catch (Exception e) when (e is SocketException or TimeoutException) { }
                }));
            }
            await Task.Delay(2000);
            Assert.False(running.HasExited, "the game ended under the flood on its server's port");
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
        await Task.Delay(1000);
        running.Signal("TERM");
        var r = running.Finish(TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("SIGTERM asked the game to close", r.Stderr);
        Assert.Contains("refusing connections over the limit of", File.ReadAllText(log));
        Assert.DoesNotContain("Out of memory", r.Stderr);
    }

    /// <summary>The program under a shell that lowers its file descriptor limit first.</summary>
    static DesktopProgram.Running StartLimited(params string[] args)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"ulimit -n {DescriptorLimit} && exec dotnet \"$0\" \"$@\"");
        psi.ArgumentList.Add(DesktopProgram.DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        return new DesktopProgram.Running(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }
}
