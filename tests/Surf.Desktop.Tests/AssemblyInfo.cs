using Xunit;

// One window at a time: the tests open and close Raylib's single window.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
