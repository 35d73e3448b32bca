/*
 * Checks that activating the object with the TPS_Player script switches on the nine HUD objects
 * wired to its fields. Scene generates both the objects and the wiring from the one Hud list, and
 * the test runs with the shooter active at load and activated later.
 */
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Presentation;

[Collection(SharedStatics.Collection)]
public class ShooterHudSwitchTests
{
    /// <summary>
    /// Each entry serves as an object name under /Hud and as the script field pointing at it, so it
    /// must match a field of TPS_Player.
    /// </summary>
    private static readonly string[] Hud = { "CrossHair", "HB", "HitMarker", "BulletCount", "TPS_JS", "TPS_PI", "TPS_WI", "PW", "Radar" };

    private static string Scene(bool active)
    {
        var hud = string.Join(",", Array.ConvertAll(Hud, n => $$"""{ "name": "{{n}}", "active": false }"""));
        var fields = string.Join(",", Array.ConvertAll(Hud, n => $"\"{n}\": \"/Hud/{n}\""));
        return $$"""
            { "objects": [
              { "name": "Hud", "children": [ {{hud}} ] },
              { "name": "Shooter", "active": {{(active ? "true" : "false")}}, "components": [ { "type": "TPS_Player", {{fields}} } ] }
            ] }
            """;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nine_hud_objects_come_on_when_the_shooter_is_first_active(bool activeAtLoad)
    {
        var rig = GameplayFixture.OnScene(Scene(activeAtLoad)).Boot("GamePlay");
        rig.Frames(3);
        // Three frames with an inactive shooter must leave the whole HUD off.
        foreach (var n in Hud) Assert.Equal(activeAtLoad, rig.Find("/Hud/" + n).ActiveSelf);

        rig.Find("/Shooter").SetActive(true);
        // No frame is stepped after SetActive, so the objects must come on during the activation
        // itself.
        foreach (var n in Hud) Assert.True(rig.Find("/Hud/" + n).ActiveSelf, n);
    }
}
