/*
 * Turns an IP address into a country and region by comparing it, as a number, with ranges loaded
 * from a JSON file. Load converts both ends of each row with Number, and Lookup converts the
 * queried address the same way, so the two stay comparable. Addresses that IsPublic rejects never
 * reach the table.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text.Json;

namespace Surf.Server;

/// <summary>Address ranges to a country and region, read from a small JSON table an operator can
/// replace. Loopback, private, link-local and unknown addresses answer "unknown".</summary>
public sealed class GeoTable
{
    public const string Unknown = "unknown";
    readonly List<(BigInteger From, BigInteger To, AddressFamily Family, string Country, string Region)> _ranges = [];

    public int Count => _ranges.Count;

    public static GeoTable Load(string path, ILogger log)
    {
        var table = new GeoTable();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (!IPAddress.TryParse(row.GetProperty("from").GetString(), out var from) || !IPAddress.TryParse(row.GetProperty("to").GetString(), out var to)
                    || from.AddressFamily != to.AddressFamily)
                {
                    log.LogWarning("geo table {File}: a row with unreadable addresses is left out", path);
                    continue;
                }
                table._ranges.Add((Number(from), Number(to), from.AddressFamily, row.GetProperty("country").GetString() ?? Unknown, row.GetProperty("regionName").GetString() ?? Unknown));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            log.LogError("geo table {File} cannot be read ({Message}): every address answers unknown", path, e.Message);
        }
        return table;
    }

    public (string Country, string Region) Lookup(IPAddress address)
    {
        // An IPv4 address wrapped in IPv6 would otherwise match no IPv4 range and slip past the
        // IPv4 checks in IsPublic.
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (!IsPublic(address)) return (Unknown, Unknown);
        var n = Number(address);
        // The scan is linear and the first match wins, so where ranges overlap, the row earlier in
        // the file decides.
        foreach (var r in _ranges)
            if (r.Family == address.AddressFamily && n >= r.From && n <= r.To) return (r.Country, r.Region);
        return (Unknown, Unknown);
    }

    public static bool IsPublic(IPAddress a)
    {
        if (IPAddress.IsLoopback(a) || a.Equals(IPAddress.Any) || a.Equals(IPAddress.IPv6Any)) return false;
        if (a.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = a.GetAddressBytes();
            // Besides the private and link-local blocks, this excludes shared carrier space
            // (100.64 to 100.127), 0.x, and 224 upward, which is multicast and reserved.
            return !(b[0] == 10 || (b[0] == 172 && b[1] >= 16 && b[1] <= 31) || (b[0] == 192 && b[1] == 168)
                     || (b[0] == 169 && b[1] == 254) || (b[0] == 100 && b[1] >= 64 && b[1] <= 127) || b[0] == 0 || b[0] >= 224);
        }
        return !(a.IsIPv6LinkLocal || a.IsIPv6SiteLocal || a.IsIPv6UniqueLocal || a.IsIPv6Multicast);
    }

    static BigInteger Number(IPAddress a) => new(a.GetAddressBytes(), isUnsigned: true, isBigEndian: true);
}
