/*
 * Turns keys, gamepad controls and actions into display text through the overloads of Of, each a
 * switch that falls back to the enum member's own name. Bound joins those names for one action,
 * reading its binding slots from the given InputState. Nothing is kept between calls, so a changed
 * binding shows the next time Bound runs.
 */
using System.Text;
using CityMissions.Engine.Input;

namespace CityMissions.Game.Presentation;

/// <summary>How keys, gamepad controls and actions are named to the player.</summary>
public static class InputNames
{
    /// <summary>
    /// The digit arm needs D0 to D9 to be consecutive and in order: D7 gives '0' + 7, so "7", where
    /// the fallback would give "D7".
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    public static string Of(PadControl c) => c switch
    {
        PadControl.None => "-",
        PadControl.South => "South button",
        PadControl.East => "East button",
        PadControl.West => "West button",
        PadControl.North => "North button",
        PadControl.LeftShoulder => "Left bumper",
        PadControl.RightShoulder => "Right bumper",
        PadControl.Start => "Start",
        PadControl.Select => "Select",
        PadControl.DpadUp => "D-pad up",
        PadControl.DpadDown => "D-pad down",
        PadControl.DpadLeft => "D-pad left",
        PadControl.DpadRight => "D-pad right",
        PadControl.LeftStickLeft => "Left stick left",
        PadControl.LeftStickRight => "Left stick right",
        PadControl.LeftStickUp => "Left stick up",
        PadControl.LeftStickDown => "Left stick down",
        PadControl.RightStickLeft => "Right stick left",
        PadControl.RightStickRight => "Right stick right",
        PadControl.RightStickUp => "Right stick up",
        PadControl.RightStickDown => "Right stick down",
        PadControl.LeftTrigger => "Left trigger",
        PadControl.RightTrigger => "Right trigger",
        _ => c.ToString(),
    };

    /// <summary>
    /// An action without an arm here still gets a name, but it is the bare identifier, without
    /// spaces.
    /// </summary>
    public static string Of(GameAction a) => a switch
    {
        GameAction.Drive => "Drive",
        GameAction.Brake => "Brake / reverse",
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.Handbrake => "Handbrake",
        GameAction.Horn => "Horn",
        GameAction.WalkForward => "Walk forward",
        GameAction.WalkBack => "Walk back",
        GameAction.WalkLeft => "Walk / turn left",
        GameAction.WalkRight => "Walk / turn right",
        GameAction.Run => "Run",
        GameAction.AimLeft => "Aim left",
        GameAction.AimRight => "Aim right",
        GameAction.Fire => "Fire",
        GameAction.Reload => "Reload",
        GameAction.Pause => "Pause",
        _ => a.ToString(),
    };

    /// <summary>The action's keys as "W / Up", or its gamepad controls, for prompts.</summary>
    public static string Bound(InputState input, GameAction a, bool pad)
    {
        var sb = new StringBuilder();
        for (int s = 0; s < ActionBindings.Slots; s++)
        {
            // An empty slot becomes "" rather than the "-" Of gives for None, so the check below
            // can drop it.
            string name = pad ? (input.Bindings.PadOf(a, s) is var p && p != PadControl.None ? Of(p) : "")
                              : (input.Bindings.KeyOf(a, s) is var k && k != Key.None ? Of(k) : "");
            if (name.Length == 0) continue;
            // Tests the text built so far, not the slot number: an empty first slot followed by W
            // gives "W", with no separator in front.
            if (sb.Length > 0) sb.Append(" / ");
            sb.Append(name);
        }
        // No name was added, so every slot for the chosen device was empty; the prompt still gets
        // visible text.
        return sb.Length == 0 ? "(unbound)" : sb.ToString();
    }
}
