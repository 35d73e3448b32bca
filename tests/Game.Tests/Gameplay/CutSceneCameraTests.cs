using System.Numerics;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>Every cut scene camera of the shipped scene keeps its subject in view: never inside or behind a building.</summary>
[Collection(SharedStatics.Collection)]
public class CutSceneCameraTests
{
    /// <summary>
    /// Every cut scene camera of every level, walked along its path: no building, street tree, piece
    /// of street furniture or large prop stands between the lens and what it looks at, and the lens is
    /// never inside one of them.
    /// </summary>
    [Fact]
    public void Along_every_cut_scene_path_nothing_stands_between_the_camera_and_what_it_looks_at()
    {
        var w = GameplayRig.Open(0, sceneText: GameplayFixture.ShippedScene);
        w.Host.Step(); // the city's solids are in the world
        var tracks = new List<CutSceneTrack>();
        foreach (var root in w.Runtime.Roots()) root.GetComponentsInChildren(tracks);
        var furniture = w.Runtime.Services.Find<ICameraBlockers>()!;
        var props = StillProps(w.Find("/Levels"));
        var blocked = new List<string>();
        var levels = new HashSet<string>();
        foreach (var track in tracks)
        {
            if (track.LookAt == null || track.Object.GetComponent<Camera>() == null) continue;
            levels.Add(track.Object.Path.Split('/')[2]);
            var subject = track.LookAt.Position;
            for (int i = 0; i <= 40; i++)
            {
                var eye = track.PositionAt(i / 40.0, out _, out _, out _);
                string? what = Between(w.Runtime.Physics, eye, subject)?.Object.Path
                    ?? Across(eye, subject, furniture.Inside, "street furniture")
                    ?? props.FirstOrDefault(p => p.Blocks(eye, subject)).Path;
                if (what == null) continue;
                blocked.Add($"{track.Object.Path} at {i * 2.5}% ({eye.X:F0}, {eye.Y:F0}, {eye.Z:F0}): {what}");
                break;
            }
        }
        // Levels 0 to 6 each open with a cut scene.
        Assert.Equal(TextureContent.LevelCount, levels.Count(l => l.StartsWith("Level")));
        Assert.True(blocked.Count == 0, string.Join("\n", blocked));
    }

    /// <summary>A drawn prop that stands still in a level, as the box round it.</summary>
    private readonly record struct Prop(Vector3 Min, Vector3 Max, string? Path)
    {
        /// <summary>The lens inside it, or the line of sight through it short of what it looks at (which may stand in one).</summary>
        public bool Blocks(Vector3 eye, Vector3 subject)
        {
            const float NearSubject = 1.5f;
            if (Contains(eye, 0.3f)) return true;
            if (Contains(subject, 1f)) return false;
            var d = eye - subject;
            float length = d.Length(), enter = 0, leave = length;
            for (int k = 0; k < 3; k++)
            {
                float o = k == 0 ? subject.X : k == 1 ? subject.Y : subject.Z, v = (k == 0 ? d.X : k == 1 ? d.Y : d.Z) / length;
                float lo = k == 0 ? Min.X : k == 1 ? Min.Y : Min.Z, hi = k == 0 ? Max.X : k == 1 ? Max.Y : Max.Z;
                if (MathF.Abs(v) < 1e-6f) { if (o < lo || o > hi) return false; continue; }
                float a = (lo - o) / v, b = (hi - o) / v;
                enter = MathF.Max(enter, MathF.Min(a, b));
                leave = MathF.Min(leave, MathF.Max(a, b));
            }
            return enter <= leave && leave > NearSubject;
        }

        private bool Contains(Vector3 p, float margin) =>
            p.X > Min.X - margin && p.X < Max.X + margin && p.Y > Min.Y - margin && p.Y < Max.Y + margin && p.Z > Min.Z - margin && p.Z < Max.Z + margin;
    }

    /// <summary>The levels' shapes that stand still and are big enough to hide a figure: cars, sheds, the lock-up, crates.</summary>
    private static List<Prop> StillProps(SceneObject levels)
    {
        var shapes = new List<ShapeRenderer>();
        levels.GetComponentsInChildren(shapes);
        var props = new List<Prop>();
        foreach (var s in shapes)
        {
            // A moved prop is somewhere else by the time the camera gets there.
            bool moves = false;
            for (var o = s.Object; o != null && !moves; o = o.Parent) moves = o.GetComponent<CutSceneTrack>() != null;
            var m = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateFromQuaternion(s.Turn) * Matrix4x4.CreateTranslation(s.Offset) * s.Object.WorldMatrix;
            var half = new Vector3(
                MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
                MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
                MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) / 2;
            if (moves || half.Y < 0.5f || MathF.Min(half.X, half.Z) < 0.4f) continue;
            props.Add(new Prop(m.Translation - half, m.Translation + half, s.Object.Path));
        }
        return props;
    }

    /// <summary>The first point of the line of sight, from 1.5 m off the subject out to the eye, that is inside something.</summary>
    private static string? Across(Vector3 eye, Vector3 subject, Func<Vector3, bool> inside, string what)
    {
        float length = Vector3.Distance(eye, subject);
        for (float gone = 1.5f; gone <= length; gone += 0.25f)
            if (inside(Vector3.Lerp(subject, eye, gone / length))) return $"{what} {gone:F1} m from the subject";
        return null;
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
        var w = GameplayRig.Open(level, sceneText: GameplayFixture.ShippedScene);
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
        var w = GameplayRig.Open(1, sceneText: GameplayFixture.ShippedScene);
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
