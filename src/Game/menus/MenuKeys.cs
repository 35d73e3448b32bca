using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.UI;

namespace CityMissions.Game.Menus;

/// <summary>
/// Escape (or the gamepad's east button) goes back in the menus: it presses the first of the back buttons
/// that is on screen and not covered, exactly as a click on it would (same handler, same sound, same advert).
/// </summary>
public sealed class MenuKeys : Script
{
    /// <summary>Back buttons, the one on top first.</summary>
    [ArrayLength(1)]
    public Button[] Backs = Array.Empty<Button>();

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.WasPressed(Key.Escape) && !(input.GamepadConnected && input.WasPressed(GamepadButton.East))) return;
        for (int i = 0; i < Backs.Length; i++)
        {
            var b = Backs[i];
            // A button under a screen opened over it is not the one on top.
            if (!b.IsLive || !b.Interactable || !Runtime.Ui.Reachable(b)) continue;
            b.Click();
            return;
        }
    }
}
