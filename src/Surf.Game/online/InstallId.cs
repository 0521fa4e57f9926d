using System.Security.Cryptography;
using Surf.Engine;

namespace Surf.Game;

/// <summary>This install's own random identity, kept in the preferences. The server knows a player by it,
/// so two desktops never share one (a fixed prefix with nothing after it would make them all the same).</summary>
public static class InstallId
{
    public const string PreferenceKey = "installid";

    public static string Get()
    {
        // The host's own id wins where the host offers one.
        var host = HostActivity.Current;
        if (host != null && host.Has("getDeviceId"))
        {
            try
            {
                string? id = host.Call<string>("getDeviceId");
                if (!string.IsNullOrWhiteSpace(id)) return id;
            }
            catch (Exception e) { Log.Error($"getDeviceId failed ({e.Message}): using the install id"); }
        }
        var prefs = World.Current.Preferences;
        string kept = prefs.GetString(PreferenceKey, "");
        if (IsWellFormed(kept)) return kept;
        string made = "desktop_" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        prefs.SetString(PreferenceKey, made);
        return made;
    }

    static bool IsWellFormed(string id) => id.StartsWith("desktop_", StringComparison.Ordinal) && id.Length == 40;
}
