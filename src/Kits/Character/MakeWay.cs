using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Kits.Paths;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Kits.Character;

/// <summary>
/// A walker who steps out of the way of the player's car creeping at them (up onto the pavement, or
/// nosing along it): they wait on their walk and side-step off the car's line until it has passed or
/// gone, instead of standing to be pushed against a post in front of it. A car coming on fast is too
/// quick to dodge.
/// </summary>
public sealed class MakeWay : Script
{
    /// <summary>Sideways pace of the step, metres per second.</summary>
    public float StepSpeed = 1.8f;

    /// <summary>Faster than this (metres per second) the car is not seen coming in time.</summary>
    public float CrawlSpeed = 4.5f;

    // The ground in front of the car's leading end that is stepped out of, metres: this far ahead,
    // and this far out past either side.
    private const float Ahead = 3.5f;
    private const float Room = 0.9f;

    private WaypointFollower? _walk;
    private VehicleInput _cars = null!;
    private bool _waiting;

    protected override void OnStart()
    {
        _walk = Object.GetComponent<WaypointFollower>();
        _cars = VehicleInput.Of(Runtime);
    }

    protected override void OnSwitchedOff() => Wait(false);

    protected override void OnFrame()
    {
        float dt = (float)Runtime.Clock.DeltaSeconds;
        var away = dt > 0 ? StepFrom(_cars.ActiveVehicle) : Vector2.Zero;
        if (away != Vector2.Zero) Object.Position += new Vector3(away.X, 0, away.Y) * (StepSpeed * dt);
        Wait(away != Vector2.Zero);
    }

    /// <summary>The way to step off the car's line, or none while it is not creeping at this walker.</summary>
    private Vector2 StepFrom(Vehicle? car)
    {
        if (car == null || car.Sinking) return Vector2.Zero;
        float speed = car.ForwardSpeed;
        if (MathF.Abs(speed) < 0.2f || MathF.Abs(speed) > CrawlSpeed) return Vector2.Zero;
        var c = car.Object;
        var d3 = Object.Position - c.Position;
        float reach = car.HalfLength + Ahead + car.HalfWidth + Room;
        if (d3.X * d3.X + d3.Z * d3.Z > reach * reach) return Vector2.Zero;
        var f3 = c.Forward;
        var f = Vector2.Normalize(new Vector2(f3.X, f3.Z)) * MathF.Sign(speed);
        var nose = new Vector2(c.Position.X, c.Position.Z) + f * car.HalfLength; // the end it leads with
        // The way the nose goes, turning included: a car swinging round sweeps what stands off to that side.
        var v3 = car.Body.Velocity;
        var way = new Vector2(v3.X, v3.Z) + car.Body.AngularVelocity * KitMath.DegToRad * KitMath.ScreenRight(f * car.HalfLength);
        way = way.LengthSquared() > 0.01f ? Vector2.Normalize(way) : f;
        var right = KitMath.ScreenRight(way);
        var d = new Vector2(Object.Position.X, Object.Position.Z) - nose;
        float along = Vector2.Dot(d, way), side = Vector2.Dot(d, right);
        if (along < -0.8f || along > Ahead || MathF.Abs(side) > car.HalfWidth + Room) return Vector2.Zero;
        return side >= 0 ? right : -right;
    }

    private void Wait(bool waiting)
    {
        if (waiting == _waiting) return;
        _waiting = waiting;
        if (_walk != null) _walk.Held = waiting;
    }
}
