using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>What an address may ask without a valid token: bad tokens, the location endpoints and the
/// start-up configuration are limited per address, and every 429 says when to come back.</summary>
public class RateLimitTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task Guessed_tokens_are_refused_before_the_database_once_the_address_has_sent_its_share(string store)
    {
        await using var s = await ServerFixture.Start(store, o => { o.BadTokenBurst = 5; o.BadTokensPerSecond = 1; });
        var lookups = s.App.Services.GetRequiredService<ServerContext>().Store;
        long before = lookups.TokenLookups;
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 40; i++)
        {
            var a = await s.Post("player/score", """{"score":1.0}""", "guessed-token-" + i.ToString("D4") + new string('x', 30));
            statuses.Add(a.Status);
            if (a.Status == HttpStatusCode.TooManyRequests)
            {
                Assert.Equal(429, a.ReturnCode);
                Assert.True(int.TryParse(a.RetryAfter, out int wait) && wait >= 1, $"Retry-After: {a.RetryAfter}");
            }
        }
        Assert.Equal(HttpStatusCode.Unauthorized, statuses[0]);
        Assert.True(statuses.Count(x => x == HttpStatusCode.TooManyRequests) >= 30, $"{lookups.TokenLookups - before} look-ups: " + string.Join(",", statuses));
        // Only the address's share reached the database (one more may trickle in as the bucket refills).
        Assert.InRange(lookups.TokenLookups - before, 5, 8);
        // A request without any token counts too.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Post("player/leaderboard", "{}")).Status);
    }

    /// <summary>Players behind one address (the game and any other program on its machine reach the game's own
    /// server from loopback; a household or a school shares one public address) are not locked out by
    /// another caller there guessing tokens: a token the server handed out is still looked up.</summary>
    [Theory, SqliteStore]
    public async Task A_token_the_server_gave_out_is_served_while_its_address_guesses_tokens(string store)
    {
        await using var s = await ServerFixture.Start(store, o => { o.BadTokenBurst = 5; o.BadTokensPerSecond = 1; });
        var (token, _) = await s.Player("honest-device-01", "Kai", 10);
        var later = await s.Login("later-device-01");
        for (int i = 0; i < 20; i++) await s.Post("player/score", """{"score":1.0}""", "guessed-token-" + i.ToString("D4") + new string('x', 30));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Post("player/score", """{"score":1.0}""", "guessed-token-last" + new string('x', 30))).Status);

        // The first used before the guessing, the second never used before it: both are the server's own.
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", """{"score":20.0}""", token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", later.Token)).Status);
        // A token replaced by a new login is refused and forgotten.
        var again = await s.Login("honest-device-01");
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Post("player/leaderboard", "{}", token)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Post("player/leaderboard", "{}", token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", again.Token)).Status);
    }

    public static readonly TheoryData<string, string> OpenEndpoints = new()
    {
        { "GET", "/api/v1/ip" },
        { "GET", "/api/v1/geo/json/8.8.8.8" },
        { "POST", "init/config" },
        { "POST", "login" },
    };

    [Theory]
    [MemberData(nameof(OpenEndpoints))]
    public async Task The_endpoints_open_to_anyone_are_limited_per_address_with_Retry_After(string method, string path)
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o => { o.RateBurst = 3; o.RatePerSecond = 1; });
        var statuses = new List<HttpStatusCode>();
        Answer last = null!;
        for (int i = 0; i < 8; i++)
        {
            last = method == "GET" ? await s.Get(path)
                : await s.Post(path, path == "login" ? $$"""{"device_id":"device-open-{{i:D4}}","audience":"a","os":"o","device_model":"m"}""" : "");
            statuses.Add(last.Status);
        }
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Equal(HttpStatusCode.TooManyRequests, last.Status);
        Assert.Equal(429, last.ReturnCode);
        Assert.True(int.TryParse(last.RetryAfter, out int wait) && wait >= 1, $"Retry-After: {last.RetryAfter}");
    }
}
