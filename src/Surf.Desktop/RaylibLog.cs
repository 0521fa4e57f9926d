using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop;

/// <summary>The window library's own warnings join the game's log (and standard error) instead of
/// standard output, which is kept for what the user asked for.</summary>
public static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Write(int level, sbyte* format, sbyte* args)
    {
        string text = "raylib: " + Logging.GetLogMessage(new IntPtr(format), new IntPtr(args));
        Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Info, text);
    }
}
