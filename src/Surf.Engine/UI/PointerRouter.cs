namespace Surf.Engine;

/// <summary>Routes this frame's pointer presses and releases, keys and typed text to the interface
/// controls under the pointer, topmost first. Runs right after input is sampled.</summary>
public sealed class PointerRouter
{
    internal void Process(World world)
    {
    }
}
