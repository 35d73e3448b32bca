using System.Numerics;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Kits.Character;
using CityMissions.Kits.Cameras;

namespace CityMissions.Kits.Shooter;

/// <summary>
/// The third-person shooter player. Child 0 is the body (rigid body and collider), child 1 its
/// over-the-shoulder camera, which turns with the aim so the crosshair in the screen's centre is where
/// shots go. WASD moves relative to the aim, the mouse's sideways movement aims, the left button fires
/// (hitscan along the aim), R reloads. At 0 health or less after a change it falls, stops, and then
/// tells the game through <see cref="ShooterEvents"/>.
/// </summary>
public sealed class Tps : Script
{
    public float MoveSpeed = 4.2f;
    public float MouseTurn = 2.5f;
    public float PadTurn = 160f;
    public float MaxHealth = 100f;
    public int MagazineSize = 24;
    // Nine magazines in reserve: a fight against six at a newcomer's aim needs about 200 shots.
    public int ReserveAmmo = 216;
    public float FireInterval = 0.18f;
    public float ReloadSeconds = 1.5f;
    public float Damage = 25f;
    public float Range = 70f;
    public float CameraDistance = 3.6f;
    public float CameraHeight = 2.5f;

    /// <summary>
    /// Metres the camera stands to the right of the body. Shots go from the body along the aim, so any
    /// offset puts the crosshair beside the shot's line at every distance but one; none keeps them
    /// together (the camera rides high enough to see over the head instead).
    /// </summary>
    public float ShoulderOffset = 0f;

    /// <summary>
    /// Within this many degrees of an enemy the aim turns slower (by <see cref="AimFriction"/>), so a
    /// mouse that sweeps onto a figure a few pixels wide stays on it instead of sliding past.
    /// </summary>
    public float AimFrictionDegrees = 3f;
    public float AimFriction = 0.45f;

    private const float CameraGap = 0.3f;
    private const float NearestBack = 1.2f;
    private ICameraBlockers? _blockers;
    private CameraBoom? _boom;
    private bool _snapCamera = true;

    /// <summary>Height of the gun above the body's feet.</summary>
    public const float MuzzleHeight = 1.4f;

    private SceneObject _body = null!;
    private RigidBody? _rb;
    private SceneObject? _camera;
    private LimbRig? _limbs;
    private Footsteps? _steps;
    private AudioSource? _shot;
    private float _aimYaw;
    private double _nextShot;
    private double _reloadDone = -1;
    private bool _triggerByCall;
    private bool _syncAim = true;
    private Vector3 _lastBodyPos;
    private ShotTrace? _trace;
    private AudioSource? _hitSound;
    private BodyFall? _fall;

    public float Health { get; private set; }
    public int Ammo { get; private set; }
    public int Reserve { get; private set; }
    public bool Reloading => _reloadDone >= 0;
    public bool IsDead { get; private set; }

    /// <summary>Game time of the last shot that hit an enemy (the hit marker shows it), or -1.</summary>
    public double LastHitTime { get; private set; } = -1;

    /// <summary>Game time the shooter last came on: enemies give it a moment before they fire.</summary>
    public double LiveSince { get; private set; }

    /// <summary>Game time of the last hit taken, or -1, and where it came from (the display points there).</summary>
    public double LastDamageTime { get; private set; } = -1;
    public Vector3 LastDamageFrom { get; private set; }

    /// <summary>The clip played when one of the player's shots lands (optional).</summary>
    public string HitClip = "hit";

    /// <summary>The shot's flash, tracer and mark are showing.</summary>
    public ShotTrace? Trace => _trace;

    public int ShotsFired { get; private set; }
    public int Hits { get; private set; }

    /// <summary>A shot fired now would hit an enemy (the crosshair shows it).</summary>
    public bool OnTarget { get; private set; }

    /// <summary>The aim's heading, degrees of yaw.</summary>
    public float AimYaw => _aimYaw;
    public SceneObject Body => _body;

    // Its parts are made with the scene (the shooter comes on mid-level); one added in code makes them as it starts.
    protected override void Loaded()
    {
        MakeParts();
        ShooterWorld.Of(Runtime); // the shared records too, not when the shooter comes on
        ShooterEvents.Of(Runtime);
    }

    private void MakeParts()
    {
        if (_limbs != null) return;
        var body = Object.Child(0);
        // The gun's own source, found before the hit's is added beside it.
        _shot = Object.GetComponent<AudioSource>() ?? body.GetComponent<AudioSource>();
        _steps = new Footsteps(body);
        _limbs = LimbRig.Build(body, new ColorRgba(70, 80, 60), new ColorRgba(225, 185, 145));
        _fall = new BodyFall(body);
        _trace = new ShotTrace(Object, new ColorRgba(255, 230, 140));
        var hitClip = Runtime.Assets.Clip(HitClip);
        // Under the shot it answers, so the two together stay below a crash.
        if (hitClip != null) _hitSound = Object.AddComponent(new AudioSource { Clip = hitClip, Volume = 0.3f });
    }

    protected override void OnStart()
    {
        _body = Object.Child(0);
        _rb = _body.GetComponent<RigidBody>();
        if (_rb != null) _rb.FreezeRotation = true;
        _camera = Object.ChildCount > 1 ? Object.Child(1) : null;
        var cam = _camera?.GetComponent<Camera>();
        if (cam != null && cam.Priority == 0) cam.Priority = 10;
        MakeParts();
        _blockers = Runtime.Services.Find<ICameraBlockers>();
        Health = MaxHealth;
        Ammo = MagazineSize;
        Reserve = ReserveAmmo;
        _lastBodyPos = _body.Position;
    }

    protected override void OnSwitchedOn()
    {
        ShooterWorld.Of(Runtime).Player = this;
        _syncAim = true;
        LiveSince = Runtime.Clock.GameTime;
    }

    protected override void OnSwitchedOff()
    {
        var world = ShooterWorld.Of(Runtime);
        if (world.Player == this) world.Player = null;
    }

    protected override void OnFrame()
    {
        float dt = (float)Runtime.Clock.DeltaSeconds;
        double now = Runtime.Clock.GameTime;
        // The game places the body at a marker right after switching it on (or later, with a jump):
        // the aim takes the heading it was given.
        var bodyPos = _body.Position;
        if (_syncAim || Vector3.DistanceSquared(bodyPos, _lastBodyPos) > 9f)
        {
            _aimYaw = _body.Yaw;
            _snapCamera = true; // and the lens goes straight behind, not gliding from the old place
        }
        _syncAim = false;
        _lastBodyPos = bodyPos;
        _trace?.Fade(now);
        if (IsDead)
        {
            _fall?.Step(dt);
            if (_rb != null) _rb.Velocity = Vector3.Zero;
            FollowCamera();
            return;
        }
        if (ShooterWorld.Of(Runtime).Held)
        {
            if (_rb != null) { _rb.Velocity = Vector3.Zero; _rb.AngularVelocity = 0; }
            _limbs?.Animate(0, dt);
            FollowCamera();
            return;
        }
        var input = Runtime.Input;
        if (dt > 0) input.AskPointerCapture(); // the mouse aims

        // aim
        float turn = input.LookX * MouseTurn + KitKeys.AimTurn(input) * PadTurn * dt;
        if (turn != 0 && NearAnEnemy()) turn *= AimFriction;
        _aimYaw += turn; // to the right raises the yaw
        if (_aimYaw > 180f) _aimYaw -= 360f;
        if (_aimYaw < -180f) _aimYaw += 360f;

        // move relative to the aim
        float fwd = KitKeys.Forward(input);
        float side = KitKeys.Sideways(input);
        var heading = KitMath.Heading(_aimYaw);
        var right = KitMath.ScreenRight(heading);
        var wish = heading * fwd + right * side;
        if (wish.LengthSquared() > 1f) wish = Vector2.Normalize(wish);
        var v = wish * MoveSpeed;
        if (_rb != null)
        {
            _rb.Velocity = new Vector3(v.X, 0, v.Y);
            if (dt > 0) _rb.AngularVelocity = KitMath.DeltaAngle(_body.Yaw, _aimYaw) / dt;
        }
        else
        {
            _body.Position += new Vector3(v.X, 0, v.Y) * dt;
            _body.Yaw = _aimYaw;
        }
        _limbs?.Animate(v.Length(), dt);
        _steps?.Walk(v.Length(), dt);

        // reload and fire
        if (_reloadDone >= 0 && now >= _reloadDone - 1e-9)
        {
            int take = Math.Min(MagazineSize - Ammo, Reserve);
            Ammo += take;
            Reserve -= take;
            _reloadDone = -1;
        }
        if (input.WasPressed(GameAction.Reload)) StartReload();
        bool trigger = _triggerByCall
            || (input.PointerHeld && !Runtime.Ui.PointerOverUi)
            || input.IsDown(GameAction.Fire);
        _triggerByCall = false;
        if (trigger) TryFire(now);
        OnTarget = ShotTarget(MuzzleOrigin(), AimDirection(), out _, out _) != null;
        FollowCamera();
    }

    /// <summary>The aim passes within <see cref="AimFrictionDegrees"/> of a standing enemy in range.</summary>
    private bool NearAnEnemy()
    {
        var me = new Vector2(_body.Position.X, _body.Position.Z);
        var heading = KitMath.Heading(_aimYaw);
        float cos = MathF.Cos(AimFrictionDegrees * (MathF.PI / 180f));
        var enemies = ShooterWorld.Of(Runtime).Enemies;
        for (int k = 0; k < enemies.Count; k++)
        {
            var e = enemies[k];
            if (e.IsDead || !e.IsLive) continue;
            var to = new Vector2(e.Object.Position.X, e.Object.Position.Z) - me;
            float d = to.Length();
            if (d < 1e-3f || d > Range) continue;
            if (Vector2.Dot(to, heading) / d >= cos) return true;
        }
        return false;
    }

    private Vector3 MuzzleOrigin() => _body.Position + new Vector3(0, MuzzleHeight, 0);

    private Vector3 AimDirection()
    {
        var heading = KitMath.Heading(_aimYaw);
        return new Vector3(heading.X, 0, heading.Y);
    }

    /// <summary>Turns the aim straight at a point (for scripted test drivers).</summary>
    public void AimAt(Vector3 position)
    {
        var d = position - _body.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        _aimYaw = KitMath.YawOf(new Vector2(d.X, d.Z));
    }

    /// <summary>Holds the trigger for this frame, as the fire button would (for scripted test drivers).</summary>
    public void PullTrigger() => _triggerByCall = true;

    public void StartReload()
    {
        if (IsDead || Reloading || Ammo >= MagazineSize || Reserve <= 0) return;
        _reloadDone = Runtime.Clock.GameTime + ReloadSeconds;
    }

    private void TryFire(double now)
    {
        if (Reloading || now < _nextShot - 1e-9) return;
        if (Ammo <= 0)
        {
            StartReload();
            return;
        }
        Ammo--;
        ShotsFired++;
        _nextShot = now + FireInterval;
        _shot?.Play();
        var origin = MuzzleOrigin();
        var dir = AimDirection();
        var enemy = ShotTarget(origin, dir, out var end, out bool struck);
        var gunSide = KitMath.ScreenRight(new Vector2(dir.X, dir.Z));
        var muzzle = origin + dir * 0.6f + new Vector3(gunSide.X, 0, gunSide.Y) * 0.3f;
        _trace?.Show(muzzle, end, struck || enemy != null, enemy != null, now);
        if (enemy != null)
        {
            Hits++;
            LastHitTime = now;
            _hitSound?.Play();
            enemy.TakeDamage(Damage);
        }
        if (Ammo == 0) StartReload();
    }

    /// <summary>
    /// The enemy a shot along the ray would hit first, if nothing solid is in the way, and where the
    /// shot ends: on that enemy, on the solid that stopped it (struck) or at the gun's range.
    /// </summary>
    private Enemy? ShotTarget(Vector3 origin, Vector3 dir, out Vector3 end, out bool struck)
    {
        float limit = Range;
        end = origin + dir * Range;
        struck = false;
        if (Runtime.Physics.Raycast(origin, dir, Range, out var hit, Object))
        {
            end = hit.Point;
            var hitEnemy = Enemy.Owning(hit.Collider.Object);
            if (hitEnemy != null && !hitEnemy.IsDead) return hitEnemy;
            limit = hit.Distance;
            struck = true;
        }
        Enemy? best = null;
        float bestT = limit;
        var o2 = new Vector2(origin.X, origin.Z);
        var d2 = new Vector2(dir.X, dir.Z);
        var enemies = ShooterWorld.Of(Runtime).Enemies;
        for (int k = 0; k < enemies.Count; k++)
        {
            var e = enemies[k];
            if (e.IsDead || !e.IsLive) continue;
            var p = e.Object.Position;
            float t = RayCircle(o2, d2, new Vector2(p.X, p.Z), Enemy.HitRadius);
            if (t >= 0 && t < bestT) { bestT = t; best = e; }
        }
        if (best != null) end = origin + dir * bestT;
        return best;
    }

    private static float RayCircle(Vector2 o, Vector2 d, Vector2 c, float r)
    {
        var m = o - c;
        float b = Vector2.Dot(m, d);
        float cc = Vector2.Dot(m, m) - r * r;
        if (cc > 0 && b > 0) return -1;
        float disc = b * b - cc;
        if (disc < 0) return -1;
        float t = -b - MathF.Sqrt(disc);
        return t < 0 ? 0 : t;
    }

    /// <summary>Takes a hit from a shooter standing at a point (the display shows where it came from).</summary>
    public void TakeDamage(float amount, Vector3 from)
    {
        if (IsDead || amount <= 0) return;
        LastDamageFrom = from;
        LastDamageTime = Runtime.Clock.GameTime;
        TakeDamage(amount);
    }

    /// <summary>Takes a hit. At 0 health or less after the change, the player dies, once.</summary>
    public void TakeDamage(float amount)
    {
        if (IsDead || amount <= 0) return;
        Health -= amount;
        if (Health > 0) return;
        Die();
        ShooterEvents.Of(Runtime).RaisePlayerDied();
    }

    private void Die()
    {
        IsDead = true;
        _reloadDone = -1;
        if (_rb != null)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = 0;
        }
        _fall ??= new BodyFall(_body);
        _fall.Begin();
    }

    private void FollowCamera()
    {
        if (_camera == null) return;
        _boom ??= new CameraBoom(CameraDistance, NearestBack, CameraGap);
        var heading = KitMath.Heading(_aimYaw);
        var h3 = new Vector3(heading.X, 0, heading.Y);
        var right = KitMath.ScreenRight(heading);
        var r3 = new Vector3(right.X, 0, right.Y);
        var basePos = _body.Position;
        // Backed against a wall the lens comes in at once; under a tree it glides in ahead of the leaves.
        var root = basePos + r3 * ShoulderOffset + new Vector3(0, CameraHeight, 0);
        var pos = _boom.Follow(Runtime.Physics, _blockers, root, basePos + new Vector3(0, 1f, 0), -h3, Object,
            (float)Runtime.Clock.FrameSeconds, _snapCamera);
        _snapCamera = false;
        _camera.Position = pos;
        // Look at the point the shots go to, so the screen's centre is the crosshair.
        var aimPoint = basePos + new Vector3(0, MuzzleHeight, 0) + h3 * 25f;
        _camera.Rotation = KitMath.LookRotation(pos, aimPoint);
    }
}
