using Surf.Engine;
using Surf.Game;

namespace Surf.Desktop;

/// <summary>Where a staged moment plays: a scratch folder of its own, never the player's profile. Staging
/// sets a best score, money and a name, buys boards and reports the score, so it gets a fresh profile, a
/// server of its own on this machine, and none of the outside services the settings may name. Without
/// --data-dir the folder is made in the temporary folder and removed at the end; a folder given with
/// --data-dir is the caller's scratch folder, kept for a look afterwards, and must not hold a profile.</summary>
public sealed class MomentFolder : IDisposable
{
    public readonly string Path;
    readonly bool _ours;

    MomentFolder(string path, bool ours)
    {
        Path = path;
        _ours = ours;
    }

    /// <summary>The folder for this moment, or null with the reason in <paramref name="error"/>.</summary>
    public static MomentFolder? Create(string? asked, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(asked))
        {
            string scratch = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "endless-surf-moment-" + Guid.NewGuid().ToString("N"));
            try { Directory.CreateDirectory(scratch); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"--moment needs a scratch folder, and '{scratch}' cannot be made: {e.Message}";
                return null;
            }
            return new MomentFolder(scratch, ours: true);
        }
        string folder = System.IO.Path.GetFullPath(asked);
        if (HoldsAPlayer(folder))
        {
            error = $"--moment stages in a folder of its own, and '{folder}' holds a player's profile or server: " +
                    "give an empty folder, or leave out --data-dir for a scratch folder";
            return null;
        }
        return new MomentFolder(folder, ours: false);
    }

    /// <summary>A profile (or what is left of one) or a game server's database: what staging must not change.</summary>
    static bool HoldsAPlayer(string folder)
    {
        if (!Directory.Exists(folder)) return false;
        // The file, its backup, a damaged one set aside, a save cut short.
        return Directory.EnumerateFileSystemEntries(folder, Preferences.FileName + "*").Any()
            || Directory.Exists(System.IO.Path.Combine(folder, "server"));
    }

    /// <summary>After the embedded server has set its own address: the location and weather services go back
    /// to the game server's own (or none), and a share lands in the scratch folder unless a folder is named.
    /// Without a server of its own (the bench) the moment has none at all.</summary>
    public void Isolate(GameSettings settings, bool ownServer)
    {
        Log.Info($"staging the moment in {(_ours ? "the scratch folder" : "the folder")} {Path}, with no outside server");
        if (!ownServer) settings.Set("server_url", "");
        foreach (var key in new[] { "ipinfo_url", "geo_url" }) settings.Set(key, "");
        if (!settings.HasText("share_folder")) settings.Set("share_folder", System.IO.Path.Combine(Path, "Pictures"));
    }

    public void Dispose()
    {
        if (!_ours) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the moment's scratch folder '{Path}' could not be removed: {e.Message}");
        }
    }
}
