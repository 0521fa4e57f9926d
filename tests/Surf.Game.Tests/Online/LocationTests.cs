/*
 * A game is started against a local FakeServer, and its start-up looks up the player's address,
 * then the place for that address, and then creates the player with the result. The tests script
 * the lookup replies, step frames until creatroleflag is 1, and compare HttpManager.guojia and
 * HttpManager.difang with what is expected. Both lookups can also be pointed at another server
 * through the settings.
 */
using System.Text.Json;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The place found before the player is created, from the address and geolocation services.</summary>
[Collection("Game")]
public class LocationTests
{
    [Theory]
    [InlineData("1.2.3.4\n", 200, """{"status":"success","country":"中国","regionName":"广东"}""", "中国", "广东")]
    [InlineData("2001:db8::1", 200, """{"country":"日本","regionName":"东京"}""", "日本", "东京")]
    [InlineData("<html>not an address</html>", 200, "{}", "unknown", "unknown")]
    [InlineData("1", 200, """{"country":"中国","regionName":"广东"}""", "unknown", "unknown")]
    [InlineData("1.2.3.4", 200, """{"regionName":"广东"}""", "unknown", "广东")]
    [InlineData("1.2.3.4", 200, """{"country":"中\u0007国","regionName":"广东"}""", "unknown", "广东")]
    [InlineData("1.2.3.4", 200, """{"country":5,"regionName":["x"]}""", "unknown", "unknown")]
    [InlineData("1.2.3.4", 200, """{"country":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa","regionName":"广东"}""", "unknown", "广东")]
    [InlineData("1.2.3.4", 200, "not json", "unknown", "unknown")]
    [InlineData("1.2.3.4", 503, "{}", "unknown", "unknown")]
    public async Task Any_odd_answer_gives_unknown_and_the_player_is_still_created(string ipAnswer, int geoStatus, string geoAnswer, string country, string region)
    {
        await using var server = new FakeServer();
        // Only the two lookups are scripted. Returning false hands login and player creation to
        // the default answers, without which the start-up chain could not reach its end.
        server.Handler = (http, path, _) =>
        {
            if (path == "/api/v1/ip") return FakeServer.Answer(http, 200, ipAnswer);
            if (path.StartsWith("/api/v1/geo/")) return FakeServer.Answer(http, geoStatus, geoAnswer);
            return Task.FromResult(false);
        };
        using var game = Net.NewGame(server.Url);
        Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1), "the player was not created");
        Assert.Equal(country, HttpManager.guojia);
        Assert.Equal(region, HttpManager.difang);
        // Single also checks that creation was requested exactly once. The body must carry the
        // same values as the static fields, with the region sent as adminArea.
        var create = JsonDocument.Parse(server.To("player/create").Single().Body).RootElement;
        Assert.Equal(country, create.GetProperty("country").GetString());
        Assert.Equal(region, create.GetProperty("adminArea").GetString());
        // The address is looked up without its line break.
        foreach (var geo in server.Requests.Where(r => r.Path.StartsWith("/api/v1/geo/")))
            Assert.DoesNotContain("\n", geo.Path);
    }

    [Fact]
    public async Task The_lookup_follows_the_service_settings()
    {
        await using var server = new FakeServer();
        await using var services = new FakeServer();
        // The geolocation path is the configured address followed by /json/ and the found IP. Any
        // other path gets 404, so a wrongly built address would leave the country unknown and fail
        // the test.
        services.Handler = (http, path, _) => path switch
        {
            "/myip" => FakeServer.Answer(http, 200, "1.0.0.9"),
            "/where/json/1.0.0.9" => FakeServer.Answer(http, 200, """{"country":"澳大利亚","regionName":"昆士兰"}"""),
            _ => FakeServer.Answer(http, 404, ""),
        };
        // These settings are applied after NewGame has set server_url, so login and creation still
        // go to the first server while the lookups go to the second.
        using var game = Net.NewGame(server.Url, settings: s =>
        {
            s.Set("ipinfo_url", services.Url + "/myip");
            s.Set("geo_url", services.Url + "/where");
        });
        Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1));
        Assert.Equal("澳大利亚", HttpManager.guojia);
        Assert.DoesNotContain(server.Requests, r => r.Path.StartsWith("/api/v1/ip") || r.Path.StartsWith("/api/v1/geo"));
    }
}
