/*
 * Covers how keys and gamepad controls are bound to game actions and how InputState reads them as
 * actions. ActionBindings holds numbered slots per action for keys and for the pad, turns them
 * into text and back, and finds clashes. The input tests set raw device state, call BeginFrame to
 * make it the current frame, and only then ask about actions. The mouse test also needs EndFrame,
 * which settles whether the pointer is captured for the next frame.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Engine.Tests;

public class ActionBindingsTests
{
    [Fact]
    public void Bindings_survive_their_text_and_a_broken_text_keeps_what_it_cannot_read()
    {
        var b = new ActionBindings();
        b.SetKey(GameAction.Horn, 1, Key.J);
        b.SetPad(GameAction.Reload, 0, PadControl.North);
        var again = new ActionBindings();
        again.KeysFromText(b.KeysToText());
        again.PadsFromText(b.PadsToText());
        Assert.Equal(b.KeysToText(), again.KeysToText());
        Assert.Equal(b.PadsToText(), again.PadsToText());

        var fresh = new ActionBindings();
        // Entries are parted by spaces and slots by commas. Horn takes K, but "Nonsense" is no
        // key, so its second slot keeps its default. Flying, 42 and the nameless entry match no
        // action and are passed over. Drive has no keys given and keeps W. Brake has an empty
        // first slot, which keeps S, and takes Q in its second.
        fresh.KeysFromText("Horn=K,Nonsense Flying=W,W 42=Z =X Drive Brake=,Q");
        Assert.Equal(Key.K, fresh.KeyOf(GameAction.Horn, 0));
        Assert.Equal(Key.None, fresh.KeyOf(GameAction.Horn, 1)); // its default second slot
        Assert.Equal(Key.W, fresh.KeyOf(GameAction.Drive, 0));
        Assert.Equal(Key.S, fresh.KeyOf(GameAction.Brake, 0));
        Assert.Equal(Key.Q, fresh.KeyOf(GameAction.Brake, 1));
    }

    [Theory]
    [InlineData(GameAction.Brake, Key.W, GameAction.Drive)]        // both driving
    [InlineData(GameAction.Fire, Key.A, GameAction.WalkLeft)]      // the shooter walks too
    [InlineData(GameAction.Pause, Key.D, GameAction.SteerRight)]   // pause is wanted everywhere
    [InlineData(GameAction.Horn, Key.Q, null)]                     // Q aims, and nobody aims at the wheel
    [InlineData(GameAction.Run, Key.LeftControl, null)]            // fire is only the shooter's
    public void A_control_shared_inside_one_context_is_a_conflict(GameAction action, Key key, GameAction? expected)
    {
        var b = new ActionBindings();
        b.SetKey(action, 0, key);
        // The answer is the other action that shares the key within a context, or null when there
        // is none.
        Assert.Equal(expected, b.KeyConflict(action, 0));
        Assert.Null(new ActionBindings().KeyConflict(GameAction.Drive, 0)); // W drives and walks: no conflict
        b.ResetToDefaults();
        Assert.Null(b.KeyConflict(action, 0));
    }

    [Fact]
    public void Actions_read_keys_sticks_and_triggers_and_the_last_device_follows_the_player()
    {
        var input = new InputState();
        input.BeginFrame();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);

        input.SetKey(Key.Up, true);
        input.BeginFrame();
        Assert.True(input.WasPressed(GameAction.Drive) && input.IsDown(GameAction.WalkForward));
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        input.SetKey(Key.Up, false);

        input.GamepadConnected = true;
        // Half of the travel lies midway between the dead zone and 1, so 0.575 means a dead zone
        // of 0.15: (0.575 - 0.15) / 0.85 = 0.5.
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.575f); // half of the travel past the dead zone
        input.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        input.BeginFrame();
        Assert.Equal(0.5f, input.Value(GameAction.Drive), 3);
        Assert.Equal(1f, input.PadValue(GameAction.SteerLeft));
        Assert.Equal(0f, input.KeyValue(GameAction.SteerLeft));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // The trigger moved in this frame too, but the stick is the one reported.
        Assert.Equal(PadControl.LeftStickLeft, input.FirstPadPressed()); // for the controls screen
        input.BeginFrame();
        Assert.Equal(PadControl.None, input.FirstPadPressed()); // held, not pressed again

        input.Bindings.SetPad(GameAction.Fire, 0, PadControl.LeftStickLeft);
        // No BeginFrame is needed after rebinding, because the bindings are looked up when the
        // action is asked for.
        Assert.True(input.IsDown(GameAction.Fire));
        Assert.False(input.WasPressed(GameAction.Fire)); // held since the frame before

        input.SetPointer(new Vector2(10, 10), true);
        input.BeginFrame();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
    }

    [Fact]
    public void Mouse_look_takes_the_players_sensitivity_and_invert_and_turns_nobody_while_the_pointer_is_free()
    {
        var input = new InputState { LookSensitivity = 2f, LookInverted = true };
        input.SetPointer(Vector2.Zero, false);
        input.BeginFrame();
        input.AskPointerCapture();
        input.EndFrame();
        input.SetPointer(new Vector2(10, 0), false);
        input.BeginFrame();
        Assert.Equal(1f, input.MouseX, 4);
        // The move of 10 gives 10 * 0.1 = 1 on the mouse axis; sensitivity 2 and the inversion
        // make it -2.
        Assert.Equal(-2f, input.LookX, 4);

        // A panel keeps the pointer free: the same move, now towards one of its buttons.
        input.AskPointerCapture();
        // Refusing wins over asking in the same frame. The mouse axis still reports the move, and
        // only the look value drops to 0.
        input.KeepPointerFree();
        input.EndFrame();
        input.SetPointer(new Vector2(20, 0), false);
        input.BeginFrame();
        Assert.Equal(1f, input.MouseX, 4);
        Assert.Equal(0f, input.LookX);
    }
}
