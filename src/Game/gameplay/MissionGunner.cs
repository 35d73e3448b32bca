using System.Numerics;
using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>
/// The shooting half of a scenario player: it turns the shooter's view toward the nearest enemy
/// still standing with the pointer, as a player moves the mouse, and holds the fire button while
/// the aim is on it.
/// </summary>
internal sealed class MissionGunner
{
    private readonly GameRuntime _rt;
    private readonly GamePlay _gm;
    private Vector2 _pointer = new(Widget.CanvasWidth / 2, Widget.CanvasHeight / 2);

    public MissionGunner(GameRuntime rt, GamePlay gm)
    {
        _rt = rt;
        _gm = gm;
    }

    private SceneObject Group => _gm.Enemy[LevelSelection.LevelNo];

    public static bool IsStanding(SceneObject enemy) => enemy.ActiveInScene && enemy.GetComponent<CityMissions.Kits.Enemy>() is not { IsDead: true };

    public bool AnyStanding() => Standing() > 0;

    public int Standing()
    {
        int n = 0;
        var g = Group;
        for (int i = 0; i < g.ChildCount; i++) if (IsStanding(g.Child(i))) n++;
        return n;
    }

    public void Engage()
    {
        var input = _rt.Input;
        var shooter = _gm.Tps.ActiveInScene ? _gm.Tps.Child(0) : null;
        if (shooter == null) { Release(); return; }
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        var g = Group;
        for (int i = 0; i < g.ChildCount; i++)
        {
            var e = g.Child(i);
            if (!IsStanding(e)) continue;
            float d = Vector3.DistanceSquared(e.Position, shooter.Position);
            if (d < bestDistance) { bestDistance = d; best = e; }
        }
        if (best == null) { Release(); return; }
        // The shots go where the shooter aims; its body turns after the aim, a frame later.
        var aim = _gm.Tps.GetComponent<CityMissions.Kits.Tps>();
        float error = aim == null ? MissionPilot.Turn(shooter, best.Position)
            : CityMissions.Kits.KitMath.DeltaAngle(aim.AimYaw, CityMissions.Kits.KitMath.YawOf(new Vector2(best.Position.X - shooter.Position.X, best.Position.Z - shooter.Position.Z)));
        // Moving the pointer right turns the view toward a higher heading. The pointer is never put
        // back to the middle: that jump would read as one huge mouse movement.
        float step = Math.Clamp(error * 2f, -40f, 40f);
        _pointer.X += step;
        input.SetPointerPosition(_pointer);
        input.SetPointerHeld(MathF.Abs(error) < 4f);
    }

    public void Release() => _rt.Input.SetPointerHeld(false);
}
