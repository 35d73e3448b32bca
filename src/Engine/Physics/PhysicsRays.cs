/*
 * Casts a ray over the X/Z plane and finds the nearest non-sensor fixture tagged with a collider
 * slot. Cast puts the query in fields, the library calls OnFixture during RayCast, and Cast then
 * reads the winner back, so casts on one instance must not overlap.
 */
using CityMissions.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace CityMissions.Engine.Physics;

/// <summary>Rays along the ground plane to the nearest solid collider.</summary>
internal sealed class PhysicsRays
{
    private readonly World _world;
    private readonly RayCastReportFixtureDelegate _callback;

    // the cast's state, kept in fields so a cast does not allocate
    private SceneObject? _ignore;
    private Fixture? _best;
    private float _bestFraction;
    private AVec _bestPoint;

    public PhysicsRays(World world)
    {
        _world = world;
        // Made once, since passing the method itself would create a delegate per cast.
        _callback = OnFixture;
    }

    public bool Cast(Vector3 from, Vector3 direction, float maxDistance, out RayHit hit, SceneObject? ignore)
    {
        hit = default;
        var d = new Vector2(direction.X, direction.Z);
        float len = d.Length();
        // A vertical direction has no length on the plane and would divide by zero below.
        if (len < 1e-6f || maxDistance <= 0) return false;
        d /= len;
        var p1 = new AVec(from.X, from.Z);
        var p2 = new AVec(from.X + d.X * maxDistance, from.Z + d.Y * maxDistance);
        _ignore = ignore;
        _best = null;
        _bestFraction = 1f;
        _world.RayCast(_callback, p1, p2);
        _ignore = null;
        if (_best == null) return false;
        var c = ((ColliderSlot)_best.Tag).Collider;
        _best = null;
        // The fraction is of a ray maxDistance long: 0.25 of 40 gives 10.
        hit = new RayHit(c, new Vector3(_bestPoint.X, from.Y, _bestPoint.Y), _bestFraction * maxDistance);
        return true;
    }

    private float OnFixture(Fixture f, AVec point, AVec normal, float fraction)
    {
        // -1 skips this fixture and leaves the ray's length as it was.
        if (f.IsSensor || f.Tag is not ColliderSlot slot) return -1;
        if (_ignore != null && slot.Collider.Object.IsWithin(_ignore)) return -1;
        if (fraction < _bestFraction || _best == null)
        {
            _best = f;
            _bestFraction = fraction;
            _bestPoint = point;
        }
        // Clips the ray here, because fixtures arrive in no distance order.
        return fraction;
    }
}
