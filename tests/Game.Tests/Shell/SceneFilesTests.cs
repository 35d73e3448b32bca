using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class SceneFilesTests
{
    [Theory]
    [InlineData("Start")]
    [InlineData("Splash1")]
    [InlineData("MainMenu")]
    public void Each_menu_scene_file_builds_and_starts(string scene)
    {
        var rig = new GameRig().Boot(scene);
        rig.Frames(2);
        Assert.Equal(scene, rig.Scene);
    }
}
