using CityMissions.Engine.Objects;
using CityMissions.Game.Menus;

namespace CityMissions.Game.Presentation;

/// <summary>Shows, of the garage vehicles held as its children, the one the player drives.</summary>
public sealed class ChosenVehicle : Script
{
    protected override void OnStart()
    {
        for (int i = 0; i < Object.ChildCount; i++) Object.Child(i).SetActive(i == Garage._index);
    }
}
