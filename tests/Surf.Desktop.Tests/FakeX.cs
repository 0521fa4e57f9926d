using System.Runtime.InteropServices;

namespace Surf.Desktop.Tests;

/// <summary>A second connection to the X display that sends key presses and pointer moves as if from the
/// hardware (the XTest extension), for tests of what a window receives.</summary>
sealed partial class FakeX : IDisposable
{
    public const ulong Return = 0xff0d, F11 = 0xffc8;
    readonly nint _display;

    public FakeX()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) throw new InvalidOperationException("cannot open the X display for fake input");
    }

    /// <summary>Moves the pointer; with no window manager the keyboard goes to the window under it.</summary>
    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases a key at once, and waits until the server has taken both.</summary>
    public void Tap(ulong keysym)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases the left mouse button at once, and waits until the server has taken both.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Asks a window to close as a window manager's close button does: the WM_DELETE_WINDOW message of
    /// the WM_PROTOCOLS the window took part in.</summary>
    public unsafe void CloseWindow(ulong window)
    {
        ulong protocols = XInternAtom(_display, "WM_PROTOCOLS", 0), delete = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        // An XClientMessageEvent in the 192 bytes of an XEvent (64-bit layout): type, serial, send_event,
        // display, window, message_type, format, then five longs of data.
        var e = stackalloc long[24];
        ((int*)e)[0] = 33; // ClientMessage
        e[3] = _display;
        e[4] = (long)window;
        e[5] = (long)protocols;
        ((int*)(e + 6))[0] = 32;
        e[7] = (long)delete;
        e[8] = 0; // CurrentTime
        XSendEvent(_display, window, 0, 0, e);
        XSync(_display, 0);
    }

    /// <summary>A top-level window by its title (there is no window manager to wrap it), or 0.</summary>
    public unsafe ulong FindWindow(string title)
    {
        XSync(_display, 0);
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out nint children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                ulong window = ((ulong*)children)[i];
                if (XFetchName(_display, window, out nint name) == 0 || name == 0) continue;
                bool match = Marshal.PtrToStringUTF8(name) == title;
                XFree(name);
                if (match) return window;
            }
            return 0;
        }
        finally { if (children != 0) XFree(children); }
    }

    /// <summary>The size of the display's first screen.</summary>
    public (int Width, int Height) ScreenSize => (XDisplayWidth(_display, 0), XDisplayHeight(_display, 0));

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XDisplayWidth(nint display, int screen);
    [LibraryImport("libX11.so.6")] private static partial int XDisplayHeight(nint display, int screen);
    [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
    [LibraryImport("libX11.so.6")] private static partial ulong XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);
    [LibraryImport("libX11.so.6")] private static partial int XFetchName(nint display, ulong window, out nint name);
    [LibraryImport("libX11.so.6")] private static partial int XFree(nint data);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(nint display, ulong keysym);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static unsafe partial int XSendEvent(nint display, ulong window, int propagate, long mask, long* e);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}
