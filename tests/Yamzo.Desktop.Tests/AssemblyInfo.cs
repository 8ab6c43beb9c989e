using Xunit;

// Window tests start real programs on X displays: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
