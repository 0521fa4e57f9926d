using Xunit;

// The running world is a static, as the game code expects: tests that build one run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
