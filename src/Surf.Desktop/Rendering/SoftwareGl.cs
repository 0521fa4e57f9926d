using System.Runtime.InteropServices;
using Surf.Engine;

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

    /// <summary>Where OpenGL will be drawn in software, Mesa's software driver (tens of megabytes with the
    /// compiler it links, a good part of the window's opening) is loaded on a worker now, while the window
    /// library connects to the display and sets itself up: the window then finds it loaded. Elsewhere the
    /// driver is the GPU's, which is not guessed.</summary>
    public static void LoadDriverAhead()
    {
        if (DriverToLoadAhead(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), HasDriDevice, File.Exists) is not { } driver) return;
        OwnThread.Run("GL driver", () => NativeLibrary.TryLoad(driver, out _));
    }

    static readonly string[] DriverFolders =
        ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    /// <summary>The software driver's file, searched where Mesa's loader looks (LIBGL_DRIVERS_PATH first); null
    /// when drawing is not expected in software or there is no such file.</summary>
    public static string? DriverToLoadAhead(Func<string, string?> environment, bool isLinux, Func<bool> hasGpuDevice, Func<string, bool> exists)
    {
        if (!isLinux || !Expected(environment, isLinux, hasGpuDevice)) return null;
        var told = (environment("LIBGL_DRIVERS_PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (string folder in told.Concat(DriverFolders))
        {
            string path = Path.Combine(folder, "swrast_dri.so");
            if (exists(path)) return path;
        }
        return null;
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
