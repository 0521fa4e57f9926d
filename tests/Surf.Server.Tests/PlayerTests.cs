/*
 * Drives the player endpoints over HTTP and reads the results back through the leaderboard and the
 * player login. A table of bad bodies runs against a fresh server each, with a valid token, so the
 * body is what gets refused. The other tests run on both SQLite and PostgreSQL, and cover
 * oversized bodies, the best-score rule, names carrying SQL and repeated creation. Those that
 * count leaderboard rows turn the seeded robots off first.
 */
using System.Net;
using System.Text.Json;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>The player's record: creation, name, avatar, score; every bad input refused with a 4xx.</summary>
public class PlayerTests
{
    /// <summary>
    /// Each row holds the endpoint, the body and the status expected. Several sit just past a
    /// limit: avatar 40 is refused while 39 is accepted further down, and the name
    /// "abcdefghijklmnopq" has 17 letters. 1e999 is well-formed JSON but too large for a double,
    /// and 99999999999 does not fit a 32-bit integer.
    /// </summary>
    public static readonly TheoryData<string, string, int> BadInputs = new()
    {
        { "player/score", """{"score":"5000"}""", 400 },
        { "player/score", """{"score":NaN}""", 400 },
        { "player/score", """{"score":1e999}""", 400 },
        { "player/score", """{"score":-1.0}""", 400 },
        { "player/score", """{"score":100000001.0}""", 400 },
        { "player/score", """{"points":10}""", 400 },
        { "player/score", """{"score":null}""", 400 },
        { "player/avatar", """{"avatar":1.5}""", 400 },
        { "player/avatar", """{"avatar":"3"}""", 400 },
        { "player/avatar", """{"avatar":40}""", 400 },
        { "player/avatar", """{"avatar":-1}""", 400 },
        { "player/avatar", """{"avatar":99999999999}""", 400 },
        { "player/name", """{"name":""}""", 400 },
        { "player/name", """{"name":"   "}""", 400 },
        { "player/name", """{"name":"abcdefghijklmnopq"}""", 400 },
        { "player/name", """{"name":"bad\u0000name"}""", 400 },
        { "player/name", """{"name":"left\u202Eright"}""", 400 },
        { "player/name", """{"name":"bigFUCKer"}""", 400 },
        { "player/name", """{"name":"你是傻逼"}""", 400 },
        { "player/name", """{"name":["x"]}""", 400 },
        { "player/create", """{"name":"Kai","avatar":1,"country":7,"adminArea":""}""", 400 },
        { "player/create", """{"name":"Kai","avatar":1,"country":"中国"}""", 400 },
        { "player/create", "[1,2,3]", 400 },
        { "player/create", "not json", 400 },
        { "player/create", "", 400 },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public async Task Bad_input_gets_a_clear_4xx_never_a_500(string path, string body, int status)
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite);
        var (token, _) = await s.Login("device-bad-input");
        var a = await s.Post(path, body, token);
        Assert.Equal(status, (int)a.Status);
        // The JSON body repeats the status as its own code, and the two must agree for clients
        // that read just the body.
        Assert.Equal(status, a.ReturnCode);
        Assert.False(string.IsNullOrWhiteSpace(a.Json.GetProperty("error").GetString()));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_huge_body_is_refused_and_the_server_keeps_serving(string store)
    {
        await using var s = await ServerFixture.Start(store);
        var (token, _) = await s.Login("device-huge-body");
        // About 200 KB, far more than a name needs, so it is the size that is refused (413) and
        // not the name rule (400).
        string huge = "{\"name\":\"" + new string('a', 200_000) + "\"}";
        // With Expect: 100-continue a client can wait for the server's word before it sends the
        // body. The 413 can then arrive cleanly, where a connection closed in mid-upload might
        // show up as a network error.
        var a = await s.Post("player/name", huge, token, expectContinue: true);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, a.Status);
        // The same token is used again, so the refusal must have cost the player neither the
        // session nor the server.
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/name", """{"name":"Kai"}""", token)).Status);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task The_best_score_is_kept_and_a_name_carrying_SQL_comes_back_as_plain_text(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        // The quote and bracket would end a string literal if the name were pasted into a
        // statement, so getting it back unchanged shows it was handled as data.
        const string sqlName = "Bob'); DROP--";
        var (token, id) = await s.Player("device-best-0001", sqlName, 5000);
        // Covers a clearly lower score, zero and one point below the best. Each answer must still
        // give 5000.0.
        foreach (int lower in new[] { 3000, 0, 4999 })
        {
            var a = await s.Score(token, lower);
            // Compares the raw JSON text, not the number, so a best written as 5000 without its
            // decimal part would fail.
            Assert.Equal("5000.0", a.Data.GetProperty("best").GetRawText());
        }
        Assert.Equal("5001.0", (await s.Score(token, 5001)).Data.GetProperty("best").GetRawText());
        // A bare score (an older client's report, without its run) is answered with the best, and changes nothing.
        Assert.Equal("5001.0", (await s.Post("player/score", """{"score":99999999.0}""", token)).Data.GetProperty("best").GetRawText());
        // A whole-number score is accepted too.
        var (t2, _) = await s.Player("device-best-0002", "Ana", 0);
        Assert.Equal(HttpStatusCode.OK, (await s.Score(t2, 1234)).Status);

        var board = (await s.Post("player/leaderboard", "{}", token)).Data.GetProperty("leaderboardItems");
        // Exactly two rows, one for each player created here. The order is checked as well, with
        // the higher score first.
        Assert.Equal(2, board.GetArrayLength());
        var top = board[0];
        Assert.Equal(id, top.GetProperty("id").GetString());
        Assert.Equal(sqlName, top.GetProperty("name").GetString());
        Assert.Equal("5001.0", top.GetProperty("score").GetRawText());
        Assert.Equal("1234.0", board[1].GetProperty("score").GetRawText());

        var renamed = await s.Post("player/name", """{"name":"x' OR '1'='1"}""", token);
        Assert.Equal(HttpStatusCode.OK, renamed.Status);
        var avatar = await s.Post("player/avatar", """{"avatar":39}""", token);
        Assert.Equal(HttpStatusCode.OK, avatar.Status);
        // Reads the record back in a fresh request, so the new name and avatar are checked as
        // stored and not as echoed by the calls that set them.
        var me = (await s.Post("player/login", "{}", token)).Data;
        Assert.Equal("x' OR '1'='1", me.GetProperty("name").GetString());
        Assert.Equal(39, me.GetProperty("avatar").GetInt32());
        Assert.True(me.GetProperty("created").GetBoolean());
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Creating_twice_on_one_device_keeps_one_player(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        var (token, _) = await s.Player("device-twice-001", "First", 800);
        // The same token means the same device, so this call must update the existing player. The
        // name changes to Second, while the 800 points earned before must survive.
        var again = await s.Post("player/create", JsonSerializer.Serialize(new { name = "Second", avatar = 2, country = "", adminArea = "" }), token);
        Assert.Equal(HttpStatusCode.OK, again.Status);
        var board = (await s.Post("player/leaderboard", "{}", token)).Data.GetProperty("leaderboardItems");
        Assert.Equal(1, board.GetArrayLength());
        Assert.Equal("Second", board[0].GetProperty("name").GetString());
        // An empty place is kept as unknown.
        Assert.Equal("unknown", board[0].GetProperty("country").GetString());
        Assert.Equal("800.0", board[0].GetProperty("score").GetRawText());
    }
}
