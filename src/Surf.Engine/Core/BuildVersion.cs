using System.Reflection;
using System.Runtime.InteropServices;

namespace Surf.Engine;

/// <summary>The game's version, as the build stamped it into every assembly, and the platform it runs on.</summary>
public static class BuildVersion
{
    /// <summary>The version number, such as "1.0.0".</summary>
    public static readonly string Number =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The operating system and processor, such as "linux-x64".</summary>
    public static string Platform
    {
        get
        {
            string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : OperatingSystem.IsLinux() ? "linux" : "other";
            return os + "-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        }
    }
}
