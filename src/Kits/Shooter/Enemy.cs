using System.Numerics;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Kits.Character;

namespace CityMissions.Kits.Shooter;

/// <summary>
/// An enemy of the shooter phase; a level's enemies sit under one parent object. It waits until the
/// shooter player is near, then goes round a simple loop: close in to a fighting distance, stand and
/// shoot for a few seconds, then break off to cover (the nearest of its cover markers, or a sidestep)
/// and come out again. Its shots hit by chance, less at range and against a moving player, and only
/// a few enemies fire at once (<see cref="ShooterWorld.FiringTurns"/>), so a first-time player wins
/// a fight against two, and against a park full of them. A bar above its head shows its health; at
/// death the bar is hidden first and then the game is told through <see cref="ShooterEvents"/>.
/// </summary>
public sealed class Enemy : Script
{
    /// <summary>Radius shots must pass within, metres.</summary>
    public const float HitRadius = 0.5f;

    public float MaxHealth = 100f;
    public float Speed = 2.6f;
    public float Damage = 7f;
    public float FireInterval = 0.7f;

    /// <summary>Chance to hit a standing player at 10 m.</summary>
    public float Accuracy = 0.42f;

    public float AwareDistance = 45f;
    public float FightDistance = 17f;
    public float Range = 35f;

    /// <summary>Seconds after the shooter comes on before anyone fires at it: a moment to get one's bearings.</summary>
    public float HoldFireSeconds = 3f;

    /// <summary>
    /// Its first shots are this share as sure as later ones, rising to full over
    /// <see cref="WarmUpSeconds"/> from its first shot: the player learns where it stands before it hurts.
    /// </summary>
    public float FirstShotsAccuracy = 0.5f;
    public float WarmUpSeconds = 8f;

    /// <summary>
    /// Shots from outside the player's view (further than <see cref="InViewDegrees"/> from the aim)
    /// are this share as sure: what hurts is mostly what can be seen.
    /// </summary>
    public float UnseenAccuracy = 0.6f;
    public float InViewDegrees = 40f;

    /// <summary>
    /// Seconds after the hold on fire in which it fires only from inside the player's view: the fight's
    /// first hits come from a figure the player can find on screen.
    /// </summary>
    public float UnseenHoldSeconds = 0f;

    /// <summary>
    /// Its aim against range and a moving player: full as far as <see cref="SureRange"/> metres, then
    /// falling with the distance down to <see cref="FarAccuracy"/> of it; a player on the move is this
    /// share (<see cref="MovingAccuracy"/>) as easy to hit.
    /// </summary>
    public float SureRange = 10f;
    public float FarAccuracy = 0.35f;
    public float MovingAccuracy = 0.65f;

    /// <summary>
    /// Seconds without a shot from the player (once the hold on fire is over) after which it rushes: it
    /// closes in to half its fighting distance and its shots are <see cref="RushAccuracy"/> times as
    /// sure. A player who stands and does not fight back is overrun. 0: never.
    /// </summary>
    public float UnopposedSeconds = 0f;
    public float RushAccuracy = 1.5f;

    /// <summary>
    /// Seconds a hit holds it where it stands before it does anything else (runs for cover, fires), so
    /// the player sees the hit land and the next shots find it; once in <see cref="FlinchEverySeconds"/>
    /// at most, so a burst cannot pin it.
    /// </summary>
    public float FlinchSeconds = 0.4f;
    public float FlinchEverySeconds = 1.5f;

    /// <summary>Game seconds a fallen enemy lies there before it is taken away (switched off).</summary>
    public float FallenSeconds = 4f;

    /// <summary>Markers it may run to for cover.</summary>
    [OptionalField]
    public SceneObject[] Cover = Array.Empty<SceneObject>();

    private enum Mode { Waiting, Approach, Shoot, Cover, Dead }

    private Mode _mode = Mode.Waiting;
    private double _modeEnds;
    private double _nextShot;
    private double _diedAt;
    private double _firstShotAt = -1;
    private double _flinchEnds = -1;
    private double _flinchedAt = double.MinValue;
    private int _blockedShots;
    private Vector3 _coverGoal;
    private Random _random = null!;
    private RigidBody? _rb;
    private LimbRig? _limbs;
    private SceneObject _bar = null!;
    private ShapeRenderer _barFill = null!;
    private AudioSource? _shot;
    private AudioSource? _hit;
    private Footsteps? _steps;

    /// <summary>Metres at which its shots, hits and steps are heard at half volume: far ones are faint.</summary>
    public float SoundReach = 12f;

    /// <summary>The clip of a shot landing on it (optional).</summary>
    public string HitClip = "hit";
    private ShotTrace? _trace;
    private BodyFall? _fall;

    public float Health { get; private set; }
    public bool IsDead => _mode == Mode.Dead;
    public int ShotsFired { get; private set; }

    /// <summary>The health bar's object (hidden at death).</summary>
    public SceneObject HealthBar => _bar;

    public string State => _mode.ToString();

    // Its parts are made with the scene (an enemy comes on mid-level); one added in code makes them as it starts.
    protected override void Loaded()
    {
        MakeParts();
        ShooterWorld.Of(Runtime); // the shared records too, not when the first enemy comes on
        ShooterEvents.Of(Runtime);
    }

    protected override void OnStart()
    {
        Health = MaxHealth;
        _rb = Object.GetComponent<RigidBody>();
        if (_rb != null) _rb.FreezeRotation = true;
        MakeParts();
    }

    /// <summary>
    /// Where the group's shots hang: beside the group, which stays put, so a mark stays where the
    /// shot landed, while the group itself holds its enemies alone.
    /// </summary>
    private SceneObject TraceHolder()
    {
        var group = Object.Parent;
        if (group == null) return Object;
        var beside = group.Parent;
        if (beside == null && Object.Scene == null) return group;
        var holder = beside != null ? beside.FindChild(TraceHolderName) : RootNamed(TraceHolderName);
        if (holder != null) return holder;
        holder = new SceneObject(TraceHolderName);
        if (beside != null) beside.AddChild(holder);
        else Object.Scene!.AddRoot(holder);
        return holder;
    }

    private const string TraceHolderName = "EnemyShots";

    private SceneObject? RootNamed(string name)
    {
        var roots = Object.Scene!.Roots;
        for (int i = 0; i < roots.Count; i++) if (roots[i].Name == name) return roots[i];
        return null;
    }

    private void MakeParts()
    {
        if (_limbs != null) return;
        // The gun's own source, found before the hit's is added beside it.
        _shot = Object.GetComponent<AudioSource>();
        if (_shot != null) _shot.Reach = SoundReach;
        var hitClip = Runtime.Assets.Clip(HitClip);
        if (hitClip != null) _hit = Object.AddComponent(new AudioSource { Clip = hitClip, Reach = SoundReach, Volume = 0.3f, Pitch = 0.8f });
        _steps = new Footsteps(Object, SoundReach);
        int seed = 17;
        foreach (char ch in Object.Path) seed = seed * 31 + ch;
        _random = new Random(seed);
        _limbs = LimbRig.Build(Object, new ColorRgba(150, 40, 40), new ColorRgba(200, 160, 130));
        BuildBar();
        _fall = new BodyFall(Object, _bar);
        _trace = new ShotTrace(TraceHolder(), new ColorRgba(255, 120, 80));
    }

    protected override void OnSwitchedOn() => ShooterWorld.Of(Runtime).Add(this);
    protected override void OnSwitchedOff()
    {
        ShooterWorld.Of(Runtime).Remove(this);
        // Its shots hang outside it: they go when it goes, as they would inside it.
        _trace?.Hide();
    }

    /// <summary>The enemy an object belongs to (itself or an ancestor), if any.</summary>
    public static Enemy? Owning(SceneObject o)
    {
        for (var n = o; n != null; n = n.Parent)
        {
            var e = n.GetComponent<Enemy>();
            if (e != null) return e;
        }
        return null;
    }

    protected override void OnFrame()
    {
        float dt = (float)Runtime.Clock.DeltaSeconds;
        double now = Runtime.Clock.GameTime;
        FaceBarToCamera();
        _trace?.Fade(now);
        if (_mode == Mode.Dead)
        {
            _fall?.Step(dt);
            if (now >= _diedAt + FallenSeconds) Object.SetActive(false);
            return;
        }
        var world = ShooterWorld.Of(Runtime);
        if (world.Held)
        {
            // Its plans wait with it, so nothing falls due the moment the fight is let go.
            _modeEnds += dt;
            _nextShot += dt;
            Drive(Vector2.Zero, dt);
            return;
        }
        var player = world.Player;
        var me = Object.Position;
        Vector2 move = Vector2.Zero;
        if (player == null || player.IsDead || !player.IsLive)
        {
            if (_mode != Mode.Waiting) _mode = Mode.Waiting;
            world.GiveUpTurn(this);
            Drive(move, dt);
            return;
        }
        var target = player.Body.Position;
        var to = new Vector2(target.X - me.X, target.Z - me.Z);
        float dist = to.Length();
        var dir = dist > 1e-4f ? to / dist : Vector2.UnitY;
        if (now < _flinchEnds)
        {
            // Its plans wait out the flinch, so a hit never shortens them.
            _modeEnds += dt;
            _nextShot = Math.Max(_nextShot, _flinchEnds);
            Face(dir, dt);
            Drive(Vector2.Zero, dt);
            return;
        }

        switch (_mode)
        {
            case Mode.Waiting:
                // Gunfire is heard further than a figure is seen: the last of a crowd does not wait out of sight.
                if (dist < AwareDistance || (player.ShotsFired > 0 && dist < AwareDistance * 2 && LastStanding(world))) Enter(Mode.Approach, now, 6);
                break;
            case Mode.Approach:
                // Still out of range when the time is up: held up (a trunk, a corner), so it steps aside and tries again.
                if (now >= _modeEnds && dist > Range) { GoToCover(me, dir, now); break; }
                if (dist > Closing(player, now) && now < _modeEnds)
                {
                    move = dir;
                    // Fires on the move too, slower and less sure.
                    if (dist < Range && now >= _nextShot - 1e-9)
                    {
                        _nextShot = now + FireInterval * 1.6;
                        Shoot(player, me, dir, dist, 0.5f);
                    }
                }
                else Enter(Mode.Shoot, now, 2.2 + _random.NextDouble() * 1.6);
                break;
            case Mode.Shoot:
                if (now >= _modeEnds) { GoToCover(me, dir, now); break; }
                if (dist > Range) { Enter(Mode.Approach, now, 6); break; }
                if (now >= _nextShot - 1e-9)
                {
                    _nextShot = now + FireInterval * (0.8 + _random.NextDouble() * 0.4);
                    Shoot(player, me, dir, dist, 1f);
                }
                break;
            case Mode.Cover:
                var toCover = new Vector2(_coverGoal.X - me.X, _coverGoal.Z - me.Z);
                if (toCover.Length() > 0.4f) move = Vector2.Normalize(toCover) * 1.3f;
                bool far = dist > Closing(player, now) + 4;
                if (now >= _modeEnds) Enter(far ? Mode.Approach : Mode.Shoot, now, far ? 6 : 2.2 + _random.NextDouble() * 1.6);
                break;
        }
        // Faces the player except while running to cover.
        Face(_mode == Mode.Cover && move != Vector2.Zero ? move : dir, dt);
        Drive(move, dt);
    }

    private bool Rushing(Tps player, double now) =>
        UnopposedSeconds > 0 && now - Math.Max(player.QuietSince, player.LiveSince + HoldFireSeconds) > UnopposedSeconds;

    /// <summary>How near it comes before it stands and shoots.</summary>
    private float Closing(Tps player, double now) => Rushing(player, now) ? FightDistance * 0.5f : FightDistance;

    private bool LastStanding(ShooterWorld world)
    {
        var enemies = world.Enemies;
        for (int k = 0; k < enemies.Count; k++)
            if (enemies[k] != this && !enemies[k].IsDead) return false;
        return true;
    }

    private void Enter(Mode mode, double now, double seconds)
    {
        _mode = mode;
        _modeEnds = now + seconds;
        if (mode is Mode.Shoot or Mode.Approach) _nextShot = now + 0.6 + _random.NextDouble() * 0.5; // a moment to aim first
    }

    private void GoToCover(Vector3 me, Vector2 dirToPlayer, double now)
    {
        float best = float.MaxValue;
        bool found = false;
        foreach (var c in Cover)
        {
            float d = Vector3.DistanceSquared(c.Position, me);
            if (d < best && d < 20f * 20f) { best = d; _coverGoal = c.Position; found = true; }
        }
        if (!found) _coverGoal = Sidestep(me, dirToPlayer);
        double seconds = 1.6 + _random.NextDouble() * 1.2 + (Health < MaxHealth * 0.4f ? 1.5 : 0);
        Enter(Mode.Cover, now, seconds);
        ShooterWorld.Of(Runtime).GiveUpTurn(this); // another may fire while this one is away
    }

    /// <summary>
    /// A point a few metres across the line of fire, on a random side, but on the side from which the
    /// player can be seen where only one of them has a view: it dodges, it does not hide for good.
    /// </summary>
    private Vector3 Sidestep(Vector3 me, Vector2 dirToPlayer)
    {
        var player = ShooterWorld.Of(Runtime).Player;
        var across = KitMath.ScreenRight(dirToPlayer);
        float sign = _random.Next(2) == 0 ? -1f : 1f;
        float length = 2.5f + (float)_random.NextDouble() * 2f;
        var goal = me + new Vector3(across.X, 0, across.Y) * (sign * length);
        if (player == null) return goal;
        var other = me + new Vector3(across.X, 0, across.Y) * (-sign * length);
        if (!SeesFrom(goal, player) && SeesFrom(other, player)) return other;
        return goal;
    }

    private bool SeesFrom(Vector3 at, Tps player)
    {
        var from = at + new Vector3(0, Tps.MuzzleHeight, 0);
        var to = player.Body.Position + new Vector3(0, Tps.MuzzleHeight, 0) - from;
        float d = to.Length();
        if (d < 1e-3f) return true;
        return !Runtime.Physics.Raycast(from, to / d, d, out var hit, Object) || hit.Collider.Object.IsWithin(player.Object);
    }

    /// <summary>Steps out from behind what stopped its shots, to where it has a line to the player.</summary>
    private void StepOut(Vector3 me, Vector2 dirToPlayer, double now)
    {
        _coverGoal = Sidestep(me, dirToPlayer);
        Enter(Mode.Cover, now, 1.4);
    }

    private void Shoot(Tps player, Vector3 me, Vector2 dir, float dist, float steadiness)
    {
        double now = Runtime.Clock.GameTime;
        if (now < player.LiveSince + HoldFireSeconds) return; // the shooter has only just come on
        if (now < player.LiveSince + HoldFireSeconds + UnseenHoldSeconds && !InPlayersView(player, dir)) return;
        if (!ShooterWorld.Of(Runtime).TakeTurn(this)) return; // enough of them are firing already
        ShotsFired++;
        if (_firstShotAt < 0) _firstShotAt = now;
        _shot?.Play();
        var along = new Vector3(dir.X, 0, dir.Y);
        var side = new Vector3(dir.Y, 0, -dir.X);
        var origin = me + new Vector3(0, Tps.MuzzleHeight, 0) + along * 0.5f;
        // A wall between us takes the shot.
        if (Runtime.Physics.Raycast(origin, along, dist, out var hit, Object) && !hit.Collider.Object.IsWithin(player.Object))
        {
            _trace?.Show(origin, hit.Point, true, false, now);
            // Two shots into the same cover are enough: it steps out rather than hide there for good.
            if (++_blockedShots >= 2)
            {
                _blockedShots = 0;
                StepOut(me, dir, now);
            }
            return;
        }
        _blockedShots = 0;
        float chance = steadiness * Accuracy * Math.Clamp(SureRange / MathF.Max(dist, 1f), FarAccuracy, 1.3f);
        var pv = player.Body.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
        if (pv.LengthSquared() > 1f) chance *= MovingAccuracy;
        float warm = WarmUpSeconds > 0 ? Math.Clamp((float)(now - _firstShotAt) / WarmUpSeconds, 0f, 1f) : 1f;
        chance *= FirstShotsAccuracy + (1 - FirstShotsAccuracy) * warm;
        if (!InPlayersView(player, dir)) chance *= UnseenAccuracy;
        if (Rushing(player, now)) chance *= RushAccuracy;
        var at = player.Body.Position + new Vector3(0, 1.2f, 0);
        if (_random.NextDouble() < chance)
        {
            _trace?.Show(origin, at, true, true, now);
            player.TakeDamage(Damage, me);
        }
        else
        {
            // A miss cracks past close by, on one side or the other.
            float by = (_random.Next(2) == 0 ? -1f : 1f) * (0.7f + (float)_random.NextDouble() * 0.8f);
            _trace?.Show(origin, at + side * by + along * 6f, false, false, now);
        }
    }

    /// <summary>The player's aim points within <see cref="InViewDegrees"/> of this enemy (dir runs from it to the player).</summary>
    private bool InPlayersView(Tps player, Vector2 dir)
    {
        var aim = KitMath.Heading(player.AimYaw);
        return Vector2.Dot(aim, -dir) >= MathF.Cos(InViewDegrees * KitMath.DegToRad);
    }

    private void Face(Vector2 dir, float dt)
    {
        if (dt <= 0 || dir == Vector2.Zero) return;
        float want = KitMath.YawOf(dir);
        float delta = KitMath.DeltaAngle(Object.Yaw, want);
        float step = Math.Clamp(delta, -360f * dt, 360f * dt);
        if (_rb != null && !_rb.IsKinematic) _rb.AngularVelocity = step / dt;
        else Object.Yaw += step;
    }

    private void Drive(Vector2 dir, float dt)
    {
        var v = dir * Speed;
        if (_rb != null && !_rb.IsKinematic) _rb.Velocity = new Vector3(v.X, 0, v.Y);
        else if (dt > 0 && v != Vector2.Zero) Object.Position += new Vector3(v.X, 0, v.Y) * dt;
        _limbs?.Animate(v.Length(), dt);
        _steps?.Walk(v.Length(), dt);
    }

    /// <summary>Takes a hit; at 0 health or less it dies once.</summary>
    public void TakeDamage(float amount)
    {
        if (_mode == Mode.Dead || amount <= 0) return;
        Health = MathF.Max(0, Health - amount);
        _hit?.Play();
        _barFill.Size = new Vector3(0.96f * Health / MaxHealth, 0.1f, 0.05f);
        _barFill.Offset = new Vector3(-0.48f * (1 - Health / MaxHealth), 0, -0.01f);
        if (Health > 0)
        {
            double now = Runtime.Clock.GameTime;
            if (now >= _flinchedAt + FlinchEverySeconds)
            {
                _flinchedAt = now;
                _flinchEnds = now + FlinchSeconds;
            }
            // Being hit while standing in the open sends it to cover sooner.
            if (_mode == Mode.Shoot && _random.NextDouble() < 0.35)
                GoToCover(Object.Position, KitMath.Heading(Object.Yaw), now);
            return;
        }
        Die();
    }

    private void Die()
    {
        _mode = Mode.Dead;
        _diedAt = Runtime.Clock.GameTime;
        ShooterWorld.Of(Runtime).GiveUpTurn(this);
        _bar.SetActive(false);
        if (_rb != null)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = 0;
        }
        _fall ??= new BodyFall(Object, _bar);
        _fall.Begin();
        // The fallen body no longer blocks shots or the player.
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider col && !col.IsTrigger) col.Enabled = false;
        ShooterEvents.Of(Runtime).RaiseEnemyDied();
    }

    // ---------- health bar ----------

    private void BuildBar()
    {
        _bar = new SceneObject("HealthBar") { LocalPosition = new Vector3(0, 2.25f, 0) };
        _bar.AddComponent(new ShapeRenderer { Size = new Vector3(1f, 0.16f, 0.04f), Color = new ColorRgba(20, 20, 20) });
        _barFill = new ShapeRenderer { Size = new Vector3(0.96f, 0.1f, 0.05f), Color = new ColorRgba(220, 40, 40), Offset = new Vector3(0, 0, -0.01f) };
        var fill = new SceneObject("Fill");
        fill.AddComponent(_barFill);
        _bar.AddChild(fill);
        Object.AddChild(_bar);
    }

    private void FaceBarToCamera()
    {
        if (!_bar.ActiveSelf) return;
        var cam = Runtime.ActiveCamera;
        if (cam == null) return;
        var d = cam.Object.Position - _bar.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-4f) return;
        // The fill sits on the near face, so turn the bar's back (-z) to the camera.
        _bar.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-d.X, -d.Z));
    }
}
