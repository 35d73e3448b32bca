using System.Numerics;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;

namespace CityMissions.Kits.Vehicles;

/// <summary>
/// A top-down arcade car on its object's rigid body. It drives only while on-screen controls are live.
/// The wheel eases towards the driver's steer (slower at speed, always quick back to the centre); the
/// turn it gives grows with speed like a real turning circle up to <see cref="SteerFadeSpeed"/> and
/// fades above it, so the sideways pull stays the same and a held key never spins the car. Sideways
/// sliding is bled off by <see cref="Grip"/> (much less with the handbrake). A <see cref="IKerbMap"/>
/// in the runtime's services holds the car to a crawl past the kerb line, except that a corner clipping
/// it at a glance is turned back along it. It changes the body's
/// velocity by increments, so the body's drag still brakes it. A looping source on the car is its
/// engine: louder and higher with speed and throttle.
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

    /// <summary>
    /// Metres from the car to the centre of the circle it drives round on full lock at town speeds, as a
    /// real car's: it turns only while it rolls, by so many degrees per metre travelled.
    /// </summary>
    public float TurningRadius = 5.5f;

    /// <summary>
    /// Below this speed (metres per second) full lock holds the car on its tightest circle; above it the
    /// lock shrinks so the sideways pull stays what it is at this speed and a held key never spins the car.
    /// </summary>
    public float SteerFadeSpeed = 7.5f;

    /// <summary>
    /// The fastest the car turns on full lock, degrees per second (0: no limit). Between the tightest
    /// circle and the even sideways pull the turn would peak; held there, a key pressed a moment too
    /// long swings the car across the road, and a late correction overshoots by as much again.
    /// </summary>
    public float MaxTurnRate = 0f;

    /// <summary>Seconds from centre to full lock at a crawl; longer the faster (about 0.7 s at 15 m/s).</summary>
    public float SteerSeconds = 0.2f;

    /// <summary>
    /// Slowing when rolling with no pedal pressed, metres per second squared: the engine's braking,
    /// so a car let go of at speed comes to rest within a block or so instead of sliding on for two.
    /// </summary>
    public float Coasting = 2.5f;

    /// <summary>The most the car rolls once its leading end is past the kerb line, metres per second.</summary>
    public float KerbSpeed = 2f;

    /// <summary>The clip played when the car goes into the water (optional).</summary>
    public string SplashClip = "splash";

    /// <summary>The looping tyre squeal of a slide or the handbrake (optional).</summary>
    public string SquealClip = "squeal";

    /// <summary>The clip of a bump into a kerb or another body; louder the faster (optional).</summary>
    public string ImpactClip = "impact";

    /// <summary>Metres at which this car's squeal and bumps are heard at half volume (0: the same everywhere).</summary>
    public float SoundReach = 0f;

    private const float CentreRate = 6f;   // wheel back to the centre, per second
    // The first part of the lock, and all of it below a junction's pace, comes at the plain pace (see SteerSlowing).
    private const float QuickLock = 0.35f;
    private const float JunctionPace = 6f;
    // The body's turn follows the wheel's this fast, per second; shedding a turn (the wheel let go, or
    // turned against the spin) it follows CatchRate.
    private const float YawRate = 12f;
    private const float CatchRate = 20f;
    // Past GripFadeFrom fade speeds the tyres give up some grip, down to GripAtSpeed at GripFadeTo: a turn
    // held too long at speed drifts wide instead of swinging the car across the road.
    private const float GripFadeFrom = 1.5f;
    private const float GripFadeTo = 2.5f;
    private const float GripAtSpeed = 0.75f;
    // Stuck with the pedal down and the wheel turned (a wall, a stopped car), the nose swings as if the
    // car rolled this fast: a car that turned only by the distance it rolls could never get off a wall.
    private const float PivotSpeed = 3f;
    // Up on a pavement and held to its crawl, the car turns as tightly as it would rolling this fast, so it
    // can swing back off a pavement hardly wider than itself without reversing.
    private const float PavementTurnSpeed = 6f;
    private const float SinkDepth = 1.6f;
    // A corner over the kerb by no more than this, met at no steeper than this sine, glances off it.
    private const float GlanceDepth = 1.4f;
    private const float GlanceSine = 0.6f;
    private const float GlanceKeeps = 0.85f; // of the speed, at the bump
    private const float GlanceTurn = 5f;     // per second, of the angle to the kerb's line
    private const float KerbProbeStep = 0.2f;
    private const float KerbProbeReach = 2.4f;
    private const float PavementReach = 12f; // the most a car's middle is looked for a way off, half a park
    private const float SinkSeconds = 1.8f;

    private static readonly Vector2[] ProbeWays =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        Vector2.Normalize(new(1, 1)), Vector2.Normalize(new(1, -1)), Vector2.Normalize(new(-1, 1)), Vector2.Normalize(new(-1, -1)),
    };

    private RigidBody _body = null!;
    private AudioSource? _hum;
    private AudioSource? _splash;
    private AudioSource? _squeal;
    private AudioSource? _impact;
    private IKerbMap? _kerbs;
    private float _halfLength = 2f;
    private float _halfWidth = 1f;
    private bool _glancing;
    private bool _onPavement; // its middle past the kerb line
    private float _sinceGlance = 1f;
    private float _wheel;
    private float _pushSeconds;
    private float _sinkDrift;
    private float _sinkTime;
    private float _floatY;

    public RigidBody Body => _body;

    /// <summary>Signed speed along the car's heading, metres per second.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Where the front wheels point now, -1 full left .. 1 full right.</summary>
    public float Wheel => _wheel;

    /// <summary>Half the car's length and width, metres (its collider's).</summary>
    public float HalfLength => _halfLength;
    public float HalfWidth => _halfWidth;

    /// <summary>True while the car's leading end is past the kerb line.</summary>
    public bool AtKerb { get; private set; }

    /// <summary>Going down in the water: it no longer drives.</summary>
    public bool Sinking { get; private set; }

    /// <summary>The speed of the last hit: a kerb met faster than the crawl (for sounds and shakes).</summary>
    public float LastBumpSpeed { get; private set; }

    /// <summary>Counts every bump, so a listener can tell a new one from the last.</summary>
    public int Bumps { get; private set; }

    // Its sounds are made with the scene (the car comes on mid-level); one added in code makes them as it starts.
    protected override void Loaded()
    {
        MakeSounds();
        VehicleInput.Of(Runtime); // the shared record too, not when the first car comes on
    }

    protected override void OnStart()
    {
        _body = Object.Require<RigidBody>();
        var box = Object.GetComponent<Collider>();
        if (box != null)
        {
            _halfLength = box.Size.Z / 2f;
            _halfWidth = box.Size.X / 2f;
        }
        MakeSounds();
        _floatY = Object.Position.Y;
    }

    private void MakeSounds()
    {
        if (_soundsMade) return;
        _soundsMade = true;
        // A looping source on the car, if it has one, is its engine: it hums louder as the car speeds up.
        var hum = Object.GetComponent<AudioSource>();
        if (hum != null && hum.Loop) _hum = hum;
        var clip = Runtime.Assets.Clip(SplashClip);
        if (clip != null) _splash = Object.AddComponent(new AudioSource { Clip = clip });
        var squeal = Runtime.Assets.Clip(SquealClip);
        if (squeal != null) _squeal = Object.AddComponent(new AudioSource { Clip = squeal, Loop = true, Volume = 0, Reach = SoundReach });
        var impact = Runtime.Assets.Clip(ImpactClip);
        if (impact != null) _impact = Object.AddComponent(new AudioSource { Clip = impact, Reach = SoundReach });
    }

    private bool _soundsMade;

    protected override void OnSwitchedOn()
    {
        VehicleInput.Of(Runtime).Add(this);
        _kerbs = Runtime.Services.Find<IKerbMap>();
        if (Sinking) Surface();
    }

    protected override void OnSwitchedOff()
    {
        VehicleInput.Of(Runtime).Remove(this);
        _squeal?.Stop();
    }

    /// <summary>Sends the car down into the water with a splash: it drifts on a little, noses in and goes under.</summary>
    public void Sink()
    {
        if (Sinking || !IsLive) return;
        _body ??= Object.Require<RigidBody>();
        _sinkDrift = ForwardSpeed;
        _sinkTime = 0;
        _floatY = Object.Position.Y;
        Sinking = true;
        ForwardSpeed = 0;
        _body.IsKinematic = true;
        if (_hum != null && _hum.Playing) _hum.Stop();
        if (_squeal != null && _squeal.Playing) _squeal.Stop();
        _splash?.Play();
    }

    /// <summary>Back on its wheels (a car placed at a marker after sinking).</summary>
    private void Surface()
    {
        Sinking = false;
        _body.IsKinematic = false;
        var p = Object.Position;
        Object.Position = new Vector3(p.X, _floatY, p.Z);
        Object.Yaw = Object.Yaw; // the heading alone: level again, the nose no longer down
    }

    protected override void OnFrame()
    {
        _body ??= Object.Require<RigidBody>();
        float dt = (float)Runtime.Clock.DeltaSeconds;
        if (Sinking)
        {
            if (dt > 0) GoDown(dt);
            return;
        }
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
        if (idle && v.LengthSquared() < 1e-4f && MathF.Abs(_body.AngularVelocity) < 0.5f && _wheel == 0)
        {
            ForwardSpeed = 0;
            _squeal?.Stop();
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

        float speed = MathF.Abs(vf);
        float target = input.Steer;
        bool centring = MathF.Abs(target) < MathF.Abs(_wheel) || MathF.Sign(target) != MathF.Sign(_wheel);
        float wheelRate = centring ? CentreRate : 1f / MathF.Max(0.01f, SteerSeconds * SteerSlowing(speed, _wheel));
        _wheel = VehicleInput.MoveTowards(_wheel, target, wheelRate * dt);

        // Pushing against something with the wheel turned, the car eases back off it a little and
        // sideways, nose turning, then tries again: a stopped car ahead is got round without reversing.
        float pedal = MathF.Max(input.Throttle, input.Brake);
        _pushSeconds = pedal > 0 && speed < 0.6f ? _pushSeconds + dt : 0;
        if (_pushSeconds > 1.1f) _pushSeconds = 0;
        bool stuck = _pushSeconds > 0.25f && MathF.Abs(_wheel) > 0.2f;
        bool easingOff = _pushSeconds > 0.3f && MathF.Abs(_wheel) > 0.3f;
        // Rolling backwards (or pushing in reverse) turns the other way, as a real car does.
        float direction = speed > 0.5f ? MathF.Sign(vf) : input.Brake > input.Throttle ? -1f : 1f;

        // The heading turns with the distance rolled (a circle of the turning radius on full lock), so a
        // car standing still does not turn at all; only one stuck against an obstacle swings its nose.
        float turnSpeed = stuck ? MathF.Max(speed, PivotSpeed) : speed;
        if (_onPavement && (speed > 0.3f || easingOff) && speed <= 2f * KerbSpeed + 0.5f) turnSpeed = MathF.Max(turnSpeed, PavementTurnSpeed);
        float turn = _wheel * TurnPerSecond(turnSpeed) * direction;
        if (input.Handbrake) turn *= 1.4f;

        float spin = _body.AngularVelocity;
        // Steering against a spin catches it quickly: a late correction is forgiven.
        bool catching = spin * turn < 0 || (_wheel == 0 && MathF.Abs(spin) > 5f);
        // Easing off a turn sheds it quickly too, so a key let go late does not carry the car on round.
        bool shedding = catching || (centring && MathF.Abs(turn) < MathF.Abs(spin));
        float follow = shedding ? CatchRate : YawRate;
        // The body's angular drag takes its share over the frame; ask for that much more so the circle holds.
        float kept = MathF.Exp(-_body.AngularDrag * dt);
        _body.AngularVelocity = (spin + (turn - spin) * KitMath.Ease(follow, dt)) / kept;

        float grip = input.Handbrake ? HandbrakeGrip : Grip * (catching ? 1.5f : 1f);
        vl *= MathF.Exp(-grip * dt);

        if (easingOff)
        {
            vf = -0.5f * direction;
            vl = VehicleInput.MoveTowards(vl, _wheel * 2f * direction, 8f * dt);
        }

        Squeal(MathF.Abs(vl), speed, input.Handbrake, dt);
        Kerb(ref vf, ref vl, f, r);

        var nv = f * vf + r * vl;
        _body.Velocity = new Vector3(nv.X, 0, nv.Y);
        ForwardSpeed = vf;
    }

    /// <summary>
    /// Degrees per second on full lock at this speed: the tightest circle while slow, an even sideways
    /// pull above the fade speed, and a little less of it well above (the tyres' grip giving out).
    /// </summary>
    public float TurnPerSecond(float speed)
    {
        float radius = MathF.Max(1f, TurningRadius);
        float fade = MathF.Max(0.1f, SteerFadeSpeed);
        float radians = speed <= fade ? speed / radius : fade * fade / (radius * speed);
        float past = Math.Clamp((speed / fade - GripFadeFrom) / (GripFadeTo - GripFadeFrom), 0f, 1f);
        float degrees = radians * (1f - (1f - GripAtSpeed) * past) * KitMath.RadToDeg;
        return MaxTurnRate > 0 ? MathF.Min(degrees, MaxTurnRate) : degrees;
    }

    /// <summary>
    /// How many times slower than at a standstill the wheel turns out from here. The first part of the
    /// lock, and all of it at a junction's pace, come at the plain pace, so a tap still changes lanes and a
    /// corner is turned in as quickly; past that, more slowly the faster the car goes, so a key held a
    /// moment too long turns it less.
    /// </summary>
    private static float SteerSlowing(float speed, float wheel)
    {
        float slowing = 1f + speed / 10f;
        if (MathF.Abs(wheel) >= QuickLock) slowing += MathF.Max(0f, speed - JunctionPace) * 0.18f;
        return slowing;
    }

    /// <summary>
    /// Meeting the kerb. Climbing it head-on, or once the car's middle is over it, the car is held to a
    /// crawl: it stops at the kerb, and still creeps onto a pavement on purpose. A corner clipping it at
    /// a glance (a junction cut a little short) is a bump that turns the car back along the kerb and
    /// pushes it off, losing a little speed, instead of a stop that pins it there.
    /// </summary>
    private void Kerb(ref float vf, ref float vl, Vector2 f, Vector2 r)
    {
        if (_kerbs == null) { AtKerb = false; _glancing = false; _onPavement = false; return; }
        _sinceGlance += (float)Runtime.Clock.DeltaSeconds;
        var p = new Vector2(Object.Position.X, Object.Position.Z);
        float lead = vf >= 0 ? _halfLength : -_halfLength;
        var nose = p + f * lead;
        bool middle = _kerbs.IsKerbside(p.X, p.Y);
        _onPavement = middle;
        bool centre = _kerbs.IsKerbside(nose.X, nose.Y);
        var leftCorner = nose - r * _halfWidth;
        var rightCorner = nose + r * _halfWidth;
        bool left = _kerbs.IsKerbside(leftCorner.X, leftCorner.Y);
        bool right = _kerbs.IsKerbside(rightCorner.X, rightCorner.Y);
        bool at = middle || centre || left || right;
        var v = f * vf + r * vl;
        float speed = v.Length();
        if (at && !middle && speed > 0.5f)
        {
            // The deepest point in: the nose's middle, else the corner that is over.
            var touch = centre ? nose : left ? leftCorner : rightCorner;
            var n = OffKerb(touch, out float depth);
            float into = -Vector2.Dot(v, n);
            if (depth <= GlanceDepth && into < GlanceSine * speed)
            {
                if (!_glancing)
                {
                    // One knock for a scrape along the kerb, not one each time a corner touches it again.
                    if (into > 1.5f && _sinceGlance > 0.5f) Bump(into);
                    v *= GlanceKeeps;
                    into *= GlanceKeeps;
                }
                _glancing = true;
                _sinceGlance = 0;
                AtKerb = true;
                // Nothing more into the kerb, and out of it by how deep the corner went.
                if (into > 0) v += n * into;
                v += n * MathF.Min(depth * 4f, 2.5f);
                vf = Vector2.Dot(v, f);
                vl = Vector2.Dot(v, r);
                TurnAlong(n, f, vf);
                return;
            }
        }
        _glancing = false;
        float most = KerbSpeed;
        // Driving down off a pavement it was left on is not held to the crawl of climbing one.
        if (middle && speed > KerbSpeed && Vector2.Dot(v, OffKerb(p, out _, 0.5f, PavementReach)) > 0.7f * speed) most = KerbSpeed * 2f;
        if (at && speed > most)
        {
            if (!AtKerb && speed > KerbSpeed + 1f) Bump(speed);
            float k = most / speed;
            vf *= k;
            vl *= k;
        }
        AtKerb = at;
    }

    /// <summary>The way off the kerb from a point past it (the shortest of eight), and how far in the point is.</summary>
    private Vector2 OffKerb(Vector2 point, out float depth, float step = KerbProbeStep, float reach = KerbProbeReach)
    {
        for (float d = step; d <= reach; d += step)
        {
            for (int i = 0; i < 8; i++)
            {
                var dir = ProbeWays[i];
                var q = point + dir * d;
                if (!_kerbs!.IsKerbside(q.X, q.Y))
                {
                    depth = d;
                    return dir;
                }
            }
        }
        depth = reach;
        return Vector2.Zero;
    }

    /// <summary>Swings the heading towards the kerb's line, away from it, unless the driver already turns away harder.</summary>
    private void TurnAlong(Vector2 n, Vector2 f, float vf)
    {
        var along = f - n * Vector2.Dot(f, n);
        if (along.LengthSquared() < 1e-4f) return;
        // The way it travels a little away from the kerb's line, so the corner does not scrape straight back onto it.
        along = Vector2.Normalize(Vector2.Normalize(along) + n * (vf >= 0 ? 0.08f : -0.08f));
        // Signed angle from the heading to the kerb's line; turning right raises the yaw.
        float angle = MathF.Atan2(Vector2.Dot(along, KitMath.ScreenRight(f)), Vector2.Dot(along, f)) * KitMath.RadToDeg;
        float want = angle * GlanceTurn;
        float spin = _body.AngularVelocity;
        if (MathF.Sign(spin) == MathF.Sign(want) && MathF.Abs(spin) > MathF.Abs(want)) return;
        _body.AngularVelocity = want;
    }

    /// <summary>Counts a hit and plays it, louder the faster it was met.</summary>
    private void Bump(float speed)
    {
        LastBumpSpeed = speed;
        Bumps++;
        if (_impact == null) return;
        _impact.Volume = ImpactVolume(speed);
        _impact.Pitch = 1.1f - 0.25f * _impact.Volume; // a harder hit is deeper
        _impact.Play();
    }

    /// <summary>How loud a hit at this speed sounds: a bump at a walk is faint, 15 m/s and more the loudest (with room above it).</summary>
    public static float ImpactVolume(float speed) => Math.Clamp((speed - 1f) / 14f, 0.05f, 1f) * 0.8f;

    protected override void OnContactStarted(in ContactEvent e)
    {
        if (e.OtherCollider.IsTrigger || Sinking) return;
        float speed = MathF.Abs(ForwardSpeed);
        if (speed > KerbSpeed + 1f) Bump(speed);
    }

    /// <summary>Tyres sing when the car slides sideways, and under the handbrake at speed.</summary>
    private void Squeal(float slide, float speed, bool handbrake, float dt)
    {
        if (_squeal == null || !_squeal.IsLive) return;
        float want = Math.Clamp((slide - 1.5f) / 5f, 0f, 1f) * 0.9f;
        if (handbrake && speed > 4f) want = MathF.Max(want, 0.65f * MathF.Min(1f, speed / 10f));
        float v = VehicleInput.MoveTowards(_squeal.Volume, want, 4f * dt);
        if (v <= 0f)
        {
            if (_squeal.Playing) _squeal.Stop();
            if (_squeal.Volume != 0f) _squeal.Volume = 0f;
            return;
        }
        if (MathF.Abs(v - _squeal.Volume) > 0.01f || v == want) _squeal.Volume = v;
        if (!_squeal.Playing) _squeal.Play();
    }

    private void GoDown(float dt)
    {
        _sinkTime += dt;
        _sinkDrift *= MathF.Exp(-3f * dt);
        var f = Object.Forward;
        var p = Object.Position + new Vector3(f.X, 0, f.Z) * (_sinkDrift * dt);
        float t = Math.Clamp(_sinkTime / SinkSeconds, 0f, 1f);
        p.Y = _floatY - SinkDepth * t * t;
        Object.Position = p;
        // The heavy engine end goes first.
        float pitch = 14f * MathF.Min(1f, _sinkTime * 2f);
        Object.Rotation = Quaternion.CreateFromYawPitchRoll(Object.Yaw * KitMath.DegToRad, pitch * KitMath.DegToRad, 0);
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
        float revs = Math.Clamp(MathF.Abs(ForwardSpeed) / TopSpeed, 0f, 1f);
        float want = 0.15f + 0.45f * revs + 0.1f * input.Throttle;
        if (MathF.Abs(want - _hum.Volume) > 0.02f) _hum.Volume = want;
        // The note climbs with the speed and a little more under load.
        float pitch = 0.7f + 1.1f * revs + 0.12f * input.Throttle;
        if (MathF.Abs(pitch - _hum.Pitch) > 0.02f) _hum.Pitch = pitch;
    }
}
