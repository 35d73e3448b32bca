/*
 * Checks that a level's hour changes the light and the city's textures, and that leaving the level
 * undoes it. Each test boots GamePlay on a tiny scene whose one object carries the Daylight
 * component, then reads the runtime's sky and the materials' textures. Materials and sky belong to
 * the runtime and not to the scene, so without the undoing a dusk city would remain after the
 * level.
 */
using Xunit;

namespace CityMissions.Game.Tests.Presentation;

[Collection(SharedStatics.Collection)]
public class DaylightTests
{
    /// <summary>
    /// Hours is indexed by the level number: level 0 gets morning, level 1 evening and level 2
    /// noon.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "City", "components": [ { "type": "Daylight", "Hours": ["morning", "evening", "noon"] } ] } ] }
        """;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_level_sets_its_hour_and_leaving_puts_plain_daylight_back(int level, bool dusk)
    {
        var rig = new GameRig(new RigOptions { SceneText = Scene, Level = level, Online = false }).Boot("GamePlay");
        var sky = rig.Runtime.Sky;
        // A function and not a stored name, because the material's texture is swapped during the
        // test and has to be looked up again after the reload.
        string Facade() => rig.Runtime.Assets.Material(CityTextures.FacadeMaterial(CityTextures.Facade.Brick))!.MainTexture!.Name;
        string Shop() => rig.Runtime.Assets.Material(CityTextures.ShopMaterial)!.MainTexture!.Name;

        Assert.Equal(CityTextures.FacadeTexture(CityTextures.Facade.Brick, dusk), Facade());
        Assert.Equal(CityTextures.ShopTexture(dusk), Shop());
        // Morning uses the day textures like noon but has a sky of its own, so only level 2
        // matches the noon sky.
        Assert.Equal(level == 2, sky.SkyColor == SkyLight.NoonSky);

        rig.Runtime.Scenes.Load("MainMenu");
        rig.Frames(1);
        Assert.Equal(SkyLight.NoonSky, sky.SkyColor);
        Assert.Equal(SkyLight.NoonSun, sky.SunDirection);
        Assert.Equal(CityTextures.FacadeTexture(CityTextures.Facade.Brick, false), Facade());
    }

    [Fact]
    public void An_unknown_hour_refuses_the_scene()
    {
        var rig = new GameRig(new RigOptions { Online = false, SceneText = """{ "objects": [ { "name": "City", "components": [ { "type": "Daylight", "Hours": ["midnight"] } ] } ] }""" });
        // Boots through the runtime directly to get the result as a bool; the reason is then found
        // in LastError, which must name the hour that was refused.
        Assert.False(rig.Runtime.Boot("GamePlay"));
        Assert.Contains("midnight", rig.Runtime.Scenes.LastError!.Message);
    }
}
