namespace Surf.Game;

/// <summary>The deployment's settings, one typed property per key of "settings.json", each with its default
/// and what a good value looks like. docs/settings.example.json lists the same keys with the same defaults.
/// An empty address means "our own": the game server the desktop program hosts, and the location services
/// that server answers.</summary>
public static class Deployment
{
    static GameSettings S => GameSettings.Current;

    /// <summary>The game server's base URL, up to and including "/api/v1/marlo/"; empty: the desktop program
    /// hosts its own server on this machine.</summary>
    public static string ServerUrl => S.String("server_url", "", IsAddress, "an http(s) address");

    /// <summary>Seconds the game waits for one answer of the game server, from 0.5 to 60.</summary>
    public static double ServerTimeoutSeconds => S.Number("server_timeout_seconds", 8, 0.5, 60);

    /// <summary>The what-is-my-IP service (answers the address as plain text); empty: the game server's own.</summary>
    public static string IpInfoUrl => S.String("ipinfo_url", "", IsAddress, "an http(s) address");

    /// <summary>The IP geolocation service's base address; empty: the game server's own.</summary>
    public static string GeoUrl => S.String("geo_url", "", IsAddress, "an http(s) address");

    /// <summary>The privacy page the settings panel opens in the browser.</summary>
    public static string PrivacyUrl => S.String("privacy_url", DefaultPrivacyUrl, IsAddress, "an http(s) address");
    public const string DefaultPrivacyUrl = "https://endless-surf.example/privacy";

    /// <summary>The path prefix of the Home key's screen captures (the time in milliseconds and ".png" follow);
    /// empty: "captures/screencapture" in the user data folder. A relative prefix starts in the user data folder.
    /// Null when the game keeps no files and the prefix does not say where to put them.</summary>
    public static string? CapturePrefix
    {
        get
        {
            string prefix = S.String("capture_prefix", "");
            return InDataFolder(prefix.Length > 0 ? prefix : Path.Combine("captures", "screencapture"));
        }
    }

    /// <summary>Where the desktop's share puts its copy of the share picture, a relative folder taken from the
    /// user data folder; empty: the user's pictures folder.</summary>
    public static string ShareFolder => InDataFolder(S.String("share_folder", "")) ?? "";

    /// <summary>A path from the settings made whole: a relative one (".." and all) is taken from the user data
    /// folder, never from whatever folder the program was started in. Null for a relative path when there is
    /// no user data folder; empty stays empty.</summary>
    static string? InDataFolder(string path)
    {
        if (path.Length == 0 || Path.IsPathFullyQualified(path)) return path;
        return S.UserDataFolder == null ? null : Path.GetFullPath(path, Path.GetFullPath(S.UserDataFolder));
    }

    /// <summary>How much of the window's size the desktop draws the 3D scene at: "auto" (chosen from the frame
    /// time) or a number from 0.5 to 1 (a percentage from 50 to 100 too); the interface stays at full size.</summary>
    public static string RenderScale => S.String("render_scale", "auto", IsRenderScale, "\"auto\" or a number from 0.5 to 1");

    static bool IsRenderScale(string s)
    {
        string t = s.Trim();
        if (t.Equals("auto", StringComparison.OrdinalIgnoreCase)) return true;
        bool percent = t.EndsWith('%');
        if (percent) t = t[..^1].TrimEnd();
        if (!double.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v)) return false;
        if (percent || v > 1) v /= 100;
        return v is >= 0.5 and <= 1;
    }

    /// <summary>Where the player came from, sent with the login; "desktop" for this build.</summary>
    public static string UserSource => S.String("user_source", "desktop", s => s.Length is > 0 and <= 64 && !s.Any(char.IsControl), "a short text");

    /// <summary>The primary advertising backend: the application id (7 digits) and the slot ids (9 digits)
    /// of the splash, the rewarded video and the full-screen video.</summary>
    public static string AdAppId => Digits("ad_app_id", "5213407", 7);
    public static string AdSplashSlot => Digits("ad_splash_slot", "887410325", 9);
    public static string AdRewardSlot => Digits("ad_reward_slot", "945270183", 9);
    public static string AdFullscreenSlot => Digits("ad_fullscreen_slot", "946380521", 9);

    /// <summary>The secondary advertising backend: whether it serves instead of the primary, its application
    /// key (12 digits) and the ad positions (9-digit numbers) of the rewarded video and the interstitial.</summary>
    public static bool AdSecondBackend => S.Bool("ad_second_backend", false);
    public static string AdSecondAppKey => Digits("ad_second_app_key", "412598730164", 12);
    public static int AdSecondRewardPosition => S.Int("ad_second_reward_position", 910245367, 100_000_000, 999_999_999);
    public static int AdSecondInterstitialPosition => S.Int("ad_second_interstitial_position", 910245368, 100_000_000, 999_999_999);

    /// <summary>Every key above with its default, as the example file shows them.</summary>
    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        ["server_url"] = "", ["server_timeout_seconds"] = 8.0, ["ipinfo_url"] = "", ["geo_url"] = "",
        ["privacy_url"] = DefaultPrivacyUrl, ["capture_prefix"] = "",
        ["share_folder"] = "", ["user_source"] = "desktop", ["render_scale"] = "auto",
        ["ad_app_id"] = "5213407", ["ad_splash_slot"] = "887410325", ["ad_reward_slot"] = "945270183",
        ["ad_fullscreen_slot"] = "946380521", ["ad_second_backend"] = false, ["ad_second_app_key"] = "412598730164",
        ["ad_second_reward_position"] = 910245367, ["ad_second_interstitial_position"] = 910245368,
    };

    /// <summary>Reads every key once, so a missing or malformed one is reported at start-up rather than
    /// when first needed: the missing ones together in one line, each malformed one in its own.</summary>
    public static void ReadAll() => S.ReadTogether(static () =>
    {
        _ = (ServerUrl, IpInfoUrl, GeoUrl, PrivacyUrl, CapturePrefix, ShareFolder, UserSource, RenderScale);
        _ = (ServerTimeoutSeconds, AdAppId, AdSplashSlot, AdRewardSlot, AdFullscreenSlot);
        _ = (AdSecondBackend, AdSecondAppKey, AdSecondRewardPosition, AdSecondInterstitialPosition);
    });

    static string Digits(string key, string fallback, int count) =>
        S.String(key, fallback, s => s.Length == count && s.All(char.IsAsciiDigit), $"a string of {count} digits");

    /// <summary>Empty, or an absolute http or https address.</summary>
    public static bool IsAddress(string s) =>
        s.Length == 0 || (Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps));
}
