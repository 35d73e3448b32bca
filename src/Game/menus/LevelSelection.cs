using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>Level selection: opens the levels that saved progress allows and hands over to the level.</summary>
public sealed class LevelSelection : Script
{
    public static int LevelNo;
}
