using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>
/// Escape goes back in the menus: it presses the first of the back buttons that is on screen, exactly as
/// a click on it would (same handler, same sound, same advert).
/// </summary>
public sealed class MenuKeys : Script
{
    /// <summary>Back buttons, the one on top first.</summary>
    [ArrayLength(1)]
    public Button[] Backs = Array.Empty<Button>();

    protected override void OnFrame()
    {
        if (!Runtime.Input.WasPressed(Key.Escape)) return;
        for (int i = 0; i < Backs.Length; i++)
        {
            var b = Backs[i];
            if (!b.IsLive || !b.Interactable) continue;
            b.Click();
            return;
        }
    }
}
