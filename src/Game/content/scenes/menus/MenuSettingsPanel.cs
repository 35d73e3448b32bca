/*
 * Drafts the settings card over a dimmed, partly transparent screen, hidden at first. Text, Slider
 * and Scheme build the repeated rows, and nearly every control calls the main menu script through
 * Menu. The Options button is the exception: it calls OpenOptions on the OptionsScreen found at
 * MainMenuScene.OptionsPath.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;
using CityMissions.Game.Menus;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The settings card: music and sound, the music track, the steering scheme, save and the desktop options.</summary>
internal static class MenuSettingsPanel
{
    // The card sits right of centre, clear of the rectangle advert on the left.
    private const double CardShift = 70;

    /// <summary>
    /// The slider values and the chosen steering scheme here are just the state the screen is
    /// drafted with: music at 0.3, sound at full and the wheel marked. Positions are measured from
    /// the card's corner, so CardShift moves everything together.
    /// </summary>
    public static DraftObject Build() => Obj("Settings", Panel(DraftPlace.Fill(), Dim)).Hidden().Holding(
        Obj("Card", CardPanel(DraftPlace.Centred(760, 620, CardShift), 0.05)).Holding(
            Obj("Heading", Label(DraftPlace.Box(30, 18, 700, 56), "SETTINGS", 40, White, TextAlign.Left)),
            Obj("MusicText", Text(40, 96, 160, 40, "Music")),
            Obj("MusicSlider", Slider(200, 104, 0.3, nameof(Mainmenu.MusicValue))),
            Button("MusicOn", DraftPlace.Box(530, 94, 90, 46), "On", Menu(nameof(Mainmenu.SndPlay)), Green, 22),
            Button("MusicOff", DraftPlace.Box(630, 94, 90, 46), "Off", Menu(nameof(Mainmenu.SndOff)), Red, 22),
            Obj("SoundText", Text(40, 160, 160, 40, "Sound")),
            Obj("SoundSlider", Slider(200, 168, 1, nameof(Mainmenu.SndValue))),
            Obj("TrackText", Text(40, 224, 160, 40, "Track")),
            Button("TrackDown", DraftPlace.Box(200, 220, 140, 48), "< Previous", Menu(nameof(Mainmenu.SndDown)), Blue, 22),
            Button("TrackUp", DraftPlace.Box(360, 220, 140, 48), "Next >", Menu(nameof(Mainmenu.SndUp)), Blue, 22),
            Obj("ControlsText", Text(40, 296, 680, 36, "Steering")),
            Scheme("TiltBtn", 40, "Mouse steering", nameof(Mainmenu.Tilt), nameof(Mainmenu.T), "icon_tilt", false),
            Scheme("WheelBtn", 295, "Wheel", nameof(Mainmenu.Steering), nameof(Mainmenu.S), "icon_wheel", true),
            Scheme("ButtonsBtn", 550, "Buttons", nameof(Mainmenu.Touch), nameof(Mainmenu.B), "icon_buttons", false),
            Obj("ControlsHint", Label(DraftPlace.Box(40, 460, 680, 30), "Keyboard and gamepad always work too.", 20, Soft, TextAlign.Left)),
            Button("Save", DraftPlace.Box(250, 520, 260, 68), "SAVE", Menu(nameof(Mainmenu.SettingSave)), Orange, 30),
            Button("Options", DraftPlace.Box(530, 528, 190, 56), "OPTIONS",
                DraftHandler.On<OptionsScreen>(MainMenuScene.OptionsPath, nameof(OptionsScreen.OpenOptions)), Grey, 26)));

    /// <summary>
    /// Gives the row captions one style. It returns a part and not an object, so the caller wraps
    /// it in Obj and picks the name.
    /// </summary>
    private static DraftPart Text(double x, double y, double w, double h, string text) =>
        Label(DraftPlace.Box(x, y, w, h), text, 26, White, TextAlign.Left);

    /// <summary>
    /// Values run from 0 to 1, so a starting value must lie in that range. The handler carries no
    /// fixed argument, unlike those of the flag and avatar buttons. The property names are written
    /// as Engine.UI.Slider because a plain Slider in an expression here means this method.
    /// </summary>
    private static DraftPart Slider(double x, double y, double value, string method) => DraftPart.Of<Slider>()
        .Set(nameof(Engine.UI.Slider.Min), 0).Set(nameof(Engine.UI.Slider.Max), 1).Set(nameof(Engine.UI.Slider.Value), value)
        .Placed(DraftPlace.Box(x, y, 300, 26))
        .Set(nameof(Engine.UI.Slider.OnChanged), Menu(method));

    // The marker's name is the menu script's field that switches it.
    private static DraftObject Scheme(string name, double x, string text, string method, string marker, string glyph, bool chosen)
    {
        // The frame stands 5 outside the button and has a clear middle, so the glyph and text stay
        // visible through it.
        var mark = Obj(marker, Panel(DraftPlace.Fill(-5, -5, -5, -5), Clear).Edged(Orange[0], 4).Rounded(0.15).PassThrough());
        // The three buttons are 170 wide at 40, 295 and 550, which leaves equal gaps of 85 and
        // ends at 720, a margin of 40 on the 760-wide card. The caption is a child and not the
        // button's text, because it has to sit below the glyph. Pass chosen as true for one
        // scheme, or several will look selected at the start.
        return Button(name, DraftPlace.Box(x, 340, 170, 110), null, Menu(method), Grey, roundness: 0.15, children: new[]
        {
            Obj("Text", Label(DraftPlace.Box(0, 70, 170, 34), text, 22, White)),
            Obj("Glyph", Image(DraftPlace.Box(37, 8, 96, 64), glyph)),
            chosen ? mark : mark.Hidden(),
        });
    }
}
