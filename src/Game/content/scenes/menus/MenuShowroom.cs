/*
 * Drafts the hidden 3D room behind the garage screen: camera, scenery and a turntable that holds
 * the vehicles as children, so they turn with it. Vehicle builds each one from its model shapes, a
 * hidden group of sparks, and a caption card with stat bars drawn by StatRow. The captions belong
 * to the vehicles, so showing or hiding a vehicle takes its text along. The first vehicle starts
 * visible.
 */
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;
using CityMissions.Game.Menus;
using CityMissions.Game.Presentation;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>
/// The garage's showroom: a camera, a floor and walls, and the three vehicles on a turntable. Each
/// vehicle's shapes sit under its "Model" child, apart from its caption and flash.
/// </summary>
internal static class MenuShowroom
{
    /// <summary>
    /// Must match the names and nesting in Build, as the path to each vehicle's Flash is made from
    /// it.
    /// </summary>
    public const string Turntable = "/Showroom/Turntable";

    /// <summary>
    /// Indexed by vehicle number, in the order VehicleModels.Shapes uses, and needs at least
    /// VehicleModels.Count entries or Vehicle throws. The three scores are out of 5.
    /// </summary>
    private static readonly (string Title, string Blurb, int Speed, int Grip, int Toughness)[] Cards =
    {
        ("City hatchback", "Nimble in traffic, easy to park.", 3, 4, 3),
        ("Sports coupe", "Fast and low. Mind the corners.", 5, 3, 2),
        ("Pickup truck", "Heavy, tough, goes through anything.", 3, 4, 5),
    };

    /// <summary>
    /// Each entry is an x, y, z offset from the vehicle, scattered around and above it; adding a
    /// row adds a spark to each vehicle.
    /// </summary>
    private static readonly double[][] Sparks =
    {
        new[] { 1.4, 1.6, 1.6 }, new[] { -1.5, 1.2, 0.8 }, new[] { 1.1, 2.2, -1.4 },
        new[] { -1.2, 2.0, -1.8 }, new[] { 0.0, 2.6, 0.4 }, new[] { 1.7, 0.8, -0.4 },
    };

    /// <summary>
    /// The camerascript part sits on the turntable, not on the camera object. Sizes made up of
    /// whole numbers are written as "new double[]", since a plain "new[]" would make an int array;
    /// one fractional value is enough to make the others double.
    /// </summary>
    public static DraftObject Build() => new DraftObject("Showroom").Hidden().Holding(
        Obj("Camera", DraftPart.Of<Camera>().Set(nameof(Camera.Priority), 0).Set(nameof(Camera.FieldOfView), 50)).At(0, 2.7, -7.4).Turned(14, 0, 0),
        Obj("Floor", VehicleModels.ShapePart(nameof(ShapeKind.Plane), new double[] { 30, 1, 30 }, White)
            .Set(nameof(ShapeRenderer.Material), "showroom_floor")),
        Obj("BackWall", VehicleModels.ShapePart(nameof(ShapeKind.Box), new[] { 30, 10, 0.5 }, "#1a2238ff")).At(0, 5, 9),
        Obj("Stripe", VehicleModels.ShapePart(nameof(ShapeKind.Box), new[] { 30, 0.3, 0.1 }, "#f28c28ff")).At(0, 3.2, 8.7),
        Obj("LampL", VehicleModels.ShapePart(nameof(ShapeKind.Cylinder), new[] { 0.3, 6, 0.3 }, CardEdge)).At(5.5, 3, 4),
        Obj("LampR", VehicleModels.ShapePart(nameof(ShapeKind.Cylinder), new[] { 0.3, 6, 0.3 }, CardEdge)).At(-5.5, 3, 4),
        Obj("Turntable",
                VehicleModels.ShapePart(nameof(ShapeKind.Cylinder), new[] { 6.4, 0.2, 6.4 }, White)
                    .Set(nameof(ShapeRenderer.Material), "turntable"),
                DraftPart.Of<camerascript>())
            .At(0, 0.1, 0).Turned(0, 215, 0)
            .Holding(Enumerable.Range(0, VehicleModels.Count).Select(Vehicle)));

    /// <summary>
    /// Called once for each index from 0 up to VehicleModels.Count.
    /// </summary>
    private static DraftObject Vehicle(int i)
    {
        var card = Cards[i];
        var sparkle = Sparks.Select((p, k) => Obj($"Spark{k}", VehicleModels.ShapePart(nameof(ShapeKind.Sphere), new[] { 0.18, 0.18, 0.18 }, "#ffe27aff")).At(p));
        var caption = Obj("Caption", CardPanel(DraftPlace.Box(40, 120, 300, 150), 0.15)).Holding(
            Obj("Name", Label(DraftPlace.Box(16, 8, 270, 34), card.Title, 28, White, TextAlign.Left)),
            StatRow(0, "Speed", card.Speed), StatRow(1, "Grip", card.Grip), StatRow(2, "Toughness", card.Toughness));
        // GarageCollision gets the path of this vehicle's own Flash group, so the index in the
        // string must be the same as in the object's name.
        var o = Obj($"Vehicle{i}", DraftPart.Of<GarageCollision>().Set(nameof(GarageCollision.particle), $"{Turntable}/Vehicle{i}/Flash")).Holding(
            new DraftObject("Model").Holding(VehicleModels.Shapes(i, driven: false)),
            new DraftObject("Flash").Hidden().Holding(sparkle),
            caption,
            Obj("Blurb", Label(DraftPlace.Box(40, 276, 300, 50), card.Blurb, 18, Soft, TextAlign.Left).Wrapped()));
        // Matches the garage screen's opening state, where Prev is hidden because there is nothing
        // before vehicle 0.
        return i == 0 ? o : o.Hidden();
    }

    /// <summary>
    /// The fill's right anchor is the score's share of the track: 3 gives 3 / 5.0 = 0.6, or 90 of
    /// 150. Dividing by 5.0 matters, as 3 / 5 in whole numbers is 0 and the bar would be empty. A
    /// score above 5 would run past the track. Rows are 30 apart, so the third ends at 138 on the
    /// 150-high card and a fourth would not fit.
    /// </summary>
    private static DraftObject StatRow(int i, string name, int value) =>
        Obj($"Stat{i}", Label(DraftPlace.Box(16, 52 + i * 30, 110, 26), name, 18, Soft, TextAlign.Left)).Holding(
            Obj("Track", Panel(DraftPlace.Box(116, 6, 150, 14), Ink).Rounded(1.0).PassThrough()).Holding(
                Obj("Fill", Panel(DraftPlace.Edges(new[] { 0, 0, value / 5.0, 1 }, new double[] { 0, 0, 0, 0 }), Orange[0]).Rounded(1.0).PassThrough())));
}
