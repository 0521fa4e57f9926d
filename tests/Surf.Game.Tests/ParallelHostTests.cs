/*
 * Checks that games on separate threads do not disturb each other, and that missing sessions or
 * services fail with a clear message. A seeded autoplay run is boiled down to one comparable
 * record; the same seeds are played first one after another and then on two threads at once, and
 * the records must match. The remaining tests read static accessors from a thread without a
 * session, or inside a session with an empty scene, and check the exact sentence thrown.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>Hosts on different threads at once (the server replays players' runs beside each other): each
/// keeps its own session and world, and plays exactly the game it plays alone.</summary>
[Collection("Game")]
public class ParallelHostTests
{
    /// <summary>
    /// Being a record, it compares by value, so whole runs can be matched with one Equal or
    /// NotEqual.
    /// </summary>
    sealed record Result(int Best, int Money, int Deaths, int Exceptions, long Track);

    /// <summary>
    /// Plays 90 seconds at 60 frames a second (5400 steps) and returns what the run came to. The
    /// host is created, stepped and disposed on the calling thread.
    /// </summary>
    static Result Play(int seed, Barrier? start = null)
    {
        using var game = GameHost.Create(new GameHostOptions { Seed = seed, Autoplay = true });
        // Waiting after the host is built makes the two stepping loops overlap; a run played alone
        // passes null and does not wait.
        start?.SignalAndWait();
        int deaths = 0;
        bool was = false;
        long track = 0;
        for (int i = 0; i < 60 * 90; i++)
        {
            game.Step(1f / 60f);
            // A death is counted on the frame where isGameStart falls from true to false, so the
            // idle time before the first run adds nothing.
            if (was && !GameController.isGameStart) deaths++;
            was = GameController.isGameStart;
            // Folds the exact bits of the surfer's X into an order-dependent hash: the same
            // positions in another order, or one differing in its last bit, give another value.
            // Frames without a surfer are skipped.
            if (RoleController.InstanceOrNull is { } surfer) track = track * 31 + BitConverter.SingleToInt32Bits(surfer.transform.position.X);
        }
        return new Result(Math.Max(UIEndPanel.highscore, GameController.score), GameController.money, deaths, game.World.HookExceptions, track);
    }

    [Fact]
    public void Two_hosts_on_two_threads_at_once_each_play_their_own_game()
    {
        Log.ToConsole = false;
        // ToArray forces both solo runs to finish here, before any thread starts; left lazy, they
        // would be played later. The check below makes sure the two seeds differ, since equal runs
        // could hide a mix-up.
        var alone = new[] { 7, 11 }.Select(seed => Play(seed)).ToArray();
        Assert.NotEqual(alone[0], alone[1]);

        // The count must equal the number of threads: with a third participant expected, both
        // would wait at the barrier until the join times out.
        var start = new Barrier(2);
        var together = new Result?[2];
        var threads = new[] { 7, 11 }.Select((seed, i) => new Thread(() => together[i] = Play(seed, start))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a host on its own thread did not finish");

        Assert.Equal(alone, together);
        // This thread's game is no other thread's: it has none.
        Assert.False(Session.HasCurrent && World.HasCurrent && GameController.HasInstance);
    }

    [Fact]
    public void A_thread_without_a_host_is_told_so_in_one_sentence()
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 3 });
        Exception? seen = null;
        // A thread that does not carry this test's work along, as another host's would be.
        var t = new Thread(() => { try { _ = GameController.money; } catch (Exception e) { seen = e; } });
        // UnsafeStart does not pass the execution context on, so a session carried in it does not
        // reach the new thread; Start would hand it over.
        t.UnsafeStart();
        t.Join();
        Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("no game session on this thread", seen!.Message);
    }

    [Fact]
    public void A_service_the_scene_lacks_is_named()
    {
        // The session is used directly, without being made current. Get throws for a missing
        // service, whereas Find answers null.
        var session = new Session();
        var e = Assert.Throws<InvalidOperationException>(() => session.Get<GameController>());
        Assert.Equal("no GameController in this scene", e.Message);
        Assert.Null(session.Find<GameController>());
    }

    /// <summary>Every scene service's accessor, asked in a session whose scene has none of them.</summary>
    static readonly (string Name, Func<object> Read)[] Services =
    [
        ("GameController", () => GameController.Instance), ("UIController", () => UIController.Instance),
        ("EffLayer", () => EffLayer.instance), ("BlockManager", () => BlockManager.Instance), ("WaterManager", () => WaterManager.Instance),
        ("RoleController", () => RoleController.Instance), ("GameGlobal", () => GameGlobal.instance), ("HttpManager", () => HttpManager.instance),
        ("AdOverlay", () => AdOverlay.instance), ("UIStartPanel", () => UIStartPanel.instance), ("UIPlayPanel", () => UIPlayPanel.instance),
        ("UIEndPanel", () => UIEndPanel.instance), ("UISelectRolePanel", () => UISelectRolePanel.instance),
        ("UISelectSurfPanel", () => UISelectSurfPanel.instance), ("UISettingPanel", () => UISettingPanel.instance),
        ("UIRankListPanel", () => UIRankListPanel.instance), ("RunTape", () => RunTape.Current),
    ];

    [Fact]
    public void Every_scene_service_missing_from_the_scene_throws_one_sentence_naming_it_rather_than_doing_nothing()
    {
        var session = new Session();
        // RunAs makes the empty session current for the length of the callback, so the accessors
        // find a session and complain about the service, not about the thread.
        session.RunAs(() =>
        {
            foreach (var (name, read) in Services)
                Assert.Equal($"no {name} in this scene", Assert.Throws<InvalidOperationException>(read).Message);
            // Where a scene may lawfully lack one, the caller asks for it as such.
            Assert.Null(RoleController.InstanceOrNull);
            Assert.Null(UIController.InstanceOrNull);
            Assert.Null(GameGlobal.InstanceOrNull);
        });
    }
}
