using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.UI;

namespace CityMissions.Game.Presentation;

/// <summary>
/// Keeps the driving help on its label in the words of the device in use, keyboard and mouse or
/// gamepad, with the player's own bindings; it is written again only when the device or a binding changes.
/// </summary>
public sealed class DevicePrompt : Script
{
    public Label Target = null!;
    private bool? _pad;
    private int _version = -1;

    // Both wordings, made with the scene and again after a rebinding, so switching the help on or the
    // device over mid-level makes no new text.
    private readonly string?[] _texts = new string?[2];
    private int _textsVersion = -1;

    protected override void Loaded() => TextFor(Runtime.Input, false);

    protected override void OnSwitchedOn() => Refresh();
    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var input = Runtime.Input;
        bool pad = input.LastDevice == InputDevice.Gamepad;
        if (_pad == pad && _version == input.Bindings.Version) return;
        _pad = pad;
        _version = input.Bindings.Version;
        Target.Text = TextFor(input, pad);
    }

    private string TextFor(InputState input, bool pad)
    {
        if (_textsVersion != input.Bindings.Version)
        {
            _textsVersion = input.Bindings.Version;
            _texts[0] = DrivingHelp(input, false);
            _texts[1] = DrivingHelp(input, true);
        }
        return _texts[pad ? 1 : 0]!;
    }

    public static string DrivingHelp(InputState input, bool pad)
    {
        string b(GameAction a) => InputNames.Bound(input, a, pad);
        string extra = pad ? "" : ", or drive with the on-screen controls (the right mouse button is the gas)";
        return $"{b(GameAction.Drive)} to drive, {b(GameAction.Brake)} to brake, {b(GameAction.SteerLeft)} and "
            + $"{b(GameAction.SteerRight)} to steer, {b(GameAction.Handbrake)} for the handbrake{extra}. "
            + "Follow the yellow beacon and the arrow at the top of the screen.";
    }
}
