/*
 * Follows the texture on one shared car material as a ChngTexture script is switched on and off,
 * then checks the paint textures themselves. The first test selects a level, boots, and reads the
 * material after each change, covering a car that is active at load and one activated later. The
 * selected level is a static, so the class sits in the statics collection, whose tests do not run
 * beside each other. The second test needs only the runtime's assets and boots no scene.
 */
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Presentation;

[Collection(SharedStatics.Collection)]
public class LevelPaintTests
{
    /// <summary>
    /// The doubled dollar sign makes {{ }} the placeholder, so single braces stay plain JSON. The
    /// flag is spelled out because C# would format a bool as "True", which JSON does not accept.
    /// </summary>
    private static string Scene(bool active) => $$"""
        { "objects": [ { "name": "Car", "active": {{(active ? "true" : "false")}}, "components": [ { "type": "ChngTexture",
            "CarTextures": ["paint_vehicle1_level0", "paint_vehicle1_level1", "paint_vehicle1_level2", "paint_vehicle1_level3",
                            "paint_vehicle1_level4", "paint_vehicle1_level5", "paint_vehicle1_level6"],
            "CarMaterial": "paint_vehicle1" } ] } ] }
        """;

    public enum SwitchOff { Deactivate, Disable, LeaveScene }

    [Theory]
    [InlineData(4, true, SwitchOff.Deactivate)]
    [InlineData(6, false, SwitchOff.Deactivate)]
    [InlineData(3, true, SwitchOff.Disable)]
    [InlineData(5, true, SwitchOff.LeaveScene)]
    [InlineData(0, true, SwitchOff.Deactivate)]
    public void The_level_paint_comes_at_first_activation_and_every_switch_off_puts_paint_0_back(int level, bool activeAtLoad, SwitchOff how)
    {
        var rig = GameplayFixture.OnScene(Scene(activeAtLoad));
        // Must come before Boot: a car that is active at load takes its paint from this value
        // during the boot, and the check below steps no frame first.
        LevelSelection.LevelNo = level;
        rig.Boot("GamePlay");
        var material = rig.Runtime.Assets.Material("paint_vehicle1")!;
        var car = rig.Find("/Car");
        var script = car.Require<ChngTexture>();
        // Looks the texture up through the material on each call, so it reports the paint in place
        // at that moment.
        string Paint() => material.MainTexture!.Name;

        // An inactive car must leave the material alone: even with level 6 selected, two frames
        // pass on paint 0 until SetActive.
        if (!activeAtLoad)
        {
            rig.Frames(2);
            Assert.Equal("paint_vehicle1_level0", Paint());
            car.SetActive(true);
        }
        Assert.Equal("paint_vehicle1_level" + level, Paint());
        rig.Frames(2);

        switch (how)
        {
            case SwitchOff.Deactivate: car.SetActive(false); break;
            case SwitchOff.Disable: script.Enabled = false; break;
            // Load only asks for the scene; the frame after it carries the change out, and that is
            // when the old car is switched off.
            case SwitchOff.LeaveScene: rig.Runtime.Scenes.Load("MainMenu"); rig.Frames(1); break;
        }
        Assert.Equal("paint_vehicle1_level0", Paint());
        // The car went with its scene, so there is nothing left to switch back on.
        if (how == SwitchOff.LeaveScene) return;

        // Coming back on is not a first activation: the paint stays on 0.
        car.SetActive(true);
        // One of the two switches undoes what was done above and the other repeats the present
        // state, which lets both cases share this path.
        script.Enabled = true;
        rig.Frames(2);
        Assert.Equal("paint_vehicle1_level0", Paint());
    }

    [Fact]
    public void Every_vehicle_has_a_material_and_a_distinct_paint_per_level()
    {
        var rig = GameplayFixture.OnScene("""{ "objects": [] }""");
        for (int v = 0; v < 3; v++)
        {
            var material = rig.Runtime.Assets.Material("paint_vehicle" + v);
            Assert.NotNull(material);
            Assert.Equal("paint_vehicle" + v + "_level0", material!.MainTexture!.Name);
            // Starts empty for each vehicle, so paints are compared within a vehicle only, seven
            // levels at a time.
            var seen = new HashSet<string>();
            for (int n = 0; n < 7; n++)
            {
                var t = rig.Runtime.Assets.Texture($"paint_vehicle{v}_level{n}")!;
                // Four bytes per pixel: a 2 by 2 texture would need 16.
                Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
                // Byte arrays in a set compare by reference, so the pixels are turned into hex
                // text to compare by content. Add returns false on a repeat.
                Assert.True(seen.Add(Convert.ToHexString(t.Pixels)), $"vehicle {v} level {n} looks like another level");
            }
        }
    }
}
