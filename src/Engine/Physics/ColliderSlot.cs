using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace CityMissions.Engine.Physics;

/// <summary>The physics' record of one collider: its fixture, what carries it, where its shape sits.</summary>
internal sealed class ColliderSlot
{
    public ColliderSlot(Collider collider) => Collider = collider;

    public readonly Collider Collider;
    public Fixture? Fixture;

    /// <summary>The body carrying the fixture, or null for a static collider.</summary>
    public BodySlot? Host;

    /// <summary>The body of its own when the collider is static.</summary>
    public Body? StaticBody;

    /// <summary>
    /// Library objects kept for the collider while it has none in the world, so that coming back
    /// allocates nothing: a fixture made for riding <see cref="SpareHost"/>, and a static body with
    /// its fixture. Their pose is the one in the Local fields.
    /// </summary>
    public Fixture? Spare;
    public BodySlot? SpareHost;
    public Body? SpareStatic;

    /// <summary>Out of the statics, waiting to be taken off their list.</summary>
    public bool LeftStatics;
    public long SyncedVersion;

    /// <summary>Given at the first attach and kept, so a pair of colliders is always keyed the same way round.</summary>
    public int Id;

    /// <summary>How many overlaps found by the engine's own pass it is part of.</summary>
    public int Overlaps;

    /// <summary>Waiting for a fixture.</summary>
    public bool Pending;

    // Where the shape sits on its physics body (offset, turn, half sizes), for the engine's own overlap pass.
    public float LocalX, LocalY, LocalAngle, HalfX, HalfY;
    public bool Sensor, Circle;

    /// <summary>
    /// The fixture's own shape as the library holds it, copied when the fixture is attached: the exact
    /// overlap test then reads this record only, not the fixture, its shape and its vertex list.
    /// </summary>
    public bool ShapeIsCircle;
    public float ShapeRadius;
    public AVec ShapeCentre;
    public int CornerCount;
    public ShapeCorners Corners;

    public void TakeShape(Shape shape)
    {
        if (shape is CircleShape circle)
        {
            ShapeIsCircle = true;
            ShapeCentre = circle.Position;
            ShapeRadius = circle.Radius;
            CornerCount = 0;
            return;
        }
        ShapeIsCircle = false;
        var vs = ((PolygonShape)shape).Vertices;
        CornerCount = Math.Min(vs.Count, ShapeCorners.Room);
        for (int i = 0; i < CornerCount; i++) Corners[i] = vs[i];
    }

    [InlineArray(Room)]
    public struct ShapeCorners
    {
        public const int Room = 8;
        private AVec _first;
    }
}
