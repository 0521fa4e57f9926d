/*
 * Posts malformed bodies as raw bytes and checks both the refusal and what it leaves in the log. B
 * and Raw build the bodies, Raw being for byte sequences that no C# string would encode to. The
 * first test runs each body against a fresh server and compares the log before and after. The
 * second checks on both stores that a refused body leaves the player's score alone and the server
 * working.
 */
using System.Net;
using System.Text;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>Bodies that are JSON in shape but not in text (lone surrogates, stray bytes) or that name a
/// member twice: a 400 with a JSON error and one short log line, on every endpoint that reads a body.</summary>
public class HostileBodyTests
{
    static byte[] B(string text) => Encoding.UTF8.GetBytes(text);
    /// <summary>
    /// Puts the given bytes between two encoded texts unchanged. Passing them through a string
    /// would turn them into valid UTF-8 and lose the fault.
    /// </summary>
    static byte[] Raw(string before, byte[] bytes, string after) => [.. B(before), .. bytes, .. B(after)];

    /// <summary>
    /// A valid login body. With 0xFF 0xFE put before it, those two bytes are the sole reason to
    /// refuse it.
    /// </summary>
    const string Login = """{"device_id":"device-hostile-01","audience":"a","os":"o","device_model":"m"}""";

    public static readonly TheoryData<string, byte[]> Bodies = new()
    {
        { "login", B("""{"device_id":"\udc00device-01","audience":"a","os":"o","device_model":"m"}""") },
        { "login", B("""{"device_id":"device-hostile-01","audience":"\ud800","os":"o","device_model":"m"}""") },
        { "login", B("""{"\ud800":"x","device_id":"device-hostile-01","audience":"a","os":"o","device_model":"m"}""") },
        { "login", B("""{"device_id":"device-hostile-01","\udc00":1,"audience":"a","os":"o","device_model":"m"}""") },
        { "login", Raw("""{"device_id":"device-hostile-01","audience":"a","os":"o","device_model":"m""", [0xff, 0xfe], "\"}") },
        { "login", Raw("", [0xff, 0xfe], Login) },
        { "login", B("""{"device_id":"device-hostile-01","device_id":"device-hostile-02","audience":"a","os":"o","device_model":"m"}""") },
        { "player/score", B("""{"score":1.0,"score":99999999.0}""") },
        { "player/score", B("""{"score":1.0,"sc\u006Fre":99999999.0}""") },
        { "player/score", B("""{"\udc00":1,"score":5.0}""") },
        { "player/name", B("""{"name":"Kai\ud800"}""") },
        { "player/name", Raw("""{"name":"K""", [0xff, 0xfe], "i\"}") },
        { "player/create", B("""{"name":"Kai","avatar":1,"country":"\udc00","adminArea":""}""") },
        { "player/avatar", B("""{"avatar":1,"avatar":2}""") },
        { "player/leaderboard", B("""{"\ud800":0}""") },
        { "player/login", Raw("{\"x\":\"", [0xc3, 0x28], "\"}") },
        { "init/config", B("""{"a":"\udfff"}""") },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_of_invalid_text_or_twice_named_members_is_a_400_with_one_short_line(string path, byte[] body)
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite);
        var (token, _) = await s.Login("device-hostile-00");
        int before;
        // The login above may have logged lines of its own, so the count is taken after it and the
        // check covers what the bad body adds.
        lock (s.LogLines) before = s.LogLines.Count;
        // Login is called without a token. The other endpoints get a valid one, so that a 400
        // can't be confused with a refusal for a missing token.
        var a = await s.PostBytes(path, body, path == "login" ? null : token);
        Assert.Equal(HttpStatusCode.BadRequest, a.Status);
        Assert.Equal(400, a.ReturnCode);
        Assert.False(string.IsNullOrWhiteSpace(a.Json.GetProperty("error").GetString()));
        List<string> lines;
        lock (s.LogLines) lines = s.LogLines.Skip(before).ToList();
        var line = Assert.Single(lines);
        Assert.Contains("refused the body of /api/v1/marlo/" + path, line);
        // The limit keeps a hostile body or a long parser message from filling the log. The line
        // itself is shown when the check fails.
        Assert.True(line.Length < 160, line);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_second_score_member_never_wins_and_the_server_goes_on(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        var (token, id) = await s.Player("device-twice-score", "Kai", 10);
        // Neither value may be stored: 1.0 comes from the first member and 99999999.0 from the
        // second, while the board below must still show 10.0.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.PostBytes("player/score", B("""{"score":1.0,"score":99999999.0}"""), token)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.PostBytes("login", B("""{"device_id":"\udc00x-device-1","audience":"a","os":"o","device_model":"m"}"""))).Status);
        var board = (await s.Post("player/leaderboard", "{}", token)).Data.GetProperty("leaderboardItems");
        Assert.Equal(id, board[0].GetProperty("id").GetString());
        Assert.Equal("10.0", board[0].GetProperty("score").GetRawText());
    }
}
