using Xunit;

namespace CityMissions.Game.Tests.Presentation;

/// <summary>
/// Every rig resets the cross-scene statics (the selected level and so on), so tests that use one run
/// alone, never beside another test class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneRigCollection
{
    public const string Name = "scene rig (shares the static selections)";
}
