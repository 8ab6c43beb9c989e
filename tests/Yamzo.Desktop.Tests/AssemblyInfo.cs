using Xunit;

// Window tests start real programs, each on a display of its own with its own data folder, control channel and
// ports: test classes run side by side, as many at once as xunit.runner.json allows (eight per ten cores), and the
// displays open at once across both window assemblies are bounded by WindowSlots. Tests that run the engine inside
// this process share its state (the native DISPLAY, the one window, the scene manager): they belong to the
// InProcessEngine collection, which runs them one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

// The longest collections start first, so that the run does not end on one started late (LongChainsFirst.cs).
[assembly: TestCollectionOrderer("Yamzo.Desktop.Tests.LongChainsFirst", "Yamzo.Desktop.Tests")]
