/*
 * Checks how a pedestrian answers being touched by the player: it stops and stumbles with a cry,
 * stands looking for a while, then walks on. The theory boots a small scene and plays a timed
 * script of contacts and state checks at 60 frames a second. Contacts are handed in through
 * PedestrianProbe, so nothing has to be steered into the walker. The follower, the animator flags
 * and the sound source together give the state, and the number of cries is compared at the end.
 */
using System.Globalization;
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Traffic;

/// <summary>Lets a test hand the pedestrian contacts as the physics would.</summary>
public sealed class PedestrianProbe : Population
{
    public void Touch(Collider own, Collider other) => OnContactStarted(new ContactEvent(own, other));
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps tests that boot a game
/// around static state apart.
/// </summary>
[Collection(SharedStatics.Collection)]
public class PedestrianTests
{
    /// <summary>
    /// The other parties differ in where the tag sits: Hero is tagged and has no body, Door is
    /// untagged under a tagged body, Cab is tagged under an untagged one. Hero and Door must count
    /// and Cab must not, so the body's tag decides where there is a body.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Path", "children": [ { "name": "A", "position": [0, 0, 40] }, { "name": "B", "position": [0, 0, -40] } ] },
          { "name": "Walker", "components": [
              { "type": "PedestrianProbe" }, { "type": "Collider" }, { "type": "WaypointFollower", "Points": ["/Path/A", "/Path/B"] },
              { "type": "Animator", "TrueAtStart": ["Walk"] },
              { "type": "AudioSource", "Clip": "stumble", "PlayWhenSwitchedOn": true, "enabled": false } ] },
          { "name": "PlayerCar", "tag": "Player", "position": [200, 0, 0], "components": [ { "type": "RigidBody" }, { "type": "Collider" } ],
            "children": [ { "name": "Door", "components": [ { "type": "Collider" } ] } ] },
          { "name": "Hero", "tag": "Player", "position": [210, 0, 0], "components": [ { "type": "Collider" } ] },
          { "name": "Truck", "position": [220, 0, 0], "components": [ { "type": "RigidBody" } ],
            "children": [ { "name": "Cab", "tag": "Player", "components": [ { "type": "Collider" } ] } ] },
          { "name": "Crossing", "tag": "M10", "position": [230, 0, 0], "components": [ { "type": "Collider" } ] },
          { "name": "Lamp", "position": [240, 0, 0], "components": [ { "type": "Collider" } ] }
        ] }
        """;

    // States: F follower on, W walk, L look, S stumble, A sound on ('-' for off).
    // Steps "time action": !Path is a contact by that collider, =STATE checks the pedestrian.
    [Theory]
    [InlineData("a hit by the player", 1, "0 =FW---; 0 !/Hero; 0 =---SA; 2.98 =---SA; 3.02 =--L--; 5.98 =--L--; 6.02 =FW---")]
    [InlineData("an untagged child collider of a player body", 1, "0 !/PlayerCar/Door; 0 =---SA; 6.02 =FW---")]
    [InlineData("the player body's own collider", 1, "0 !/PlayerCar; 0 =---SA")]
    [InlineData("a tagged collider on an untagged body", 0, "0 !/Truck/Cab; 0 =FW---")]
    [InlineData("other tags", 0, "0 !/Crossing; 0 !/Lamp; 0 =FW---; 7 =FW---")]
    [InlineData("hit again while looking", 2, "0 !/Hero; 4 !/Hero; 4 =--LSA; 6.02 =FW-SA; 7.02 =FWL--; 10.02 =FW---")]
    public void A_pedestrian_stumbles_looks_and_walks_on(string because, int cries, string steps)
    {
        var rig = GameplayFixture.OnScene(Scene);
        // The scene names this type as a component, so the catalog must know it before Boot loads
        // the scene.
        rig.Runtime.Catalog.Add(typeof(PedestrianProbe));
        rig.Boot("GamePlay");
        var obj = rig.Find("/Walker");
        var walker = obj.Require<PedestrianProbe>();
        var own = obj.Require<Collider>();
        var follower = obj.Require<WaypointFollower>();
        var animator = obj.Require<Animator>();
        var cry = obj.Require<AudioSource>();
        int plays = 0;
        double now = 0;
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            double at = double.Parse(parts[0], CultureInfo.InvariantCulture);
            // Only the gap since the last step is run, so times may not go down, and a step at the
            // same time runs no frame. 2.98 s gives 179 frames and the next 0.04 s rounds to 2, so
            // the checks fall at frames 179 and 181, either side of the change at 3 s.
            rig.Frames((int)Math.Round((at - now) * 60));
            now = at;
            var what = parts[1];
            if (what[0] == '!')
            {
                // A second contact does not cancel the first one's timing: with hits at 0 and 4 s
                // the walk returns at 6 s, while the second stumble lasts until 7 s.
                walker.Touch(own, rig.Get<Collider>(what[1..]));
                continue;
            }
            string state = string.Concat(follower.Enabled ? "F" : "-", animator.GetBool("Walk") ? "W" : "-",
                animator.GetBool("Look") ? "L" : "-", animator.GetBool("Stumble") ? "S" : "-", cry.Enabled ? "A" : "-");
            Assert.True(what[1..] == state, $"{because}: at {at} s expected {what[1..]}, was {state}");
            // The sound starts from the beginning each time the source is switched on (and, being a
            // one-shot clip, stops playing at its end).
            if (cry.Enabled && cry.PlayCount > plays) Assert.True(cry.Playing, $"{because}: at {at} s the cry should be playing");
            // The count is taken at checks only, so a script must end with a check for its last
            // cry to be counted.
            plays = cry.PlayCount;
        }
        Assert.True(cries == plays, $"{because}: the cry started {plays} times, expected {cries}");
    }
}
