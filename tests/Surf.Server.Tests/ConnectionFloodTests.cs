/*
 * Checks that the server outlives more connections and requests than it can hold, and frees each
 * place afterwards. The flood test runs the server as a child process, because a descriptor limit
 * applies to a whole process and must not bind the test runner. StartLimited launches it, Until
 * polls it through Login, and Child gathers its output for the failure messages. The other two
 * tests use the fixture with very small limits. Raw sockets do the holding, since they can stay
 * silent or stop halfway through a request, and Answer reads what the server told them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Npgsql;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>The server program in a child process with few file descriptors, flooded with idle connections:
/// it refuses what it cannot take with a 503, goes on running, and serves again once the flood has gone.</summary>
public class ConnectionFloodTests
{
    /// <summary>
    /// The flood is nearly three times the limit, so a server that kept every connection would run
    /// out of descriptors. The test process opens all 1500 sockets itself and needs a higher limit
    /// of its own.
    /// </summary>
    const int DescriptorLimit = 512, Flood = 1500;

    [Theory, SqliteStore, PostgresStore]
    public async Task A_flood_of_connections_past_the_descriptor_limit_is_refused_and_the_server_lives_on(string store)
    {
        string dir = Path.Combine(Path.GetTempPath(), "surf-flood-" + Guid.NewGuid().ToString("N"));
        string? database = null;
        int port = FreePort();
        var args = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--data", dir, "--no-robots" };
        if (store == StoreKinds.Postgres)
        {
            // CREATE DATABASE takes no parameters, so the name goes into the SQL as text; letters,
            // underscores and hex digits need no quoting.
            database = "surf_flood_" + Guid.NewGuid().ToString("N")[..10];
            await Admin($"CREATE DATABASE {database}");
            // The test connection string with only the database changed, so host and credentials
            // stay the same.
            args.AddRange(["--postgres", new NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnection) { Database = database }.ToString()]);
        }
        using var child = StartLimited(args);
        var flood = new List<Socket>();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        string login = $"http://127.0.0.1:{port}/api/v1/marlo/login";
        try
        {
            // A login that succeeds shows that both the listener and the store are up, which an
            // open port alone would not.
            await Until(async () => (await Login(http, login, 0)) == HttpStatusCode.OK, TimeSpan.FromSeconds(60), child, "the server did not start");

            for (int i = 0; i < Flood && !child.Process.HasExited; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Past the limit a connect may be refused or hang on a full backlog. Either is
                // expected here, and five seconds bounds each one.
                try { await s.ConnectAsync(IPAddress.Loopback, port).WaitAsync(TimeSpan.FromSeconds(5)); }
                catch (Exception e) when (e is SocketException or TimeoutException) { }
                // Added even if the connect failed, so the cleanup disposes of it; Answer gives
                // null for such a socket.
                flood.Add(s);
            }
            await Task.Delay(1000);
            // The message is built even when the check passes, and ExitCode throws while the
            // process runs, hence the inner test.
            Assert.False(child.Process.HasExited, $"the server died under the flood (exit {(child.Process.HasExited ? child.Process.ExitCode : 0)})\n{child.Errors}");
            // The last connections, past the limit, were told why they were closed.
            // A loaded machine may not have taken them from the backlog yet: a few more looks, then none.
            int busy = 0;
            // Only the tail is asked, as the early connections were accepted and have nothing to
            // say. Each silent socket costs 200 ms, so one look at 50 of them can take 10 seconds.
            for (int look = 0; look < 10 && busy == 0; look++)
                foreach (var s in flood.TakeLast(50)) if (await Answer(s) is { } text && text.StartsWith("HTTP/1.1 503", StringComparison.Ordinal) && text.Contains("Retry-After: 1")) busy++;
            Assert.True(busy > 0, "no connection past the limit heard a 503");
        }
        finally
        {
            // Closing the sockets is what ends the flood, so it has to happen before the server is
            // asked to serve again.
            foreach (var s in flood) s.Dispose();
        }
        try
        {
            // The flood gone, an honest client is served again.
            await Until(async () => (await Login(http, login, 1)) == HttpStatusCode.OK, TimeSpan.FromSeconds(30), child, "the server did not serve again after the flood");
            Assert.False(child.Process.HasExited);
            string errors = child.Errors;
            // The server's own limit must act before the descriptors run out; "Too many open
            // files" is the system's message for running out.
            Assert.Contains("refusing connections over the limit of", errors);
            Assert.DoesNotContain("Too many open files", errors);
            // A few lines for the whole flood, not one per connection.
            Assert.InRange(errors.Split('\n').Count(l => l.Contains("over the limit")), 1, 5);
        }
        finally
        {
            // The order matters: the server goes first so that it lets go of the database and the
            // directory, then the pools are emptied and the database dropped. FORCE ends sessions
            // that remain. A directory that can't be deleted does not fail the test.
            child.Stop();
            if (database != null) { NpgsqlConnection.ClearAllPools(); await Admin($"DROP DATABASE IF EXISTS {database} WITH (FORCE)"); }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Requests_past_the_number_in_flight_are_a_503_with_Retry_After_and_the_held_one_still_completes()
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o => o.MaxRequestsInFlight = 2);
        var (token, _) = await s.Login("device-in-flight");
        // Two requests whose bodies are still coming hold both places.
        var held = new List<(Socket Socket, int Port)>();
        int port = new Uri(s.BaseUrl).Port;
        for (int i = 0; i < 2; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, port);
            // The body is declared as 14 bytes but only the 9 of {"score": are sent, so the server
            // goes on waiting for the other 5 and the request keeps its place.
            await socket.SendAsync(Encoding.ASCII.GetBytes(
                $"POST /api/v1/marlo/player/score HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer {token}\r\nContent-Type: application/json\r\nContent-Length: 14\r\n\r\n{{\"score\":"), SocketFlags.None);
            held.Add((socket, port));
        }
        // Time for both requests to be taken in; otherwise the next one could find a place free.
        await Task.Delay(300);
        var refused = await s.Post("player/leaderboard", "{}", token);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.Status);
        Assert.Equal(503, refused.ReturnCode);
        Assert.Equal("1", refused.RetryAfter);
        foreach (var (socket, _) in held)
        {
            // These five bytes make up the declared 14. A 200 shows that the refusal did no harm
            // to the requests already held.
            await socket.SendAsync(Encoding.ASCII.GetBytes("12.0}"), SocketFlags.None);
            var answer = await Answer(socket, TimeSpan.FromSeconds(5));
            Assert.StartsWith("HTTP/1.1 200", answer);
            socket.Dispose();
        }
        // The same request that was refused now passes, so the held places were given back.
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", token)).Status);
    }

    [Fact]
    public async Task Every_closed_connection_gives_its_place_back_whoever_closes_it()
    {
        // Four places against at least 60 connections in the loop below: losing just one per round
        // would use them all up by the fourth.
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o => o.MaxConnections = 4);
        int port = new Uri(s.BaseUrl).Port;
        // "Connection: close" makes the server end the connection after its answer, which is the
        // first way a place is freed.
        var request = Encoding.ASCII.GetBytes("GET /api/v1/ip HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");
        for (int i = 0; i < 30; i++)
        {
            // The server closes these: one request each. A close it has not seen yet (a loaded machine) still
            // holds its place for a moment, so a 503 is asked again; a place never given back fails every ask.
            string? answer = null;
            for (int ask = 0; ask < 30; ask++)
            {
                using var served = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await served.ConnectAsync(IPAddress.Loopback, port);
                await served.SendAsync(request, SocketFlags.None);
                answer = await Answer(served, TimeSpan.FromSeconds(5));
                // Only a 503 is asked again. Silence or any other answer leaves the loop and is
                // judged by the assertion after it. Thirty asks 100 ms apart allow about three
                // seconds.
                if (answer == null || !answer.StartsWith("HTTP/1.1 503", StringComparison.Ordinal)) break;
                await Task.Delay(100);
            }
            Assert.StartsWith("HTTP/1.1 200", answer);
            // The caller closes these, having said nothing.
            using var idle = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // The socket is disposed of at the end of the round, which is the close from the
            // caller's side.
            await idle.ConnectAsync(IPAddress.Loopback, port);
        }
        // More at once than the server takes: the last are refused, and all give their places back.
        var crowd = new List<Socket>();
        // Three times the limit. The refusals themselves are not asserted; the login after the
        // crowd shows whether the places came back.
        for (int i = 0; i < 12; i++)
        {
            var c = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await c.ConnectAsync(IPAddress.Loopback, port);
            crowd.Add(c);
        }
        await Task.Delay(300);
        foreach (var c in crowd) c.Dispose();
        // The closes need a moment to be noticed, as the login that follows is not retried.
        await Task.Delay(300);
        var (token, _) = await s.Login("device-places-1");
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", token)).Status);
    }

    /// <summary>
    /// Null means no HTTP answer at all: refused, cut off, or past the client's timeout, which
    /// HttpClient reports as TaskCanceledException. Until treats it like a bad status and tries
    /// again. The number makes the device id, so 1 gives device-flood-0001.
    /// </summary>
    static async Task<HttpStatusCode?> Login(HttpClient http, string url, int n)
    {
        try
        {
            using var body = new StringContent($$"""{"device_id":"device-flood-{{n:D4}}","audience":"a","os":"o","device_model":"m"}""", Encoding.UTF8, "application/json");
            using var r = await http.PostAsync(url, body);
            return r.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return null; }
    }

    /// <summary>What the server sent on a connection before closing it, or null when nothing came.</summary>
    static async Task<string?> Answer(Socket s, TimeSpan? wait = null)
    {
        var buffer = new byte[512];
        try
        {
            // One read is enough for the status line and the headers looked for here. Zero bytes
            // means the other side closed without a word.
            int n = await s.ReceiveAsync(buffer, SocketFlags.None).WaitAsync(wait ?? TimeSpan.FromMilliseconds(200));
            return n > 0 ? Encoding.ASCII.GetString(buffer, 0, n) : null;
        }
        catch (Exception e) when (e is SocketException or TimeoutException or ObjectDisposedException) { return null; }
    }

    /// <summary>
    /// Polls every 200 ms and fails at once if the child has exited, rather than waiting out the
    /// limit. The limit is checked between tries, so a slow try can overrun it.
    /// </summary>
    static async Task Until(Func<Task<bool>> condition, TimeSpan limit, Child child, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!await condition())
        {
            if (child.Process.HasExited) Assert.Fail($"{failure}: it ended with {child.Process.ExitCode}\n{child.Errors}");
            if (clock.Elapsed > limit) Assert.Fail($"{failure} within {limit.TotalSeconds} s\n{child.Errors}");
            await Task.Delay(200);
        }
    }

    /// <summary>
    /// Owns the server process and keeps its output. Lines arrive on other threads while a test
    /// reads them, so both sides lock the builder.
    /// </summary>
    sealed class Child(Process process) : IDisposable
    {
        public readonly Process Process = process;
        readonly StringBuilder _errors = new();
        public string Errors { get { lock (_errors) return _errors.ToString(); } }
        /// <summary>
        /// A null line marks the end of a stream and is dropped.
        /// </summary>
        public void Collect(string? line) { if (line != null) lock (_errors) _errors.AppendLine(line); }

        public void Stop()
        {
            // Does nothing once the process has exited, so Dispose can call it again after a test
            // has.
            if (!Process.HasExited) { Process.Kill(entireProcessTree: true); Process.WaitForExit(10_000); }
        }

        /// <summary>
        /// Stop comes first because a disposed Process can no longer be asked whether it has
        /// exited.
        /// </summary>
        public void Dispose() { Stop(); Process.Dispose(); }
    }

    /// <summary>The server program under a shell that lowers the descriptor limit first.</summary>
    static Child StartLimited(List<string> args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Surf.Server.dll");
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // After -c and the script, the shell takes the next argument as $0, here the dll, and the
        // rest as "$@", quoted so that spaces survive. exec replaces the shell, so the exit code
        // and the kill concern the server itself. If ulimit fails, && keeps the server from
        // starting.
        psi.ArgumentList.Add($"ulimit -n {DescriptorLimit} && exec dotnet \"$0\" \"$@\"");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var child = new Child(Process.Start(psi)!);
        child.Process.ErrorDataReceived += (_, e) => child.Collect(e.Data);
        child.Process.OutputDataReceived += (_, e) => child.Collect(e.Data);
        // Both streams are drained, since a full pipe would block the child, and the handlers are
        // attached before reading starts.
        child.Process.BeginErrorReadLine();
        child.Process.BeginOutputReadLine();
        return child;
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is stopped so that the server
        // can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Connects to the base database, because PostgreSQL can't drop the one a session is connected
    /// to.
    /// </summary>
    static async Task Admin(string sql)
    {
        await using var c = new NpgsqlConnection(StoreKinds.PostgresConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
