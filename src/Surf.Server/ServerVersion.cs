using System.Reflection;

namespace Surf.Server;

/// <summary>The version the build stamped into the server, the same number as the game's.</summary>
public static class ServerVersion
{
    public static readonly string Number =
        typeof(ServerVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ServerVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
