using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>The level controller of the gameplay scene.</summary>
public sealed class GamePlay : Script
{
    public static GamePlay? instance;
}
