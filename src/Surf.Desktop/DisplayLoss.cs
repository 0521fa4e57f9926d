using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Surf.Desktop;

/// <summary>Turns a lost X display (the server ended, the connection broke) into a quit: the X library
/// calls our handler before it ends the process, and the handler saves what can be saved and says why
/// in one line. Without it the process ends with only the X library's own message.</summary>
public static unsafe class DisplayLoss
{
    static Action? _onLost;

    /// <summary>Calls <paramref name="onLost"/> if the display goes away; the process then exits with 1.
    /// Does nothing where there is no X library.</summary>
    public static void Watch(Action onLost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        _onLost = onLost;
        var set = (delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetIOErrorHandler");
        set(&OnIOError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnIOError(nint display)
    {
        try { _onLost?.Invoke(); }
        catch (Exception e) { Console.Error.WriteLine($"Surf.Desktop: saving after the display was lost failed: {e.Message}"); }
        // The X library cannot go on without its connection (it would end the process on return): leave now.
        Environment.Exit(1);
        return 0;
    }
}
