using System.Text.Json;
using System.Text;

namespace CityMissions.Bench;

/// <summary>
/// Writes a stress city as a scene file, so it is built by the same loader as the game's scenes.
/// Traffic cars carry the traffic script, a waypoint follower, a trigger volume ahead and a wheel
/// animator on child 1; pedestrians a solid collider, a follower, an animator and their sound.
/// Parts whose component the game does not have yet are left out, and said so.
/// </summary>
public static class StressCityScene
{
    public const string SceneName = "BenchCity";

    /// <summary>Writes the file; returns the component types that were missing.</summary>
    /// <param name="bodiesOnly">Only bodies and colliders, moving at a set velocity: the physics alone.</param>
    /// <param name="triggers">Static trigger volumes tagged "M10" across the streets.</param>
    public static List<string> Write(string path, StressLayout city, ComponentCatalog catalog, bool bodiesOnly = false, int triggers = 0)
    {
        var missing = new List<string>();
        bool Has(string type)
        {
            if (catalog.Find(type) != null) return true;
            if (!missing.Contains(type)) missing.Add(type);
            return false;
        }
        bool follower = !bodiesOnly && Has("WaypointFollower");
        bool traffic = !bodiesOnly && Has("fortrafficcar");
        bool people = !bodiesOnly && Has("Population");
        bool makeWay = !bodiesOnly && Has("MakeWay");

        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream);
        w.WriteStartObject();
        w.WriteStartArray("objects");

        Obj(w, "Camera", "Untagged", new(city.Extent / 2, 120, -40), 0);
        Comp(w, "Camera");
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();

        Markers(w, "CarPaths", "C", city.CarLoops);
        Markers(w, "WalkPaths", "W", city.WalkLoops);

        Obj(w, "Traffic", "Untagged", default, 0);
        w.WriteEndArray();
        w.WriteStartArray("children");
        for (int i = 0; i < city.Cars.Count; i++)
        {
            var c = city.Cars[i];
            Obj(w, "Car" + i, "Untagged", new(c.Start.X, 0, c.Start.Y), c.Yaw);
            Body(w, bodiesOnly, city.CarLoops[c.Loop], c, StressLayout.CarSpeed, BarePhysicsWorld.CarMass);
            Comp(w, "Collider"); w.WriteBoolean("IsTrigger", true);
            Vec(w, "Size", 2.4f, 1.5f, 5f); Vec(w, "Center", 0, 0, 4.5f); w.WriteEndObject();
            if (follower) Follower(w, "/CarPaths/C", c, StressLayout.CarSpeed);
            if (traffic) { Comp(w, "fortrafficcar"); w.WriteEndObject(); }
            w.WriteEndArray();
            w.WriteStartArray("children");
            Obj(w, "Body", "Untagged", default, 0);
            Comp(w, "Collider"); Vec(w, "Size", 2f, 1.5f, 4.4f); w.WriteEndObject();
            if (!bodiesOnly) { Comp(w, "ShapeRenderer"); w.WriteEndObject(); }
            w.WriteEndArray(); w.WriteEndObject();
            Obj(w, "Wheels", "Untagged", default, 0);
            if (!bodiesOnly) { Comp(w, "Animator"); w.WriteString("Motion", "Drive"); w.WriteEndObject(); }
            w.WriteEndArray(); w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();

        Obj(w, "People", "Untagged", default, 0);
        w.WriteEndArray();
        w.WriteStartArray("children");
        for (int i = 0; i < city.Pedestrians.Count; i++)
        {
            var p = city.Pedestrians[i];
            Obj(w, "Walker" + i, "Untagged", new(p.Start.X, 0, p.Start.Y), p.Yaw);
            Body(w, bodiesOnly, city.WalkLoops[p.Loop], p, StressLayout.WalkSpeed, BarePhysicsWorld.WalkerMass);
            Comp(w, "Collider"); Vec(w, "Size", 0.6f, 1.8f, 0.6f); w.WriteEndObject();
            if (!bodiesOnly)
            {
                Comp(w, "Animator"); w.WriteString("Motion", "Walk");
                w.WriteStartArray("TrueAtStart"); w.WriteStringValue("Walk"); w.WriteEndArray(); w.WriteEndObject();
                Comp(w, "AudioSource"); w.WriteBoolean("enabled", false); w.WriteBoolean("PlayWhenSwitchedOn", true); w.WriteEndObject();
                Comp(w, "ShapeRenderer"); w.WriteEndObject();
            }
            if (follower) Follower(w, "/WalkPaths/W", p, StressLayout.WalkSpeed);
            if (people) { Comp(w, "Population"); w.WriteEndObject(); }
            if (makeWay) { Comp(w, "MakeWay"); w.WriteEndObject(); } // as the city's own walkers
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();

        if (triggers > 0)
        {
            Obj(w, "Triggers", "Untagged", default, 0);
            w.WriteEndArray();
            w.WriteStartArray("children");
            for (int i = 0; i < triggers; i++)
            {
                var at = BarePhysicsWorld.TriggerSpot(city, i, triggers);
                Obj(w, "T" + i, "M10", new(at.X, 0, at.Y), 0);
                Comp(w, "Collider"); w.WriteBoolean("IsTrigger", true); Vec(w, "Size", StressLayout.StreetWidth, 2f, 4f); w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
        return missing;
    }

    /// <summary>
    /// A kinematic body moved by its follower, or (bodies only) a free body at a set velocity, weighed
    /// and damped as the bare world's, so that both worlds play out the same collisions.
    /// </summary>
    private static void Body(Utf8JsonWriter w, bool bodiesOnly, System.Numerics.Vector2[] loop, StressLayout.Mover m, float speed, float mass)
    {
        Comp(w, "RigidBody");
        if (bodiesOnly)
        {
            var d = System.Numerics.Vector2.Normalize(loop[m.NextCorner] - m.Start) * speed;
            w.WriteNumber("Drag", 0);
            w.WriteNumber("AngularDrag", 0);
            w.WriteNumber("Mass", mass);
            Vec(w, "Velocity", d.X, 0, d.Y);
        }
        else w.WriteBoolean("IsKinematic", true);
        w.WriteEndObject();
    }

    /// <summary>One marker object per loop corner: /Root/Pn/Mk.</summary>
    private static void Markers(Utf8JsonWriter w, string root, string prefix, List<System.Numerics.Vector2[]> loops)
    {
        Obj(w, root, "Untagged", default, 0);
        w.WriteEndArray();
        w.WriteStartArray("children");
        for (int i = 0; i < loops.Count; i++)
        {
            Obj(w, prefix + i, "Untagged", default, 0);
            w.WriteEndArray();
            w.WriteStartArray("children");
            for (int k = 0; k < loops[i].Length; k++)
            {
                Obj(w, "M" + k, "Untagged", new(loops[i][k].X, 0, loops[i][k].Y), 0);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The follower's points start at the corner ahead, so each mover keeps to its street.</summary>
    private static void Follower(Utf8JsonWriter w, string loopPath, StressLayout.Mover m, float speed)
    {
        Comp(w, "WaypointFollower");
        w.WriteStartArray("Points");
        for (int k = 0; k < 4; k++) w.WriteStringValue(new StringBuilder(loopPath).Append(m.Loop).Append("/M").Append((m.NextCorner + k) % 4).ToString());
        w.WriteEndArray();
        w.WriteNumber("Speed", speed);
        w.WriteBoolean("PingPong", false);
        w.WriteEndObject();
    }

    /// <summary>Opens an object and its components array (the caller closes both).</summary>
    private static void Obj(Utf8JsonWriter w, string name, string tag, System.Numerics.Vector3 pos, float yaw)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        if (tag != "Untagged") w.WriteString("tag", tag);
        if (pos != default) Vec(w, "position", pos.X, pos.Y, pos.Z);
        if (yaw != 0) Vec(w, "rotation", 0, yaw, 0);
        w.WriteStartArray("components");
    }

    private static void Comp(Utf8JsonWriter w, string type)
    {
        w.WriteStartObject();
        w.WriteString("type", type);
    }

    private static void Vec(Utf8JsonWriter w, string name, float x, float y, float z)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(x);
        w.WriteNumberValue(y);
        w.WriteNumberValue(z);
        w.WriteEndArray();
    }
}
