using System.Runtime;

namespace Surf.Desktop;

/// <summary>The launch allocates the scene, some 20 MB that all stay alive, so a collection in the middle of it
/// does nothing but copy live objects: about 10 ms, on the worker building the scene or on the thread opening
/// the window. The launch therefore runs without collections up to the first drawn frame; then one full
/// collection moves everything it made to the oldest generation at once, while the menu stands still, so no
/// collection in a later run has to copy the scene.</summary>
public static class LaunchMemory
{
    // Far more than the launch allocates, with room for the embedded server starting beside it; beyond it
    // the runtime simply collects as it would have.
    const long Budget = 96L << 20;

    public static void Begin()
    {
        try { GC.TryStartNoGCRegion(Budget); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { }
    }

    /// <summary>After the first frame is up.</summary>
    public static void End()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
        }
        GC.Collect();
    }
}
