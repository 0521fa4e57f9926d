using Xunit;

// The engine's current world is process-wide, and the window tests each open a window: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
