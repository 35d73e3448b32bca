using System.Numerics;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.UI;
using CityMissions.Game.Gameplay;
using CityMissions.Game.Menus;
using CityMissions.Kits.Shooter;

namespace CityMissions.Game.Automation;

/// <summary>
/// The shooting half of a scenario player. It aims as a player does, by moving the pointer sideways
/// (the "Mouse X" axis), holds the fire button while the aim is on the nearest enemy still standing,
/// walks in when the enemy is far and sidesteps now and then, and reloads with R.
/// </summary>
internal sealed class MissionGunner
{
    private const float FireWithinDegrees = 2.5f;
    private const float CloseInMetres = 22f;
    private const float MaxTurnPerFrame = 20f;

    private readonly GameRuntime _rt;
    private readonly GamePlay _gm;
    private Vector2 _pointer = new(Widget.CanvasWidth / 2, Widget.CanvasHeight / 2);
    private double _clock;
    private int _hitsSeen;
    private double _lastHitAt;

    public MissionGunner(GameRuntime rt, GamePlay gm)
    {
        _rt = rt;
        _gm = gm;
    }

    private SceneObject Group => _gm.Enemy[LevelSelection.LevelNo];

    public static bool IsStanding(SceneObject o) =>
        o.ActiveInScene && o.GetComponent<Enemy>() is { IsDead: false };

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
        Release();
        var shooter = _gm.Tps.ActiveInScene ? _gm.Tps.GetComponent<Tps>() : null;
        if (shooter == null || !shooter.IsLive || shooter.IsDead) return;
        var body = shooter.Body;
        var target = NearestStanding(Group, body.Position);
        if (target == null) return;
        _clock += _rt.Clock.DeltaSeconds;

        var to = target.Position - body.Position;
        float error = MissionPilot.Wrap(shooter.YawOnto(target.Position) - shooter.AimYaw); // the crosshair onto the figure
        // Moving the pointer right raises the aim's heading: turn by the axis the kit reads.
        float turn = Math.Clamp(error, -MaxTurnPerFrame, MaxTurnPerFrame);
        float axis = turn / shooter.MouseTurn;
        _pointer.X += axis / (InputState.MouseAxisScale * input.PixelsPerCanvasUnit);
        input.SetPointerPosition(_pointer);

        float distance = new Vector2(to.X, to.Z).Length();
        bool onTarget = MathF.Abs(error) < FireWithinDegrees;
        input.SetPointerHeld(onTarget);

        if (shooter.Hits != _hitsSeen)
        {
            _hitsSeen = shooter.Hits;
            _lastHitAt = _clock;
        }
        if (distance > CloseInMetres) input.SetKey(Key.W, true);
        // Something in the way (a tree, a corner): step aside until shots land again.
        else if (_clock - _lastHitAt > 2.0) input.SetKey(((int)(_clock / 1.5) & 1) == 0 ? Key.A : Key.D, true);
        if (shooter.Ammo == 0 && !shooter.Reloading) input.SetKey(Key.R, true);
    }

    /// <summary>The enemy of the group nearest a point that is still standing, or null.</summary>
    public static SceneObject? NearestStanding(SceneObject group, Vector3 from)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var e = group.Child(i);
            if (!IsStanding(e)) continue;
            float d = Vector3.DistanceSquared(e.Position, from);
            if (d < bestDistance) { bestDistance = d; best = e; }
        }
        return best;
    }

    public void Release()
    {
        var input = _rt.Input;
        input.SetPointerHeld(false);
        input.SetKey(Key.W, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.R, false);
    }
}
