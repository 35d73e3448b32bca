using System.Numerics;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>Every cut scene camera of the shipped scene keeps its subject in view: never inside or behind a building.</summary>
[Collection(SharedStatics.Collection)]
public class CutSceneCameraTests
{
    private static readonly string RealScene = File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json"));

    [Fact]
    public void Along_every_cut_scene_path_no_building_stands_between_the_camera_and_what_it_looks_at()
    {
        var w = GameplayRig.Open(0, sceneText: RealScene);
        w.Host.Step(); // the city's solids are in the world
        var tracks = new List<CutSceneTrack>();
        foreach (var root in w.Runtime.Roots()) root.GetComponentsInChildren(tracks);
        var blocked = new List<string>();
        int cameras = 0;
        foreach (var track in tracks)
        {
            if (track.LookAt == null || track.Object.GetComponent<Camera>() == null) continue;
            cameras++;
            for (int i = 0; i <= 40; i++)
            {
                var eye = track.PositionAt(i / 40.0, out _, out _, out _);
                var wall = Between(w.Runtime.Physics, eye, track.LookAt.Position);
                if (wall == null) continue;
                blocked.Add($"{track.Object.Path} at {i * 2.5}% ({eye.X:F0}, {eye.Y:F0}, {eye.Z:F0}): {wall.Object.Path}");
                break;
            }
        }
        Assert.True(cameras >= 10, $"only {cameras} cut scene cameras found");
        Assert.True(blocked.Count == 0, string.Join("\n", blocked));
    }

    /// <summary>Where the car stops at a level's end is what the completion panel is seen over, from the chase camera behind it.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void Each_level_ends_with_the_car_facing_open_ground_not_a_wall(int level)
    {
        var w = GameplayRig.Open(level, sceneText: RealScene);
        w.Host.Step(); // the city's solids are in the world
        var end = w.Gm.LvlEndPos[level];
        var ahead = Vector3.Transform(Vector3.UnitZ, end.Rotation);
        const float Open = 25f;
        var wall = Between(w.Runtime.Physics, end.Position + ahead * Open + new Vector3(0, 1.5f, 0), end.Position + new Vector3(0, 1.5f, 0));
        Assert.True(wall == null, $"level {level}'s car ends facing {wall?.Object.Path} within {Open} m");
    }

    /// <summary>
    /// Level 1's car is handed over inside the lock-up, where the contact's scene shows it: driving out,
    /// the chase camera passes under the lock-up's roof and rolled-up shutters, never over or into them.
    /// </summary>
    [Fact]
    public void Driving_out_of_the_lock_up_the_chase_camera_passes_under_its_roof()
    {
        var w = GameplayRig.Open(1, sceneText: RealScene);
        w.Host.Step();
        var roof = w.Find("/Levels/Level1/LockUp/Roof");
        var span = roof.Require<ShapeRenderer>().Size;
        float lowest = new[] { "Roof", "Shutter", "BackShutter" }.Select(n => w.Find("/Levels/Level1/LockUp/" + n))
            .Min(p => p.Position.Y - p.Require<ShapeRenderer>().Size.Y / 2);
        w.Rider.Reached(w.Find("/Levels/Level1/Items/Car"));
        w.Host.Step();
        w.Runtime.Input.SetKey(Key.W, true);
        var cam = w.Gm.VehicleCam;
        int inside = 0;
        for (int i = 0; i < 240; i++)
        {
            w.Host.Step();
            var p = cam.Position;
            if (MathF.Abs(p.X - roof.Position.X) > span.X / 2 || MathF.Abs(p.Z - roof.Position.Z) > span.Z / 2) continue;
            inside++;
            Assert.True(p.Y < lowest - 0.2f, $"frame {i}: the lens at {p.Y:F2} m meets the lock-up, whose lowest part overhead starts at {lowest:F2} m");
        }
        Assert.True(inside > 0, "the chase camera never went through the lock-up");
        Assert.True(w.Vehicle.Position.Z > roof.Position.Z + span.Z / 2, $"the car did not drive out: it stands at {w.Vehicle.Position}");
    }

    /// <summary>
    /// The first building whose walls rise above the line of sight, walked from the subject out to the
    /// eye, so an eye inside a building meets that building's wall too.
    /// </summary>
    private static Collider? Between(PhysicsWorld physics, Vector3 eye, Vector3 subject)
    {
        var flat = new Vector3(eye.X - subject.X, 0, eye.Z - subject.Z);
        float length = flat.Length();
        const float NearSubject = 1.5f; // what the subject leans on is not in the way
        float gone = NearSubject;
        while (gone < length)
        {
            var from = subject + flat / length * gone;
            if (!physics.Raycast(from, flat, length - gone, out var hit)) return null;
            gone += hit.Distance;
            var c = hit.Collider;
            // Tree trunks, low walls and moving things are seen past or round.
            bool building = c.Body == null && c.Size.Y > 2.5f && MathF.Min(c.Size.X, c.Size.Z) > 1.5f;
            float sight = subject.Y + (eye.Y - subject.Y) * (gone / length);
            float top = c.Object.Position.Y + c.Size.Y / 2;
            if (building && sight < top) return c;
            gone += 0.05f;
        }
        return null;
    }
}
