/*
 * Drafts the hidden game mode screen, where a single large button serves as the career card and
 * calls Mode1 on the main menu script, and Back calls ModeBack.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Menus;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The game mode screen: the one career card and the way back.</summary>
internal static class MenuModePanel
{
    /// <summary>
    /// The career button gets null for its text because its picture and two labels are its
    /// children. The mission count comes from TextureContent.LevelCount, so it follows the number
    /// of level cards.
    /// </summary>
    public static DraftObject Build() => Obj("Mode", Panel(DraftPlace.Fill(), Navy)).Hidden().Holding(Backdrop()).Holding(
        TitleBar("GAME MODE"),
        CoinBox(DraftPlace.Box(-260, 18, 220, 56, ax: 1.0)),
        Button("Career", DraftPlace.Centred(520, 330, 0, 10), null, Menu(nameof(Mainmenu.Mode1)), Tile, roundness: 0.08, children: new[]
        {
            Obj("Art", Image(DraftPlace.Box(20, 20, 480, 200), "title_art")),
            Obj("Head", Label(DraftPlace.Box(20, 226, 480, 50), "CITY MISSIONS", 36, White)),
            Obj("Sub", Label(DraftPlace.Box(20, 270, 480, 40), $"{TextureContent.LevelCount} story missions  -  1000 coins each", 22, Gold)),
        }),
        Button("Back", DraftPlace.Box(30, -86, 170, 56, ay: 1.0), "Back", Menu(nameof(Mainmenu.ModeBack)), Grey, 26));
}
