using System.Net;
using System.Net.Sockets;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Where the player is, found before the player is created: the public address from a
/// what-is-my-IP service, then its country and region from a geolocation service (by default both are
/// our own server's). Every failure or odd answer gives "unknown", and the player is still created.
/// There is no weather lookup: it would need a third party's key, and nothing in the game asked for it.</summary>
public sealed partial class HttpManager
{
    public const string Unknown = "unknown";
    const int MaxPlaceLength = 48;

    // Empty service settings mean our own server's endpoints.
    static string IpServiceUrl => Deployment.IpInfoUrl is { Length: > 0 } url ? url : ServerRoot.Length > 0 ? ServerRoot + "/api/v1/ip" : "";
    static string GeoServiceUrl => (Deployment.GeoUrl is { Length: > 0 } url ? url : ServerRoot.Length > 0 ? ServerRoot + "/api/v1/geo" : "").TrimEnd('/');

    /// <summary>Finds the place, then creates the player.</summary>
    public void getsheng() => GetWANIp(ip => StartCoroutine(testtest1(ip)));

    public void GetWANIp(Action<string> finish) => StartCoroutine(GetWANIp(IpServiceUrl, finish));

    public IEnumerator<object?> GetWANIp(string url, Action<string> finish)
    {
        var fetch = Fetch(url);
        yield return new TaskWait(fetch);
        finish(fetch.Result ?? "");
    }

    /// <summary>The geolocation of <paramref name="ipstr"/>, ending in the create message whatever happens.</summary>
    public IEnumerator<object?> testtest1(string ipstr)
    {
        string ip = ipstr.Replace("\n", "").Trim();
        guojia = difang = Unknown;
        if (!IsAddress(ip)) Log.Error($"the address service answered no address: the place stays {Unknown}");
        else if (GeoServiceUrl.Length > 0)
        {
            string url = GeoServiceUrl + "/json/" + Uri.EscapeDataString(ip) + "?lang=zh-CN";
            Log.Error(url);
            var fetch = Fetch(url);
            yield return new TaskWait(fetch);
            string? body = fetch.Result;
            if (body == null) Log.Error($"the geolocation service did not answer: the place stays {Unknown}");
            else if (StrictJson.TryParseObject(body, out var root))
            {
                difang = Place(root, "regionName");
                guojia = Place(root, "country");
                Log.Error("difang=" + difang);
            }
            else Log.Error($"the geolocation answer is not a JSON object: the place stays {Unknown}");
        }
        sendCreate();
    }

    /// <summary>A place name from the service, kept only if it is a short plain string.</summary>
    static string Place(System.Text.Json.JsonElement root, string member)
    {
        if (!StrictJson.TryString(root, member, out string s) || s.Length == 0 || s.Length > MaxPlaceLength) return Unknown;
        string plain = StrictJson.PlainText(s, MaxPlaceLength);
        return plain.Length == s.Length && plain.Length > 0 ? plain : Unknown;
    }

    /// <summary>A whole IPv4 address in dotted form or an IPv6 address; not the short forms IPAddress also accepts ("1" is 0.0.0.1).</summary>
    public static bool IsAddress(string s)
    {
        if (s.Length is 0 or > 45 || !IPAddress.TryParse(s, out var a)) return false;
        return a.AddressFamily == AddressFamily.InterNetworkV6 ? s.Contains(':') : s.Split('.').Length == 4;
    }

    Task<string?> Fetch(string url)
    {
        var timeout = _queue?.Timeout ?? TimeSpan.FromSeconds(8);
        return Task.Run(async () =>
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https")) return null;
            try
            {
                using var http = new HttpClient { Timeout = timeout, MaxResponseContentBufferSize = 64 * 1024 };
                using var answer = await http.GetAsync(uri);
                if (!answer.IsSuccessStatusCode) { Log.Error($"{uri.Host} answered HTTP {(int)answer.StatusCode}"); return null; }
                return await answer.Content.ReadAsStringAsync();
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                Log.Error($"{uri.Host}: {e.Message}");
                return null;
            }
        });
    }

    sealed class TaskWait(Task task) : IWait
    {
        public bool KeepWaiting => !task.IsCompleted;
    }
}
