using System.Collections.Concurrent;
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
    public readonly Runs.ReplayQueue Replays;
    readonly PartitionedRateLimiter<string> _limiter;
    readonly PartitionedRateLimiter<string> _badTokens;
    // Hashes of tokens this server handed out or found good lately. They are looked up even while their
    // address is past its share of bad tokens: players behind one address (the game and any program on its
    // machine meet the game's own server from loopback) are not locked out by one of them guessing.
    readonly ConcurrentDictionary<string, byte> _goodTokens = new(StringComparer.Ordinal);
    const int MaxGoodTokens = 50_000;

    public ServerContext(ServerOptions options, GameStore store, GameAsset asset, GeoTable geo, Runs.ReplayQueue replays)
    {
        Replays = replays;
        Options = options;
        Store = store;
        Asset = asset;
        Geo = geo;
        _limiter = Buckets(options.RateBurst, options.RatePerSecond);
        _badTokens = Buckets(options.BadTokenBurst, options.BadTokensPerSecond);
    }

    static PartitionedRateLimiter<string> Buckets(int burst, int perSecond) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = Math.Max(1, perSecond),
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    public long Now => Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Device ids and tokens are kept only as these hashes.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Null when this key (a device's hash, never the id itself, or an address) may make one more
    /// request now; otherwise the 429 to send, with when to try again.</summary>
    public async ValueTask<ApiReply?> Limit(string key)
    {
        // Over PostgreSQL every instance behind the balancer counts against the same bucket.
        if (Store.IsPostgres)
        {
            double? wait = await Store.TakeSharedToken(key, Math.Max(1, Options.RateBurst), Math.Max(1, Options.RatePerSecond), Now);
            return wait == null ? null : ApiReply.TooManyRequests(TimeSpan.FromSeconds(wait.Value));
        }
        using var lease = _limiter.AttemptAcquire(key);
        return lease.IsAcquired ? null : TooMany(lease);
    }

    /// <summary>The caller's address (see <see cref="ClientAddress"/>).</summary>
    public System.Net.IPAddress? Caller(HttpContext http) => ClientAddress.Of(http, Options.TrustedProxies);

    /// <summary>The limiter's key for the caller's address.</summary>
    public string AddressKey(HttpContext http) => "address:" + (Caller(http)?.ToString() ?? "");

    static ApiReply TooMany(RateLimitLease lease) =>
        ApiReply.TooManyRequests(lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait) ? wait : TimeSpan.FromSeconds(1));

    /// <summary>The player behind the request's bearer token, or the refusal to send. An address that has
    /// sent too many bad tokens is refused before the look-up; each bad token it sends counts.</summary>
    public async Task<(string? PlayerId, ApiReply? Refusal)> Authenticate(HttpContext http)
    {
        string address = AddressKey(http);
        string? header = http.Request.Headers.Authorization;
        bool shaped = header != null && header.StartsWith("Bearer ", StringComparison.Ordinal) && header.Length > 7 && header.Length <= 200;
        string? hash = shaped ? Hash(header![7..]) : null;
        // The bucket's count, not an acquire of no permits, which does not reliably tell an empty bucket.
        if ((hash == null || !_goodTokens.ContainsKey(hash)) && _badTokens.GetStatistics(address)?.CurrentAvailablePermits <= 0)
            return (null, ApiReply.TooManyRequests(TimeSpan.FromSeconds(1.0 / Math.Max(1, Options.BadTokensPerSecond))));
        if (hash == null) return (null, BadToken(address, "a bearer token is required"));
        var found = await Store.FindToken(hash, Now);
        if (found == null || found.Value.Expired)
        {
            _goodTokens.TryRemove(hash, out _);
            return (null, BadToken(address, found == null ? "the token is not known" : "the token has expired"));
        }
        Vouch(hash);
        if (await Limit(found.Value.PlayerId) is { } refusal) return (null, refusal);
        return (found.Value.PlayerId, null);
    }

    /// <summary>Notes a token this server knows to be good (see <see cref="_goodTokens"/>); the note is bounded,
    /// and starts again empty when full.</summary>
    public void Vouch(string tokenHash)
    {
        if (_goodTokens.ContainsKey(tokenHash)) return;
        if (_goodTokens.Count >= MaxGoodTokens) _goodTokens.Clear();
        _goodTokens[tokenHash] = 0;
    }

    ApiReply BadToken(string address, string error)
    {
        using var _ = _badTokens.AttemptAcquire(address);
        return ApiReply.Unauthorized(error);
    }

    public void Dispose()
    {
        _limiter.Dispose();
        _badTokens.Dispose();
        Replays.Dispose();
        Store.Dispose();
    }
}
