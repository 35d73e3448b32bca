/*
 * OnStart looks up the car, wheels and tail lights once, and OnFrame poses them from the car's
 * speed and the shared driver input. A missing part stays null and is skipped, and without a
 * Vehicle nothing moves. Steering and braking count only while this car is the one being driven.
 */
using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Game.Content.Traffic;
using CityMissions.Kits.Vehicles;
using CityMissions.Kits;

namespace CityMissions.Game.Presentation;

/// <summary>
/// What the player's car shows of its driving: wheels that roll with its speed, front wheels that
/// follow the steering, and tail lights that brighten under the brake or the handbrake. It reads the
/// car and the driver's controls; it moves only shapes.
/// </summary>
public sealed class CarLook : Script
{
    private const float MaxSteerDegrees = 28f;

    private Vehicle? _car;
    private SceneObject? _fl, _fr, _rl, _rr;
    private ShapeRenderer? _tailL, _tailR;
    /// <summary>
    /// The left light's own colour at the start, put back on both lights when not braking.
    /// </summary>
    private ColorRgba _tailDim;
    private float _roll, _steer, _radius = 0.36f;

    protected override void OnStart()
    {
        _car = Object.GetComponent<Vehicle>();
        _fl = Object.FindChild("WheelFL");
        _fr = Object.FindChild("WheelFR");
        _rl = Object.FindChild("WheelRL");
        _rr = Object.FindChild("WheelRR");
        _tailL = Object.FindChild("TailL")?.GetComponent<ShapeRenderer>();
        _tailR = Object.FindChild("TailR")?.GetComponent<ShapeRenderer>();
        if (_tailL != null) _tailDim = _tailL.Color;
        var tyre = _fl?.GetComponent<ShapeRenderer>();
        // Half the tyre's width is its radius; the floor of 0.1 keeps the division in OnFrame away
        // from zero.
        if (tyre != null) _radius = MathF.Max(0.1f, tyre.Size.X / 2);
    }

    protected override void OnFrame()
    {
        if (_car == null) return;
        float dt = (float)Runtime.Clock.DeltaSeconds;
        if (dt <= 0) return;
        var driver = VehicleInput.Of(Runtime);
        bool mine = ReferenceEquals(driver.ActiveVehicle, _car);
        float speed = _car.ForwardSpeed;
        float wanted = mine ? driver.Steer : 0f;
        // Eases towards the wanted steer, so the wheels swing over and straighten again once the
        // car is left.
        _steer += (wanted - _steer) * KitMath.Ease(10f, dt);
        // Distance over radius gives radians: speed 10 for 0.02 s on 0.36 adds about 0.56. The
        // remainder keeps the angle small on long drives.
        _roll = (_roll + speed * dt / _radius) % MathF.Tau;

        // Concatenate applies its first rotation first: the wheel spins about its own axis, then
        // is set upright, then steered. Another order would tilt the axle.
        var spin = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_roll), RollingWheels.Upright);
        var steered = Quaternion.Concatenate(spin, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steer * MaxSteerDegrees * KitMath.DegToRad));
        if (_fl != null) _fl.LocalRotation = steered;
        if (_fr != null) _fr.LocalRotation = steered;
        if (_rl != null) _rl.LocalRotation = spin;
        if (_rr != null) _rr.LocalRotation = spin;

        // The handbrake lights the lamps even at a standstill; the brake does so only while
        // rolling forward, not in reverse.
        bool braking = mine && (driver.Handbrake || (driver.Brake > 0.05f && speed > 0.3f));
        var tail = braking ? TrafficModels.TailBright : _tailDim;
        if (_tailL != null) _tailL.Color = tail;
        if (_tailR != null) _tailR.Color = tail;
    }
}
