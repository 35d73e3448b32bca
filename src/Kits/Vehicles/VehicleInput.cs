using CityMissions.Engine.Input;
using CityMissions.Engine.Runtime;

namespace CityMissions.Kits.Vehicles;

/// <summary>
/// What the driver asks for this frame, worked out once per frame from the keyboard, the gamepad and
/// the on-screen controls of the live <see cref="VehicleCntrl"/>. Without live controls nobody drives.
/// </summary>
public sealed class VehicleInput
{
    private readonly List<Vehicle> _vehicles = new(16); // more than the garage holds, so none coming on grows it
    private long _sampledFrame = -1;
    private float _keySteer;

    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer { get; private set; }

    /// <summary>0 .. 1.</summary>
    public float Throttle { get; private set; }

    /// <summary>0 .. 1; brakes while rolling forwards, reverses once stopped.</summary>
    public float Brake { get; private set; }

    public bool Handbrake { get; private set; }

    /// <summary>The on-screen controls now live, if any.</summary>
    public VehicleCntrl? Controls { get; internal set; }

    public bool Driving => Controls != null && Controls.IsLive;

    /// <summary>The vehicle switched on most recently among those still live.</summary>
    public Vehicle? ActiveVehicle
    {
        get
        {
            for (int i = _vehicles.Count - 1; i >= 0; i--) if (_vehicles[i].IsLive) return _vehicles[i];
            return null;
        }
    }

    internal void Add(Vehicle v)
    {
        _vehicles.Remove(v);
        _vehicles.Add(v);
    }

    internal void Remove(Vehicle v) => _vehicles.Remove(v);

    public static VehicleInput Of(GameRuntime runtime) => runtime.Services.Get<VehicleInput>();

    /// <summary>Brings the values up to date for this frame (cheap when already done).</summary>
    public void Sample(GameRuntime rt)
    {
        long frame = rt.Clock.FrameNumber;
        if (frame == _sampledFrame) return;
        _sampledFrame = frame;
        float dt = (float)rt.Clock.FrameSeconds;
        var input = rt.Input;

        float keyTarget = input.KeyValue(GameAction.SteerRight) - input.KeyValue(GameAction.SteerLeft);
        // Keys ease the wheel over a fifth of a second, so a tap is a nudge and not a jerk.
        float rate = keyTarget == 0 || MathF.Sign(keyTarget) != MathF.Sign(_keySteer) ? 8f : 5f;
        _keySteer = MoveTowards(_keySteer, keyTarget, rate * dt);

        float steer = _keySteer, throttle = 0, brake = 0;
        bool handbrake = input.IsDown(GameAction.Handbrake);
        throttle = input.Value(GameAction.Drive);
        brake = input.Value(GameAction.Brake);
        steer += input.PadValue(GameAction.SteerRight) - input.PadValue(GameAction.SteerLeft);

        if (Driving)
        {
            Controls!.ReadWidgets(ref steer, ref throttle, ref brake);
        }
        else
        {
            steer = throttle = brake = 0;
            handbrake = false;
        }
        Steer = Math.Clamp(steer, -1f, 1f);
        Throttle = Math.Clamp(throttle, 0f, 1f);
        Brake = Math.Clamp(brake, 0f, 1f);
        Handbrake = handbrake;
    }

    internal static float MoveTowards(float v, float target, float maxDelta) =>
        MathF.Abs(target - v) <= maxDelta ? target : v + MathF.Sign(target - v) * maxDelta;
}
