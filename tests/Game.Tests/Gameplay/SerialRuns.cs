// The game's cross-scene selections are statics, so game tests must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
