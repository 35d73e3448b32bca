/*
 * Builds the draft object tree of the gameplay screen, rooted at an object named Canvas. Build
 * nests the pieces, Button and Panel make the two commonest widgets, and Card assembles the pause,
 * win and fail screens from a title, an optional note and buttons. Clicks are wired by name to
 * GamePlay methods on the object at /GM, and the shooter's readouts are wired by path to the parts
 * named in PlayerBodies.HudParts. These paths are plain strings made of object names, so a renamed
 * or re-nested object must be followed in each path that leads to it.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;
using CityMissions.Game.Gameplay;
using CityMissions.Game.Presentation;
using CityMissions.Kits.Shooter;
using CityMissions.Kits.Vehicles;
using static CityMissions.Game.Content.Scenes.Gameplay.PlayParts;

namespace CityMissions.Game.Content.Scenes.Gameplay;

/// <summary>The gameplay canvas: the HUD, the shooter HUD, the instructions, skip buttons and the pause, win, fail and loading panels.</summary>
internal static class PlayHud
{
    /// <summary>
    /// Blue goes on the skip and card buttons and slate on the buttons of the driving HUD, while
    /// BoxColor backs both the instruction box and the box of each card.
    /// </summary>
    private const string ButtonBlue = "#3478dc";
    private const string Slate = "#2b3550";
    private const string BoxColor = "#141a2ef0";
    /// <summary>
    /// Anchors are left, top, right, bottom as fractions of the parent, with y growing downward,
    /// and a widget's offsets are added to those edges in the same order. With TopRight, offsets of
    /// -90, 200, -20, 260 give a widget 70 wide and 60 high that ends 20 short of the right edge.
    /// </summary>
    private static readonly double[] TopRight = { 1, 0, 1, 0 };
    private static readonly double[] TopLeft = { 0, 0, 0, 0 };
    private static readonly double[] Top = { 0.5, 0, 0.5, 0 };
    private static readonly double[] Centre = { 0.5, 0.5, 0.5, 0.5 };
    private static readonly double[] Bottom = { 0.5, 1, 0.5, 1 };
    private static readonly double[] BottomRight = { 1, 1, 1, 1 };
    /// <summary>
    /// A strip stretches across its parent, so its left and right offsets are margins, not
    /// positions: the objective's 260, -150, -260, -110 on BottomStrip keeps 260 free at both sides
    /// and makes a band 40 high that ends 110 above the bottom.
    /// </summary>
    private static readonly double[] TopStrip = { 0, 0, 1, 0 };
    private static readonly double[] BottomStrip = { 0, 1, 1, 1 };

    /// <summary>
    /// The method argument is the name of a GamePlay method, so callers pass it with nameof to have
    /// a rename checked by the compiler. The caption is a child label that fills the whole button.
    /// The type is written as Engine.UI.Button inside nameof because plain Button would mean this
    /// method there.
    /// </summary>
    private static DraftObject Button(string name, double[] anchor, double[] offsets, string method, string color, string text, double size) =>
        new DraftObject(name).With(Widget<Button>(anchor, offsets).Set(nameof(Engine.UI.Button.OnClick), OnGm(method)).Set(nameof(Engine.UI.Button.Color), color))
            .Holding(new DraftObject("Text").With(HudLabel(text, size)));

    /// <summary>
    /// Returns a part rather than an object, so the caller can go on to round it, texture it or let
    /// clicks through before attaching it.
    /// </summary>
    private static DraftPart Panel(double[] anchor, double[] offsets, string color) =>
        Widget<Panel>(anchor, offsets).Set(nameof(Engine.UI.Panel.Color), color);

    /// <summary>
    /// Spells out the nesting Canvas, Instruction, Panel, Body used in Build, where the
    /// DevicePrompt on Body takes it as its target; moving or renaming one of the four means
    /// changing this path too.
    /// </summary>
    public const string DrivingHelpPath = "/Canvas/Instruction/Panel/Body";

    /// <summary>
    /// What must not be seen at the start is marked Hidden here, and what lacks the mark, such as
    /// Horn and the music buttons, is there from the first frame its parents are. Skip and Skip2
    /// fill the same rectangle but call different methods, so only one should be shown at a time.
    /// The shooter's parts are created from PlayerBodies.HudParts, the list the player's TPS_Player
    /// is also wired from, so a new part belongs in that list.
    /// </summary>
    public static DraftObject Build() => new DraftObject("Canvas").Holding(
        new DraftObject("Hud").Holding(
            new DraftObject("Caption").Hidden().With(Widget<Label>(new double[] { 0, 1, 1, 1 }, new double[] { 140, -120, -140, -70 })
                .Set(nameof(Label.Text), "").Set(nameof(Label.FontSize), 30).Set(nameof(Label.Color), "#ffffff").Set(nameof(Label.Shadow), true)),
            // The arrow: a shaft turned toward the next turn and a pointed head that rides on its tip.
            new DraftObject("Arrow").Hidden().With(Panel(Top, new double[] { -6, 84, 6, 126 }, "#ffd23ce6").Rounded(0.4).PassThrough())
                .Holding(new DraftObject("Head").With(Panel(Centre, new double[] { -19, -19, 19, 19 }, "#ffd23c").Set(nameof(Engine.UI.Panel.Texture), "icon_arrowhead").PassThrough())),
            // Low over the road ahead while it is news: up by the arrow it stood over the beacon's post.
            new DraftObject("Objective").Hidden().With(Widget<Label>(BottomStrip, new double[] { 260, -150, -260, -110 })
                .Set(nameof(Label.Text), "").Set(nameof(Label.FontSize), 30).Set(nameof(Label.Color), "#ffe27a").Set(nameof(Label.Shadow), true)),
            Button("Pause", TopRight, new double[] { -90, 200, -20, 260 }, nameof(GamePlay.Pause), Slate, "II", 30).Hidden(),
            Button("Horn", TopRight, new double[] { -190, 200, -100, 260 }, nameof(GamePlay.HornBtn), Slate, "Horn", 22),
            Button("MusicOn", TopLeft, new double[] { 20, 20, 120, 60 }, nameof(GamePlay.MusicOn), Slate, "Music on", 18),
            Button("MusicOff", TopLeft, new double[] { 130, 20, 230, 60 }, nameof(GamePlay.MusicOff), Slate, "Music off", 18),
            Button("Controls", TopLeft, new double[] { 240, 20, 360, 60 }, nameof(GamePlay.CntrlChg), Slate, "Controls", 18)),
        new DraftObject("VehicleCntrl").Hidden().With(DraftPart.Of<VehicleCntrl>()),
        new DraftObject("ShooterHud").With(DraftPart.Of<ShooterHud>()
                .Set(nameof(ShooterHud.CrossHair), PlayerBodies.ShooterHudPath + "/" + nameof(TPS_Player.CrossHair))
                .Set(nameof(ShooterHud.HitMarker), PlayerBodies.ShooterHudPath + "/" + nameof(TPS_Player.HitMarker))
                .Set(nameof(ShooterHud.BulletCount), PlayerBodies.ShooterHudPath + "/" + nameof(TPS_Player.BulletCount))
                .Set(nameof(ShooterHud.Health), PlayerBodies.ShooterHudPath + "/" + nameof(TPS_Player.HB))
                .Set(nameof(ShooterHud.Radar), PlayerBodies.ShooterHudPath + "/" + nameof(TPS_Player.Radar)))
            .Holding(PlayerBodies.HudParts.Select(n => new DraftObject(n).Hidden())),
        new DraftObject("Instruction").Holding(
            new DraftObject("Panel").Hidden().With(Panel(Centre, new double[] { -320, -150, 320, 150 }, BoxColor).Rounded(0.08)).Holding(
                new DraftObject("Title").With(HudLabel("How to drive", 34, anchor: TopStrip, offsets: new double[] { 0, 20, 0, 70 })),
                new DraftObject("Body").With(HudLabel("W / Up to drive, S / Down to brake, A D to steer, Space for the handbrake, or use the on-screen controls (right mouse button is the gas). Follow the yellow beacon and the arrow at the top of the screen.",
                    22, anchor: Whole, offsets: new double[] { 40, 80, -40, -90 }).Wrapped(),
                    // The same help in the words of the device in use, with the player's bindings.
                    DraftPart.Of<DevicePrompt>().Set(nameof(DevicePrompt.Target), DrivingHelpPath)),
                Button("Ok", Bottom, new double[] { -80, -80, 80, -25 }, nameof(GamePlay.InstruOk), "#3aa05a", "OK", 26))),
        Button("Skip", BottomRight, new double[] { -200, -90, -30, -30 }, nameof(GamePlay.StrtSkip), ButtonBlue, "Skip", 26).Hidden(),
        Button("Skip2", BottomRight, new double[] { -200, -90, -30, -30 }, nameof(GamePlay.StrtSkip2), ButtonBlue, "Skip", 26).Hidden(),
        new DraftObject("Net").Hidden().With(Panel(Top, new double[] { -260, 90, 260, 150 }, "#7a2020e6").Rounded(0.3))
            .Holding(new DraftObject("Text").With(HudLabel("Skipping needs a network connection.", 24))),
        Card("PauPan", "Paused", "#00000080", new[] { ("Resume", "Resume", nameof(GamePlay.resume)), ("Restart", "Restart", nameof(GamePlay.Restrt)), ("Home", "Home", nameof(GamePlay.home)) }),
        Card("LvlCom", "Mission complete", "#00000080", new[] { ("Next", "Next", nameof(GamePlay.Next)), ("Restart", "Replay", nameof(GamePlay.Restrt)), ("Home", "Home", nameof(GamePlay.home)) },
            note: "+1000 coins"),
        Card("LvlFail", "Mission failed", "#30000080", new[] { ("Restart", "Retry", nameof(GamePlay.Restrt)), ("Home", "Home", nameof(GamePlay.home)) },
            note: ""),
        new DraftObject("Loading").Hidden().With(Panel(Whole, NoOffsets, "#0b0f1a"))
            .Holding(new DraftObject("Text").With(HudLabel("Loading...", 40))));

    // A dimmed screen with a box: a title, an optional note, and a row of buttons centred under them.
    private static DraftObject Card(string name, string title, string color, (string Name, string Text, string Method)[] buttons, string? note = null)
    {
        // The title takes a band from 30 to 100 below the top of the box, and the note's band
        // starts at 110, so the two do not overlap.
        var kids = new List<DraftObject> { new DraftObject("Title").With(HudLabel(title, 44, anchor: TopStrip, offsets: new double[] { 0, 30, 0, 100 })) };
        // Only null leaves the note out: the fail card passes an empty string and so still gets a
        // Note label, one with no text.
        if (note != null) kids.Add(new DraftObject("Note").With(HudLabel(note, 26, "#ffd23c", TopStrip, new double[] { 0, 110, 0, 150 })));
        for (int i = 0; i < buttons.Length; i++)
        {
            // Centres the row on the box: three buttons fall at -190, 0 and 190, two at -95 and
            // 95. Dividing by 2.0 keeps the half step that whole-number division would drop for an
            // even count. Each button is 160 wide, which leaves gaps of 30; four would reach 365
            // to either side, beyond the box's 340.
            double x = (i - (buttons.Length - 1) / 2.0) * 190;
            kids.Add(Button(buttons[i].Name, Bottom, new[] { x - 80, -110, x + 80, -50 }, buttons[i].Method, ButtonBlue, buttons[i].Text, 24));
        }
        // The backdrop covers the whole screen and holds the box, so showing or hiding this one
        // object switches the entire card, and a button's path runs through Box, as in
        // /Canvas/PauPan/Box/Resume.
        return new DraftObject(name).Hidden().With(Panel(Whole, NoOffsets, color)).Holding(
            new DraftObject("Box").With(Panel(Centre, new double[] { -340, -170, 340, 170 }, BoxColor).Rounded(0.08)).Holding(kids));
    }
}
