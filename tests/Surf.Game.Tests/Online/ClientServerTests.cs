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
    static async Task<(WebApplication App, string Url)> StartServer(string dir)
    {
        var app = SurfServer.Build(new ServerOptions { DataDirectory = dir, ConfigureLogging = l => l.ClearProviders(), Replayer = new Net.AcceptingReplayer() }, ["--urls", "http://127.0.0.1:0"]);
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
            using (var game = Net.NewGame(url, profileDir))
            {
                Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1), "the player was not created");
                firstId = HttpManager.playerid!;
                // On loopback the place is not known, and the player is created all the same.
                Assert.Equal("unknown", HttpManager.guojia);
                UIEndPanel.highscore = 3200;
                HttpManager.sendScore();
                bool ranked = false;
                HttpManager.sendRank(c => ranked = c == 0);
                Assert.True(Net.WaitFor(game, () => ranked));
                var rows = GameController.Instance.sectionManager!.robotmsgList;
                // The robots of the empty board, without the player's own row (the rank list merges it).
                Assert.Equal(20, rows.Count);
                Assert.Equal("Mia", rows[0].RankName);
                Assert.DoesNotContain(rows, r => r.RankName == UISettingPanel.playname);
            }

            Log.ClearHistory();
            using (var again = Net.NewGame(url, profileDir))
            {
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
}
