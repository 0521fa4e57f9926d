namespace Surf.Desktop.Rendering;

/// <summary>Whether OpenGL is drawn by the CPU (Mesa's llvmpipe, softpipe). There four samples a pixel
/// about double a frame's cost at 1920x1080, so anti-aliasing is left off there unless asked for. The
/// window's samples are fixed when it opens, before OpenGL can be asked, so the guess comes first from
/// what Mesa is told and from whether the machine has a GPU at all; the renderer's own name confirms it
/// once the window is open.</summary>
public static class SoftwareGl
{
    static readonly string[] SoftwareDrivers = ["llvmpipe", "softpipe", "swrast", "swr"];

    /// <summary>The guess before the window opens.</summary>
    public static bool Expected(Func<string, string?> environment, bool isLinux, Func<bool> hasGpuDevice)
    {
        string? forced = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        string? driver = environment("GALLIUM_DRIVER");
        if (driver != null && Array.IndexOf(SoftwareDrivers, driver.Trim().ToLowerInvariant()) >= 0) return true;
        // A Linux machine with no device under /dev/dri has no GPU for Mesa to drive.
        return isLinux && !hasGpuDevice();
    }

    public static bool Expected() => Expected(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), HasDriDevice);

    static bool HasDriDevice()
    {
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>Whether a GL_RENDERER string names a software rasteriser.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var d in SoftwareDrivers)
            if (renderer.Contains(d, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
