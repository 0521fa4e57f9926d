using Surf.Engine;

namespace Surf.Game;

/// <summary>The desktop's "shareImage": there is no share sheet, so the picture is copied to the user's
/// pictures folder, the player is told where it went, and the host reports the share back to the game.</summary>
public static class DesktopShare
{
    public static void Install(HostActivity host)
    {
        host.Define("shareImage", args =>
        {
            int shareType = args.Length > 0 && args[0] is int t ? t : 0;
            string? picture = args.Length > 1 ? args[1] as string : null;
            string? saved = picture == null ? null : SaveToPictures(picture);
            if (saved != null)
            {
                Log.Info("share: picture saved to " + saved);
                EffLayer.instance.msgbox2((GameGlobal.lan == 1 ? "图片已保存到 " : "Picture saved to ") + saved);
                host.SendEvent("GameGlobal", "revice_Share", shareType.ToString());
            }
            return null;
        });
    }

    /// <summary>Copies the picture under a name of its own; the path it was saved at, or null with a log line.</summary>
    public static string? SaveToPictures(string picture)
    {
        try
        {
            string folder = PicturesFolder();
            string target = Path.Combine(folder, $"endless-surf-{GameGlobal.currentTimeMillis()}.png");
            for (int n = 1; File.Exists(target); n++) target = Path.Combine(folder, $"endless-surf-{GameGlobal.currentTimeMillis()}-{n}.png");
            AtomicFile.Write(target, File.ReadAllBytes(picture));
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("share: could not save the picture: " + e.Message);
            return null;
        }
    }

    /// <summary>The "share_folder" setting, else the XDG pictures folder, else the home folder.</summary>
    public static string PicturesFolder()
    {
        string configured = Deployment.ShareFolder;
        if (configured.Length > 0) return configured;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = XdgPictures(home);
        if (xdg != null) return xdg;
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return pictures.Length > 0 && Directory.Exists(pictures) ? pictures : home;
    }

    /// <summary>XDG_PICTURES_DIR from the environment or from ~/.config/user-dirs.dirs, when that folder exists.</summary>
    static string? XdgPictures(string home)
    {
        string? dir = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            string file = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(file))
                foreach (var line in File.ReadLines(file))
                    if (line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                        dir = line["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
        }
        return !string.IsNullOrEmpty(dir) && Directory.Exists(dir) ? dir : null;
    }
}
