/*
 * Describes the opening scene: a Boot object carrying LoadScene, and a canvas with the title and a
 * progress bar. The bar is driven by time, through a ProgressFill component given a number of
 * seconds, and nothing here links it to how far loading has got.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Shell;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The first scene: the title while the splash scene loads.</summary>
internal static class StartScene
{
    /// <summary>
    /// ProgressFill finds its bar by the path "/Canvas/Progress/Fill", so those three names must
    /// stay in step with it. The backdrop's colour ends in 55, an alpha of 85 out of 255, which
    /// lets the navy panel show through the art.
    /// </summary>
    public static DraftScene Build() => new DraftScene("Start").Add(
        Obj("Boot", DraftPart.Of<LoadScene>()),
        Obj("Canvas", Panel(DraftPlace.Fill(), Navy)).Holding(
            Obj("Backdrop", Image(DraftPlace.Fill(), "title_art").Set(nameof(Engine.UI.Panel.Color), "#ffffff55")),
            Obj("Logo", Image(DraftPlace.Centred(200, 200, 0, -150), "logo_quillmar")),
            Obj("Publisher", Label(DraftPlace.Centred(600, 40, 0, -30), "QUILLMAR GAMES PRESENTS", 26, Soft)),
            Obj("Title", Label(DraftPlace.Centred(900, 110, 0, 50), "CITY MISSIONS", 92, White)),
            Obj("Tagline", Label(DraftPlace.Centred(900, 40, 0, 120), "Drive. Walk. Take the city back.", 28, Gold)),
            Obj("Progress",
                Panel(DraftPlace.Centred(640, 22, 0, 250), "#0b1120cc").Rounded(1.0).Edged(CardEdge, 2),
                DraftPart.Of<ProgressFill>().Set(nameof(ProgressFill.Fill), "/Canvas/Progress/Fill").Set(nameof(ProgressFill.Seconds), 16))
                .Holding(Obj("Fill", Panel(DraftPlace.Fill(), Orange[0]).Rounded(1.0).PassThrough())),
            Obj("Hint", Label(DraftPlace.Centred(640, 30, 0, 285), "Loading the city...", 20, Soft))));
}
