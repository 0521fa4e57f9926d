/*
 * Runs a server through ServerFixture and checks over HTTP who gets in: a device login issues a
 * bearer token, the player messages refuse a missing or unknown one, and a token ends with a newer
 * login or with time. Every test starts its own fixture, so players, tokens and rate budgets don't
 * carry over. Tests that take a store name run once per database kind; the others use SQLite
 * alone.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>Device login, bearer tokens and what needs them.</summary>
public class AccessTests
{
    /// <summary>
    /// Kept by hand: a player message left out of this list is not covered by the refusal loop that
    /// walks it.
    /// </summary>
    static readonly string[] TokenPaths =
    [
        "player/create", "player/name", "player/avatar", "player/score", "player/login",
        "player/leaderboard", "player/leaderboard/country", "player/leaderboard/area",
    ];

    [Theory, SqliteStore, PostgresStore]
    public async Task A_device_keeps_its_player_and_a_new_login_replaces_the_old_token(string store)
    {
        await using var s = await ServerFixture.Start(store);
        var first = await s.Login("device-aaaa-1111");
        var second = await s.Login("device-aaaa-1111");
        var other = await s.Login("device-bbbb-2222");
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.NotEqual(first.Token, second.Token);
        // The first token has not run out; it is refused only because the same device has logged
        // in again.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Post("player/leaderboard", "{}", first.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", second.Token)).Status);
        // A raw login, to read the lifetime told to the game: 604800 seconds is seven days. It is
        // one more login of the first device, so the checks on its tokens have to come before it.
        var login = await s.Post("login", """{"device_id":"device-aaaa-1111","audience":"a","os":"Linux","device_model":"m"}""");
        Assert.Equal(604800, login.Data.GetProperty("expire").GetInt32());
    }

    [Fact]
    public async Task Tokens_and_device_ids_are_stored_only_as_hashes_and_never_logged()
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite);
        var (token, _) = await s.Login("secret-device-id-42");
        await s.Post("player/score", """{"score":10.0}""", token);
        // The server is stopped and the pooled connections are closed first, since a pool keeps
        // the database files open.
        await s.App.StopAsync();
        SqliteConnection.ClearAllPools();
        // The database file and its write-ahead log hold neither the device id nor the token.
        var bytes = new StringBuilder();
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(s.SqliteFile)!))
            bytes.Append(Encoding.UTF8.GetString(File.ReadAllBytes(f)));
        // Binary bytes decode to junk, but a run of ASCII text survives UTF-8 decoding, so a plain
        // id or token would still be found.
        Assert.DoesNotContain("secret-device-id-42", bytes.ToString());
        Assert.DoesNotContain(token, bytes.ToString());
        lock (s.LogLines)
        {
            // Without this, the next check would pass on an empty log.
            Assert.NotEmpty(s.LogLines);
            Assert.DoesNotContain(s.LogLines, l => l.Contains("secret-device-id-42") || l.Contains(token));
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Every_player_message_needs_a_known_unexpired_token(string store)
    {
        await using var s = await ServerFixture.Start(store);
        var (token, _) = await s.Login("device-cccc-3333");
        foreach (var path in TokenPaths)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await s.Post(path, "{}")).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await s.Post(path, "{}", "not-a-token")).Status);
        }
        // Still fresh at the very moment of expiry, refused a moment later.
        s.Clock.Now += s.Options.TokenLifetime;
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", token)).Status);
        s.Clock.Now += TimeSpan.FromMilliseconds(1);
        var expired = await s.Post("player/leaderboard", "{}", token);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.Status);
        // An expired token shares its 401 with an unknown one; only this text tells the two apart.
        Assert.Equal("the token has expired", expired.Json.GetProperty("error").GetString());
        // Config asks for nothing.
        var config = await s.Post("init/config", "");
        Assert.Equal(HttpStatusCode.OK, config.Status);
        Assert.False(config.Data.GetProperty("isAppStoreReview").GetBoolean());
        // The answer names the build, the one version number the game shows too.
        Assert.Matches(@"^\d+\.\d+\.\d+", config.Data.GetProperty("version").GetString());
        Assert.Equal(ServerVersion.Number, config.Data.GetProperty("version").GetString());
    }

    /// <summary>
    /// In order: an id too short, an id that is a number, an id with spaces, a missing
    /// device_model, an array in place of an object, JSON cut off, and no body.
    /// </summary>
    [Theory]
    [InlineData("""{"device_id":"short","audience":"a","os":"o","device_model":"m"}""")]
    [InlineData("""{"device_id":12345678,"audience":"a","os":"o","device_model":"m"}""")]
    [InlineData("""{"device_id":"has space inside","audience":"a","os":"o","device_model":"m"}""")]
    [InlineData("""{"device_id":"device-ok-0001","audience":"a","os":"o"}""")]
    [InlineData("""["device_id"]""")]
    [InlineData("""{"device_id":"device-ok-0001",""")]
    [InlineData("")]
    public async Task A_malformed_login_is_refused_with_a_JSON_error(string body)
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite);
        var a = await s.Post("login", body);
        Assert.Equal(HttpStatusCode.BadRequest, a.Status);
        Assert.Equal(400, a.ReturnCode);
        Assert.False(string.IsNullOrEmpty(a.Json.GetProperty("error").GetString()));
    }

    [Fact]
    public async Task A_device_over_its_rate_is_refused_with_429()
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o => { o.RateBurst = 4; o.RatePerSecond = 1; });
        var (token, _) = await s.Login("device-dddd-4444");
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++) statuses.Add((await s.Post("player/leaderboard", "{}", token)).Status);
        // Only the ends are asserted. Six requests exceed the burst of 4 by two, so one place
        // refilled during the loop would still leave the last refused.
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        // Another device is not held back by the first.
        var (other, _) = await s.Login("device-eeee-5555");
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", other)).Status);
    }
}
