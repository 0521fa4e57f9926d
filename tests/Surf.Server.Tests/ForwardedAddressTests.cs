using System.Net;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>Behind a load balancer: X-Forwarded-For names the caller only when the peer is a trusted proxy.</summary>
public class ForwardedAddressTests
{
    public static readonly TheoryData<string, string?, string> Cases = new()
    {
        { "", "203.0.113.5", "127.0.0.1" },                                   // nobody trusted: the header is anyone's
        { "127.0.0.1/32", null, "127.0.0.1" },
        { "127.0.0.1/32", "203.0.113.5", "203.0.113.5" },
        { "127.0.0.1/32,10.0.0.0/8", "198.51.100.7, 203.0.113.5, 10.1.2.3", "203.0.113.5" }, // the caller wrote the left part
        { "127.0.0.1/32", "garbage, 203.0.113.5", "203.0.113.5" },
        { "127.0.0.1/32", "203.0.113.5, garbage", "127.0.0.1" },              // a broken hop ends the walk
        { "10.0.0.0/8", "203.0.113.5", "127.0.0.1" },                         // the peer itself is no trusted proxy
        { "127.0.0.1/32", "::ffff:203.0.113.9", "203.0.113.9" },
    };

    static async Task<(HttpStatusCode Status, string Text, string? RetryAfter)> Ip(ServerFixture s, string? forwarded)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, s.BaseUrl + "/api/v1/ip");
        // Added without validation, so that malformed values such as "garbage" reach the server
        // exactly as written.
        if (forwarded != null) request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwarded);
        using var answer = await s.Http.SendAsync(request);
        return (answer.StatusCode, (await answer.Content.ReadAsStringAsync()).Trim(), answer.Headers.RetryAfter?.ToString());
    }

    static void Trust(ServerOptions o, string proxies)
    {
        // Empty entries are dropped, so an empty string trusts nobody instead of failing in Parse.
        foreach (string p in proxies.Split(',', StringSplitOptions.RemoveEmptyEntries)) o.TrustedProxies.Add(IPNetwork.Parse(p));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_caller_is_the_first_address_from_the_right_that_is_no_trusted_proxy(string proxies, string? forwarded, string caller)
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o => Trust(o, proxies));
        var a = await Ip(s, forwarded);
        Assert.Equal(HttpStatusCode.OK, a.Status);
        Assert.Equal(caller, a.Text);
    }

    [Fact]
    public async Task Two_callers_behind_one_proxy_have_a_share_each_and_429_says_when_to_come_back()
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o => { Trust(o, "127.0.0.1/32"); o.RateBurst = 3; o.RatePerSecond = 1; });
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await Ip(s, "203.0.113.5")).Status);
        // The burst of three is spent, so the fourth request is refused unless a full second has
        // passed to refill one.
        var refused = await Ip(s, "203.0.113.5");
        Assert.Equal((HttpStatusCode)429, refused.Status);
        Assert.NotNull(refused.RetryAfter);
        Assert.Equal(HttpStatusCode.OK, (await Ip(s, "203.0.113.6")).Status);
        // Writing another address into the header does not help a caller the proxy did not forward.
        Assert.Equal((HttpStatusCode)429, (await Ip(s, "198.51.100.1, 203.0.113.5")).Status);
    }

    [Theory, PostgresStore]
    public async Task Over_PostgreSQL_every_instance_counts_against_one_share(string store)
    {
        // The test clock stands still, so no bucket refills during the test.
        await using var s = await ServerFixture.Start(store, o => { o.RateBurst = 4; o.RatePerSecond = 1; });
        // Built from the same options, so both instances use the same database. Port 0 lets the
        // system choose a free port, which is read back once the server has started.
        var second = SurfServer.Build(s.Options, ["--urls", "http://127.0.0.1:0"]);
        await second.StartAsync();
        try
        {
            string other = SurfServer.Addresses(second).First().TrimEnd('/');
            var codes = new List<HttpStatusCode>();
            string? retry = null;
            for (int i = 0; i < 6; i++)
            {
                // Even turns go to the first server and odd turns to the second, three each. With
                // a burst of 4 neither would refuse on its own count, so the two 429s at the end
                // prove a common one.
                using var answer = await s.Http.GetAsync((i % 2 == 0 ? s.BaseUrl : other) + "/api/v1/ip");
                codes.Add(answer.StatusCode);
                retry ??= answer.Headers.RetryAfter?.ToString();
            }
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429], codes);
            Assert.NotNull(retry);
        }
        finally
        {
            // The second server is stopped here, before the fixture that owns the shared store is
            // disposed at the end of the method.
            await second.StopAsync();
            await second.DisposeAsync();
        }
    }
}
