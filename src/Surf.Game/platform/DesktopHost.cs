using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Surf.Engine;

namespace Surf.Game;

/// <summary>What the host's methods answer on a desktop: the user source from the settings, a device id
/// made once and kept in the user data folder, the system and machine, and no location or advertising
/// ids. "lookad" only logs until the advertising stand-in takes it over; "shareImage" is DesktopShare's.</summary>
public static class DesktopHost
{
    public const string DeviceIdFileName = "device-id";

    public static void Define(HostActivity host, string? dataFolder)
    {
        string? deviceId = null;
        host.Define("getUserSource", _ => Deployment.UserSource);
        host.Define("getDeviceId", _ => deviceId ??= DeviceId(dataFolder));
        host.Define("getDeviceInfo", _ => DeviceInfo());
        host.Define("lookad", args =>
        {
            Log.Info("host lookad " + Arg<string>(args, 0, "lookad"));
            return null;
        });
        host.Define("getGISLocationBySystem", _ => Array.Empty<double>());
        host.Define("getADIDs", _ => Array.Empty<string>());
    }

    /// <summary>A bridge call with the wrong arguments is a programmer's mistake: refused with a sentence.</summary>
    static T Arg<T>(object?[] args, int index, string method) =>
        index < args.Length && args[index] is T t ? t
            : throw new ArgumentException($"host method '{method}' takes a {typeof(T).Name} as argument {index + 1}");

    /// <summary>"Linux 6.1.0 (X64), 8 processors": the system and the machine, nothing that names the user.</summary>
    public static string DeviceInfo() =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {Environment.ProcessorCount} processors";

    /// <summary>The id kept in the user data folder, or a new one written there. Without a folder (the game
    /// keeps nothing on disk) each launch gets its own.</summary>
    public static string DeviceId(string? dataFolder)
    {
        if (dataFolder == null) return NewId();
        string path = Path.Combine(dataFolder, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (IsId(kept))
                {
                    OwnerOnly(path);
                    return kept;
                }
                Log.Error($"{DeviceIdFileName} is damaged: a new device id replaces it");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: keep the file as it is and use an id of this launch only.
            Log.Error($"{DeviceIdFileName} cannot be read ({e.Message}): this launch uses an id of its own");
            return NewId();
        }
        string id = NewId();
        try
        {
            Directory.CreateDirectory(dataFolder);
            string tmp = path + ".tmp";
            File.Delete(tmp);
            // Made readable by its owner alone from the start: the id is the player's only credential on the server.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerReadWrite;
            using (var file = new StreamWriter(tmp, System.Text.Encoding.ASCII, options)) file.Write(id);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{DeviceIdFileName} not written ({e.Message}): the next launch gets another id");
        }
        return id;
    }

    const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>An id file that others may read (written by an earlier version) is closed to them.</summary>
    static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & ~OwnerReadWrite) == 0) return;
        try
        {
            File.SetUnixFileMode(path, OwnerReadWrite);
            Log.Info($"{DeviceIdFileName} was readable by others: now by its owner only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{DeviceIdFileName} is readable by others and cannot be closed to them ({e.Message})");
        }
    }

    static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    static bool IsId(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigitLower);
}
