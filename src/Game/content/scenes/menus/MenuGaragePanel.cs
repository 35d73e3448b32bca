/*
 * Drafts the controls that lie over the showroom: title bar, coin box, arrows, price tag, the Buy
 * and Select buttons and two pop-up messages. Browsing, buying and dismissing a message go to the
 * Garage script through OnGarage, while selecting a vehicle and leaving go to the main menu script
 * through Menu. The root panel is transparent, so the vehicles behind it stay in view.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;
using CityMissions.Game.Menus;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The garage screen over the showroom: browse, buy or select a vehicle, and the two message cards.</summary>
internal static class MenuGaragePanel
{
    /// <summary>
    /// The path is absolute, so the object that carries the Garage script must be named
    /// GarageController at the scene root.
    /// </summary>
    private static DraftHandler OnGarage(string method) => DraftHandler.On<Garage>("/GarageController", method);

    /// <summary>
    /// Buy and Select share one spot, so one is hidden while the other shows. The opening state
    /// fits the first vehicle in the row: Prev hidden, Select visible and the price reading "Own".
    /// </summary>
    public static DraftObject Build() => Obj("Garage", Panel(DraftPlace.Fill(), Clear).PassThrough()).Hidden().Holding(
        TitleBar("GARAGE"),
        CoinBox(DraftPlace.Box(-260, 18, 220, 56, ax: 1.0), labelWidth: 150),
        Obj("Hint", Label(DraftPlace.Box(-430, 100, 390, 30, ax: 1.0), "Drag to turn the car", 20, Soft, TextAlign.Right)),
        Button("Prev", DraftPlace.Centred(80, 80, 60, 40, ax: 0.0), "<", OnGarage(nameof(Garage.Prevoius)), Grey, 44, roundness: 1.0).Hidden(),
        Button("Next", DraftPlace.Centred(80, 80, -60, 40, ax: 1.0), ">", OnGarage(nameof(Garage.Next)), Grey, 44, roundness: 1.0),
        Obj("PriceTag", Panel(DraftPlace.Centred(260, 56, 0, -140, ay: 1.0), "#0b1120e6").Rounded(0.5).Edged(Gold, 2)).Holding(
            Obj("Icon", Image(DraftPlace.Box(10, 6, 44, 44), "icon_coin")),
            Obj("Price", Label(DraftPlace.Box(60, 0, 180, 56), "Own", 30, Gold))),
        Button("Buy", DraftPlace.Centred(280, 70, 0, -60, ay: 1.0), "BUY", OnGarage(nameof(Garage.Buy)), Green, 34).Hidden(),
        Button("Select", DraftPlace.Centred(280, 70, 0, -60, ay: 1.0), "SELECT", Menu(nameof(Mainmenu.SelectVehicle)), Orange, 34),
        Button("Back", DraftPlace.Box(30, -86, 170, 56, ay: 1.0), "Back", Menu(nameof(Mainmenu.GarageBack)), Grey, 26),
        Message("NoCoins", "Not enough coins", "Finish missions to earn 1000 coins each, then come back for this one.", Red[0]),
        Message("Bought", "It's yours!", "The vehicle is now in your garage. Press SELECT to drive it.", Green[0]));

    /// <summary>
    /// One colour serves both the card's edge and its heading. On the 260-high card the OK button
    /// covers 130 + 84 - 28 = 186 to 242, clear of the text, which ends at 164.
    /// </summary>
    private static DraftObject Message(string name, string head, string text, string color) =>
        Obj(name, Panel(DraftPlace.Fill(), Dim)).Hidden().Holding(
            Obj("Card", CardPanel(DraftPlace.Centred(560, 260), 0.12, color, 3)).Holding(
                Obj("Head", Label(DraftPlace.Box(30, 24, 500, 50), head, 36, color)),
                Obj("Text", Label(DraftPlace.Box(30, 84, 500, 80), text, 22, Soft).Wrapped()),
                Button("Ok", DraftPlace.Centred(200, 56, 0, 84), "OK", OnGarage(nameof(Garage.Ok)), Blue, 26)));
}
