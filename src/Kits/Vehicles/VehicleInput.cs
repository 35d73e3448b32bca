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
    private bool _wasDriving;
    private Vehicle? _handedOver;

    // The driving actions; one held down from before the car was handed over counts only once let go.
    private static readonly GameAction[] Pedals = { GameAction.Drive, GameAction.Brake, GameAction.SteerLeft, GameAction.SteerRight, GameAction.Handbrake };
    private const int Gas = 0, Brakes = 1, Left = 2, Right = 3, Hand = 4; // places in Pedals
    private readonly bool[] _heldOver = new bool[Pedals.Length];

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

        bool driving = Driving;
        var vehicle = driving ? ActiveVehicle : null;
        // Walking up to the car with W down must not drive it off: what is held from before the handover
        // waits for a release (a key going down on the handover's own frame is meant for the car).
        bool handover = driving && (!_wasDriving || vehicle != _handedOver);
        _wasDriving = driving;
        _handedOver = vehicle;
        for (int i = 0; i < Pedals.Length; i++)
        {
            bool down = input.Value(Pedals[i]) > 0f;
            if (handover) _heldOver[i] = down && !input.WasPressed(Pedals[i]);
            else if (!down) _heldOver[i] = false;
        }
        if (handover) _keySteer = 0;

        float keyTarget = Key(input, Right) - Key(input, Left);
        // Keys ease the wheel over a tenth of a second, so a tap is a nudge and not a jerk; let go, it comes back twice as fast.
        bool easing = MathF.Abs(keyTarget) < MathF.Abs(_keySteer) || keyTarget * _keySteer < 0;
        _keySteer = MoveTowards(_keySteer, keyTarget, (easing ? 20f : 10f) * dt);

        float steer = _keySteer;
        bool handbrake = !_heldOver[Hand] && input.IsDown(GameAction.Handbrake);
        float throttle = _heldOver[Gas] ? 0 : input.Value(GameAction.Drive);
        float brake = _heldOver[Brakes] ? 0 : input.Value(GameAction.Brake);
        steer += Pad(input, Right) - Pad(input, Left);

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

    private float Key(InputState input, int pedal) => _heldOver[pedal] ? 0 : input.KeyValue(Pedals[pedal]);

    private float Pad(InputState input, int pedal) => _heldOver[pedal] ? 0 : input.PadValue(Pedals[pedal]);

    internal static float MoveTowards(float v, float target, float maxDelta) =>
        MathF.Abs(target - v) <= maxDelta ? target : v + MathF.Sign(target - v) * maxDelta;
}
