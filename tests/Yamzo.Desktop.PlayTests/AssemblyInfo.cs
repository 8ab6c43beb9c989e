using Xunit;

// Each test starts real programs on X displays (the game plays start several side by side themselves): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
