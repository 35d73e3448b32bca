using System.Globalization;
using System.Numerics;
using Xunit;

namespace CityMissions.Game.Tests.Traffic;

/// <summary>
/// The city's own scene played through its levels, watching the traffic frame by frame where a
/// player would see it misbehave: across a cut scene's shot, through a fight, beside the start.
/// </summary>
[Collection(SharedStatics.Collection)]
public class TrafficMannersTests
{
    private sealed class AfterEachFrame(Action check) : IFrameProbe
    {
        public void FrameStarting() { }
        public void FrameEnded() => check();
    }

    /// <summary>
    /// Plays a level by a scenario, calling <paramref name="check"/> with the traffic cars after every
    /// frame of the level; the first fault it names fails the test.
    /// </summary>
    private static void Play(int level, string script, Func<GamePlay, IReadOnlyList<SceneObject>, GameRuntime, string?> check)
    {
        string? fault = null;
        var rig = new GameRig();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(rig.Host, rig.Runtime.Services.Get<ScenarioCommands>(), errors, errors);
        LevelSelection.LevelNo = level;
        rig.Host.Probe = new AfterEachFrame(() =>
        {
            var gm = GamePlay.instance;
            if (gm == null || rig.Runtime.CurrentScene == null || gm.Object.Scene != rig.Runtime.CurrentScene) return;
            fault ??= check(gm, rig.Runtime.Roots().First(r => r.Name == "Traffic").FindChild("Cars")!.Children, rig.Runtime);
        });
        Assert.True(runner.Run("network on\n" + script.Replace(';', '\n'), "GamePlay", "t") == 0, $"level {level}: {errors}");
        Assert.True(fault == null, $"level {level}: {fault}");
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>Marks each car moved since the last call, near a place.</summary>
    private sealed class Mover
    {
        private readonly Dictionary<SceneObject, Vector3> _last = new();

        public string? MovedNear(IReadOnlyList<SceneObject> cars, Vector3 place, float within, bool fresh)
        {
            string? moved = null;
            foreach (var car in cars)
            {
                if (!fresh && moved == null && _last.TryGetValue(car, out var was) && was != car.Position && FlatDistance(car.Position, place) < within)
                    moved = $"{car.Name} drove {FlatDistance(car.Position, place):F1} m from it";
                _last[car] = car.Position;
            }
            return moved;
        }
    }

    // The level, what the player does, and the cut-scene cameras seen on the way.
    [Theory]
    [InlineData(0, "wait 30; call GamePlay.InstruOk; goto MidTrigger 60; wait 20", "Level0/Intro, Vehicle0/Cut0")]
    [InlineData(1, "goto Character 60; wait 46", "Level1/Intro")] // the contact's scene
    [InlineData(3, "wait 2; call GamePlay.StrtSkip; goto EndAnimTrigger 120; wait 12; fight 120; wait 27", "Level3/EndAnim, Level3/CutPos")]
    [InlineData(4, "wait 46", "Level4/Intro")]
    [InlineData(6, "wait 30", "Level6/Intro")]
    public void No_traffic_car_drives_across_a_cut_scenes_shot(int level, string script, string cameras)
    {
        const float Shot = 12f;
        var seen = new List<string>();
        var mover = new Mover();
        Camera? before = null;
        int shotFrames = 0;
        Play(level, script, (gm, cars, runtime) =>
        {
            var cam = runtime.ActiveCamera;
            if (cam == null || cam.Priority < MissionBeacon.CutSceneCameraPriority) { before = null; return null; }
            string name = cam.Object.Parent!.Parent!.Name + "/" + cam.Object.Parent.Name;
            if (!seen.Contains(name)) seen.Add(name);
            var track = cam.Object.GetComponent<CutSceneTrack>()!;
            // A shot down a street names how far it is kept clear.
            float within = track.ClearReach > 0 ? track.ClearReach - 2 : Shot;
            // The camera cuts as a scene begins, and the traffic hears of it the frame after: cars may be moved off then.
            shotFrames = cam == before ? shotFrames + 1 : 0;
            var moved = mover.MovedNear(cars, track.LookAt!.Position, within, fresh: shotFrames < 2);
            before = cam;
            return moved == null ? null : $"{name} at {runtime.Clock.GameTime:F2} s: {moved}, its subject";
        });
        foreach (var c in cameras.Split(", ")) Assert.Contains(c, seen);
    }

    [Theory]
    [InlineData(5, "wait 23; fight 180")]
    [InlineData(3, "wait 2; call GamePlay.StrtSkip; goto EndAnimTrigger 120; wait 12; fight 120")]
    public void No_traffic_car_drives_past_the_shooter_in_a_fight(int level, string script)
    {
        var mover = new Mover();
        bool fighting = false;
        int frames = 0;
        Play(level, script, (gm, cars, runtime) =>
        {
            bool now = gm.Tps.ActiveInScene;
            if (now) frames++;
            var moved = now ? mover.MovedNear(cars, gm.Tps.Child(0).Position, 10f, fresh: !fighting) : null;
            fighting = now;
            return moved == null ? null : $"at {runtime.Clock.GameTime:F2} s: {moved}, the shooter";
        });
        Assert.True(frames > 60, $"level {level}: the fight was not seen");
    }

    // The panel shows over the last picture for as long as the player likes: a car stopped under the
    // lens or driving through it would fill the corner of the screen.
    [Theory]
    [InlineData(2, "wait 2; call GamePlay.StrtSkip; goto CarSit 60; goto EndTrigger 120; wait 30")]
    public void No_traffic_car_stands_in_the_levels_last_picture(int level, string script)
    {
        int frames = 0;
        Play(level, script, (gm, cars, runtime) =>
        {
            if (!gm.LvlCom.ActiveSelf) return null;
            frames++;
            var cam = runtime.ActiveCamera!.Object;
            var ahead = Vector3.Normalize(new Vector3(cam.Forward.X, 0, cam.Forward.Z));
            foreach (var car in cars)
                for (float along = 0; along <= 12f; along += 6f)
                    if (FlatDistance(car.Position, cam.Position + ahead * along) < 7f)
                        return $"at {runtime.Clock.GameTime:F2} s {car.Name} stands {along} m ahead of the lens";
            return null;
        });
        Assert.True(frames > 60, $"level {level}: the completion panel was not seen");
    }

    // A car turning past the start would stop for the player beside the chase camera and stay there.
    [Theory]
    [InlineData(0, 30)]
    [InlineData(3, 20)]
    [InlineData(4, 40)]
    [InlineData(6, 20)]
    public void No_traffic_car_comes_beside_the_vehicle_in_the_first_seconds(int level, double handover)
    {
        float nearest = float.MaxValue;
        string? who = null;
        Play(level, "wait " + (handover + 6).ToString(CultureInfo.InvariantCulture), (gm, cars, runtime) =>
        {
            if (runtime.Clock.GameTime < handover) return null;
            if (!gm.Vehicle.ActiveSelf) return $"no vehicle at {runtime.Clock.GameTime:F2} s";
            foreach (var car in cars)
            {
                float d = FlatDistance(car.Position, gm.Vehicle.Position);
                if (d < nearest) (nearest, who) = (d, $"{car.Name} at {runtime.Clock.GameTime - handover:F1} s");
            }
            return null;
        });
        Assert.True(nearest > 10f, $"level {level}: {who} came {nearest:F1} m from the vehicle");
    }
}
