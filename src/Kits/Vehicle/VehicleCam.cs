using System.Numerics;
using CityMissions.Engine;

namespace CityMissions.Kits;

/// <summary>
/// A chase camera on an object with a <see cref="Camera"/>: it follows the live player vehicle from
/// behind and above, swings towards where the car is going rather than where its nose points, and
/// eases into place. It keeps following while its camera is switched off, so it is in place when
/// switched back on.
/// </summary>
public sealed class VehicleCam : Script
{
    public float Distance = 8f;
    public float Height = 3.6f;
    public float LookAhead = 5f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float Smoothing = 5f;

    private Vector3 _dir = Vector3.UnitZ;
    private Vehicle? _following;

    protected override void OnStart()
    {
        var cam = Object.GetComponent<Camera>();
        if (cam != null && cam.Priority == 0) cam.Priority = 5;
    }

    protected override void OnFrame()
    {
        var v = VehicleInput.Of(Runtime).ActiveVehicle;
        if (v == null) return;
        var target = v.Object;
        var carPos = target.Position;
        var fwd = target.Forward;
        var heading = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
        var vel = v.Body?.Velocity ?? Vector3.Zero;
        float speed = vel.Length();
        // Look along the travel direction once the car really moves (also when sliding or reversing slowly).
        var want = heading;
        if (speed > 2f && Vector3.Dot(vel, heading) > -0.2f * speed)
            want = Vector3.Normalize(Vector3.Lerp(heading, vel / speed, 0.6f));

        float dt = (float)Runtime.Clock.FrameSeconds;
        bool snap = _following != v || Vector3.DistanceSquared(Object.Position, carPos) > 60f * 60f;
        _following = v;
        _dir = snap ? want : Vector3.Normalize(Vector3.Lerp(_dir, want, KitMath.Ease(Smoothing * 0.6f, dt)));
        float back = Distance + Math.Clamp(speed * 0.08f, 0f, 3f);
        var desired = carPos - _dir * back + new Vector3(0, Height, 0);
        var pos = snap ? desired : Vector3.Lerp(Object.Position, desired, KitMath.Ease(Smoothing, dt));
        Object.Position = pos;
        Object.Rotation = KitMath.LookRotation(pos, carPos + _dir * LookAhead + new Vector3(0, 1f, 0));
    }
}
