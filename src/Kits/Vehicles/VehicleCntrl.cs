using System.Numerics;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.UI;

namespace CityMissions.Kits.Vehicles;

/// <summary>
/// The on-screen driving controls. It builds its own widgets below its object, one set per controller
/// mode, and shows the set of the kit-wide mode, switching from the frame after a new mode is chosen:
/// steering wheel (a wheel turned by dragging it, gas and brake pedals), touch buttons (left, right,
/// gas, brake, held down), tilt (the pointer's sideways offset from the screen's centre steers; gas and
/// brake). While this is live the player's vehicle drives; keyboard and gamepad work in every mode.
/// With one mouse hand: the right button is the gas in every set, so the left one can turn the wheel
/// or hold a steering button; in the tilt set the left button held over open screen brakes.
/// The sets are drawn only while the pointer is the input in use: a key or the gamepad hides them and
/// a pointer press (for mouse steering, moving the pointer) brings them back; this object itself stays
/// as the level sets it.
/// </summary>
public sealed class VehicleCntrl : Script
{
    public const float MaxWheelAngle = 135f;
    private const float TiltRange = 360f;
    private const float TiltDeadZone = 0.06f;

    private static readonly ColorRgba PedalColor = new(40, 44, 56, 170);
    private static readonly ColorRgba PedalHover = new(60, 66, 84, 190);
    private static readonly ColorRgba PedalDown = new(30, 140, 90, 220);

    private readonly SceneObject?[] _groups = new SceneObject?[4];
    private ControllerMode _shown;
    private bool _built;
    private SceneObject _screen = null!;

    private Panel _wheel = null!;
    private Panel _spoke = null!;
    private Panel _knob = null!;
    private Button _wheelGas = null!, _wheelBrake = null!;
    private Button _left = null!, _right = null!, _buttonsGas = null!, _buttonsBrake = null!;
    private Button _tiltGas = null!, _tiltBrake = null!;
    private Panel _tiltMark = null!;

    private float _wheelAngle;
    private float _grabAngle;
    private bool _grabbing;
    private float _buttonSteer;
    private float _tiltSteer;

    /// <summary>The set on screen now.</summary>
    public ControllerMode ShownMode => _shown;

    /// <summary>The object holding the widgets of one mode (tilt's set also serves the joystick mode).</summary>
    public SceneObject Group(ControllerMode mode) => _groups[(int)Slot(mode)]!;

    /// <summary>Whether the on-screen sets are drawn (the pointer is the input in use).</summary>
    public bool OnScreen => _built && _screen.ActiveSelf;

    /// <summary>How far the on-screen wheel is turned, degrees clockwise.</summary>
    public float WheelAngle => _wheelAngle;

    // The on-screen controls are made with the scene, not when the car is first handed over mid-level.
    protected override void Loaded() => Build();

    protected override void OnStart()
    {
        Build();
        Show(VehicleKitSettings.CurrentMode(Runtime));
        FollowDevice();
    }

    private void FollowDevice()
    {
        var input = Runtime.Input;
        if (input.DeviceChangedOnFrame != _seenSwitch)
        {
            _seenSwitch = input.DeviceChangedOnFrame;
            _pointerSteers = false;
        }
        // Mouse steering is used by moving the pointer alone, with the gas often on a key.
        if (input.PointerDelta != Vector2.Zero) _pointerSteers = true;
        bool pointer = input.LastDevice == InputDevice.Pointer || (Slot(_shown) == ControllerMode.Tilt && _pointerSteers);
        if (_screen.ActiveSelf != pointer) _screen.SetActive(pointer);
    }

    private long _seenSwitch;
    private bool _pointerSteers;

    protected override void OnSwitchedOn() => VehicleInput.Of(Runtime).Controls = this;

    protected override void OnSwitchedOff()
    {
        var input = VehicleInput.Of(Runtime);
        if (input.Controls == this) input.Controls = null;
        _grabbing = false;
        _wheelAngle = 0;
        _buttonSteer = 0;
    }

    protected override void OnFrame()
    {
        var settings = Runtime.Services.Get<VehicleKitSettings>();
        if (settings.Mode != _shown && settings.ChosenOnFrame < Runtime.Clock.FrameNumber) Show(settings.Mode);
        FollowDevice();

        float dt = (float)Runtime.Clock.FrameSeconds;
        var input = Runtime.Input;
        var pressed = Runtime.Ui.PressedWidget;

        switch (Slot(_shown))
        {
            case ControllerMode.SteeringWheel:
                if (pressed == _wheel && input.PointerHeld)
                {
                    var c = _wheel.Rect.Center;
                    var p = input.PointerPosition;
                    float a = MathF.Atan2(p.X - c.X, c.Y - p.Y) * KitMath.RadToDeg; // clockwise from straight up
                    if (_grabbing) _wheelAngle = Math.Clamp(_wheelAngle + KitMath.DeltaAngle(_grabAngle, a), -MaxWheelAngle, MaxWheelAngle);
                    _grabAngle = a;
                    _grabbing = true;
                }
                else
                {
                    _grabbing = false;
                    _wheelAngle = VehicleInput.MoveTowards(_wheelAngle, 0, 320f * dt); // springs back
                }
                // The drawn wheel shows the steer from every source, keys and gamepad too.
                var driver = VehicleInput.Of(Runtime);
                driver.Sample(Runtime);
                float shown = _grabbing || !driver.Driving ? _wheelAngle : driver.Steer * MaxWheelAngle;
                _spoke.Rotation = shown;
                PlaceKnob(shown);
                break;
            case ControllerMode.TouchButtons:
                float target = (Held(_right) ? 1f : 0f) - (Held(_left) ? 1f : 0f);
                _buttonSteer = VehicleInput.MoveTowards(_buttonSteer, target, (target == 0 ? 8f : 4f) * dt);
                break;
            default:
                // The pedals are pressed with the same pointer; while one is held the steer stays put.
                if (!Held(_tiltGas) && !Held(_tiltBrake))
                {
                    float x = (input.PointerPosition.X - Widget.CanvasWidth / 2) / TiltRange;
                    _tiltSteer = MathF.Abs(x) < TiltDeadZone ? 0 : Math.Clamp(x - MathF.Sign(x) * TiltDeadZone, -1f, 1f);
                }
                _tiltMark.Offsets = new Vector4(-8 + _tiltSteer * 150, -8, 8 + _tiltSteer * 150, 8);
                break;
        }
    }

    /// <summary>Adds what the on-screen set asks for to the keyboard's and gamepad's values.</summary>
    internal void ReadWidgets(ref float steer, ref float throttle, ref float brake)
    {
        // Hidden sets add nothing: the pointer resting off centre must not steer a keyboard driver.
        if (!OnScreen) return;
        var input = Runtime.Input;
        if (input.SecondaryPointerHeld) throttle = 1;
        switch (Slot(_shown))
        {
            case ControllerMode.SteeringWheel:
                steer += _wheelAngle / MaxWheelAngle;
                if (Held(_wheelGas)) throttle = 1;
                if (Held(_wheelBrake)) brake = 1;
                break;
            case ControllerMode.TouchButtons:
                steer += _buttonSteer;
                if (Held(_buttonsGas)) throttle = 1;
                if (Held(_buttonsBrake)) brake = 1;
                break;
            default:
                steer += _tiltSteer;
                if (Held(_tiltGas)) throttle = 1;
                if (Held(_tiltBrake) || (input.PointerHeld && Runtime.Ui.PressedWidget == null && !Runtime.Ui.PointerOverUi)) brake = 1;
                break;
        }
    }

    private void PlaceKnob(float angle)
    {
        const float rim = 108f, half = 14f;
        float a = angle * KitMath.DegToRad;
        float x = MathF.Sin(a) * rim, y = -MathF.Cos(a) * rim;
        _knob.Anchor = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        _knob.Offsets = new Vector4(x - half, y - half, x + half, y + half);
    }

    private bool Held(Button b) => Runtime.Ui.PressedWidget == b && b.Pressed && Runtime.Input.PointerHeld;

    private static ControllerMode Slot(ControllerMode m) => m == ControllerMode.Joystick ? ControllerMode.Tilt : m;

    private void Show(ControllerMode mode)
    {
        _shown = mode;
        var slot = Slot(mode);
        for (int i = 0; i < 3; i++) _groups[i]?.SetActive(i == (int)slot);
    }

    // ---------- widgets ----------

    private void Build()
    {
        if (_built) return;
        _built = true;
        _screen = new SceneObject("OnScreen");
        Object.AddChild(_screen);

        var wheelSet = Group("SteeringWheel");
        _wheel = KitWidgets.Add(wheelSet, "Wheel", new Panel { Color = new ColorRgba(30, 32, 40, 150), Roundness = 1f, BorderColor = new ColorRgba(220, 220, 230, 220), BorderWidth = 10 });
        _wheel.PlaceCentered(0, 1, 170, -170, 250, 250);
        _spoke = KitWidgets.Add(_wheel.Object, "Spoke", new Panel { Color = new ColorRgba(220, 220, 230, 220), Roundness = 0.5f, BlocksPointer = false });
        _spoke.PlaceCentered(0.5f, 0.5f, 0, 0, 230, 26);
        // A mark at the top of the rim shows how far the wheel is turned.
        _knob = KitWidgets.Add(_wheel.Object, "Top", new Panel { Color = new ColorRgba(240, 90, 60, 255), Roundness = 1f, BlocksPointer = false });
        PlaceKnob(0);
        (_wheelBrake, _wheelGas) = Pedals(wheelSet);

        var buttonSet = Group("TouchButtons");
        _left = Pedal(buttonSet, "Left", "<", 0, 1, 100, -110, 150, 150);
        _right = Pedal(buttonSet, "Right", ">", 0, 1, 270, -110, 150, 150);
        (_buttonsBrake, _buttonsGas) = Pedals(buttonSet);

        var tiltSet = Group("Tilt");
        (_tiltBrake, _tiltGas) = Pedals(tiltSet);
        var bar = KitWidgets.Add(tiltSet, "TiltBar", new Panel { Color = new ColorRgba(20, 22, 30, 140), Roundness = 1f, BlocksPointer = false });
        bar.PlaceCentered(0.5f, 1, 0, -40, 320, 16);
        _tiltMark = KitWidgets.Add(bar.Object, "Mark", new Panel { Color = new ColorRgba(240, 200, 60, 255), Roundness = 1f, BlocksPointer = false });
        _tiltMark.Anchor = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        _tiltMark.Offsets = new Vector4(-8, -8, 8, 8);
        var hint = KitWidgets.Add(bar.Object, "Hint", new Label { Text = "pointer left or right steers - right button: gas, left button: brake", FontSize = 18, Color = new ColorRgba(240, 240, 240, 235), Shadow = true });
        hint.PlaceCentered(0.5f, 0, 0, -18, 720, 24);

        _groups[(int)ControllerMode.SteeringWheel] = wheelSet;
        _groups[(int)ControllerMode.TouchButtons] = buttonSet;
        _groups[(int)ControllerMode.Tilt] = tiltSet;
    }

    private SceneObject Group(string name)
    {
        var g = new SceneObject(name);
        g.SetActive(false);
        _screen.AddChild(g);
        return g;
    }

    private (Button brake, Button gas) Pedals(SceneObject parent)
    {
        var brake = Pedal(parent, "Brake", "BRAKE", 1, 1, -250, -110, 130, 150);
        var gas = Pedal(parent, "Gas", "GAS", 1, 1, -100, -130, 130, 190);
        return (brake, gas);
    }

    private static Button Pedal(SceneObject parent, string name, string text, float ax, float ay, float x, float y, float w, float h)
    {
        var b = KitWidgets.Add(parent, name, new Button { Color = PedalColor, HoverColor = PedalHover, PressedColor = PedalDown, Roundness = 0.25f });
        b.PlaceCentered(ax, ay, x, y, w, h);
        var label = KitWidgets.Add(b.Object, "Text", new Label { Text = text, FontSize = 28 });
        label.Stretch();
        return b;
    }
}
