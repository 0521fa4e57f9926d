using System.Runtime.InteropServices;

namespace Surf.Desktop;

/// <summary>Finds out, before any window is asked for, whether the X display can be opened. The window
/// library does not survive a display it cannot open (it goes on with no GL and crashes), and an X server
/// in the middle of a reset can leave a connect hanging, so the display is opened and closed once here,
/// through the X library, on a thread with a time-out. Its screen's size comes along: the launch builds the scene
/// for the size the window will most likely get, before the window library can say the display's.</summary>
public static unsafe class DisplayProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Null when a window can be opened; otherwise why not, as one sentence.</summary>
    public static string? WhyNoDisplay() => WhyNoDisplay(out _);

    /// <summary>As <see cref="WhyNoDisplay()"/>, with the size of the display's default screen (0 by 0 where it
    /// is not known).</summary>
    public static string? WhyNoDisplay(out (int Width, int Height) screen)
    {
        screen = (0, 0);
        // Elsewhere the window library talks to the system's own window server, which is always there.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (under Wayland the game needs XWayland)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X library (libX11.so.6) is not installed";

        var x = new Calls(NativeLibrary.GetExport(x11, "XOpenDisplay"), NativeLibrary.GetExport(x11, "XCloseDisplay"),
            NativeLibrary.GetExport(x11, "XDefaultScreen"), NativeLibrary.GetExport(x11, "XDisplayWidth"), NativeLibrary.GetExport(x11, "XDisplayHeight"));
        bool opened = false;
        (int, int) size = (0, 0);
        var probe = new Thread(() => opened = OpenAndClose(x, out size)) { IsBackground = true, Name = "display probe" };
        probe.Start();
        // A connect that never returns is left behind on its background thread: the process is about to
        // say why and leave, or to skip a test.
        if (!probe.Join(Timeout)) return $"the X display '{display}' did not answer within {Timeout.TotalSeconds:0} s";
        if (!opened) return $"cannot open the X display '{display}'";
        screen = size;
        return null;
    }

    readonly record struct Calls(nint Open, nint Close, nint DefaultScreen, nint Width, nint Height);

    static bool OpenAndClose(Calls x, out (int Width, int Height) screen)
    {
        screen = (0, 0);
        nint display = ((delegate* unmanaged<nint, nint>)x.Open)(0);
        if (display == 0) return false;
        int number = ((delegate* unmanaged<nint, int>)x.DefaultScreen)(display);
        screen = (((delegate* unmanaged<nint, int, int>)x.Width)(display, number), ((delegate* unmanaged<nint, int, int>)x.Height)(display, number));
        ((delegate* unmanaged<nint, int>)x.Close)(display);
        return true;
    }
}
