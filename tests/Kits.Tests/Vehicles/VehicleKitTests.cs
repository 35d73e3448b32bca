/*
 * Drives a small scene of car, chase camera and controls from key and pointer input, and checks
 * how the car moves and which on-screen set is shown. A test builds its own rig with Make, sets
 * input, steps the host and then reads the car, the camera or VehicleCntrl. Keys and buttons stay
 * down until a test lets them go, so the order of setting input and stepping frames decides what
 * the controls see. ModeChooser objects stand before and after the controls in the scene, so a
 * mode can be switched on either side of the controls' own call.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Kits.Tests;

/// <summary>Chooses a controller mode from its own per-frame call on a given frame.</summary>
public sealed class ModeChooser : Script
{
    /// <summary>
    /// Left at -1 in a chooser that no test has armed, so with two of them in the scene only the
    /// armed one switches the mode.
    /// </summary>
    public int OnFrameNumber = -1;
    public ControllerMode Mode;
    protected override void OnFrame()
    {
        // Compared for equality, so the mode is selected in that one frame and not again on later
        // ones.
        if (Runtime.Clock.FrameNumber == OnFrameNumber) VehicleKitSettings.SelectMode(Runtime, Mode);
    }
}

public class VehicleKitTests
{
    /// <summary>
    /// CONTROLS is a bare word that Make replaces with true or false; the text is not valid JSON
    /// until then. Keep First above Controls and Last below it, as the mode test relies on one
    /// running before the controls and the other after.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "First", "components": [ { "type": "ModeChooser" } ] },
          { "name": "Car", "tag": "Player", "position": [0, 0, 0],
            "components": [ { "type": "RigidBody", "Drag": 0.01, "Mass": 1200 }, { "type": "Collider", "Size": [2, 1, 4.2] }, { "type": "Vehicle" } ] },
          { "name": "Cam", "components": [ { "type": "Camera" }, { "type": "VehicleCam" } ] },
          { "name": "Controls", "active": CONTROLS, "components": [ { "type": "VehicleCntrl" } ] },
          { "name": "Last", "components": [ { "type": "ModeChooser" } ] }
        ] }
        """;

    private static GameRig Make(bool controls = true)
    {
        var w = GameRig.EngineOnly(typeof(ModeChooser));
        // The scene names its components by type, so the kit's assembly goes into the catalog
        // before Start loads the scene.
        w.Runtime.Catalog.AddAssembly(typeof(Vehicle).Assembly);
        w.Start(Scene.Replace("CONTROLS", controls ? "true" : "false"));
        return w;
    }

    [Fact]
    public void Throttle_drives_forward_and_drag_12_then_stops_the_car_within_a_few_metres()
    {
        var w = Make();
        var car = w.Find("/Car");
        var rb = car.Require<RigidBody>();
        w.Runtime.Input.SetKey(Key.W, true);
        w.Host.RunSeconds(4);
        Assert.True(rb.Speed > 18f, $"only {rb.Speed} m/s");
        Assert.True(car.Position.Z > 30f);
        Assert.Equal(0f, car.Position.X, 1);

        // the mission brakes the car with drag while the player still holds the throttle
        float at = car.Position.Z;
        // W is never released here, so the drag has to beat a working engine: less than 4 m
        // further in two seconds, and under 1 m/s at the end.
        rb.Drag = 12;
        w.Host.RunSeconds(2);
        Assert.True(car.Position.Z - at < 4f, $"went on {car.Position.Z - at} m");
        Assert.True(rb.Speed < 1f);
    }

    [Fact]
    public void Coasting_on_drag_001_rolls_on_and_the_chase_camera_stays_behind()
    {
        var w = Make();
        var car = w.Find("/Car");
        var rb = car.Require<RigidBody>();
        w.Runtime.Input.SetKey(Key.W, true);
        w.Host.RunSeconds(3);
        w.Runtime.Input.SetKey(Key.W, false);
        // Read after the key is let go but before another frame runs, so this is still the full
        // speed at the moment of release.
        float v = rb.Speed;
        w.Host.RunSeconds(1);
        // It rolls on, slowed by the engine alone: let go at speed, it stops within a block, not two.
        Assert.InRange(rb.Speed, v - 3f, v - 2f);
        var cam = w.Find("/Cam");
        // The car heads along +z, so behind it means a smaller z. The dot product below, over 0.8,
        // keeps the camera's view within about 37 degrees of that heading.
        Assert.True(cam.Position.Z < car.Position.Z - 4f && cam.Position.Y > 2f, $"camera at {cam.Position}, car at {car.Position}");
        Assert.True(Vector3.Dot(cam.Forward, Vector3.UnitZ) > 0.8f);
    }

    [Theory]
    [InlineData(Key.D, 1)] // right raises the yaw
    [InlineData(Key.A, -1)]
    public void Steering_turns_the_heading_and_not_at_standstill(Key key, int sign)
    {
        var w = Make();
        var car = w.Find("/Car");
        w.Runtime.Input.SetKey(key, true);
        w.Host.RunSeconds(1);
        Assert.Equal(0f, car.Yaw, 1);
        // The steering key is still down from the standstill check, so the only thing added is
        // motion.
        w.Runtime.Input.SetKey(Key.W, true);
        w.Host.RunSeconds(1);
        // Multiplying by the sign lets one check serve both keys: a yaw of -15 with A gives -15 *
        // -1 = 15, which passes.
        Assert.True(car.Yaw * sign > 10f, $"yaw {car.Yaw}");
    }

    [Fact]
    public void Without_live_controls_the_car_stays_parked_and_a_key_held_through_the_handover_waits_for_a_new_press()
    {
        var w = Make(controls: false);
        w.Runtime.Input.SetKey(Key.W, true);
        w.Runtime.Input.SetKey(Key.D, true);
        w.Host.RunSeconds(2);
        Assert.Equal(0f, w.Find("/Car").Position.Z, 3);
        // Handed over with W and D still down from walking up to it: the car does not roll off by itself.
        w.Find("/Controls").SetActive(true);
        w.Host.RunSeconds(1);
        var car = w.Find("/Car");
        Assert.Equal(0f, car.Position.Z, 3);
        Assert.Equal(0f, car.Require<Vehicle>().Wheel);
        w.Runtime.Input.SetKey(Key.W, false);
        // The release needs a frame of its own. Without this step W would go up and down between
        // two frames and the controls would see it as held all along.
        w.Host.Step();
        w.Runtime.Input.SetKey(Key.W, true);
        w.Host.RunSeconds(1);
        Assert.True(car.Position.Z > 2f);
        Assert.Equal(0f, car.Yaw, 1); // D is still the one held from before
    }

    [Theory]
    [InlineData("/First")] // chosen before the controls' own call in the frame
    [InlineData("/Last")]  // chosen after it
    public void A_new_mode_shows_from_the_next_frame(string chooser)
    {
        var w = Make();
        var cntrl = w.Script<VehicleCntrl>();
        Assert.True(cntrl.Group(ControllerMode.SteeringWheel).ActiveSelf);
        var c = w.Find(chooser).Require<ModeChooser>();
        c.Mode = ControllerMode.TouchButtons;
        // Armed for the frame the next Step runs: if the clock stands at 7, the chooser acts in
        // frame 8.
        c.OnFrameNumber = (int)w.Runtime.Clock.FrameNumber + 1;
        w.Host.Step(); // the frame it is chosen in
        Assert.Equal(ControllerMode.SteeringWheel, cntrl.ShownMode);
        Assert.True(cntrl.Group(ControllerMode.SteeringWheel).ActiveSelf);
        w.Host.Step();
        Assert.Equal(ControllerMode.TouchButtons, cntrl.ShownMode);
        Assert.False(cntrl.Group(ControllerMode.SteeringWheel).ActiveSelf);
        Assert.True(cntrl.Group(ControllerMode.TouchButtons).ActiveSelf);
    }

    /// <summary>
    /// Puts the pointer down and runs the frames, moving it in a straight line when dragTo is
    /// given. Frame i uses the fraction (i + 1) / frames, so the last frame lands exactly on the
    /// end point. The pointer is still held on return, and letting go is up to the caller.
    /// </summary>
    private static void Press(GameRig w, Vector2 at, int frames, Vector2? dragTo = null)
    {
        w.Runtime.Input.SetPointer(at, true);
        for (int i = 0; i < frames; i++)
        {
            if (dragTo is { } end) w.Runtime.Input.SetPointerPosition(Vector2.Lerp(at, end, (i + 1f) / frames));
            w.Host.Step();
        }
    }

    [Theory]
    [InlineData(ControllerMode.SteeringWheel)]
    [InlineData(ControllerMode.TouchButtons)]
    [InlineData(ControllerMode.Tilt)]
    public void Each_on_screen_set_drives_and_steers_right_with_the_pointer(ControllerMode mode)
    {
        var w = Make();
        VehicleKitSettings.SelectMode(w.Runtime, mode);
        w.Runtime.Input.SetPointer(new Vector2(640, 360), false); // centred: tilt steers straight
        // A selected mode shows only from a following frame, so the set is given time to appear
        // before its buttons are looked up and pressed.
        w.Host.RunFrames(2);
        var cntrl = w.Script<VehicleCntrl>();
        var set = cntrl.Group(mode);
        var gas = set.FindPath("Gas")!.Require<Button>();
        // hold the gas pedal for two seconds
        Press(w, gas.Rect.Center, 120);
        var car = w.Find("/Car");
        Assert.True(car.Position.Z > 5f, $"{mode}: at {car.Position}");
        w.Runtime.Input.SetPointerHeld(false);
        // Lets the controls see the pedal released before the pointer goes down somewhere else.
        w.Host.Step();

        // steer right while the keyboard holds the throttle
        w.Runtime.Input.SetKey(Key.W, true);
        float yaw0 = car.Yaw;
        switch (mode)
        {
            case ControllerMode.SteeringWheel:
                var wheel = set.FindPath("Wheel")!.Require<Panel>();
                var c = wheel.Rect.Center;
                // Screen y grows downwards, so this drags from above the hub to the right of it.
                // The first frame is already 1/30 along, at (3.3, -96.7) or about 2 degrees round,
                // so the wheel may end slightly short of 90; hence the range.
                Press(w, c + new Vector2(0, -100), 30, c + new Vector2(100, 0)); // a quarter turn clockwise
                Assert.InRange(cntrl.WheelAngle, 80f, 95f);
                break;
            case ControllerMode.TouchButtons:
                Press(w, set.FindPath("Right")!.Require<Button>().Rect.Center, 30);
                break;
            default:
                // Tilt steers by where the pointer rests, here right of the centre at x = 640,
                // with no button down.
                w.Runtime.Input.SetPointer(new Vector2(1000, 300), false);
                w.Host.RunFrames(30);
                break;
        }
        Assert.True(KitMath.DeltaAngle(yaw0, car.Yaw) > 2f, $"{mode}: yaw {yaw0} -> {car.Yaw}");
    }

    [Theory]
    [InlineData(ControllerMode.SteeringWheel)]
    [InlineData(ControllerMode.TouchButtons)]
    [InlineData(ControllerMode.Tilt)]
    public void One_mouse_hand_steers_with_the_left_button_while_the_right_one_gives_gas(ControllerMode mode)
    {
        var w = Make();
        VehicleKitSettings.SelectMode(w.Runtime, mode);
        w.Runtime.Input.SetPointer(new Vector2(640, 360), false);
        w.Host.RunFrames(2);
        var set = w.Script<VehicleCntrl>().Group(mode);
        var car = w.Find("/Car");
        // Held from before the steering starts until after the checks below, so gas and steering
        // overlap in all three modes.
        w.Runtime.Input.SetSecondaryPointerHeld(true);
        switch (mode)
        {
            case ControllerMode.SteeringWheel:
                var c = set.FindPath("Wheel")!.Require<Panel>().Rect.Center;
                Press(w, c + new Vector2(0, -100), 120, c + new Vector2(100, 0));
                break;
            case ControllerMode.TouchButtons:
                Press(w, set.FindPath("Right")!.Require<Button>().Rect.Center, 120);
                break;
            default:
                w.Runtime.Input.SetPointerPosition(new Vector2(1000, 300)); // no button: steering only
                w.Host.RunFrames(120);
                break;
        }
        // Measured as distance from the start in any direction, because the car is curving away
        // from the z axis as it goes.
        Assert.True(car.Position.Length() > 5f, $"{mode}: at {car.Position}");
        Assert.True(KitMath.DeltaAngle(0, car.Yaw) > 5f, $"{mode}: yaw {car.Yaw}");

        // The right button let go: in the tilt set the left one held over open road brakes.
        w.Runtime.Input.SetSecondaryPointerHeld(false);
        if (mode == ControllerMode.Tilt)
        {
            float before = w.Find("/Car").Require<Vehicle>().ForwardSpeed;
            Press(w, new Vector2(1000, 300), 30);
            // Coasting costs 2 to 3 m/s in a whole second, so losing more than 5 within 30 frames
            // shows the brake at work.
            Assert.True(car.Require<Vehicle>().ForwardSpeed < before - 5f, $"speed {before} -> {car.Require<Vehicle>().ForwardSpeed}");
        }
    }

    [Fact]
    public void The_drawn_wheel_turns_with_the_keys_and_comes_back()
    {
        var w = Make();
        VehicleKitSettings.SelectMode(w.Runtime, ControllerMode.SteeringWheel);
        w.Host.RunFrames(2);
        var spoke = w.Script<VehicleCntrl>().Group(ControllerMode.SteeringWheel).FindPath("Wheel/Spoke")!.Require<Panel>();
        w.Runtime.Input.SetKey(Key.D, true);
        w.Host.RunSeconds(0.5);
        // Half a second on the key is enough to bring the drawn wheel to full lock, and the same
        // time after release brings it back to the centre.
        Assert.Equal(VehicleCntrl.MaxWheelAngle, spoke.Rotation, 1);
        Assert.Equal(0f, w.Script<VehicleCntrl>().WheelAngle); // the keys do not grab the on-screen wheel
        w.Runtime.Input.SetKey(Key.D, false);
        w.Host.RunSeconds(0.5);
        Assert.Equal(0f, spoke.Rotation, 1);
    }

    [Fact]
    public void The_on_screen_set_is_drawn_only_while_the_pointer_is_in_use_and_the_controls_stay_live()
    {
        var w = Make();
        var cntrl = w.Script<VehicleCntrl>();
        var input = w.Runtime.Input;
        input.SetPointer(new Vector2(1000, 360), false); // off centre: would steer in the tilt set
        w.Host.Step();
        Assert.True(cntrl.OnScreen);

        VehicleKitSettings.SelectMode(w.Runtime, ControllerMode.Tilt);
        input.SetKey(Key.W, true);
        // The pointer lies still while a key is in use, which is what takes the set off the
        // screen.
        w.Host.RunFrames(3);
        Assert.False(cntrl.OnScreen);
        Assert.True(cntrl.IsLive && VehicleInput.Of(w.Runtime).Driving); // still drives, from the keys
        Assert.Equal(0f, VehicleInput.Of(w.Runtime).Steer); // the resting pointer steers nobody

        // Ten pixels of movement, without a press, count as using the pointer.
        input.SetPointerPosition(new Vector2(1010, 360)); // mouse steering is used by moving the pointer
        w.Host.RunFrames(2);
        Assert.True(cntrl.OnScreen);

        VehicleKitSettings.SelectMode(w.Runtime, ControllerMode.SteeringWheel);
        input.SetKey(Key.W, false);
        // Back to the keyboard, with a steering key this time, so the set has to disappear again
        // before the press below can bring it back.
        input.SetKey(Key.A, true);
        w.Host.RunFrames(3);
        Assert.False(cntrl.OnScreen);
        input.SetPointerHeld(true); // a press brings the set back
        w.Host.RunFrames(2);
        Assert.True(cntrl.OnScreen);
    }
}
