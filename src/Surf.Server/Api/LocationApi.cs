using System.Net;
using System.Text.Json.Serialization;

namespace Surf.Server.Api;

/// <summary>What-is-my-IP and the geolocation of an address, in the shapes the game's location lookup reads.
/// Behind the operator's trusted proxies the caller's address is the one they forward.</summary>
public static class LocationApi
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // Both are asked without a token, so each address has its share of requests.
        app.MapGet("/api/v1/ip", async (HttpContext http, ServerContext s) =>
        {
            if (await s.Limit(s.AddressKey(http)) is { } busy) return (IResult)busy;
            var a = s.Caller(http);
            return (IResult)Results.Text((a?.ToString() ?? "") + "\n", "text/plain; charset=utf-8");
        });
        app.MapGet("/api/v1/geo/json/{ip}", async (string ip, HttpContext http, ServerContext s) =>
        {
            if (await s.Limit(s.AddressKey(http)) is { } busy) return (IResult)busy;
            if (ip.Length > 64 || !IPAddress.TryParse(ip, out var address))
                return (IResult)Results.Json(new Dictionary<string, string> { ["status"] = "fail", ["message"] = "invalid query", ["query"] = "" }, LocationJson.Default.DictionaryStringString, statusCode: 400);
            var (country, region) = s.Geo.Lookup(address);
            return (IResult)Results.Json(new Dictionary<string, string> { ["status"] = "success", ["country"] = country, ["regionName"] = region, ["query"] = address.ToString() }, LocationJson.Default.DictionaryStringString);
        });
    }
}

/// <summary>The answers' JSON shape, written by code made at build time rather than found by reflection.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class LocationJson : JsonSerializerContext;
