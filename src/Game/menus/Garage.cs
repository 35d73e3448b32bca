using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>The garage: browse, buy and select vehicles.</summary>
public sealed class Garage : Script
{
    public static int _index;
}
