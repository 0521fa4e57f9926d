using System.Net;

namespace Surf.Server;

/// <summary>Whose request it is. Behind a load balancer every peer is the balancer, so the caller's address is
/// taken from X-Forwarded-For, but only when the peer is one of the operator's trusted proxies (anyone else could
/// write any address there): walking the header from the right, the first address that is not a trusted proxy.</summary>
public static class ClientAddress
{
    const int MaxHops = 16;

    public static IPAddress? Of(HttpContext http, IReadOnlyList<IPNetwork> trusted)
    {
        var peer = Plain(http.Connection.RemoteIpAddress);
        if (peer == null || trusted.Count == 0 || !IsTrusted(peer, trusted)) return peer;
        var current = peer;
        var values = http.Request.Headers["X-Forwarded-For"];
        var hops = new List<string>();
        foreach (string? v in values)
            if (v != null) hops.AddRange(v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        for (int i = hops.Count - 1, walked = 0; i >= 0 && walked < MaxHops; i--, walked++)
        {
            // A hop that is no address ends the walk: what came before it cannot be trusted either.
            if (hops[i].Length > 64 || !IPAddress.TryParse(hops[i], out var hop)) return current;
            current = Plain(hop)!;
            if (!IsTrusted(current, trusted)) return current;
        }
        return current;
    }

    static bool IsTrusted(IPAddress a, IReadOnlyList<IPNetwork> trusted)
    {
        foreach (var n in trusted) if (n.Contains(a)) return true;
        return false;
    }

    static IPAddress? Plain(IPAddress? a) => a != null && a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a;
}
