using System.Runtime.InteropServices;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Surf.Server;

/// <summary>How many connections and requests in flight the server takes at once: what the options allow,
/// but never more than half the file descriptors the process has left when the server starts (less a
/// reserve for the libraries still to be loaded), so that the database files, the logs and (for the
/// game's own server) the game itself always have some. A
/// process out of descriptors cannot accept, open a file or even report why; one that refuses the excess
/// goes on serving everyone it took.</summary>
public sealed class ConnectionLimits
{
    public readonly int Connections;
    public readonly int RequestsInFlight;
    /// <summary>Sockets the transport may hold: the connections served and a few more that are being told
    /// the server is full.</summary>
    public readonly SemaphoreSlim Sockets;
    readonly ILogger _log;
    int _open, _inFlight;
    long _refused;
    long _lastReport;

    public ConnectionLimits(ServerOptions options, ILogger log)
    {
        _log = log;
        int room = FreeDescriptors() is int free ? Math.Max(20, free / 2) : int.MaxValue;
        Connections = Math.Clamp(options.MaxConnections, 1, room - room / 5);
        RequestsInFlight = Math.Clamp(options.MaxRequestsInFlight, 1, Math.Max(1, Connections / 2));
        Sockets = new SemaphoreSlim(Connections + Math.Max(4, Connections / 4));
    }

    static readonly byte[] BusyAnswer = Encoding.ASCII.GetBytes(
        "HTTP/1.1 503 Service Unavailable\r\nRetry-After: 1\r\nConnection: close\r\nContent-Type: application/json; charset=utf-8\r\n" +
        "Content-Length: 55\r\n\r\n{\"return_code\":503,\"error\":\"the server is busy, retry\"}");

    /// <summary>Kestrel's connection middleware: a connection over the limit hears a 503 and is closed at
    /// once, without a request ever being read from it.</summary>
    public async Task OnConnection(ConnectionContext connection, ConnectionDelegate next)
    {
        if (Interlocked.Increment(ref _open) > Connections)
        {
            Interlocked.Decrement(ref _open);
            Refused("connections", Connections);
            try
            {
                using var brief = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
                await connection.Transport.Output.WriteAsync(BusyAnswer, brief.Token);
                await connection.Transport.Output.CompleteAsync();
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ConnectionResetException or InvalidOperationException) { }
            return;
        }
        try { await next(connection); }
        finally { Interlocked.Decrement(ref _open); }
    }

    /// <summary>The first step of the request pipeline: a request over the limit is a 503 with Retry-After.</summary>
    public async Task OnRequest(HttpContext http, RequestDelegate next)
    {
        if (Interlocked.Increment(ref _inFlight) > RequestsInFlight)
        {
            Interlocked.Decrement(ref _inFlight);
            Refused("requests in flight", RequestsInFlight);
            await Api.ApiReply.Busy(1).ExecuteAsync(http);
            return;
        }
        try { await next(http); }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    /// <summary>One line when refusing starts and then at most one every ten seconds, whatever the flood.</summary>
    void Refused(string what, int limit)
    {
        long refused = Interlocked.Increment(ref _refused);
        long now = Environment.TickCount64;
        long last = Interlocked.Read(ref _lastReport);
        if (last != 0 && now - last < 10_000) return;
        if (Interlocked.CompareExchange(ref _lastReport, now, last) != last) return;
        _log.LogWarning("refusing {What} over the limit of {Limit} ({Refused} refused so far)", what, limit, refused);
    }

    // The runtime keeps every assembly it loads open, and a server that has served a few requests has
    // loaded about a hundred more than one that is starting.
    const int LaterFiles = 150;

    /// <summary>Descriptors this process may still open, or null where that cannot be told.</summary>
    static int? FreeDescriptors()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            if (getrlimit(OperatingSystem.IsLinux() ? 7 : 8, out var limit) != 0) return null;
            int open = Directory.Exists("/proc/self/fd") ? Directory.GetFiles("/proc/self/fd").Length
                : Directory.Exists("/dev/fd") ? Directory.GetFiles("/dev/fd").Length : 64;
            return (int)Math.Clamp((long)Math.Min(limit.Current, int.MaxValue) - open - LaterFiles, 0, int.MaxValue);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrlimit(int resource, out RLimit limit);
}
