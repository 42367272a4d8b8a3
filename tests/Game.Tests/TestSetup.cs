using Xunit;

// Tests share World.current and the game's per-type singletons, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
