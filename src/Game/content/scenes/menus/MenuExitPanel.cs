/*
 * Builds the exit prompt as a hidden tree of draft objects: a full-screen panel, the shared
 * backdrop, then a centred card. The card's two buttons hold handlers made by MenuLook.Menu, so
 * Yes calls Exit_close and No calls No on the menu script at MenuPath.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Menus;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The "leave the game?" screen.</summary>
internal static class MenuExitPanel
{
    public static DraftObject Build() => Obj("Exit", Panel(DraftPlace.Fill(), Navy)).Hidden().Holding(Backdrop()).Holding(
        Obj("Card", CardPanel(DraftPlace.Centred(560, 280), 0.1)).Holding(
            Obj("Head", Label(DraftPlace.Box(30, 30, 500, 50), "Leave City Missions?", 36, White)),
            Obj("Text", Label(DraftPlace.Box(30, 90, 500, 40), "Your progress is saved.", 22, Soft)),
            Button("Yes", DraftPlace.Box(50, 170, 210, 64), "Yes", Menu(nameof(Mainmenu.Exit_close)), Red, 28),
            Button("No", DraftPlace.Box(300, 170, 210, 64), "No", Menu(nameof(Mainmenu.No)), Green, 28)));
}
