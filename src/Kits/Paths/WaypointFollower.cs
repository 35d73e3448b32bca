using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;

namespace CityMissions.Kits.Paths;

/// <summary>
/// Moves its object along the marker objects in <see cref="Points"/> at <see cref="Speed"/> metres per
/// second of game time, on the ground plane, facing where it goes. The path loops, or runs back and
/// forth with <see cref="PingPong"/>. Switched off it stands where it is and keeps its target; switched
/// on again it carries on to the same waypoint.
/// </summary>
public sealed class WaypointFollower : Script
{
    private const float Arrive = 0.01f;

    [ArrayLength(1, int.MaxValue)]
    public SceneObject[] Points = Array.Empty<SceneObject>();
    public float Speed = 5f;
    public bool PingPong;

    private int _target;
    private int _step = 1;

    /// <summary>Something stands in its way: it waits where it is while this holds, switched on or not.</summary>
    public bool Held { get; set; }

    /// <summary>Puts the object on waypoint <paramref name="index"/> at once, heading for the one after it.</summary>
    public void JumpTo(int index)
    {
        if (Points.Length == 0) return;
        _target = Math.Clamp(index, 0, Points.Length - 1);
        var at = Points[_target].Position;
        var o = Object;
        o.Position = new Vector3(at.X, o.Position.Y, at.Z);
        NextTarget();
        var goal = Points[_target].Position;
        var to = new Vector2(goal.X - at.X, goal.Z - at.Z);
        if (to.LengthSquared() > Arrive * Arrive) o.Yaw = KitMath.YawOf(to);
    }

    /// <summary>The waypoint it is heading for.</summary>
    public int TargetIndex => _target;

    /// <summary>+1 forwards along the list, -1 backwards (ping-pong only).</summary>
    public int Direction => _step;

    // Thousands of followers run each frame: the goal's place is worked out again only when a
    // waypoint or its parents moved, and the heading written only when it changed, as on a straight
    // it stays the same and writing it would cost a turn and a division for nothing.
    private SceneObject? _goalMarker;
    private long _goalVersion;
    private Vector3 _goal;
    private float _yawWritten = float.NaN;
    private long _versionLeft = -1;
    private SceneObject? _parentLeft;

    private Vector3 Goal()
    {
        var m = Points[_target];
        long v = m.WorldVersion;
        if (m != _goalMarker || v != _goalVersion)
        {
            _goalMarker = m;
            _goalVersion = v;
            _goal = m.Position;
        }
        return _goal;
    }

    private void Face(SceneObject o, float yaw)
    {
        // Nothing wrote the object or its parents since it was last left: the same yaw gives the same rotation.
        if (yaw == _yawWritten && o.Parent == _parentLeft && o.WorldVersion == _versionLeft) return;
        o.Yaw = yaw;
        _yawWritten = yaw;
        _versionLeft = -1;
    }

    protected override void OnFrame()
    {
        if (Points.Length == 0 || Speed <= 0 || Held) return;
        float budget = Speed * (float)Runtime.Clock.DeltaSeconds;
        if (budget <= 0) return;
        var o = Object;
        var pos = o.Position;
        // A short hop may pass several close waypoints in one frame; bound the loop by the path's length.
        for (int guard = 0; guard <= Points.Length * 2 && budget > 0; guard++)
        {
            var goal = Goal();
            var to = new Vector2(goal.X - pos.X, goal.Z - pos.Z);
            float dist = to.Length();
            if (dist > Arrive)
            {
                Face(o, KitMath.YawOf(to));
                if (dist > budget)
                {
                    var move = to / dist * budget;
                    pos = new Vector3(pos.X + move.X, pos.Y, pos.Z + move.Y);
                    break;
                }
                pos = new Vector3(goal.X, pos.Y, goal.Z);
                budget -= dist;
            }
            NextTarget();
            if (Points.Length == 1) break;
        }
        o.Position = pos;
        _versionLeft = o.WorldVersion;
        _parentLeft = o.Parent;
    }

    private void NextTarget()
    {
        int n = Points.Length;
        if (n <= 1) return;
        if (!PingPong)
        {
            _target = (_target + 1) % n;
            return;
        }
        int next = _target + _step;
        if (next < 0 || next >= n)
        {
            _step = -_step;
            next = _target + _step;
        }
        _target = next;
    }
}
