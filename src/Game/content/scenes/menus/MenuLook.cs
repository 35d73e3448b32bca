/*
 * Holds the colours and the small builders that the menu screens import with "using static". The
 * builders return either a DraftPart, to be wrapped in a named object, or a finished DraftObject
 * with its children in place. Button is the central one: it joins a colour set, a place and a
 * click handler, and Menu makes the handlers that point at the main menu script.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;
using CityMissions.Game.Menus;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The menus' palette and the pieces every menu screen repeats: pictures, buttons, title bars, coin boxes.</summary>
internal static class MenuLook
{
    /// <summary>
    /// Colours are eight hex digits, red, green, blue and then opacity, so a value ending in ff is
    /// solid and Clear is fully transparent.
    /// </summary>
    public const string Navy = "#121a2bff";
    public const string Card = "#1b2540f0";
    public const string CardEdge = "#3a4a75ff";
    public const string Dim = "#05080fc0";
    public const string Gold = "#f6c945ff";
    public const string White = "#ffffffff";
    public const string Soft = "#c7d0e6ff";
    public const string Clear = "#00000000";
    public const string Ink = "#0b1120ff";

    /// <summary>
    /// Each set is in the order normal, hover, pressed, and Button reads entries 0 to 2, so a
    /// shorter array would throw. Screens also take entry 0 alone as an accent colour. The arrays
    /// are shared, so writing to an element would recolour whatever is built afterwards.
    /// </summary>
    public static readonly string[] Orange = { "#f28c28ff", "#ffa64dff", "#c96e14ff" };
    public static readonly string[] Blue = { "#3478f6ff", "#5a93ffff", "#2356b8ff" };
    public static readonly string[] Green = { "#2ead5bff", "#45c873ff", "#1f8544ff" };
    public static readonly string[] Red = { "#d64545ff", "#ea6262ff", "#a83232ff" };
    public static readonly string[] Grey = { "#3c465eff", "#4d5a78ff", "#2b3245ff" };
    public static readonly string[] Tile = { "#1b2540ff", "#24325aff", "#141c33ff" };
    public static readonly string[] Paper = { "#ffffffff", "#e8eeffff", "#c8d0e8ff" };

    public const string MenuPath = "/Menu";

    /// <summary>
    /// A picture is a white panel with a texture name set on it.
    /// </summary>
    public static DraftPart Image(DraftPlace place, string texture) =>
        Panel(place, White).Set(nameof(Engine.UI.Panel.Texture), texture).PassThrough();

    /// <summary>A handler on the main menu script.</summary>
    public static DraftHandler Menu(string method, object? arg = null) => DraftHandler.On<Mainmenu>(MenuPath, method, arg);

    /// <summary>
    /// Pass null as text for a button that brings its own content as children; size then has no
    /// effect.
    /// </summary>
    public static DraftObject Button(string name, DraftPlace place, string? text, DraftHandler? onClick, string[] colors,
        double size = 26, double roundness = 0.35, string? icon = null, bool interactable = true, params DraftObject[] children)
    {
        // The property names are written as Engine.UI.Button because inside this class a plain
        // Button in an expression means the method, not the type.
        var b = DraftPart.Of<Button>()
            .Set(nameof(Engine.UI.Button.Color), colors[0])
            .Set(nameof(Engine.UI.Button.HoverColor), colors[1])
            .Set(nameof(Engine.UI.Button.PressedColor), colors[2])
            .Set(nameof(Engine.UI.Button.Roundness), roundness)
            .Placed(place);
        // Optional settings are written just when the caller asks for them, so otherwise the part
        // keeps its own defaults.
        if (onClick != null) b.Set(nameof(Engine.UI.Button.OnClick), onClick);
        if (icon != null) b.Set(nameof(Engine.UI.Button.Icon), icon);
        if (!interactable) b.Set(nameof(Engine.UI.Button.Interactable), false);
        var o = Obj(name, b);
        if (text != null) o.Holding(Obj("Text", Label(DraftPlace.Fill(), text, size, White)));
        return o.Holding(children);
    }

    /// <summary>
    /// The anchors run from the left edge to the right edge along the top, so the bar follows the
    /// screen's width and stays 92 high.
    /// </summary>
    public static DraftObject TitleBar(string text) =>
        Obj("TopBar", Panel(DraftPlace.Edges(new double[] { 0, 0, 1, 0 }, new double[] { 0, 0, 0, 92 }), "#0b1120d8"))
            .Holding(Obj("Title", Label(DraftPlace.Box(40, 18, 600, 56), text, 40, White, TextAlign.Left)));

    /// <summary>
    /// The label starts at 58, after the icon, so labelWidth must leave room inside the place
    /// given: 58 + 140 = 198 fits a box 220 wide.
    /// </summary>
    public static DraftObject CoinBox(DraftPlace place, double labelWidth = 140) =>
        Obj("Coins", Panel(place, "#0b1120e6").Rounded(0.5).Edged(Gold, 2)).Holding(
            Obj("Icon", Image(DraftPlace.Box(8, 6, 44, 44), "icon_coin")),
            Obj("Total", Label(DraftPlace.Box(58, 0, labelWidth, 56), "0", 30, Gold, TextAlign.Left)));

    /// <summary>
    /// Makes new objects on each call, so no two screens share a backdrop. Callers add it before
    /// their other content, and the half-transparent shade comes after the picture it darkens.
    /// </summary>
    public static DraftObject[] Backdrop() => new[]
    {
        Obj("Backdrop", Image(DraftPlace.Fill(), "menu_bg")),
        Obj("Shade", Panel(DraftPlace.Fill(), "#0a0f1c80").PassThrough()),
    };

    /// <summary>A card on a dimmed screen, centred.</summary>
    public static DraftPart CardPanel(DraftPlace place, double roundness, string edge = CardEdge, double edgeWidth = 2) =>
        Panel(place, Card).Rounded(roundness).Edged(edge, edgeWidth);
}
