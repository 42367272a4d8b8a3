using Xunit;

// Tests capture the one process-wide log, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
