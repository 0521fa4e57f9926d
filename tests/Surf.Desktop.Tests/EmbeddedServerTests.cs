/*
 * Takes the game's own HTTP server through starts and stops in different orders, against a data
 * directory under the temp folder. UnlessSet hands out a server, or null when the directory's
 * settings.json names an address; Start gives a task for the start, and Dispose stops the server.
 * xUnit builds a new instance for each test, so the constructor and Dispose give each one an empty
 * directory of its own.
 */
using System.Diagnostics;
using Surf.Desktop;
using Xunit;

namespace Surf.Desktop.Tests;

public class EmbeddedServerTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-embedded-" + Guid.NewGuid().ToString("N"));

    public EmbeddedServerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_server_nobody_asked_for_is_never_started_and_shutdown_does_not_wait_for_it()
    {
        var server = EmbeddedServer.UnlessSet(_dir)!;
        Assert.NotNull(server);
        Assert.False(server.Started);
        var watch = Stopwatch.StartNew();
        server.Dispose();
        Assert.True(watch.ElapsedMilliseconds < 500, $"shutdown took {watch.ElapsedMilliseconds} ms");
        Assert.False(Directory.Exists(Path.Combine(_dir, "server")), "a database was made for a server that never ran");
        // Asked for only once it is stopping: it stays down.
        Assert.True(server.Start().IsCompleted);
        Assert.False(Directory.Exists(Path.Combine(_dir, "server")));
    }

    [Fact]
    public async Task Asked_for_twice_it_starts_once_answers_and_stops()
    {
        using var server = EmbeddedServer.UnlessSet(_dir)!;
        var first = server.Start();
        Assert.Same(first, server.Start());
        await first.WaitAsync(TimeSpan.FromSeconds(30));
        using var http = new HttpClient();
        var answer = await http.GetAsync(server.Url + "/api/v1/ip");
        Assert.True(answer.IsSuccessStatusCode, $"the server answered {(int)answer.StatusCode}");
        server.BeginStop();
        server.Dispose();
        // A status such as 404 would come back as a normal answer; HttpRequestException means the
        // request itself failed, so nothing serves the port any more.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetAsync(server.Url + "/api/v1/ip"));
    }

    [Fact]
    public async Task A_server_still_starting_at_shutdown_is_abandoned_not_waited_for()
    {
        var server = EmbeddedServer.UnlessSet(_dir)!;
        var starting = server.Start();
        var watch = Stopwatch.StartNew();
        server.Dispose();
        long shutdownMs = watch.ElapsedMilliseconds;
        // The request below must come after the start has ended, or its failure could just mean
        // that the server was not up yet. A start that fails, or runs past 30 s, throws here.
        await starting.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(shutdownMs < 100 || starting.IsCompleted, $"shutdown waited {shutdownMs} ms for the start");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetAsync(server.Url + "/api/v1/ip"));
    }

    [Fact]
    public void A_set_server_address_means_no_server_of_its_own()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{"server_url":"https://surf.example"}""");
        Assert.Null(EmbeddedServer.UnlessSet(_dir));
    }
}
