using System.Text.RegularExpressions;

namespace Surf.Server.Api;

/// <summary>Device login, which hands out bearer tokens, and the start-up configuration.</summary>
public static partial class AccessApi
{
    [GeneratedRegex("^[A-Za-z0-9_.:-]{8,128}$")]
    private static partial Regex DeviceIdShape();

    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("login", Login);
        api.MapPost("init/config", Config);
    }

    static async Task<IResult> Login(HttpContext http, ServerContext s, ILoggerFactory logs)
    {
        // Per address first, before the body is read, so that a caller cannot dodge the limit by making up
        // device ids or by sending bodies that are refused; then per device.
        if (await s.Limit(s.AddressKey(http)) is { } busy) return busy;
        var (body, refusal) = await RequestBody.Read(http, s.Options.MaxBodyBytes);
        if (body == null) return refusal!;
        string? device = body.String("device_id", 128, out refusal);
        if (device == null) return refusal!;
        if (!DeviceIdShape().IsMatch(device)) return ApiReply.BadRequest("\"device_id\" must be 8 to 128 letters, digits or _.:-");
        string? audience = body.String("audience", 64, out refusal);
        if (audience == null) return refusal!;
        string? os = body.String("os", 64, out refusal);
        if (os == null) return refusal!;
        string? model = body.String("device_model", 128, out refusal);
        if (model == null) return refusal!;

        string deviceHash = ServerContext.Hash(device);
        if (await s.Limit(deviceHash) is { } tooMany) return tooMany;
        string token = ServerContext.NewToken();
        long now = s.Now;
        long lifetime = (long)s.Options.TokenLifetime.TotalSeconds;
        string tokenHash = ServerContext.Hash(token);
        string playerId = await s.Store.Login(deviceHash, tokenHash, now + lifetime * 1000, now, os, model, audience);
        s.Vouch(tokenHash);
        logs.CreateLogger("Surf.Server.Login").LogInformation("login player={PlayerId} os={Os}", playerId, os);
        return ApiReply.Ok(w =>
        {
            w.WriteString("token", token);
            w.WriteString("playerId", playerId);
            w.WriteNumber("expire", lifetime);
        });
    }

    /// <summary>Asks nothing of the caller; a token, when sent, is not needed. The answer names the server's
    /// version, so a client (or whoever runs one) can tell which build it talks to.</summary>
    static async Task<IResult> Config(HttpContext http, ServerContext s)
    {
        if (await s.Limit(s.AddressKey(http)) is { } busy) return busy;
        var (_, refusal) = await RequestBody.Read(http, s.Options.MaxBodyBytes, allowEmpty: true);
        if (refusal != null) return refusal;
        return ApiReply.Ok(w =>
        {
            w.WriteBoolean("isAppStoreReview", s.Options.AppStoreReview);
            w.WriteString("version", ServerVersion.Number);
        });
    }
}
