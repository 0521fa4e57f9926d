/*
 * Checks HttpManager.sendWatchRun, which asks a server for a player's run and hands its callback
 * either a record or a message. Fetch wraps that call: it steps frames until the callback comes,
 * then a few more to catch a second call. One test runs against SurfServer, one feeds ten kinds of
 * bad answer through FakeServer, and one covers a missing id and an offline game. Every record is
 * built from the running game's own data hash, so a game must exist before Record is called.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Surf.Engine;
using Surf.Game;
using Surf.Server;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The client fetches a player's best verified run to watch; every bad answer ends in a message.</summary>
[Collection("Game")]
public class WatchRunFetchTests
{
    /// <summary>
    /// The hash and version match the running game by default, so such a record counts as playable
    /// here; passing another version makes it foreign.
    /// </summary>
    static RunRecord Record(int score, string? gameVersion = null) => new()
    {
        Seed = score,
        Steps = 1,
        Score = score,
        DataHash = GameController.Instance.sectionManager!.ContentHash,
        GameVersion = gameVersion ?? RunRecord.CurrentGameVersion,
    };

    /// <summary>
    /// The run goes in as raw JSON, so a case can also pass something that is no run record.
    /// </summary>
    static string Answer(string run) => "{\"return_code\":0,\"data\":{\"playerId\":\"p1\",\"board\":\"world\",\"score\":1.0,\"run\":" + run + "}}";

    /// <summary>Asks for a run and steps frames until it is told; the count of calls catches a second one.</summary>
    static (RunRecord? Record, string Message, int Calls) Fetch(GameHost game, string playerId = "p1", string board = "world")
    {
        RunRecord? got = null;
        string message = "";
        int calls = 0;
        HttpManager.sendWatchRun(playerId, board, null, (r, m) => { got = r; message = m; calls++; });
        // The callback is delivered while frames are stepped, so waiting without stepping would
        // not bring the answer.
        Assert.True(Net.WaitFor(game, () => calls > 0), "the watched run was never answered");
        // Nothing more arrives later, and the game goes on.
        for (int i = 0; i < 10; i++) game.Step();
        return (got, message, calls);
    }

    /// <summary>
    /// The player's run must come back for all three boards, while a robot's row has a score on the
    /// board but no run behind it.
    /// </summary>
    [Fact]
    public async Task The_real_server_sends_the_best_run_of_a_board_row_and_nothing_for_a_row_without_one()
    {
        string serverDir = Net.TempDir();
        // The accepting replayer takes the one-step record at its stated score; a real replay
        // would also replace this process's game.
        var app = SurfServer.Build(new ServerOptions { DataDirectory = serverDir, ConfigureLogging = l => l.ClearProviders(), Replayer = new Net.AcceptingReplayer() },
            ["--urls", "http://127.0.0.1:0"]);
        await app.StartAsync();
        try
        {
            using var game = Net.NewGame(SurfServer.Addresses(app).First().TrimEnd('/'), Net.TempDir());
            Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1), "the player was not created");
            // The run is saved before the score is sent, because the client takes the run it sends
            // from this store.
            game.Runs!.Save(Record(4100));
            UIEndPanel.highscore = 4100;
            HttpManager.sendScore();
            // The score must be answered before the board is asked for and the run fetched.
            Assert.True(Net.WaitFor(game, () => HttpManager.instance?.Queue?.PendingCallbacks == 0));
            // A board row carries its player's id: the robots' rows are on the board, with no run to watch.
            bool ranked = false;
            HttpManager.sendRank(c => ranked = c == 0);
            Assert.True(Net.WaitFor(game, () => ranked));
            var robot = HttpManager.LastBoard[0];
            Assert.StartsWith("robot-", robot.PlayerId);
            foreach (string board in new[] { "world", "country", "area" })
            {
                var (record, message, calls) = Fetch(game, HttpManager.playerid!, board);
                Assert.True(record != null, message);
                Assert.Equal((4100, 1), (record!.Score, calls));
            }
            // A missing run is a normal answer with its own message, and it too is told exactly
            // once.
            var none = Fetch(game, robot.PlayerId);
            Assert.Equal((null, HttpManager.WatchMissing, 1), (none.Record, none.Message, none.Calls));
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>
    /// The first value names a branch of the switch in the test below, the second is the message
    /// expected. A failed, non-JSON or over-long transfer counts as offline, a JSON answer without
    /// a usable run as unreadable, and an intact run of another version or other data as foreign.
    /// </summary>
    public static readonly TheoryData<string, string> BadAnswers = new()
    {
        { "missing", HttpManager.WatchMissing },
        { "server error", HttpManager.WatchOffline },
        { "not JSON", HttpManager.WatchOffline },
        { "no run", HttpManager.WatchUnreadable },
        { "a run that is no record", HttpManager.WatchUnreadable },
        { "a damaged record", HttpManager.WatchUnreadable },
        { "oversized", HttpManager.WatchUnreadable },
        { "past the transport's cap", HttpManager.WatchOffline },
        { "another game version", HttpManager.WatchForeign },
        { "other game data", HttpManager.WatchForeign },
    };

    [Theory, MemberData(nameof(BadAnswers))]
    public async Task A_missing_malformed_oversized_or_foreign_run_gives_its_message_once_and_the_game_goes_on(string what, string shown)
    {
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        // The answers are made here: the server's threads see no game.
        string good = Record(2000).ToJson(), otherVersion = Record(2000, "0.0.1").ToJson(),
            otherData = good.Replace(GameController.Instance.sectionManager!.ContentHash, new string('a', 64));
        server.Handler = (http, path, body) =>
        {
            // False leaves other requests to the server's default answers, so only the run request
            // goes wrong.
            if (!path.EndsWith("player/run", StringComparison.Ordinal)) return Task.FromResult(false);
            // The two padded cases lie on either side of the transport's cap: 600,000 characters
            // arrive and are refused as a run, while 1,200,000 fail in the transfer. The last
            // branch serves "other game data".
            return what switch
            {
                "missing" => FakeServer.Answer(http, 404, """{"return_code":404,"error":"no verified run of this player is kept for this board"}"""),
                "server error" => FakeServer.Answer(http, 500, """{"return_code":500,"error":"internal error"}"""),
                "not JSON" => FakeServer.Answer(http, 200, "<html>hello</html>"),
                "no run" => FakeServer.Answer(http, 200, """{"return_code":0,"data":{"playerId":"p1"}}"""),
                "a run that is no record" => FakeServer.Answer(http, 200, Answer("""{"format":"something else","version":1}""")),
                "a damaged record" => FakeServer.Answer(http, 200, Answer(good.Replace("\"inputs\": \"", "\"inputs\": \"!!"))),
                "oversized" => FakeServer.Answer(http, 200, Answer(good.Replace("\"format\"", "\"pad\": \"" + new string('x', 600_000) + "\", \"format\""))),
                "past the transport's cap" => FakeServer.Answer(http, 200, Answer(good.Replace("\"format\"", "\"pad\": \"" + new string('x', 1_200_000) + "\", \"format\""))),
                "another game version" => FakeServer.Answer(http, 200, Answer(otherVersion)),
                _ => FakeServer.Answer(http, 200, Answer(otherData)),
            };
        };
        var (record, message, calls) = Fetch(game);
        Assert.Null(record);
        // A count of 1 shows that the failure was reported once, with no second callback in the
        // extra frames.
        Assert.Equal((shown, 1), (message, calls));
        // The next question is answered as usual: nothing was left half done.
        server.Handler = (http, path, body) => path.EndsWith("player/run", StringComparison.Ordinal) ? FakeServer.Answer(http, 200, Answer(good)) : Task.FromResult(false);
        var again = Fetch(game);
        Assert.Equal(2000, again.Record?.Score);
        var asked = server.To("player/run");
        // Two requests for two fetches: the client did not repeat the failed one by itself.
        Assert.Equal(2, asked.Count);
        // With a null day, the body has no day key at all.
        Assert.Equal("""{"playerId":"p1","board":"world"}""", asked[0].Body);
    }

    [Fact]
    public void A_row_without_an_id_is_told_at_once_and_an_offline_game_soon()
    {
        using var game = Play.NewGame();
        string? said = null;
        HttpManager.sendWatchRun("", "world", null, (r, m) => said = m);
        // Checked without stepping a frame: for an empty id the callback runs before sendWatchRun
        // returns.
        Assert.Equal(HttpManager.WatchMissing, said);
        said = null;
        // An offline game has nobody to ask: the player hears so.
        HttpManager.sendWatchRun("p1", "world", null, (r, m) => said = m);
        Assert.True(Net.WaitFor(game, () => said != null));
        Assert.Equal(HttpManager.WatchOffline, said);
        // When a day is given, it is added as a third key after the board.
        Assert.Equal("""{"playerId":"p1","board":"daily","day":"2027-01-02"}""", MessageCatalogue.WatchBody("p1", "daily", "2027-01-02"));
    }
}
