/*
 * Loses each level in each way listed for it and checks the words on the failure panel. Ways
 * supplies the level, the way and the expected text; the test boots that level, picks the body the
 * way names, and either drops it into the level's water or, for a shot, raises the player's death
 * event. It then steps the game until the panel appears and reads its label.
 */
using CityMissions.Kits.Shooter;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>Every way each level of the game's own scene can be lost, and the words its failure panel shows.</summary>
[Collection(SharedStatics.Collection)]
public class FailureReasonTests
{
    /// <summary>
    /// Gives 14 rows: level 1 has all four ways, while level 4 has only the car.
    /// </summary>
    public static TheoryData<int, string, string> Ways()
    {
        var data = new TheoryData<int, string, string>();
        for (int n = 0; n < 7; n++)
        {
            if (n != 5) data.Add(n, "car", "You drove into the harbour.");
            if (n is 1 or 2) data.Add(n, "walker", "You fell into the harbour.");
            if (n is 1 or 3 or 5)
            {
                data.Add(n, "shooter", "You fell into the harbour.");
                data.Add(n, "shot", "You were shot.");
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_failure_of_each_level_says_what_caused_it(int level, string way, string reason)
    {
        var w = new GameRig(new RigOptions { Level = level, Vehicle = 0 }).Boot("GamePlay");
        var gm = w.Script<GamePlay>();
        w.Host.Step();
        if (level != 1) gm.StrtSkip();
        w.Host.Step();
        SceneObject? body = way switch
        {
            "car" => gm.Vehicle,
            "walker" => gm.Tpc.Child(0),
            "shooter" => gm.Tps.Child(0),
            _ => null,
        };
        if (way == "car") gm.Vehicle.SetActive(true);
        if (way == "walker") gm.Tpc.SetActive(true);
        if (way == "shooter") gm.Tps.SetActive(true);
        // Only a shot leaves no body, so the death event is raised directly instead of moving
        // anything.
        if (body == null) ShooterEvents.Of(w.Runtime).RaisePlayerDied();
        else
        {
            // Dropped into the level's water: the volume itself must see the body.
            var water = Volumes(gm.Levels[level]).Single(v => v.Tag == "Fail");
            body.Position = water.Position;
            body.Require<RigidBody>().Velocity = new System.Numerics.Vector3(0, 0, 0.1f);
        }
        Assert.True(w.Host.RunUntil(() => gm.LvlFail.ActiveSelf, 20), $"level {level}: no failure panel after the {way}");
        w.Host.Step();
        Assert.Equal(reason, w.Get<Label>("/Canvas/LvlFail/Box/Note").Text);
    }

    /// <summary>
    /// Walks depth first and tests descendants only, not the root itself.
    /// </summary>
    private static IEnumerable<SceneObject> Volumes(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            if (child.Tag == "Fail") yield return child;
            foreach (var v in Volumes(child)) yield return v;
        }
    }
}
