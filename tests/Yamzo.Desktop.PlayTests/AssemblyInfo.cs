using Xunit;

// Each test starts real programs, each on a display of its own (the game plays start several side by side
// themselves): test classes run side by side as the window tests do, the displays open at once bounded by
// WindowSlots across both window assemblies.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

// The longest collections start first, so that the run does not end on one started late (LongChainsFirst.cs).
[assembly: TestCollectionOrderer("Yamzo.Desktop.Tests.LongChainsFirst", "Yamzo.Desktop.PlayTests")]
