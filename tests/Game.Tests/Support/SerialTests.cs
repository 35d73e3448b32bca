using Xunit;

// The game's cross-scene selections are static fields, one set per process: tests that boot the game
// would reset each other's if they ran side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
