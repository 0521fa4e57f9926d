using System.Text;

namespace Surf.Game;

/// <summary>One finished fetch: the bytes, or the error that stopped it. Only local files are fetched, and
/// at once; a remote address is refused, since the frame loop must never wait on the network.</summary>
public sealed class Www(string url, byte[]? bytes, string? error)
{
    public readonly string url = url;
    public readonly byte[]? bytes = bytes;
    public readonly string? error = error;
    public bool isDone => true;
    public string text => bytes == null ? "" : Encoding.UTF8.GetString(bytes);

    /// <summary>Reads a local path or file:// address; <paramref name="name"/> is the part that came from outside.</summary>
    public static Www Read(string url, string name)
    {
        if (!ResManager.IsSafeName(name)) return new Www(url, null, $"refused the name '{name}'");
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return new Www(url, null, "remote addresses are not fetched on the frame loop");
        string path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? url["file://".Length..] : url;
        try
        {
            if (!File.Exists(path)) return new Www(url, null, "no such file: " + path);
            return new Www(url, File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Www(url, null, e.Message);
        }
    }
}
