using System.Numerics;
using CityMissions.Engine.Runtime;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Kits.Character;

/// <summary>
/// The walkers who make way (<see cref="MakeWay"/>), and the look made once a frame, after the
/// scripts, for the player's car creeping at any of them. While no car creeps it only lets those
/// still waiting walk on.
/// </summary>
public sealed class WayMaking
{
    /// <summary>Faster than this (metres per second) the car is not seen coming in time.</summary>
    public const float CrawlSpeed = 4.5f;

    // The ground in front of the car's leading end that is stepped out of, metres: this far ahead,
    // and this far out past either side.
    private const float Ahead = 3.5f;
    private const float Room = 0.9f;

    private readonly List<MakeWay> _walkers = new(64);
    private int _waiting;
    private GameRuntime? _runtime;

    public static WayMaking Of(GameRuntime runtime) => runtime.Services.Get<WayMaking>();

    internal void Add(MakeWay walker)
    {
        if (_runtime == null)
        {
            _runtime = walker.Runtime;
            _runtime.LateFrameHooks.Add(Step);
        }
        walker.Slot = _walkers.Count;
        _walkers.Add(walker);
    }

    internal void Remove(MakeWay walker)
    {
        int i = walker.Slot;
        if (i < 0 || i >= _walkers.Count || _walkers[i] != walker) return;
        // The last one takes its place: walkers leave by the thousand when a city closes.
        var last = _walkers[^1];
        _walkers[i] = last;
        last.Slot = i;
        _walkers.RemoveAt(_walkers.Count - 1);
        walker.Slot = -1;
        if (walker.Waiting) _waiting--;
    }

    private void Step()
    {
        var runtime = _runtime!;
        float dt = (float)runtime.Clock.DeltaSeconds;
        var car = VehicleInput.Of(runtime).ActiveVehicle;
        bool creeping = dt > 0 && car != null && !car.Sinking && MathF.Abs(car.ForwardSpeed) >= 0.2f && MathF.Abs(car.ForwardSpeed) <= CrawlSpeed;
        if (!creeping && _waiting == 0) return;
        for (int i = 0; i < _walkers.Count; i++)
        {
            var walker = _walkers[i];
            var away = creeping ? StepFrom(car!, walker.Object.Position) : Vector2.Zero;
            if (away != Vector2.Zero) walker.Object.Position += new Vector3(away.X, 0, away.Y) * (walker.StepSpeed * dt);
            bool waiting = away != Vector2.Zero;
            if (waiting == walker.Waiting) continue;
            _waiting += waiting ? 1 : -1;
            walker.Wait(waiting);
        }
    }

    /// <summary>The way to step off the car's line from a place, or none out of its way.</summary>
    private static Vector2 StepFrom(Vehicle car, Vector3 at)
    {
        var c = car.Object;
        var d3 = at - c.Position;
        float reach = car.HalfLength + Ahead + car.HalfWidth + Room;
        if (d3.X * d3.X + d3.Z * d3.Z > reach * reach) return Vector2.Zero;
        var f3 = c.Forward;
        var f = Vector2.Normalize(new Vector2(f3.X, f3.Z)) * MathF.Sign(car.ForwardSpeed);
        var nose = new Vector2(c.Position.X, c.Position.Z) + f * car.HalfLength; // the end it leads with
        // The way the nose goes, turning included: a car swinging round sweeps what stands off to that side.
        var v3 = car.Body.Velocity;
        var way = new Vector2(v3.X, v3.Z) + car.Body.AngularVelocity * KitMath.DegToRad * KitMath.ScreenRight(f * car.HalfLength);
        way = way.LengthSquared() > 0.01f ? Vector2.Normalize(way) : f;
        var right = KitMath.ScreenRight(way);
        var d = new Vector2(at.X, at.Z) - nose;
        float along = Vector2.Dot(d, way), side = Vector2.Dot(d, right);
        if (along < -0.8f || along > Ahead || MathF.Abs(side) > car.HalfWidth + Room) return Vector2.Zero;
        return side >= 0 ? right : -right;
    }
}
