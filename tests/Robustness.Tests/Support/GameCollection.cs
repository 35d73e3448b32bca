using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// Tests that run the game in this process share one collection, one at a time: the game's
/// cross-scene selections are statics. Tests whose game runs in a child process stay outside it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameCollection
{
    public const string Name = "game in this process";
}
