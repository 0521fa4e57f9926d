using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Surf.Server.Api;
using Surf.Server.Storage;

namespace Surf.Server;

/// <summary>What every endpoint shares: the store, the options, the data asset, the address table and
/// the per-device rate limiter.</summary>
public sealed class ServerContext : IDisposable
{
    public readonly ServerOptions Options;
    public readonly GameStore Store;
    public readonly GameAsset Asset;
    public readonly GeoTable Geo;
    readonly PartitionedRateLimiter<string> _limiter;

    public ServerContext(ServerOptions options, GameStore store, GameAsset asset, GeoTable geo)
    {
        Options = options;
        Store = store;
        Asset = asset;
        Geo = geo;
        _limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = options.RateBurst,
            TokensPerPeriod = Math.Max(1, options.RatePerSecond),
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    public long Now => Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Device ids and tokens are kept only as these hashes.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>False when this device (a hash, never the id itself) has used up its requests for now.</summary>
    public bool Admit(string deviceKey)
    {
        using var lease = _limiter.AttemptAcquire(deviceKey);
        return lease.IsAcquired;
    }

    /// <summary>The player behind the request's bearer token, or the refusal to send.</summary>
    public async Task<(string? PlayerId, ApiReply? Refusal)> Authenticate(HttpContext http)
    {
        string? header = http.Request.Headers.Authorization;
        if (header == null || !header.StartsWith("Bearer ", StringComparison.Ordinal) || header.Length <= 7 || header.Length > 200)
            return (null, ApiReply.Unauthorized("a bearer token is required"));
        var found = await Store.FindToken(Hash(header[7..]), Now);
        if (found == null) return (null, ApiReply.Unauthorized("the token is not known"));
        if (found.Value.Expired) return (null, ApiReply.Unauthorized("the token has expired"));
        if (!Admit(found.Value.PlayerId)) return (null, ApiReply.Refuse(429, "too many requests"));
        return (found.Value.PlayerId, null);
    }

    public void Dispose()
    {
        _limiter.Dispose();
        Store.Dispose();
    }
}
