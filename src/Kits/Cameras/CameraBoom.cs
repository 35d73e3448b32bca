using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;

namespace CityMissions.Kits.Cameras;

/// <summary>
/// The arm a following camera's lens rides on, from what it follows back out to the lens, shared by
/// the chase and the shooter's camera. A solid wall across the arm brings the lens in front of it at
/// once (it must never show a wall's inside) and lets it back out gently. A blocker the city names (a
/// tree's crown) is looked for with room round the lens, so it is found before the lens gets there,
/// and the lens glides in ahead of it, or rises over it where the camera may rise. Either way the lens
/// moves a little each frame instead of jumping.
/// </summary>
public sealed class CameraBoom
{
    /// <summary>The arm's length with nothing in the way, and the shortest it comes in to, metres.</summary>
    public readonly float Full, Nearest;

    /// <summary>How much higher the lens rides per metre it comes in, so what it follows stays in view over a near wall.</summary>
    public readonly float RiseIn;

    /// <summary>The most the lens rises over a crown (0: never), and nearer than what arm length it rises rather than come in.</summary>
    public readonly float MostLift, RiseBelow;

    /// <summary>Solids lower than this are looked over; the gap kept in front of a wall, metres.</summary>
    public readonly float TallSolid, WallGap;

    // How far round the lens is kept clear of a blocker, how finely the arm is searched, and the
    // steps of rising, metres; then the glides, per second: in quickly, out slowly.
    private const float LensRoom = 0.9f;
    private const float ArmStep = 0.25f;
    private const float LiftStep = 0.5f;
    private const float WallOut = 2f, BlockerIn = 6f, BlockerOut = 1.5f;

    private float _wallBack, _blockerBack, _lift;

    public CameraBoom(float full, float nearest, float wallGap, float riseIn = 0f, float tallSolid = 0f, float mostLift = 0f, float riseBelow = 0f)
    {
        Full = full;
        Nearest = MathF.Min(nearest, full);
        WallGap = wallGap;
        RiseIn = riseIn;
        TallSolid = tallSolid;
        MostLift = mostLift;
        RiseBelow = riseBelow;
        _wallBack = _blockerBack = full;
    }

    /// <summary>The arm's length this frame, metres.</summary>
    public float Length => MathF.Min(_wallBack, _blockerBack);

    /// <summary>How far the lens is lifted over a crown this frame, metres.</summary>
    public float Lift => _lift;

    /// <summary>Where the lens sits with the arm <paramref name="back"/> long, raised by <paramref name="lift"/>.</summary>
    public Vector3 At(Vector3 root, Vector3 backward, float back, float lift = 0f) =>
        root + backward * back + new Vector3(0, (Full - back) * RiseIn + lift, 0);

    /// <summary>
    /// One frame of following: how far out the lens may go now, and the glide towards it. The arm
    /// runs from <paramref name="root"/> (the lens's place at no length) along <paramref name="backward"/>,
    /// a level unit direction; walls are looked for from <paramref name="rayFrom"/>, past
    /// <paramref name="ignore"/>'s own colliders. <paramref name="snap"/> puts the lens straight there
    /// (a camera cut or a jump). Returns the lens's place.
    /// </summary>
    public Vector3 Follow(PhysicsWorld physics, ICameraBlockers? blockers, Vector3 root, Vector3 rayFrom, Vector3 backward,
        SceneObject? ignore, float dt, bool snap)
    {
        float wall = ClearOfWalls(physics, rayFrom, backward, ignore);
        _wallBack = snap || wall < _wallBack ? wall : _wallBack + (wall - _wallBack) * KitMath.Ease(WallOut, dt);

        var side = new Vector3(-backward.Z, 0, backward.X) * LensRoom;
        float clear = ClearOfBlockers(blockers, root, backward, side, 0f), lift = 0f;
        for (float l = LiftStep; clear < RiseBelow && l <= MostLift; l += LiftStep)
            if (ClearOfBlockers(blockers, root, backward, side, l) >= Full)
            {
                (clear, lift) = (Full, l);
                break;
            }
        _blockerBack = snap ? clear : _blockerBack + (clear - _blockerBack) * KitMath.Ease(clear < _blockerBack ? BlockerIn : BlockerOut, dt);
        _lift = snap ? lift : _lift + (lift - _lift) * KitMath.Ease(lift > _lift ? BlockerIn : BlockerOut, dt);
        return At(root, backward, Length, _lift);
    }

    /// <summary>How far out the lens can sit before it, or the room round it, meets a blocker.</summary>
    private float ClearOfBlockers(ICameraBlockers? blockers, Vector3 root, Vector3 backward, Vector3 side, float lift)
    {
        if (blockers == null) return Full;
        var up = new Vector3(0, LensRoom, 0);
        for (float b = Nearest; b <= Full; b += ArmStep)
        {
            var p = At(root, backward, b, lift);
            var behind = At(root, backward, b + LensRoom, lift);
            if (blockers.Inside(p) || blockers.Inside(behind) || blockers.Inside(p + side) || blockers.Inside(p - side)
                || blockers.Inside(p + up) || blockers.Inside(p - up))
                return MathF.Max(Nearest, b - ArmStep);
        }
        return Full;
    }

    /// <summary>How far out the lens can sit before a solid wall stands between it and what it follows.</summary>
    private float ClearOfWalls(PhysicsWorld physics, Vector3 rayFrom, Vector3 backward, SceneObject? ignore)
    {
        if (!physics.Raycast(rayFrom, backward, Full + WallGap, out var hit, ignore)) return Full;
        var c = hit.Collider;
        if (c.Body != null || c.Size.Y < TallSolid) return Full; // moving bodies and low walls are seen past
        return Math.Clamp(hit.Distance - WallGap, Nearest, Full);
    }
}
