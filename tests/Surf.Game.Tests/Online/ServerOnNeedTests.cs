using Surf.Engine;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>A program that hosts its own server hands the client a way to start it: the client's first exchange
/// starts it, on the client's worker, and waits for it; nothing else does.</summary>
public class ServerOnNeedTests
{
    [Fact]
    public async Task The_first_exchange_starts_the_server_once_and_waits_for_it_while_the_frames_go_on()
    {
        await using var server = new FakeServer();
        int starts = 0;
        var up = new TaskCompletionSource();
        using var game = Net.NewGame(server.Url, settings: _ => HttpManager.serverStarting = () =>
        {
            Interlocked.Increment(ref starts);
            return up.Task;
        });
        Assert.True(Net.WaitFor(game, () => Volatile.Read(ref starts) == 1, 5), "the login did not start the server");
        // The frames run on while the server starts; nothing is sent to a server that is not up yet.
        for (int i = 0; i < 20; i++) { game.Step(); Thread.Sleep(5); }
        Assert.Empty(server.Requests);
        up.SetResult();
        Net.Settle(game, server);
        Assert.Equal(1, Volatile.Read(ref starts));
    }

    [Fact]
    public void A_client_that_never_exchanges_never_starts_the_server()
    {
        var world = new World(3);
        world.MakeCurrent();
        var session = new Session();
        session.MakeCurrent();
        try
        {
            int starts = 0;
            using (var queue = new RequestQueue(new Uri("http://127.0.0.1:9/api/v1/"), TimeSpan.FromSeconds(1), Loom.Initialize(), () =>
            {
                Interlocked.Increment(ref starts);
                return Task.CompletedTask;
            }))
                Thread.Sleep(150);
            Assert.Equal(0, Volatile.Read(ref starts));
        }
        finally
        {
            session.ClearCurrent();
            World.ClearCurrent(world);
        }
    }
}
