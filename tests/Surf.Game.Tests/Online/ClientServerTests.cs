/*
 * Runs the game client and the real server in one process, talking over HTTP on loopback. Each
 * test gives the server and the player's profile a temporary directory of their own; reusing the
 * same directory for a later host or server is what makes it a relaunch with its data kept. The
 * client's state is largely static, so one host is disposed before the next is made. Net.WaitFor
 * drives the game until an answer has come, and asserting before that would read old state.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Surf.Engine;
using Surf.Game;
using Surf.Server;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The client against the real game server on loopback.</summary>
[Collection("Game")]
public class ClientServerTests
{
    /// <summary>
    /// Without a replayer given, runs go to Net.AcceptingReplayer. The caller owns the returned app
    /// and must stop and dispose it.
    /// </summary>
    static async Task<(WebApplication App, string Url)> StartServer(string dir, Surf.Server.Runs.IRunReplayer? replayer = null, int boardSize = 100)
    {
        var options = new ServerOptions { DataDirectory = dir, ConfigureLogging = l => l.ClearProviders(), Replayer = replayer ?? new Net.AcceptingReplayer(), LeaderboardSize = boardSize };
        // Port 0 lets the system pick a free port, so the address can be read only after
        // StartAsync.
        var app = SurfServer.Build(options, ["--urls", "http://127.0.0.1:0"]);
        await app.StartAsync();
        return (app, SurfServer.Addresses(app).First().TrimEnd('/'));
    }

    [Fact]
    public async Task The_first_run_creates_the_player_and_the_next_launch_logs_it_into_the_game()
    {
        string serverDir = Net.TempDir(), profileDir = Net.TempDir();
        var (app, url) = await StartServer(serverDir);
        try
        {
            string firstId;
            // The block disposes the first host before the second opens the same profile
            // directory.
            using (var game = Net.NewGame(url, profileDir))
            {
                Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1), "the player was not created");
                firstId = HttpManager.playerid!;
                // On loopback the place is not known, and the player is created all the same.
                Assert.Equal("unknown", HttpManager.guojia);
                UIEndPanel.highscore = 3200;
                HttpManager.sendScore();
                bool ranked = false;
                // The callback gets 0 on success, so a failed request leaves ranked false and the
                // wait fails.
                HttpManager.sendRank(c => ranked = c == 0);
                Assert.True(Net.WaitFor(game, () => ranked));
                var rows = GameController.Instance.sectionManager!.robotmsgList;
                // The robots of the empty board, without the player's own row (the rank list merges it).
                Assert.Equal(20, rows.Count);
                Assert.Equal("Mia", rows[0].RankName);
                Assert.DoesNotContain(rows, r => r.RankName == UISettingPanel.playname);
            }

            // The log outlives a host. Without clearing it, the first launch's create message
            // would break the check that the second launch sends none.
            Log.ClearHistory();
            using (var again = Net.NewGame(url, profileDir))
            {
                // This holds without waiting for the server, so the flag comes from the saved
                // profile.
                Assert.Equal(1, UISettingPanel.creatroleflag);
                Assert.True(Net.WaitFor(again, () => Log.Contains("reponse>>> player/login")), "the second launch did not log into the game");
                Assert.False(Log.Contains("sendMessage2player/create"));
                Assert.Equal(firstId, HttpManager.playerid);
                bool ranked = false;
                HttpManager.sendRank2(c => ranked = c == 0);
                Assert.True(Net.WaitFor(again, () => ranked), "the second host did not send");
                // The country board of "unknown" holds only this player, who is left out.
                Assert.Empty(HttpManager.LastBoard);
                Assert.NotEmpty(GameController.Instance.sectionManager!.robotmsgList);
            }
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>Holds every replay until let go, then has nothing to show for it.</summary>
    sealed class HeldReplayer : Surf.Server.Runs.IRunReplayer
    {
        /// <summary>
        /// Entered tells the test that a report has reached its replay, and Go lets that replay
        /// end. The wait gives up after 30 seconds, so a test that never sets Go does not block the
        /// server's thread for good; either way the run is refused.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new(), Go = new();
        public ReplayResult Replay(RunRecord record)
        {
            Entered.Set();
            Go.Wait(TimeSpan.FromSeconds(30));
            return ReplayResult.Refused("the server stopped");
        }
    }

    /// <summary>
    /// Asks the server itself for the player's best, past the client's own copy. It uses the static
    /// token, so a host must have logged in first. The score comes back as raw JSON text, which is
    /// why the caller compares with "4100.0" and not with a number.
    /// </summary>
    static async Task<string> ServerBest(string url, GameHost game)
    {
        using var http = new HttpClient();
        using var m = new HttpRequestMessage(HttpMethod.Post, url + HttpManager.ApiPath + "player/login") { Content = new StringContent("{}") };
        m.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", HttpManager.token);
        using var r = await http.SendAsync(m);
        return System.Text.Json.JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("score").GetRawText();
    }

    [Fact]
    public async Task A_best_still_in_its_replay_when_the_game_closes_goes_again_at_the_next_launch()
    {
        string serverDir = Net.TempDir(), profileDir = Net.TempDir();
        var held = new HeldReplayer();
        var (app, url) = await StartServer(serverDir, held);
        try
        {
            using (var game = Net.NewGame(url, profileDir))
            {
                Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1), "the player was not created");
                Net.StandInBest(game, 4100);
                UIEndPanel.highscore = 4100;
                // The best must be in the profile before the host closes, since the next launch
                // reads 4100 back from there.
                UIController.save();
                HttpManager.sendScore();
                Assert.True(Net.WaitFor(game, () => held.Entered.IsSet), "the report did not reach its replay");
            }
            // The game has closed with its report in the replay; the server goes down with it (as the game's own does).
            held.Go.Set();
            // Go is set before this, or the stop could wait on the held request. The next server
            // takes the same data directory but gets a new port, so both app and url are replaced,
            // and the finally block then closes the new one.
            await app.StopAsync();
            await app.DisposeAsync();
            (app, url) = await StartServer(serverDir);

            Log.ClearHistory();
            using (var again = Net.NewGame(url, profileDir))
            {
                Assert.Equal(4100, UIEndPanel.highscore);
                // The log line shows that the resend began and the empty queue that it was
                // answered. Either one alone could hold too early, before the server has stored
                // the score.
                Assert.True(Net.WaitFor(again, () => Log.Contains("sending it again") && HttpManager.instance?.Queue?.PendingCallbacks == 0),
                    "the next launch did not send the missing best");
                Assert.Equal("4100.0", await ServerBest(url, again));
            }
            // Once the server holds it, a later launch sends nothing more.
            Log.ClearHistory();
            using (var third = Net.NewGame(url, profileDir))
            {
                // Waits for the login answer and an empty queue first, because the absence of a
                // resend proves nothing while the launch is still talking to the server.
                Assert.True(Net.WaitFor(third, () => Log.Contains("reponse>>> player/login") && HttpManager.instance?.Queue?.PendingCallbacks == 0));
                Assert.False(Log.Contains("sending it again"));
            }
        }
        finally
        {
            // Needed when an assertion fails before the release above; setting it a second time
            // changes nothing.
            held.Go.Set();
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_rank_list_shows_the_servers_rank_and_the_rows_about_a_player_below_the_top_rows()
    {
        string serverDir = Net.TempDir(), profileDir = Net.TempDir();
        // Five top rows of the twenty robots; a best of 3200 ranks ninth among them.
        var (app, url) = await StartServer(serverDir, boardSize: 5);
        try
        {
            using var game = Net.NewGame(url, profileDir);
            Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1), "the player was not created");
            Net.StandInBest(game, 3200);
            UIEndPanel.highscore = 3200;
            HttpManager.sendScore();
            Assert.True(Net.WaitFor(game, () => HttpManager.instance?.Queue?.PendingCallbacks == 0));
            for (int time = 0; time < 2; time++)
            {
                bool opened = false;
                UIRankListPanel.OpenAfterWorldList(UiPanel.StartPanel, () => opened = true);
                Assert.True(Net.WaitFor(game, () => opened));
                var panel = UIRankListPanel.instance!;
                // OwnIndex counts from zero, so 8 is ninth place. It gets a wait of its own
                // because the list can be open before the player's place is known.
                Assert.True(Net.WaitFor(game, () => panel.OwnIndex == 8), $"the own row is at {panel.OwnIndex}, not where the server ranks it");
                // Positions 0 to 4 are the five top rows, and 5 to 11 reach three places to either
                // side of the player at 8. The two stretches meet without a gap, so row 8 is also
                // position 8 in the checks below.
                Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], panel.Positions);
                Assert.Equal(8, panel.myitem!.Position);
                Assert.Equal(3200, panel.Rows[8].RankScore);
                // The second opening asks again, and places the player the same way.
                panel.gotoMainPanel();
                game.Step();
            }
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}
