using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class StandaloneMenuTests
{
    // A runtime without the splash's stand-in (another build list, a tool) has no shared audio holder.
    [Fact]
    public void Without_the_shared_audio_holder_the_menu_still_works_silently()
    {
        var rig = new GameRig();
        rig.Runtime.BeforeBoot.Clear();
        rig.Boot("MainMenu");
        rig.Frames(1);
        Assert.Null(Splash.instance);
        var menu = rig.Menu();

        menu.ProfSave();
        menu.setting();
        menu.SndUp();
        menu.SndDown();
        menu.SndOff();
        menu.SndPlay();
        menu.MusciSlider.Slide(0.5f);
        menu.soundslider.Slide(0.5f);
        menu.SettingSave();
        menu.play();
        rig.Garage().Next();
        rig.Garage().Buy();
        rig.Garage().Ok();
        menu.SelectVehicle();
        menu.Mode1();
        rig.Click("/Canvas/Levels/LevelPanel/Level0");
        rig.Frames(6 * 60 - 1);

        // The level itself is not this test's business; the hand-over up to its last frame is.
        Assert.Equal("MainMenu", rig.Scene);
        Assert.True(rig.Shown("/Canvas/Levels/Loading"));
    }
}
