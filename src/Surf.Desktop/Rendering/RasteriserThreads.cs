using System.Runtime.InteropServices;

namespace Surf.Desktop.Rendering;

/// <summary>How many threads the software rasteriser draws with. Left alone it starts one per processor, and
/// at 60 frames a second their hand-overs cost more processor time than they save: a frame at the cap needs
/// only a few. The count follows the picture's size (one thread for each share of pixels, none fewer than
/// one), leaves one processor to the game's own thread and never goes past what the machine has. It is
/// read by the driver when the window's GL context is made, so it is set before that; a count the player set
/// in the environment stays.</summary>
public static partial class RasteriserThreads
{
    public const string Variable = "LP_NUM_THREADS";
    /// <summary>Pixels one rasteriser thread keeps within a frame at the cap, with room for a loaded machine.</summary>
    public const int PixelsPerThread = 600_000;

    /// <summary>The count for a window of <paramref name="pixels"/> on a machine of <paramref name="processors"/>.</summary>
    public static int For(long pixels, int processors)
    {
        int wanted = (int)Math.Clamp((pixels + PixelsPerThread - 1) / PixelsPerThread, 1, 64);
        return Math.Clamp(wanted, 1, Math.Max(1, processors - 1));
    }

    /// <summary>Sets the count for a window of this size unless the environment already has one; returns the
    /// count in force (null when the player's own value stays).</summary>
    public static int? Choose(int width, int height)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return null;
        int count = For((long)width * height, Environment.ProcessorCount);
        string value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The driver reads the C library's environment, which .NET's own copy does not reach on Unix.
        if (!OperatingSystem.IsWindows()) _ = SetEnv(Variable, value, 1);
        Environment.SetEnvironmentVariable(Variable, value);
        return count;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
