using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Game.Menus;

namespace CityMissions.Game.Presentation;

/// <summary>
/// Gives a vehicle's shared material the paint of the level being played, and puts the first paint back
/// whenever it is switched off, so the shared material never keeps a level's paint outside its level.
/// </summary>
public sealed class ChngTexture : Script
{
    [ArrayLength(1)]
    public TextureAsset[] CarTextures = null!;
    public Material CarMaterial = null!;

    protected override void OnStart() => CarMaterial.MainTexture = CarTextures[LevelSelection.LevelNo];

    protected override void OnSwitchedOff() => CarMaterial.MainTexture = CarTextures[0];
}
