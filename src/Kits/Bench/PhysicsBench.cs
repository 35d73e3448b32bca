/*
 * Writes a street scene as JSON text and times a host stepping through it. Positions come from
 * loop indices alone, with no randomness, so equal counts give equal text and runs can be
 * compared. Measure expects that scene to be loaded already and works from counter differences, so
 * earlier settling frames stay out of the result. Objects are found by path, so the names written
 * here must match the follower points and the player lookup.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using CityMissions.Engine;

namespace CityMissions.Kits;

/// <summary>
/// A crowded street for measuring the physics: traffic cars (kinematic bodies with a solid box and a
/// trigger volume, moved by waypoint followers), pedestrians (kinematic, solid), static trigger volumes
/// and a dynamic player car driving through them. Build the scene from <see cref="SceneText"/>, run a
/// few hundred frames to settle, then <see cref="Measure"/>.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Steps is at least 1 even if none ran; the two collider and body counts are read after the
    /// last frame.
    /// </summary>
    public readonly record struct Result(int Steps, double MillisecondsPerStep, double BytesPerStep, int Bodies, int StaticColliders);

    public static string SceneText(int cars = 500, int pedestrians = 500, int volumes = 200)
    {
        // Numbers must be written with a decimal point: under a comma culture 9.5 would become 9,5
        // and split into two array elements.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(1 << 20);
        sb.Append("{ \"objects\": [\n");
        // Loops round square blocks of 60 m; twenty blocks in a row.
        const int loops = 20;
        for (int l = 0; l < loops; l++)
        {
            float x0 = l * 80f, z0 = 0;
            sb.Append(inv, $"{{ \"name\": \"L{l}\", \"children\": [");
            sb.Append(inv, $"{{ \"name\": \"A\", \"position\": [{x0}, 0, {z0}] }}, {{ \"name\": \"B\", \"position\": [{x0 + 60}, 0, {z0}] }}, ");
            sb.Append(inv, $"{{ \"name\": \"C\", \"position\": [{x0 + 60}, 0, {z0 + 60}] }}, {{ \"name\": \"D\", \"position\": [{x0}, 0, {z0 + 60}] }} ] }},\n");
        }
        for (int i = 0; i < cars; i++)
        {
            // Cars are dealt round the loops, each round 9 m further along: car 45 goes to loop 5
            // at 18 m. From car 540 the distance wraps, to 3 m.
            int l = i % loops;
            float along = (i / loops) * 9f % 240f;
            var (x, z) = OnLoop(l * 80f, 0, along);
            sb.Append(inv, $"{{ \"name\": \"Car{i}\", \"position\": [{x}, 0, {z}], \"components\": [ {{ \"type\": \"RigidBody\", \"IsKinematic\": true }}, ");
            // The trigger runs from -0.5 to 8.5 m along the car's z axis, well past the solid box,
            // which ends at 2.1.
            sb.Append("{ \"type\": \"Collider\", \"Size\": [1.8, 1.4, 4.2] }, { \"type\": \"Collider\", \"IsTrigger\": true, \"Size\": [3, 2, 9], \"Center\": [0, 0, 4] }, ");
            sb.Append(inv, $"{{ \"type\": \"WaypointFollower\", \"Speed\": 8, \"Points\": [\"/L{l}/A\", \"/L{l}/B\", \"/L{l}/C\", \"/L{l}/D\"] }} ] }},\n");
        }
        for (int i = 0; i < pedestrians; i++)
        {
            int l = i % loops;
            float along = (i / loops) * 9.5f % 240f;
            // Scaling can pass one lap, and OnLoop wraps it: 228 m becomes 273.6, then 33.6.
            var (x, z) = OnLoop(l * 80f - 6, -6, along * 72f / 60f);
            sb.Append(inv, $"{{ \"name\": \"Ped{i}\", \"position\": [{x}, 0, {z}], \"components\": [ {{ \"type\": \"RigidBody\", \"IsKinematic\": true }}, ");
            sb.Append("{ \"type\": \"Collider\", \"Shape\": \"Circle\", \"Size\": [0.6, 1.8, 0.6] }, ");
            sb.Append(inv, $"{{ \"type\": \"WaypointFollower\", \"Speed\": 1.4, \"PingPong\": true, \"Points\": [\"/L{l}/A\", \"/L{l}/B\"] }} ] }},\n");
        }
        for (int i = 0; i < volumes; i++)
        {
            // Rows of 40, so volume 85 lands at x 200, z 80. Having no body, these count as static
            // colliders.
            float x = (i % 40) * 40f, z = 30 + (i / 40) * 25f;
            sb.Append(inv, $"{{ \"name\": \"Vol{i}\", \"position\": [{x}, 0, {z}], \"components\": [ {{ \"type\": \"Collider\", \"IsTrigger\": true, \"Size\": [6, 3, 6] }} ] }},\n");
        }
        // Written last and without a trailing comma, which keeps the JSON valid even when the
        // other counts are zero.
        sb.Append("{ \"name\": \"Player\", \"tag\": \"Player\", \"position\": [-10, 0, 30], \"components\": [ { \"type\": \"RigidBody\", \"Drag\": 0, \"Mass\": 1200 }, { \"type\": \"Collider\", \"Size\": [2, 1.4, 4.4] } ] }\n");
        sb.Append("] }\n");
        return sb.ToString();
    }

    /// <summary>
    /// Walks the 240 m perimeter in the corner order A, B, C, D: 130 m gives (x0 + 50, z0 + 60).
    /// Expects a distance of zero or more, since % keeps the sign.
    /// </summary>
    private static (float x, float z) OnLoop(float x0, float z0, float along)
    {
        along %= 240f;
        if (along < 60) return (x0 + along, z0);
        if (along < 120) return (x0 + 60, z0 + along - 60);
        if (along < 180) return (x0 + 180 - along, z0 + 60);
        return (x0, z0 + 240 - along);
    }

    /// <summary>Steps the host for a number of frames and reports the cost of each physics step.</summary>
    public static Result Measure(HeadlessHost host, int frames)
    {
        var rt = host.Runtime;
        var player = rt.CurrentScene?.Find("/Player")?.GetComponent<RigidBody>();
        int stepsBefore = rt.Physics.StepsTaken;
        // Counts allocations of the calling thread only.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Set again every frame, so collisions cannot bring the player to rest and it keeps
            // crossing traffic.
            if (player != null) player.Velocity = new System.Numerics.Vector3(12, 0, 0);
            host.Step();
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Frames and physics steps need not match, so costs are divided by steps taken; the floor
        // of 1 avoids dividing by zero. The time covers all the work in host.Step.
        int steps = Math.Max(1, rt.Physics.StepsTaken - stepsBefore);
        return new Result(steps, watch.Elapsed.TotalMilliseconds / steps, (double)bytes / steps, rt.Physics.BodyCount, rt.Physics.StaticColliderCount);
    }
}
