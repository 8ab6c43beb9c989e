using Xunit;

// Engine state is process wide: tests that step a world run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
