using System.Numerics;
using CityMissions.Engine;

namespace CityMissions.Kits;

/// <summary>
/// A top-down arcade car on its object's rigid body. It drives only while on-screen controls are live.
/// Steering turns the body at a rate that fades with speed; sideways sliding is bled off by
/// <see cref="Grip"/> (much less with the handbrake), so the car slides a little and recovers.
/// It changes the body's velocity by increments, so the body's drag still brakes it.
/// </summary>
public sealed class Vehicle : Script
{
    /// <summary>Forward top speed, metres per second.</summary>
    public float TopSpeed = 28f;

    /// <summary>Throttle, metres per second squared at low speed.</summary>
    public float Acceleration = 9f;

    public float BrakeDeceleration = 22f;
    public float ReverseSpeed = 8f;

    /// <summary>How fast sideways sliding dies away, per second.</summary>
    public float Grip = 7f;

    public float HandbrakeGrip = 1.2f;

    /// <summary>Turn rate at walking pace with full lock, degrees per second.</summary>
    public float TurnRate = 130f;

    /// <summary>Speed at which the turn rate has halved, metres per second.</summary>
    public float SteerFadeSpeed = 20f;

    /// <summary>Slowing when rolling with no pedal pressed, metres per second squared.</summary>
    public float Coasting = 1.2f;

    private RigidBody _body = null!;
    private AudioSource? _hum;

    public RigidBody Body => _body;

    /// <summary>Signed speed along the car's heading, metres per second.</summary>
    public float ForwardSpeed { get; private set; }

    protected override void OnStart()
    {
        _body = Object.Require<RigidBody>();
        // A looping source on the car, if it has one, is its engine: it hums louder as the car speeds up.
        var hum = Object.GetComponent<AudioSource>();
        if (hum != null && hum.Loop) _hum = hum;
    }

    protected override void OnSwitchedOn() => VehicleInput.Of(Runtime).Add(this);
    protected override void OnSwitchedOff() => VehicleInput.Of(Runtime).Remove(this);

    protected override void OnFrame()
    {
        _body ??= Object.Require<RigidBody>();
        float dt = (float)Runtime.Clock.DeltaSeconds;
        if (dt <= 0 || _body.IsKinematic) return;
        var input = VehicleInput.Of(Runtime);
        input.Sample(Runtime);

        var o = Object;
        var fwd3 = o.Forward;
        var f = Vector2.Normalize(new Vector2(fwd3.X, fwd3.Z));
        var r = KitMath.ScreenRight(f);
        var v3 = _body.Velocity;
        var v = new Vector2(v3.X, v3.Z);
        float vf = Vector2.Dot(v, f);
        float vl = Vector2.Dot(v, r);

        UpdateHum(input);
        bool idle = input.Throttle == 0 && input.Brake == 0 && input.Steer == 0 && !input.Handbrake;
        if (idle && v.LengthSquared() < 1e-4f && MathF.Abs(_body.AngularVelocity) < 0.5f)
        {
            ForwardSpeed = 0;
            return; // parked: leave the body to sleep
        }

        if (input.Throttle > 0)
        {
            if (vf < -0.5f) vf = MathF.Min(0, vf + BrakeDeceleration * input.Throttle * dt);
            else if (vf < TopSpeed) vf = MathF.Min(TopSpeed, vf + Acceleration * input.Throttle * (1f - 0.5f * vf / TopSpeed) * dt);
        }
        if (input.Brake > 0)
        {
            if (vf > 0.5f) vf = MathF.Max(0, vf - BrakeDeceleration * input.Brake * dt);
            else if (vf > -ReverseSpeed) vf = MathF.Max(-ReverseSpeed, vf - Acceleration * 0.6f * input.Brake * dt);
        }
        if (input.Throttle == 0 && input.Brake == 0) vf = VehicleInput.MoveTowards(vf, 0, Coasting * dt);
        if (input.Handbrake) vf = VehicleInput.MoveTowards(vf, 0, 6f * dt);

        float grip = input.Handbrake ? HandbrakeGrip : Grip;
        vl *= MathF.Exp(-grip * dt);

        float speed = MathF.Abs(vf);
        float lowSpeed = Math.Clamp(speed / 3f, 0f, 1f); // no turning on the spot
        // Steering right turns the heading towards the screen's right, which raises the yaw.
        float turn = input.Steer * TurnRate * lowSpeed / (1f + speed / SteerFadeSpeed) * MathF.Sign(vf);
        if (input.Handbrake) turn *= 1.3f;
        float spin = _body.AngularVelocity;
        _body.AngularVelocity = spin + (turn - spin) * KitMath.Ease(12f, dt);

        var nv = f * vf + r * vl;
        _body.Velocity = new Vector3(nv.X, 0, nv.Y);
        ForwardSpeed = vf;
    }

    private void UpdateHum(VehicleInput input)
    {
        if (_hum == null || !_hum.IsLive) return;
        if (!input.Driving)
        {
            if (_hum.Playing) _hum.Stop();
            return;
        }
        if (!_hum.Playing) _hum.Play();
        float want = 0.15f + 0.45f * Math.Clamp(MathF.Abs(ForwardSpeed) / TopSpeed, 0f, 1f) + 0.1f * input.Throttle;
        if (MathF.Abs(want - _hum.Volume) > 0.02f) _hum.Volume = want;
    }
}
