// The game's cross-scene selections are statics, so whole-game runs must not share the process side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
