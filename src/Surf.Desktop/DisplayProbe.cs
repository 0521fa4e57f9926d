using System.Runtime.InteropServices;

namespace Surf.Desktop;

/// <summary>Finds out, before any window is asked for, whether the X display can be opened. The window
/// library does not survive a display it cannot open (it goes on with no GL and crashes), and an X server
/// in the middle of a reset can leave a connect hanging, so the display is opened and closed once here,
/// through the X library, on a thread with a time-out.</summary>
public static unsafe class DisplayProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Null when a window can be opened; otherwise why not, as one sentence.</summary>
    public static string? WhyNoDisplay()
    {
        // Elsewhere the window library talks to the system's own window server, which is always there.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (under Wayland the game needs XWayland)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X library (libX11.so.6) is not installed";

        nint open = NativeLibrary.GetExport(x11, "XOpenDisplay"), close = NativeLibrary.GetExport(x11, "XCloseDisplay");
        bool opened = false;
        var probe = new Thread(() => opened = OpenAndClose(open, close)) { IsBackground = true, Name = "display probe" };
        probe.Start();
        // A connect that never returns is left behind on its background thread: the process is about to
        // say why and leave, or to skip a test.
        if (!probe.Join(Timeout)) return $"the X display '{display}' did not answer within {Timeout.TotalSeconds:0} s";
        return opened ? null : $"cannot open the X display '{display}'";
    }

    static bool OpenAndClose(nint open, nint close)
    {
        nint display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0) return false;
        ((delegate* unmanaged<nint, int>)close)(display);
        return true;
    }
}
