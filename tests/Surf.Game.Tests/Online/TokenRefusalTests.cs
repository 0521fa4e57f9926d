/*
 * Checks how the client recovers when its token is refused or its player is unknown to the server.
 * The first two tests use FakeServer with a handler that answers 401, and count the logins and
 * repeated messages it recorded. The last two run SurfServer itself on a temporary folder, then
 * read the world board through a separate login to see what was really stored. Each test waits for
 * the player to be created before it disturbs anything, since start-up traffic would otherwise mix
 * with the messages under test.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Surf.Engine;
using Surf.Game;
using Surf.Server;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>A token the server stopped accepting, and a server that no longer holds the player.</summary>
[Collection("Game")]
public class TokenRefusalTests
{
    /// <summary>A fake server that refuses every token but those in <paramref name="accepted"/> with 401.</summary>
    static void RefuseTokensBut(FakeServer server, Func<string?, bool> accepted) =>
        server.Handler = (http, path, _) =>
            path.StartsWith("/api/v1/marlo/player/") && !accepted(http.Request.Headers.Authorization.FirstOrDefault())
                ? FakeServer.Answer(http, 401, """{"return_code":401,"error":"the token is not known"}""")
                : Task.FromResult(false);

    /// <summary>
    /// Three messages are refused together, yet they must share a single new login. With one login
    /// before, the server accepts only tok-2, so each path should show tok-1 and then tok-2.
    /// </summary>
    [Fact]
    public async Task A_refused_token_leads_to_one_new_login_and_every_refused_message_goes_again_with_the_new_token()
    {
        // The server is declared before the game, so the game is disposed first and never runs on
        // against a stopped server.
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1));
        // The leading "/marlo" keeps player/login requests out of this count.
        int loginsBefore = server.To("/marlo/login").Count;
        // Another login of this device took the token: only the next one is accepted.
        RefuseTokensBut(server, a => a == $"Bearer tok-{loginsBefore + 1}");
        UIEndPanel.highscore = 777;
        HttpManager.sendName();
        HttpManager.sendScore();
        bool ranked = false;
        HttpManager.sendRank(c => ranked = c == 0);
        // Two score requests are the refused one and its repeat; waiting for no pending callbacks
        // as well lets the client handle the answers before its flags are checked.
        Assert.True(Net.WaitFor(game, () => ranked && server.To("player/score").Count == 2 && HttpManager.instance!.Queue!.PendingCallbacks == 0));

        Assert.Equal(loginsBefore + 1, server.To("/marlo/login").Count);
        // The exact sequence also proves that nothing was sent a third time and that start-up sent
        // none of these messages.
        foreach (var path in new[] { "player/name", "player/score", "player/leaderboard" })
            Assert.Equal(["Bearer tok-1", $"Bearer tok-{loginsBefore + 1}"], server.To(path).Select(r => r.Authorization));
        Assert.False(HttpManager.ScoreUnsent);
        Assert.False(HttpManager.NameUnsent);
        Assert.True(HttpManager.TokenIsFresh(HttpManager.currentTimeMillis()));
    }

    /// <summary>
    /// Follows one score through a server that refuses every token: send and repeat make two
    /// requests, the next send makes the third, and the fourth comes from the client itself once
    /// tokens are accepted.
    /// </summary>
    [Fact]
    public async Task Refusals_in_a_row_wait_longer_before_each_login_and_the_score_stays_unsent()
    {
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1));
        RefuseTokensBut(server, _ => false);
        UIEndPanel.highscore = 500;
        int logins = server.To("/marlo/login").Count;

        // The first refusal logs in at once; the message, refused again, is kept for later.
        HttpManager.sendScore();
        // The second request is the repeat after the new login; it is refused too, and must not
        // set off another login straight away.
        Assert.True(Net.WaitFor(game, () => server.To("player/score").Count == 2 && HttpManager.instance!.Queue!.PendingCallbacks == 0));
        game.Step();
        Assert.Equal(logins + 1, server.To("/marlo/login").Count);
        Assert.True(HttpManager.ScoreUnsent);

        // The next refusal waits before its login.
        HttpManager.sendScore();
        Assert.True(Net.WaitFor(game, () => server.To("player/score").Count == 3));
        // Index 2 is the third score request, the one whose refusal has to be followed by a delay.
        var refused = server.To("player/score")[2].At;
        Assert.True(Net.WaitFor(game, () => server.To("/marlo/login").Count == logins + 2, 5));
        var relogin = server.To("/marlo/login").Last().At;
        // Both times are taken by the server as requests arrive, so the gap includes frame and
        // network time; the bound is a minimum only.
        Assert.True(relogin - refused >= TimeSpan.FromSeconds(0.9), $"the second re-login came {(relogin - refused).TotalMilliseconds:0} ms after the refusal");

        // Once the server takes tokens again, the kept score goes with the next login.
        server.Handler = null;
        // The test makes no further sendScore call here, so a fourth request can only be the
        // client sending its kept score.
        Assert.True(Net.WaitFor(game, () => server.To("player/score").Count == 4 && HttpManager.instance!.Queue!.PendingCallbacks == 0));
        game.Step();
        Assert.Equal("""{"score":500.0}""", server.To("player/score").Last().Body);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so the address can be read only after the start.
    /// The caller must stop and dispose the returned app.
    /// </summary>
    static async Task<(WebApplication App, string Url)> StartServer(string dir)
    {
        // The game of this process must not be replaced by a replay: the server takes the stand-in runs as played.
        var app = SurfServer.Build(new ServerOptions { DataDirectory = dir, ConfigureLogging = l => l.ClearProviders(), Replayer = new Net.AcceptingReplayer() }, ["--urls", "http://127.0.0.1:0"]);
        await app.StartAsync();
        return (app, SurfServer.Addresses(app).First().TrimEnd('/'));
    }

    /// <summary>
    /// The HTTP status is not checked, so an error answer comes back as its JSON body; Clone makes
    /// the element independent of its document.
    /// </summary>
    static async Task<JsonElement> Post(HttpClient http, string url, string path, string body, string? token = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, url + HttpManager.ApiPath + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(message);
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>The world board as another device sees it.</summary>
    static async Task<List<(string Name, double Score)>> WorldBoard(string url)
    {
        // The onlooker uses a device id of its own, because a login with the game's device id
        // would replace the token under test.
        using var http = new HttpClient();
        var login = await Post(http, url, "login", """{"device_id":"onlooker-device-0001","audience":"t","os":"t","device_model":"t"}""");
        string token = login.GetProperty("data").GetProperty("token").GetString()!;
        var board = await Post(http, url, "player/leaderboard", "{}", token);
        return board.GetProperty("data").GetProperty("leaderboardItems").EnumerateArray()
            .Select(i => (i.GetProperty("name").GetString()!, i.GetProperty("score").GetDouble())).ToList();
    }

    /// <summary>
    /// The extra login with the game's own device id makes the token held by the game stale, so the
    /// next score is refused once and must still reach the board.
    /// </summary>
    [Fact]
    public async Task Against_the_real_server_a_second_login_of_the_device_does_not_lose_the_score()
    {
        string serverDir = Net.TempDir(), profileDir = Net.TempDir();
        var (app, url) = await StartServer(serverDir);
        try
        {
            using var game = Net.NewGame(url, profileDir);
            Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1), "the player was not created");
            // A second copy of the game on this data folder logs in with the same device.
            using (var http = new HttpClient())
                await Post(http, url, "login", $$"""{"device_id":"{{InstallId.Get()}}","audience":"t","os":"t","device_model":"t"}""");
            UIEndPanel.highscore = 4321;
            // The client sends the best run along with the score, so a run of the same score has
            // to be in the profile before sendScore.
            Net.StandInBest(game, 4321);
            Log.ClearHistory();
            HttpManager.sendScore();
            Assert.True(Net.WaitFor(game, () => Log.Contains("\"best\":4321.0")), "the score never arrived");
            // The history was cleared just before the send, so this single line shows one refusal
            // and no loop of refusals.
            Assert.Single(Log.Recent(), l => l.Text.Contains("the server refused the token"));
            Assert.Contains((UISettingPanel.playname, 4321.0), await WorldBoard(url));
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>
    /// One profile folder meets two servers with separate, empty data folders. The second server
    /// has never seen the player, so everything on its board must have come from the profile.
    /// </summary>
    [Fact]
    public async Task A_server_with_a_new_database_gets_the_player_again_with_its_name_avatar_and_best()
    {
        string profileDir = Net.TempDir();
        var (first, firstUrl) = await StartServer(Net.TempDir());
        string name;
        int avatar;
        try
        {
            // This game ends with the try block, so it has let go of the profile before the second
            // game opens it.
            using var game = Net.NewGame(firstUrl, profileDir);
            Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1), "the player was not created");
            UIEndPanel.highscore = 2500;
            Net.StandInBest(game, 2500);
            UIController.save();
            (name, avatar) = (UISettingPanel.playname, UISettingPanel.touxiangindex);
        }
        finally
        {
            await first.StopAsync();
            await first.DisposeAsync();
        }

        var (second, url) = await StartServer(Net.TempDir());
        try
        {
            Log.ClearHistory();
            using var game = Net.NewGame(url, profileDir);
            // The flag is already 1 from the profile, although this server does not know the
            // player.
            Assert.Equal(1, UISettingPanel.creatroleflag);
            // Since the flag starts at 1, waiting for it alone would succeed at once; the logged
            // answer to player/score shows that the exchange really took place.
            Assert.True(Net.WaitFor(game, () => Log.Contains("reponse>>> player/score") && UISettingPanel.creatroleflag == 1
                && HttpManager.instance!.Queue!.PendingCallbacks == 0), "the player was not created again");
            // Being created again must not give the player a fresh name or avatar, or reset the
            // best score.
            Assert.Equal((name, avatar, 2500), (UISettingPanel.playname, UISettingPanel.touxiangindex, UIEndPanel.highscore));
            Assert.Contains((name, 2500.0), await WorldBoard(url));
        }
        finally
        {
            await second.StopAsync();
            await second.DisposeAsync();
        }
    }
}
