/*
 * Builds the path from the first case that matches, override before platform, and does not create
 * the directory.
 */
namespace Surf.Desktop;

/// <summary>Where the game keeps preferences, logs and captures on this machine.</summary>
public static class UserDataFolder
{
    public static string Resolve(string? overridePath)
    {
        // A blank override counts as none; a relative one resolves against the current directory.
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "EndlessSurf");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "EndlessSurf");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A blank variable counts as unset, so home /home/a gives
        // /home/a/.local/share/endless-surf.
        string root = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "endless-surf");
    }
}
