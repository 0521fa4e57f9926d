/*
 * Runs the game's online client against a local FakeServer and checks both what goes over the wire
 * and what the game does with the answers. A typical test starts the server, creates a game
 * pointed at its address, lets it log in through Net.Settle, then triggers messages through
 * HttpManager and asserts on the requests the server recorded. To misbehave, a test sets
 * server.Handler, which returns true for a request it has dealt with and false to leave it to the
 * server's normal answer. When the handler is set matters: before Net.Settle it also sees login
 * and player creation, afterwards only later messages. Much client state is static (the high
 * score, player id and token times), so the class sits in the "Game" collection, whose tests xUnit
 * does not run in parallel.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The client against a small server that misbehaves on purpose.</summary>
[Collection("Game")]
public class ClientWireTests
{
    [Fact]
    public async Task Every_message_but_login_carries_the_token_and_bodies_are_typed_as_the_server_reads_them()
    {
        // The server is declared before the game because disposal runs in reverse order: the game
        // goes first, while its server is still up.
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        // sendScore takes no argument and reads the static high score, so the value has to be set
        // before each call. A score of 0 must be sent like any other, and whole numbers go out as
        // decimals: 1234 becomes 1234.0.
        UIEndPanel.highscore = 1234;
        HttpManager.sendScore();
        UIEndPanel.highscore = 0;
        HttpManager.sendScore();
        HttpManager.sendName();
        HttpManager.instance!.sendConfig(null);
        bool ranked = false;
        // The rank request is sent last. Requests leave one at a time and in order, so its success
        // means the earlier ones have been through too.
        HttpManager.sendRank(c => ranked = c == 0);
        Assert.True(Net.WaitFor(game, () => ranked && server.To("player/name").Count == 1));

        var all = server.Requests.Where(r => r.Path.StartsWith("/api/v1/marlo/")).ToList();
        Assert.All(all.Where(r => r.Path.EndsWith("/marlo/login")), r => Assert.Null(r.Authorization));
        // Login has to go out bare, as it is the request that fetches the token; tok-1 is the
        // token this server hands out.
        Assert.All(all.Where(r => !r.Path.EndsWith("/marlo/login")), r => Assert.Equal("Bearer tok-1", r.Authorization));
        Assert.Equal(["""{"score":1234.0}""", """{"score":0.0}"""], server.To("player/score").Select(r => r.Body));
        Assert.Equal("", server.To("init/config").Single().Body);

        // The device is this install's own random id, the system the real one; neither is a fixed placeholder.
        string login = server.To("/marlo/login").First().Body;
        string id = InstallId.Get();
        Assert.Equal(HostActivity.Current!.Call<string>("getDeviceId"), id);
        Assert.True(id.Length >= 16, "the device id is too short to tell installs apart");
        Assert.Contains($"\"device_id\":\"{id}\"", login);
        Assert.DoesNotContain("android_", login);
        // Only on Linux is the start of the system's name known here; elsewhere the check is just
        // that the field is present as a string.
        Assert.Contains(OperatingSystem.IsLinux() ? "\"os\":\"Linux" : "\"os\":\"", login);
        // The login body is the device's credential and the login answer carries the token: neither is logged.
        Assert.False(Log.Contains(id));
        Assert.False(Log.Contains("tok-1"));
    }

    // Status, body, and the code the message's handler sees: 404 for a lost or unreadable answer; the
    // server's code when the answer parsed but its rows did not (the leaderboard handler then fails).
    public static readonly TheoryData<int, string, int> BadAnswers = new()
    {
        { 500, """{"return_code":0,"data":{"leaderboardItems":[]}}""", 404 },
        { 404, "", 404 },
        { 200, "<html>oops</html>", 404 },
        { 200, "", 404 },
        { 200, """{"data":{"leaderboardItems":[]}}""", 404 },
        { 200, """{"return_code":0.0,"data":{"leaderboardItems":[]}}""", 404 },
        { 200, """{"return_code":3,"data":{"leaderboardItems":[]}}""", 3 },
        { 200, """{"return_code":0,"data":{}}""", 0 },
        { 200, """{"return_code":0,"data":{"leaderboardItems":[{"rank":1,"score":10.0,"name":"A","avatar":1,"country":"c","id":"a"},{"rank":2,"score":"9","name":"B","avatar":1,"country":"c","id":"b"}]}}""", 0 },
        { 200, """{"return_code":0,"data":{"leaderboardItems":[{"rank":1,"score":10.0,"name":null,"avatar":1,"country":"c","id":"a"}]}}""", 0 },
        { 200, """{"return_code":0,"data":{"leaderboardItems":[{"rank":1,"score":10.0,"name":"A","avatar":4.0,"country":"c","id":"a"}]}}""", 0 },
    };

    /// <summary>
    /// Each row is sent through two routes: a raw request that records the code its handler
    /// receives, and sendRank, which runs the real leaderboard handling. The first proves how the
    /// answer was classified, the second that the game kept its state.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task A_bad_leaderboard_answer_runs_the_failure_path_once_and_keeps_the_shown_list(int status, string body, int code)
    {
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        // Set after Net.Settle, so login and creation succeed and only the leaderboard answer is
        // bad.
        server.Handler = (http, path, _) => path.EndsWith("player/leaderboard") ? FakeServer.Answer(http, status, body) : Task.FromResult(false);
        // Keeps the reference, not a copy: the later Assert.Same fails if the list is replaced at
        // all, even by one with equal rows.
        var before = GameController.Instance.sectionManager!.robotmsgList;
        var codes = new List<int>();
        int notices = 0;
        HttpManager.instance!.SendRaw(MessageCatalogue.Rank, "{}", r => codes.Add(r.code));
        HttpManager.sendRank(_ => notices++);
        // The server has seen both requests before their answers are handled, so the count alone
        // is not enough; the callbacks must have drained as well.
        Assert.True(Net.WaitFor(game, () => server.To("player/leaderboard").Count == 2 && HttpManager.instance!.Queue!.PendingCallbacks == 0));
        game.Step();
        Assert.Equal([code], codes);
        // The callback given to sendRank stays silent on failure, even when the answer parsed with
        // code 0 and only its rows were bad.
        Assert.Equal(0, notices);
        Assert.Same(before, GameController.Instance.sectionManager!.robotmsgList);
        Assert.Equal(20, before.Count);
        // The player, who waits for the list, hears of it once.
        Assert.Equal(1, NetworkErrorBoxes());
    }

    /// <summary>
    /// Counts the visible texts under the effect layer that equal the network error message
    /// exactly. Inactive ones are skipped, so a box that exists but is hidden does not count.
    /// </summary>
    static int NetworkErrorBoxes()
    {
        var texts = new List<UIText>();
        EffLayer.instance!.gameObject.GetComponentsInChildren(texts);
        return texts.Count(t => t.gameObject.activeInHierarchy && t.text == "网络异常");
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(500, false)]
    public async Task The_rank_button_opens_the_list_only_once_the_world_board_has_arrived_every_time(int status, bool opens)
    {
        // Goes round twice, because an opening that worked from the list left by the first would
        // pass a single round. The request count must equal the number of the opening, so each one
        // asks the server anew.
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        server.Handler = (http, path, _) => path.EndsWith("player/leaderboard")
            ? FakeServer.Answer(http, status, """{"return_code":0,"data":{"leaderboardItems":[{"rank":1,"score":7000.0,"name":"Top","avatar":2,"country":"中国","id":"top"},{"rank":2,"score":10.0,"name":"Me","avatar":0,"country":"中国","id":"me"}]}}""")
            : Task.FromResult(false);
        // Matches the score in the server's row for this player, so the merged row belongs in
        // second place, at index 1.
        UIEndPanel.highscore = 10;
        var panel = UIRankListPanel.instance!;
        for (int opening = 1; opening <= 2; opening++)
        {
            UIRankListPanel.OpenAfterWorldList(UiPanel.StartPanel);
            Assert.True(Net.WaitFor(game, () => server.To("player/leaderboard").Count == opening && HttpManager.instance!.Queue!.PendingCallbacks == 0));
            game.Step();
            Assert.Equal(opens, panel.gameObject.activeSelf);
            Assert.Equal(!opens, UIStartPanel.instance!.gameObject.activeSelf);
            // After a failed answer the start panel is still showing, so the next round can begin
            // without going back to it.
            if (!opens) continue;
            // The server's own row for this player is left out and merged back at its place.
            Assert.Equal(["Top", UISettingPanel.playname], panel.Rows.Select(r => r.RankName));
            Assert.Equal(1, panel.OwnIndex);
            panel.gotoMainPanel();
            game.Step();
        }
    }

    [Fact]
    public async Task A_name_or_score_message_reads_its_return_code_too()
    {
        // The handler is in place before Net.Settle because the creation request goes out while
        // the game settles. The answer is a valid 200 whose return_code is 7, so only reading that
        // code can reveal the refusal.
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        server.Handler = (http, path, _) => path.EndsWith("player/create") ? FakeServer.Answer(http, 200, """{"return_code":7}""") : Task.FromResult(false);
        Net.Settle(game, server);
        game.Step();
        // A refused creation is not saved as done: the next start tries again.
        Assert.Equal(0, UISettingPanel.creatroleflag);
    }

    [Fact]
    public async Task A_login_answer_without_its_lifetime_fails_and_the_unsent_score_goes_after_the_next_login()
    {
        await using var server = new FakeServer();
        // The handler reads this captured variable on every request, so setting it to false later
        // repairs login without replacing the handler.
        bool loginBroken = true;
        server.Handler = (http, path, _) => loginBroken && path.EndsWith("/marlo/login")
            ? FakeServer.Answer(http, 200, """{"return_code":0,"data":{"token":"t","playerId":"p"}}""")
            : Task.FromResult(false);
        using var game = Net.NewGame(server.Url);
        // Waits for two logins, so the outcome is judged after the client has tried again, not
        // after its first failure.
        Assert.True(Net.WaitFor(game, () => server.To("/marlo/login").Count >= 2 && HttpManager.instance!.Queue!.PendingCallbacks == 0));
        Assert.Null(HttpManager.playerid);
        // Neither score can leave without a login. What remains is the fact that a score is
        // unsent, and 950 is the latest value when it finally goes.
        UIEndPanel.highscore = 900;
        HttpManager.sendScore();
        UIEndPanel.highscore = 950;
        HttpManager.sendScore();
        Assert.True(Net.WaitFor(game, () => HttpManager.ScoreUnsent && HttpManager.instance!.Queue!.PendingCallbacks == 0));
        Assert.Empty(server.To("player/score"));

        loginBroken = false;
        bool ranked = false;
        // The score is not sent again by hand: asking for the board brings on the login, and the
        // waiting score has to follow from that.
        HttpManager.sendRank(c => ranked = c == 0);
        Assert.True(Net.WaitFor(game, () => ranked && server.To("player/score").Count == 1));
        // Only the latest score, once, with the token of that login.
        var score = server.To("player/score").Single();
        Assert.Equal("""{"score":950.0}""", score.Body);
        // The token must come from the good login; the incomplete answers carried "t", which must
        // not have been kept.
        Assert.Equal("Bearer tok-1", score.Authorization);
        Assert.False(HttpManager.ScoreUnsent);
    }

    [Fact]
    public async Task Requests_go_one_at_a_time_in_order_and_a_hung_one_times_out()
    {
        await using var server = new FakeServer();
        // The one second limit keeps the test short; the handler below would hold the request for
        // thirty.
        using var game = Net.NewGame(server.Url, timeoutSeconds: 1);
        Net.Settle(game, server);
        server.Handler = async (http, path, _) =>
        {
            if (!path.EndsWith("player/name")) return false;
            // Never answers in time.
            try { await Task.Delay(TimeSpan.FromSeconds(30), http.RequestAborted); } catch (OperationCanceledException) { }
            return true;
        };
        var codes = new List<(int Type, int Code)>();
        HttpManager.instance!.SendRaw(MessageCatalogue.Name, """{"name":"A"}""", r => codes.Add((r.type, r.code)));
        HttpManager.instance!.SendRaw(MessageCatalogue.Score, """{"score":1.0}""", r => codes.Add((r.type, r.code)));
        Assert.True(Net.WaitFor(game, () => codes.Count == 2, 8));
        Assert.Equal([(MessageCatalogue.Name, MyResponse.Failed), (MessageCatalogue.Score, 0)], codes);
        var name = server.To("player/name").Single();
        var score = server.To("player/score").Single();
        // The limit is one second; 0.9 leaves a little room for timing differences between client
        // and server.
        Assert.True(score.At - name.At >= TimeSpan.FromSeconds(0.9), "the second request left before the first had timed out");
    }

    [Fact]
    public async Task Nothing_is_sent_after_the_host_is_destroyed_and_a_second_host_sends_again()
    {
        await using var server = new FakeServer();
        // Declared without using, since the test disposes this host itself halfway through.
        var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        server.Handler = async (http, path, _) =>
        {
            // Holding the name answer for 300 ms keeps the score waiting in the queue at the
            // moment the host is disposed.
            if (path.EndsWith("player/name")) await Task.Delay(300);
            return false;
        };
        HttpManager.sendName();
        HttpManager.sendScore();
        Assert.True(Net.WaitFor(game, () => server.To("player/name").Count == 1));
        game.Dispose();
        // Longer than the 300 ms delay, so a queue that was still alive would have sent the score
        // by now.
        Thread.Sleep(700);
        Assert.Empty(server.To("player/score"));

        server.Handler = null;
        // A new host in the same process has to send normally, which shows that the disposal left
        // no static state blocking it.
        using var second = Net.NewGame(server.Url);
        bool ranked = false;
        HttpManager.sendRank(c => ranked = c == 0);
        Assert.True(Net.WaitFor(second, () => ranked));
        Assert.Single(server.To("player/leaderboard"));
    }

    [Fact]
    public async Task A_redirect_to_another_origin_is_not_followed_so_the_token_stays_home()
    {
        await using var elsewhere = new FakeServer();
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        server.Handler = (http, path, _) =>
        {
            if (!path.EndsWith("player/leaderboard")) return Task.FromResult(false);
            // A 307 tells the client to repeat the request unchanged at the new place, so
            // following it would show up in the other server's requests.
            http.Response.StatusCode = 307;
            http.Response.Headers.Location = elsewhere.Url + path;
            return Task.FromResult(true);
        };
        var codes = new List<int>();
        HttpManager.instance!.SendRaw(MessageCatalogue.Rank, "{}", r => codes.Add(r.code));
        Assert.True(Net.WaitFor(game, () => codes.Count == 1));
        Assert.Equal([MyResponse.Failed], codes);
        Assert.Empty(elsewhere.Requests);
    }

    [Theory]
    [InlineData(0L, true)]
    [InlineData(1L, false)]
    [InlineData(-1L, true)]
    public void A_token_is_fresh_up_to_and_including_its_expiry_over_long_lifetimes(long afterExpiryMs, bool fresh)
    {
        new Session().MakeCurrent();
        // Thirty days: past 24.8 days the lifetime in milliseconds no longer fits 32 bits.
        HttpManager.tokenouttime = 30 * 24 * 3600;
        HttpManager.gettokentime = 1_700_000_000_000;
        HttpManager.playerid = "me";
        // The factor is a long, so the product is too: 2,592,000 s gives 2,592,000,000 ms, above
        // the 32-bit limit of 2,147,483,647. In int arithmetic it would wrap negative and a new
        // token would look expired.
        long expiry = HttpManager.gettokentime + HttpManager.tokenouttime * 1000L;
        Assert.Equal(fresh, HttpManager.TokenIsFresh(expiry + afterExpiryMs));
        HttpManager.playerid = null;
        // Without a player id there is no login, so the token does not count as fresh even 10 ms
        // before its expiry.
        Assert.False(HttpManager.TokenIsFresh(expiry - 10));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://surf.example", true)]
    [InlineData("http://surf.example", false)]
    [InlineData("http://192.168.1.7:5080", false)]
    public void The_token_travels_over_plain_http_only_to_this_machine(string root, bool allowed)
    {
        // No server is started, as only the choice of address is tested. A refused root leaves
        // bigurl empty; a plain http address on the local network is refused as well, since it is
        // another machine.
        using var game = Net.NewGame(root);
        Assert.Equal(allowed, HttpManager.bigurl.Length > 0);
        Assert.Equal(allowed, RequestQueue.IsSafeBase(new Uri(root)));
        if (allowed) Assert.Equal(root.TrimEnd('/') + "/api/v1/marlo/", HttpManager.bigurl);
    }
}
