using System.Runtime.InteropServices;

namespace Surf.Desktop;

/// <summary>The left mouse button's presses and releases one by one, in order, as the X server saw them.
/// The window library keeps only the state each look at the window's events ends on, so a press and its
/// release that fall between two looks (a quick click while a frame is drawn) leave no trace there. The
/// raw events of XInput 2 come on a connection of our own and are never merged; they go to every client
/// that asks, so the window library still gets its own. On another windowing system, or without the
/// extension, there is none and the window library's state is all there is.</summary>
sealed partial class RawButtons : IDisposable
{
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllDevices = 0, LeftButton = 1;
    const int EventSize = 192;   // an XEvent, whatever its kind

    nint _display;
    readonly int _opcode;
    readonly ulong _root;
    readonly nint _event = Marshal.AllocHGlobal(EventSize);

    RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
    }

    /// <summary>A connection listening to the raw button events, or null where there can be none.</summary>
    public static RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var raw = new RawButtons(display, opcode);
            raw.Select();
            return raw;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    unsafe void Select()
    {
        // Bits 15 and 16 of the mask: the raw presses and releases.
        byte* bits = stackalloc byte[4];
        bits[0] = 0; bits[1] = 1 << (RawButtonPress & 7); bits[2] = 1 << (RawButtonRelease & 7); bits[3] = 0;
        XIEventMask mask = new() { deviceid = AllDevices, mask_len = 4, mask = (nint)bits };
        XISelectEvents(_display, _root, ref mask, 1);
        XFlush(_display);
    }

    /// <summary>The next left-button event that has arrived: true for a press, false for a release; null when none waits.</summary>
    public bool? Next()
    {
        while (_display != 0 && XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                int kind = Marshal.ReadInt32(_event, 36);
                nint data = Marshal.ReadIntPtr(_event, 48);
                // A device's own event, once: a master device passes on its slaves' events as well.
                if (data == 0 || Marshal.ReadInt32(data, 56) != LeftButton || Marshal.ReadInt32(data, 48) != Marshal.ReadInt32(data, 52)) continue;
                if (kind == RawButtonPress) return true;
                if (kind == RawButtonRelease) return false;
            }
            finally { XFreeEventData(_display, _event); }
        }
        return null;
    }

    /// <summary>Where the pointer is on the screen now.</summary>
    public (int X, int Y) Pointer()
    {
        if (_display == 0) return (int.MinValue, int.MinValue);
        XQueryPointer(_display, _root, out _, out _, out int x, out int y, out _, out _, out _);
        return (x, y);
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public nint mask; }

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial ulong XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(nint display, nint ev);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(nint display, nint cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(nint display, nint cookie);
    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(nint display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(nint display, ulong window, ref XIEventMask masks, int count);
}
