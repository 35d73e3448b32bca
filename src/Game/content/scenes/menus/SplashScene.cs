/*
 * Describes the splash scene as a tree of named objects and leaves the behaviour to the Splash
 * component on the first of them. Splash is given the paths of the two panels and the two sound
 * objects, plus the names of the music clips. Both panels start hidden, so only the backdrop shows
 * on the canvas until one is switched on. The buttons of the consent card lead back to Splash
 * through OnSplash. Paths are plain strings, so renaming or moving an object means changing the
 * paths that point to it as well.
 */
using CityMissions.Engine.Audio;
using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;
using CityMissions.Game.Shell;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The splash scene: the shared music and click, the privacy notice on first start, then the title.</summary>
internal static class SplashScene
{
    /// <summary>
    /// The pieces are joined into one constant, so each but the last ends in a space to keep words
    /// apart. The text is wrapped inside a box 170 high that starts at 120, and the buttons start
    /// at 300, so a longer notice needs the card laid out again.
    /// </summary>
    private const string Notice = "We keep your progress, coins and settings on this device only. Adverts may be shown "
        + "between screens. Click the link below to read how we handle your data. By continuing you "
        + "accept our privacy policy.";

    /// <summary>
    /// The path must match the name of the first object in Build, because that is where the Splash
    /// component sits. Callers pass the method through nameof, so renaming it breaks the build
    /// instead of the button; arg stays null for a method that takes nothing, as for Accept.
    /// </summary>
    private static DraftHandler OnSplash(string method, object? arg = null) => DraftHandler.On<Splash>("/Splash", method, arg);

    /// <summary>
    /// Sizes on the card depend on each other: two buttons of 330 with a gap of 20 between margins
    /// of 40 make up its width of 760.
    /// </summary>
    public static DraftScene Build() => new DraftScene("Splash1").Add(
        Obj("Splash", DraftPart.Of<Splash>()
            .Set(nameof(Splash.panel), new[] { "/Canvas/Consent", "/Canvas/SplashScreen" })
            .Set(nameof(Splash.BtnSnd), "/BtnSnd")
            .Set(nameof(Splash.Bg), "/Bg")
            .Set(nameof(Splash.GpBg), "music_gameplay")
            .Set(nameof(Splash.MmBg), "music_menu")
            .Set(nameof(Splash.clips), new[] { "track_0", "track_1", "track_2", "track_3" })),
        // The click's own volume is the sound level, so it is not scaled by it a second time.
        Obj("BtnSnd", DraftPart.Of<AudioSource>().Set(nameof(AudioSource.Clip), "click").Set(nameof(AudioSource.Volume), 1.0)
            .Set(nameof(AudioSource.FollowsEffectsVolume), false)),
        Obj("Bg", DraftPart.Of<AudioSource>().Set(nameof(AudioSource.Clip), "music_menu").Set(nameof(AudioSource.Loop), true)
            .Set(nameof(AudioSource.Volume), 0.3).Set(nameof(AudioSource.PlayWhenSwitchedOn), true)),
        Obj("Canvas", Panel(DraftPlace.Fill(), Navy)).Holding(
            Obj("Backdrop", Image(DraftPlace.Fill(), "menu_bg")),
            Obj("Consent", Panel(DraftPlace.Fill(), Dim)).Hidden().Holding(
                Obj("Card", CardPanel(DraftPlace.Centred(760, 470), 0.08)).Holding(
                    Obj("Logo", Image(DraftPlace.Box(36, 30, 72, 72), "logo_quillmar")),
                    Obj("Heading", Label(DraftPlace.Box(128, 34, 580, 64), "Your privacy", 40, White, TextAlign.Left)),
                    Obj("Notice", Label(DraftPlace.Box(40, 120, 680, 170), Notice, 24, Soft, TextAlign.Left).Wrapped()),
                    Button("PolicyLink", DraftPlace.Box(40, 300, 330, 56), "Read the privacy policy",
                        OnSplash(nameof(Splash.Open_Link), "https://quillmar.example/privacy"), Grey, 22),
                    Button("Accept", DraftPlace.Box(390, 300, 330, 56), "Accept and continue", OnSplash(nameof(Splash.Load2)), Green, 24),
                    Obj("Small", Label(DraftPlace.Box(40, 380, 680, 60), "You can read the policy again at any time from the main menu.",
                        20, "#8f9bb8ff", TextAlign.Left).Wrapped()))),
            Obj("SplashScreen", Image(DraftPlace.Fill(), "title_art")).Hidden().Holding(
                Obj("Plate", Panel(DraftPlace.Centred(860, 200, 0, -10), "#0a0f1c90").Rounded(0.25).PassThrough()),
                Obj("Title", Label(DraftPlace.Centred(1000, 120, 0, -40), "CITY MISSIONS", 100, White)),
                Obj("Tagline", Label(DraftPlace.Centred(900, 40, 0, 40), "Seven missions. One city.", 30, Gold)),
                Obj("Logo", Image(DraftPlace.Box(-96, -96, 72, 72, ax: 1.0, ay: 1.0), "logo_quillmar")),
                Obj("Wait", Label(DraftPlace.Box(24, -60, 400, 36, ay: 1.0), "Getting ready...", 22, Soft, TextAlign.Left)))),
        // Over everything: the address of a link no browser could open.
        Obj("LinkNotice", DraftPart.Of<LinkNotice>()));
}
