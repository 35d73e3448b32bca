using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;

namespace CityMissions.Game.Menus;

/// <summary>Shows this scene's copy of the vehicle chosen in the garage.</summary>
public sealed class SetPlayerCar : Script
{
    /// <summary>This scene's vehicles, in the garage's order.</summary>
    [ArrayLength(3)]
    public SceneObject[] cars = Array.Empty<SceneObject>();

    protected override void OnStart() => cars[Garage._index].SetActive(true);
}
