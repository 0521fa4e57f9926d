/*
 * Checks what the leaderboards and the location endpoints answer, each test against a server of
 * its own. Players are made through the fixture with a score and a place, and Rows turns a board's
 * JSON into tuples that compare by value, order included. Tests that need an exact board switch
 * the robots off; the others count on them to fill it. The fixture's options callback sets limits
 * and prepares files before the server starts.
 */
using System.Net;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>World, country and area boards, the robot rows, and the location endpoints.</summary>
public class BoardTests
{
    /// <summary>
    /// The score is kept as its raw JSON text, so the number format is checked too: 3000 in place
    /// of 3000.0 would fail.
    /// </summary>
    static List<(string Name, string Score, int Rank)> Rows(Answer a) =>
        a.Data.GetProperty("leaderboardItems").EnumerateArray()
            .Select(r => (r.GetProperty("name").GetString()!, r.GetProperty("score").GetRawText(), r.GetProperty("rank").GetInt32())).ToList();

    [Theory, SqliteStore, PostgresStore]
    public async Task Boards_rank_by_best_score_with_ties_to_whoever_got_there_first(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        var (tokenA, _) = await s.Player("device-tie-000a", "A", 3000, "中国", "广东");
        // The clock is moved by hand between the tied players, so that A's 3000 is a full second
        // older than B's.
        s.Clock.Now += TimeSpan.FromSeconds(1);
        await s.Player("device-tie-000b", "B", 3000, "中国", "北京");
        s.Clock.Now += TimeSpan.FromSeconds(1);
        await s.Player("device-tie-000c", "C", 4000, "日本", "东京");
        await s.Player("device-tie-000d", "D", 100, "中国", "广东");
        await s.Player("device-tie-000e", "E", 0, "中国", "广东");
        // A raises the tie later: B reached 3000 first... but A reached it before B, so A stays ahead.
        await s.Score(tokenA, 3000);

        var world = Rows(await s.Post("player/leaderboard", "{}", tokenA));
        // E, with a score of 0, has no row at all.
        Assert.Equal([("C", "4000.0", 1), ("A", "3000.0", 2), ("B", "3000.0", 3), ("D", "100.0", 4)], world);
        var country = Rows(await s.Post("player/leaderboard/country", "{}", tokenA));
        // C drops out by country and the ranks are counted afresh: A is 2 on the world board but 1
        // here.
        Assert.Equal(["A", "B", "D"], country.Select(r => r.Name));
        Assert.Equal([1, 2, 3], country.Select(r => r.Rank));
        var area = Rows(await s.Post("player/leaderboard/area", "{}", tokenA));
        // B shares A's country but not the area, and E shares both but has no score.
        Assert.Equal(["A", "D"], area.Select(r => r.Name));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Robots_fill_an_empty_board_once_and_a_restart_keeps_everything(string store)
    {
        await using var s = await ServerFixture.Start(store);
        var (token, id) = await s.Player("device-robots-01", "Kai", 3200);
        var before = Rows(await s.Post("player/leaderboard", "{}", token));
        // Kai and twenty robots. Eight of them beat his 3200, which puts him at rank 9, index 8.
        Assert.Equal(21, before.Count);
        Assert.Equal("Mia", before[0].Name);
        Assert.Equal(("Kai", "3200.0", 9), before[8]);

        // The second start over the same database: no second set of robots, the player and the token still there.
        await s.Restart();
        // The token from before the restart is used with no new login, so this fails if tokens
        // live only in memory.
        var after = Rows(await s.Post("player/leaderboard", "{}", token));
        Assert.Equal(before, after);
    }

    [Fact]
    public async Task The_board_answers_at_most_its_size()
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o => o.LeaderboardSize = 5);
        var (token, _) = await s.Login("device-size-0001");
        // The device has only logged in, so the five rows come from the robots.
        Assert.Equal(5, Rows(await s.Post("player/leaderboard", "{}", token)).Count);
    }

    /// <summary>
    /// An address that parses but has no known place (loopback, private, or public and not in the
    /// table) is still a success, with "unknown" for both names. Only text that is no address
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("1.2.3.4", "success", "中国", "广东")]
    [InlineData("1.0.0.9", "success", "澳大利亚", "昆士兰")]
    [InlineData("127.0.0.1", "success", "unknown", "unknown")]
    [InlineData("192.168.1.20", "success", "unknown", "unknown")]
    [InlineData("10.1.2.3", "success", "unknown", "unknown")]
    [InlineData("::1", "success", "unknown", "unknown")]
    [InlineData("8.8.8.8", "success", "unknown", "unknown")]
    [InlineData("not-an-address", "fail", null, null)]
    public async Task Geolocation_answers_the_shape_the_game_reads(string ip, string status, string? country, string? region)
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite);
        // The escaping matters for IPv6: "::1" travels as "%3A%3A1".
        var a = await s.Get("/api/v1/geo/json/" + Uri.EscapeDataString(ip) + "?lang=zh-CN");
        Assert.Equal(status, a.Json.GetProperty("status").GetString());
        Assert.Equal(status == "success" ? HttpStatusCode.OK : HttpStatusCode.BadRequest, a.Status);
        // The failing case has no place to compare.
        if (country == null) return;
        Assert.Equal(country, a.Json.GetProperty("country").GetString());
        Assert.Equal(region, a.Json.GetProperty("regionName").GetString());
    }

    [Fact]
    public async Task What_is_my_IP_answers_the_callers_address_and_an_operator_table_replaces_the_shipped_one()
    {
        // The callback writes the table before the server is up, and makes the directory because
        // it may not exist yet.
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o =>
        {
            Directory.CreateDirectory(o.DataDirectory);
            File.WriteAllText(Path.Combine(o.DataDirectory, "geo-ranges.json"), """[{"from":"1.2.3.0","to":"1.2.3.255","country":"冰岛","regionName":"雷克雅未克"}]""");
        });
        var ip = await s.Get("/api/v1/ip");
        Assert.Equal("127.0.0.1", ip.Text.Trim());
        var geo = await s.Get("/api/v1/geo/json/1.2.3.4");
        Assert.Equal("冰岛", geo.Json.GetProperty("country").GetString());
        Assert.Equal("unknown", (await s.Get("/api/v1/geo/json/1.2.4.4")).Json.GetProperty("country").GetString());
    }

    [Fact]
    public async Task Unknown_paths_and_methods_answer_JSON_errors()
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite);
        var missing = await s.Post("player/nothing", "{}");
        Assert.Equal(HttpStatusCode.NotFound, missing.Status);
        Assert.Equal(404, missing.ReturnCode);
        // Get takes the whole path, while Post adds the API prefix itself.
        var get = await s.Get(ServerFixture.Api + "player/leaderboard");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.Status);
        Assert.Equal(405, get.ReturnCode);
    }
}
