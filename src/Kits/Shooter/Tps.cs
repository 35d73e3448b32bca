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

    /// <summary>
    /// Rounds taken off each enemy the player brings down, so a long fight at a slow aim does not run
    /// dry; the reserve never grows past <see cref="ReserveAmmo"/>, the most the display has texts for.
    /// </summary>
    public int RoundsPerKill = 0;
    public float FireInterval = 0.18f;
    public float ReloadSeconds = 1.5f;
    public float Damage = 25f;
    public float Range = 70f;
    public float CameraDistance = 3.6f;
    public float CameraHeight = 2.2f;

    /// <summary>
    /// Metres the camera stands to the right of the body, so a figure close ahead is seen past the
    /// shooter's head and shoulder, not behind them. The crosshair is the camera's own line (parallel
    /// to the aim, this far to its right): shots go from the gun to what that line meets first. Wider,
    /// cover the camera sees past but the gun does not (a park's trunks) costs a newcomer too many shots.
    /// </summary>
    public float ShoulderOffset = 0.5f;

    /// <summary>
    /// Where the camera's centre meets the ground line of the aim, metres ahead, and how high: close
    /// figures are crossed at the head, far ones lower, so from 5 m to 30 m the crosshair lies on a figure.
    /// </summary>
    private const float LookAhead = 18f, LookHeight = 1.1f;

    /// <summary>
    /// Within this many degrees of an enemy the aim turns slower (by <see cref="AimFriction"/>), so a
    /// mouse that sweeps onto a figure a few pixels wide stays on it instead of sliding past.
    /// </summary>
    public float AimFrictionDegrees = 3f;
    public float AimFriction = 0.45f;

    /// <summary>
    /// Degrees by which a shot may pass beside a figure and still hit it. A figure 25 m off is not
    /// much more than two degrees wide, and a mouse aimed by eye lands a degree or two beside it.
    /// </summary>
    public float AimAssistDegrees = 2f;

    /// <summary>
    /// Share of an enemy's sideways run the aim follows while the trigger is held on it, so a burst
    /// that began on a figure stays on it when the figure breaks for cover.
    /// </summary>
    public float AimFollow = 0.6f;

    private const float CameraGap = 0.3f;
    private const float NearestBack = 1.2f;
    private ICameraBlockers? _blockers;
    private CameraBoom _boom = null!;
    private CameraBoom _shoulder = null!;
    private bool _snapCamera = true;
    // How far right of the body the camera's line runs this frame (a wall at the right brings it in).
    private float _aimSide;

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
    private Enemy? _followed;
    private float _followedBearing;
    private bool _triggerHeld;
    private TurnEase _turnEase;

    public float Health { get; private set; }
    public int Ammo { get; private set; }
    public int Reserve { get; private set; }
    public bool Reloading => _reloadDone >= 0;
    public bool IsDead { get; private set; }

    /// <summary>Game time of the last shot that hit an enemy (the hit marker shows it), or -1.</summary>
    public double LastHitTime { get; private set; } = -1;

    /// <summary>
    /// Game time of the player's last shot, or of the shooter coming on before any, moved on by the
    /// time the fight was held since: how long the player has not fought back.
    /// </summary>
    public double QuietSince { get; private set; }

    /// <summary>Game time of the last shot that brought an enemy down, or -1.</summary>
    public double LastKillTime { get; private set; } = -1;

    /// <summary>
    /// Game time the shooter last came on, moved on by the time the fight was held since: enemies give
    /// it a moment before they fire, and a pause at the opening does not use that moment up.
    /// </summary>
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
        _boom = new CameraBoom(CameraDistance, NearestBack, CameraGap); // not at the fight's first frame
        _shoulder = new CameraBoom(ShoulderOffset, 0f, CameraGap);
        _aimSide = ShoulderOffset;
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
        LiveSince = QuietSince = Runtime.Clock.GameTime;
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
            LiveSince += dt;
            QuietSince += dt;
            if (_rb != null) { _rb.Velocity = Vector3.Zero; _rb.AngularVelocity = 0; }
            _limbs?.Animate(0, dt);
            FollowCamera();
            return;
        }
        var input = Runtime.Input;
        if (dt > 0) input.AskPointerCapture(); // the mouse aims

        // aim
        float turn = input.LookX * MouseTurn + _turnEase.Apply(KitKeys.AimTurn(input), dt) * PadTurn * dt;
        var near = EnemyNearAim(CrosshairOrigin());
        if (turn != 0 && near != null) turn *= AimFriction;
        turn += FollowTurn(near);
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
        _triggerHeld = trigger;
        if (trigger) TryFire(now);
        OnTarget = ShotTarget(CrosshairOrigin(), AimDirection(), out _, out _) != null;
        FollowCamera();
    }

    /// <summary>The standing enemy in range nearest the aim, if it is within <see cref="AimFrictionDegrees"/> of it.</summary>
    private Enemy? EnemyNearAim(Vector3 from)
    {
        var heading = KitMath.Heading(_aimYaw);
        float bestCos = MathF.Cos(AimFrictionDegrees * KitMath.DegToRad);
        Enemy? best = null;
        var enemies = ShooterWorld.Of(Runtime).Enemies;
        for (int k = 0; k < enemies.Count; k++)
        {
            var e = enemies[k];
            if (e.IsDead || !e.IsLive) continue;
            var to = new Vector2(e.Object.Position.X - from.X, e.Object.Position.Z - from.Z);
            float d = to.Length();
            if (d < 1e-3f || d > Range) continue;
            float cos = Vector2.Dot(to, heading) / d;
            if (cos >= bestCos) { bestCos = cos; best = e; }
        }
        return best;
    }

    private Vector2 FlatTo(Enemy e) => new(e.Object.Position.X - _body.Position.X, e.Object.Position.Z - _body.Position.Z);

    /// <summary>
    /// The turn that keeps a held trigger on the figure under the aim: a share of how far its bearing
    /// moved since the last frame. Nothing on the first frame over a figure, or with the trigger let go.
    /// </summary>
    private float FollowTurn(Enemy? near)
    {
        if (near == null || !_triggerHeld)
        {
            _followed = null;
            return 0;
        }
        float bearing = KitMath.YawOf(FlatTo(near));
        float turn = near == _followed ? KitMath.DeltaAngle(_followedBearing, bearing) * AimFollow : 0;
        _followed = near;
        _followedBearing = bearing;
        return turn;
    }

    private Vector3 MuzzleOrigin() => _body.Position + new Vector3(0, MuzzleHeight, 0);

    /// <summary>The camera's line at the gun's height, where it passes beside the body.</summary>
    private Vector3 CrosshairOrigin()
    {
        var right = KitMath.ScreenRight(KitMath.Heading(_aimYaw)) * _aimSide;
        return MuzzleOrigin() + new Vector3(right.X, 0, right.Y);
    }

    private Vector3 AimDirection()
    {
        var heading = KitMath.Heading(_aimYaw);
        return new Vector3(heading.X, 0, heading.Y);
    }

    /// <summary>Turns the aim so the crosshair lies on a point (for scripted test drivers).</summary>
    public void AimAt(Vector3 position)
    {
        var d = position - _body.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        _aimYaw = YawOnto(position);
    }

    /// <summary>
    /// The heading that puts the crosshair on a point: the camera's line runs to the right of the body,
    /// so the aim turns a little left of the point's bearing, more the nearer it is.
    /// </summary>
    public float YawOnto(Vector3 position)
    {
        var d = new Vector2(position.X - _body.Position.X, position.Z - _body.Position.Z);
        float bearing = KitMath.YawOf(d), length = d.Length();
        return length <= _aimSide ? bearing : bearing - MathF.Asin(_aimSide / length) * KitMath.RadToDeg;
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
        QuietSince = now;
        _nextShot = now + FireInterval;
        _shot?.Play();
        var dir = AimDirection();
        var enemy = ShotTarget(CrosshairOrigin(), dir, out var end, out bool struck);
        var gun = MuzzleOrigin();
        var gunSide = KitMath.ScreenRight(new Vector2(dir.X, dir.Z));
        var muzzle = gun + dir * 0.6f + new Vector3(gunSide.X, 0, gunSide.Y) * 0.3f;
        // A corner the camera sees past but the gun does not takes the shot.
        if (enemy == null && Runtime.Physics.Raycast(gun, Vector3.Normalize(end - gun), Vector3.Distance(end, gun), out var wall, Object))
            (end, struck) = (wall.Point, true);
        _trace?.Show(muzzle, end, struck || enemy != null, enemy != null, now);
        if (enemy != null)
        {
            Hits++;
            LastHitTime = now;
            _hitSound?.Play();
            enemy.TakeDamage(Damage);
            if (enemy.IsDead)
            {
                LastKillTime = now;
                Reserve = Math.Min(ReserveAmmo, Reserve + RoundsPerKill);
            }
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
        float spread = MathF.Tan(AimAssistDegrees * KitMath.DegToRad);
        var enemies = ShooterWorld.Of(Runtime).Enemies;
        var gun = MuzzleOrigin();
        for (int k = 0; k < enemies.Count; k++)
        {
            var e = enemies[k];
            if (e.IsDead || !e.IsLive) continue;
            var p = new Vector2(e.Object.Position.X, e.Object.Position.Z);
            // Further off, a shot may pass a little wider: the same few degrees at every distance.
            float radius = MathF.Max(Enemy.HitRadius, Vector2.Distance(o2, p) * spread);
            float t = RayCircle(o2, d2, p, radius);
            // Found along the crosshair's line; the shot itself flies from the gun.
            if (t >= 0 && t < bestT && ClearBetween(gun, e, Range)) { bestT = t; best = e; }
        }
        // The tracer ends on the figure it hit, so a shot that counts is seen to land.
        if (best != null) end = best.Object.Position + new Vector3(0, MuzzleHeight - 0.2f, 0);
        return best;
    }

    /// <summary>Nothing solid stands nearer than the limit on the straight line from the gun to the enemy.</summary>
    private bool ClearBetween(Vector3 origin, Enemy e, float limit)
    {
        var at = e.Object.Position + new Vector3(0, MuzzleHeight, 0);
        var d = at - origin;
        float dist = d.Length();
        if (dist < 1e-3f) return true;
        if (!Runtime.Physics.Raycast(origin, d / dist, MathF.Min(dist, limit), out var hit, Object)) return true;
        return Enemy.Owning(hit.Collider.Object) == e;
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
        var heading = KitMath.Heading(_aimYaw);
        var h3 = new Vector3(heading.X, 0, heading.Y);
        var right = KitMath.ScreenRight(heading);
        var r3 = new Vector3(right.X, 0, right.Y);
        var basePos = _body.Position;
        float dt = (float)Runtime.Clock.FrameSeconds;
        // A wall at the right shoulder brings the lens in beside the head; one behind brings it in at
        // once; under a tree it glides in ahead of the leaves.
        var shoulder = _shoulder.Follow(Runtime.Physics, null, basePos + new Vector3(0, CameraHeight, 0), basePos + new Vector3(0, 1f, 0), r3, Object, dt, _snapCamera);
        _aimSide = _shoulder.Length;
        var side = r3 * _aimSide;
        var pos = _boom.Follow(Runtime.Physics, _blockers, shoulder, basePos + side + new Vector3(0, 1f, 0), -h3, Object, dt, _snapCamera);
        _snapCamera = false;
        _camera.Position = pos;
        // Straight along the aim from beside the body, so the screen's centre is the crosshair's line.
        var aimPoint = basePos + side + new Vector3(0, LookHeight, 0) + h3 * LookAhead;
        _camera.Rotation = KitMath.LookRotation(pos, aimPoint);
    }
}
