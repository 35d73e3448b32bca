using System.Numerics;
using CityMissions.Kits;
using CityMissions.Kits.Shooter;

namespace CityMissions.TestSupport;

/// <summary>
/// Scripted first-time players of a shootout, for the tests that tune the fight: each stands still,
/// goes for the nearest enemy and says at the end whether every enemy fell before the player did.
/// </summary>
public static class Newcomer
{
    /// <summary>Aims roughly (a few degrees off, corrected now and then) and fires in bursts.</summary>
    public static bool AimsRoughly(GameRig w, int seed, double findSeconds, double limitSeconds)
    {
        var tps = w.Script<Tps>();
        var world = ShooterWorld.Of(w.Runtime);
        var rng = new Random(seed);
        float error = 0;
        for (int frame = 0; frame < limitSeconds * 60; frame++)
        {
            if (tps.IsDead) return false;
            var target = world.NearestEnemy(tps.Body.Position);
            if (target == null) return true;
            if (frame % 30 == 0) error = (float)(rng.NextDouble() * 12 - 6);
            var to = target.Object.Position - tps.Body.Position;
            // The crosshair a few degrees beside the figure, at the figure's distance.
            var off = Vector3.Transform(to, Quaternion.CreateFromAxisAngle(Vector3.UnitY, error * KitMath.DegToRad));
            tps.AimAt(tps.Body.Position + off);
            if (frame >= findSeconds * 60 && frame % 60 < 40) tps.PullTrigger(); // short pauses between bursts
            w.Host.Step();
        }
        return false;
    }

    /// <summary>How a scripted newcomer's fight went.</summary>
    public readonly record struct Run(bool Won, float Health, float HealthAtFirstShot);

    /// <summary>
    /// Steers the mouse by eye: looks every <paramref name="lookFrames"/>, sees the figure where it stood
    /// <paramref name="lagFrames"/> before, moves the mouse most of the way there within a fifth of a
    /// second (too far or not far enough), and holds the button until the next look when the crosshair
    /// showed a hit or the figure seemed under it.
    /// </summary>
    public static bool SteersTheMouse(GameRig w, int seed, double findSeconds, double limitSeconds, int lookFrames = 12, int lagFrames = 0) =>
        Plays(w, seed, findSeconds, limitSeconds, lookFrames, lagFrames, byEye: false).Won;

    /// <summary>
    /// As <see cref="SteersTheMouse"/>, but <paramref name="byEye"/> goes only for figures on screen and
    /// not behind anything; with none in sight it turns the way the arrow and the radar show, a
    /// hand's sweep of at most <see cref="SweepDegrees"/> a look, and holds fire.
    /// </summary>
    public static Run Plays(GameRig w, int seed, double findSeconds, double limitSeconds, int lookFrames, int lagFrames, bool byEye)
    {
        const int HandFrames = 12;
        var tps = w.Script<Tps>();
        var hud = w.Script<ShooterHud>();
        var world = ShooterWorld.Of(w.Runtime);
        var input = w.Runtime.Input;
        var rng = new Random(seed);
        var pointer = new Vector2(400, 300);
        float perFrame = 0, atFirstShot = -1;
        bool fire = false;
        int frames = (int)(limitSeconds * 60);
        var bearings = new float[frames];
        for (int frame = 0; frame < frames; frame++)
        {
            if (atFirstShot < 0 && tps.ShotsFired > 0) atFirstShot = tps.Health;
            if (tps.IsDead) return new Run(false, 0, atFirstShot);
            var nearest = world.NearestEnemy(tps.Body.Position);
            if (nearest == null) return new Run(true, tps.Health, atFirstShot);
            var seen = byEye ? NearestInSight(w, tps, world) : nearest;
            var target = seen ?? nearest;
            bearings[frame] = tps.YawOnto(target.Object.Position); // where the figure seems from the crosshair
            if (frame % lookFrames == 0)
            {
                float seems = KitMath.DeltaAngle(tps.AimYaw, bearings[Math.Max(0, frame - lagFrames)]) + (float)(rng.NextDouble() * 6 - 3);
                if (seen == null) seems = Math.Clamp(seems, -SweepDegrees, SweepDegrees);
                perFrame = seems * (float)(0.4 + rng.NextDouble() * 1.2) / Math.Min(lookFrames, HandFrames);
                fire = seen != null && frame >= findSeconds * 60 && (hud.CrossHairOnTarget || MathF.Abs(seems) < 2f);
            }
            if (frame % lookFrames < HandFrames)
            {
                pointer.X += perFrame / tps.MouseTurn / (InputState.MouseAxisScale * input.PixelsPerCanvasUnit * input.LookSensitivity);
                input.SetPointerPosition(pointer);
            }
            input.SetPointerHeld(fire);
            w.Host.Step();
        }
        return new Run(false, tps.Health, atFirstShot);
    }

    /// <summary>Degrees a newcomer sweeps the mouse in one look towards a figure not yet in sight.</summary>
    public const float SweepDegrees = 50f;

    /// <summary>Half the screen's width seen from the shooter's camera, less a margin where a figure is not noticed.</summary>
    private const float SightDegrees = 38f;

    private static Enemy? NearestInSight(GameRig w, Tps tps, ShooterWorld world)
    {
        var eye = tps.Body.Position + new Vector3(0, Tps.MuzzleHeight, 0);
        var aim = KitMath.Heading(tps.AimYaw);
        Enemy? best = null;
        float bestD = float.MaxValue;
        foreach (var e in world.Enemies)
        {
            if (e.IsDead || !e.IsLive) continue;
            var to = e.Object.Position + new Vector3(0, Tps.MuzzleHeight, 0) - eye;
            float d = to.Length();
            if (d < 1e-3f || d >= bestD) continue;
            var flat = Vector2.Normalize(new Vector2(to.X, to.Z));
            if (Vector2.Dot(flat, aim) < MathF.Cos(SightDegrees * KitMath.DegToRad)) continue;
            if (w.Runtime.Physics.Raycast(eye, to / d, d, out var hit, tps.Object) && Enemy.Owning(hit.Collider.Object) != e) continue;
            best = e;
            bestD = d;
        }
        return best;
    }
}
