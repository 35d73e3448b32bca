using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;

namespace CityMissions.Game.Presentation;

/// <summary>
/// Turns the wheels held by its object as the car rolls: its children are axles (cylinders lying
/// across the car), spun by the distance the object's <see cref="Animator"/> clock has driven, so they
/// stop when the car's animator stops.
/// </summary>
public sealed class RollingWheels : Script
{
    /// <summary>A cylinder stood upright laid across the car.</summary>
    public static readonly Quaternion Upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    public float Radius = 0.35f;

    /// <summary>Metres per second the car rolls while its animator runs; the follower's speed when it has one.</summary>
    public float Speed = 8f;

    private Animator? _clock;

    protected override void OnStart()
    {
        _clock = Object.GetComponent<Animator>();
        var follower = Object.Parent?.GetComponent<CityMissions.Kits.Paths.WaypointFollower>();
        if (follower != null) Speed = follower.Speed;
    }

    protected override void OnFrame()
    {
        if (_clock == null || !_clock.Enabled || Radius <= 0) return;
        float turn = (float)(_clock.Time * Speed / Radius % (Math.PI * 2));
        var spin = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -turn), Upright);
        for (int i = 0; i < Object.ChildCount; i++) Object.Child(i).LocalRotation = spin;
    }
}
