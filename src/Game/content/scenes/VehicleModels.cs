/*
 * Builds the draft objects for three vehicles out of boxes, cylinders and a flat shadow plane.
 * Shapes picks a body by index, each body method joins its own boxes to the shared wheels and
 * lamps, and the shadow is appended last. Painted parts take the material of their vehicle's
 * index, while glass, trim, wheels and lamps carry fixed colours that a change of paint leaves
 * alone. Positions are in the car's own frame: +z is the front, +x the side named L, and y is 0 at
 * the ground.
 */
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Content.Traffic;

namespace CityMissions.Game.Content.Scenes;

/// <summary>
/// The shapes of the three garage vehicles, in the order the levels hand them out: a hatchback, a
/// sports coupe and a pickup. The showroom and the driven vehicles use the same shapes; the paint is
/// the vehicle's material, so the level paint can change it.
/// </summary>
internal static class VehicleModels
{
    /// <summary>
    /// Callers loop from 0 to Count - 1. Shapes and Shadow send every index other than 0 and 1 to
    /// the pickup, so a fourth vehicle would come out as a second pickup, in paint 2, until it has
    /// cases of its own.
    /// </summary>
    public const int Count = VehiclePaint.Vehicles;
    private const string Glass = "#2a3b55ff";
    private const string Trim = "#1f1f24ff";
    /// <summary>
    /// Base colour of the parts whose look comes from a material: the paint and the shadow.
    /// </summary>
    private const string White = "#ffffffff";

    /// <summary>The shapes of vehicle i; the driven sports coupe has a dark cabin and a stripe where the showroom one has glass.</summary>
    public static DraftObject[] Shapes(int vehicle, bool driven) => (vehicle switch
    {
        0 => Hatchback(),
        1 => driven ? DrivenSports() : Sports(),
        _ => Pickup(),
    }).Append(Shadow(vehicle)).ToArray();

    /// <summary>A soft patch of shade on the ground under the car.</summary>
    public static DraftObject Shadow(int vehicle)
    {
        // Width and length are the main body's plus 0.8 and 1.0, so the shade shows 0.4 past each
        // side and 0.5 past each end: the hatchback's 1.7 by 3.6 gives 2.5 by 4.6. Resizing a body
        // means changing these too.
        var (w, l) = vehicle switch { 0 => (2.5, 4.6), 1 => (2.7, 5.3), _ => (2.8, 6.0) };
        var o = Shape("Shadow", new[] { 0, 0.05, 0 }, nameof(ShapeKind.Plane), new[] { w, 1, l }, White);
        o.Parts[0].Set(nameof(ShapeRenderer.Material), CityTextures.ShadowMaterial);
        return o;
    }

    /// <summary>
    /// The position is the centre of the shape, so a box's underside lies at y minus half its
    /// height.
    /// </summary>
    public static DraftObject Shape(string name, double[] pos, string shape, double[] size, string color) =>
        new DraftObject(name).At(pos).With(ShapePart(shape, size, color));

    public static DraftPart ShapePart(string shape, double[] size, string color) => DraftPart.Of<ShapeRenderer>()
        .Set(nameof(ShapeRenderer.Shape), shape).Set(nameof(ShapeRenderer.Size), size).Set(nameof(ShapeRenderer.Color), color);

    private static DraftObject Box(string name, double[] pos, double[] size, string color) => Shape(name, pos, nameof(ShapeKind.Box), size, color);

    /// <summary>
    /// The index must match the case in Shapes that leads here, or the part takes another vehicle's
    /// paint.
    /// </summary>
    private static DraftObject Painted(string name, double[] pos, double[] size, int vehicle)
    {
        var o = Box(name, pos, size, White);
        // Shape adds the renderer as the object's only part, so it is found at index 0.
        o.Parts[0].Set(nameof(ShapeRenderer.Material), VehiclePaint.MaterialName(vehicle));
        return o;
    }

    /// <summary>
    /// For a wheel to rest on the ground, y has to be about half the diameter d: 0.36 for the
    /// hatchback's 0.72.
    /// </summary>
    private static IEnumerable<DraftObject> Wheels(double x, double y, double front, double rear, double d, double w)
    {
        // The quarter turn about z lays the cylinder's axis across the car. The hub is a child and
        // turns with it; being 0.02 wider, it shows 0.01 beyond each face of the tyre.
        foreach (var (name, px, pz) in new[] { ("WheelFL", x, front), ("WheelFR", -x, front), ("WheelRL", x, rear), ("WheelRR", -x, rear) })
            yield return Shape(name, new[] { px, y, pz }, nameof(ShapeKind.Cylinder), new[] { d, w, d }, "#1c1c1fff").Turned(0, 0, 90)
                .Holding(new DraftObject("Hub").With(ShapePart(nameof(ShapeKind.Cylinder), new[] { d * 0.5, w + 0.02, d * 0.5 }, "#b9bec8ff")));
    }

    /// <summary>
    /// Front and rear are the z of the body's end faces plus about 0.01, so the 0.06 deep lamps
    /// stand out instead of being buried: the hatchback ends at 1.8 and passes 1.81.
    /// </summary>
    private static IEnumerable<DraftObject> Lights(double x, double y, double front, double rear)
    {
        const double w = 0.34;
        yield return Box("HeadL", new[] { x, y, front }, new[] { w, 0.14, 0.06 }, "#fff6c8ff");
        yield return Box("HeadR", new[] { -x, y, front }, new[] { w, 0.14, 0.06 }, "#fff6c8ff");
        // Dim until the brake lights them (CarLook).
        yield return Box("TailL", new[] { x, y, rear }, new[] { w, 0.14, 0.06 }, TrafficModels.TailDim.ToString());
        yield return Box("TailR", new[] { -x, y, rear }, new[] { w, 0.14, 0.06 }, TrafficModels.TailDim.ToString());
    }

    /// <summary>
    /// Panes are thin boxes standing proud of a solid cabin. The windows are 1.56 wide against
    /// 1.52, so 0.02 shows on each side, and 1.8 long against 2.1, which leaves painted pillars at
    /// both ends.
    /// </summary>
    private static DraftObject[] Hatchback() => new[]
    {
        Painted("Body", new[] { 0, 0.62, 0 }, new[] { 1.7, 0.62, 3.6 }, 0),
        Painted("Cabin", new[] { 0, 1.18, -0.25 }, new[] { 1.52, 0.56, 2.1 }, 0),
        Box("Windscreen", new[] { 0, 1.18, 0.82 }, new[] { 1.4, 0.46, 0.06 }, Glass),
        Box("Windows", new[] { 0, 1.2, -0.25 }, new[] { 1.56, 0.38, 1.8 }, Glass),
        Box("Bumper", new[] { 0, 0.42, 1.82 }, new[] { 1.72, 0.2, 0.1 }, "#2b2b30ff"),
        // What the chase camera sees: the rear window, the bumper and the number plate.
        Box("RearWindow", new[] { 0, 1.22, -1.31 }, new[] { 1.3, 0.36, 0.04 }, Glass),
        Box("RearBumper", new[] { 0, 0.42, -1.82 }, new[] { 1.72, 0.2, 0.1 }, "#2b2b30ff"),
        Box("Plate", new[] { 0, 0.6, -1.82 }, new[] { 0.5, 0.12, 0.04 }, "#f0f0e8ff"),
    }.Concat(Wheels(0.82, 0.36, 1.15, -1.15, 0.72, 0.28)).Concat(Lights(0.58, 0.72, 1.81, -1.81)).ToArray();

    private static DraftObject[] Sports() => new[]
    {
        Painted("Body", new[] { 0, 0.5, 0 }, new[] { 1.9, 0.42, 4.3 }, 1),
        Painted("Nose", new[] { 0, 0.44, 2.05 }, new[] { 1.8, 0.3, 0.4 }, 1),
        Painted("Cabin", new[] { 0, 0.86, -0.3 }, new[] { 1.4, 0.36, 1.5 }, 1),
        Box("Windscreen", new[] { 0, 0.86, 0.46 }, new[] { 1.3, 0.3, 0.06 }, Glass),
        Box("Windows", new[] { 0, 0.88, -0.3 }, new[] { 1.44, 0.26, 1.3 }, Glass),
    }.Concat(SportsTail()).ToArray();

    /// <summary>
    /// The cabin is plain trim here, so only the body and nose follow the paint. The stripe's
    /// underside, at 0.71, rests on the body's top (0.5 + 0.21), and its back end runs in under the
    /// cabin.
    /// </summary>
    private static DraftObject[] DrivenSports() => new[]
    {
        Painted("Body", new[] { 0, 0.5, 0 }, new[] { 1.9, 0.42, 4.3 }, 1),
        Painted("Nose", new[] { 0, 0.44, 2.05 }, new[] { 1.8, 0.3, 0.4 }, 1),
        Box("Cabin", new[] { 0, 0.86, -0.25 }, new[] { 1.46, 0.36, 1.7 }, Trim),
        Box("Stripe", new[] { 0, 0.72, 0.9 }, new[] { 0.4, 0.02, 2.3 }, "#1f3fb0ff"),
    }.Concat(SportsTail()).ToArray();

    /// <summary>
    /// Shared by both coupes, so their wing, wheels and lamps can't drift apart.
    /// </summary>
    private static IEnumerable<DraftObject> SportsTail() => new[]
    {
        Box("WingL", new[] { 0.6, 0.92, -1.95 }, new[] { 0.08, 0.36, 0.12 }, Trim),
        Box("WingR", new[] { -0.6, 0.92, -1.95 }, new[] { 0.08, 0.36, 0.12 }, Trim),
        Box("Wing", new[] { 0, 1.1, -1.98 }, new[] { 1.8, 0.06, 0.4 }, Trim),
    }.Concat(Wheels(0.9, 0.36, 1.35, -1.3, 0.7, 0.32)).Concat(Lights(0.66, 0.56, 2.26, -2.16));

    /// <summary>
    /// The load bed is open: a floor with two thin sides and a tailgate, starting where the cab
    /// ends at z -0.4. The chassis stays dark whatever the paint.
    /// </summary>
    private static DraftObject[] Pickup() => new[]
    {
        Box("Chassis", new[] { 0, 0.7, 0 }, new[] { 2.0, 0.5, 5.0 }, "#2b2b30ff"),
        Painted("Hood", new[] { 0, 1.08, 1.75 }, new[] { 1.96, 0.36, 1.5 }, 2),
        Painted("Cab", new[] { 0, 1.45, 0.35 }, new[] { 1.96, 1.1, 1.5 }, 2),
        Box("Windscreen", new[] { 0, 1.62, 1.11 }, new[] { 1.8, 0.56, 0.06 }, Glass),
        Box("Windows", new[] { 0, 1.64, 0.35 }, new[] { 2.0, 0.5, 1.2 }, Glass),
        Box("BedFloor", new[] { 0, 1.0, -1.45 }, new[] { 1.96, 0.1, 2.1 }, "#5b4634ff"),
        Painted("BedL", new[] { 0.96, 1.28, -1.45 }, new[] { 0.06, 0.5, 2.1 }, 2),
        Painted("BedR", new[] { -0.96, 1.28, -1.45 }, new[] { 0.06, 0.5, 2.1 }, 2),
        Painted("Tailgate", new[] { 0, 1.28, -2.48 }, new[] { 1.96, 0.5, 0.06 }, 2),
        Box("RollBar", new[] { 0, 1.9, -0.5 }, new[] { 1.9, 0.1, 0.1 }, "#d0d4dcff"),
        Box("RearWindow", new[] { 0, 1.68, -0.41 }, new[] { 1.6, 0.42, 0.04 }, Glass),
        Box("Plate", new[] { 0, 1.0, -2.52 }, new[] { 0.5, 0.12, 0.04 }, "#f0f0e8ff"),
    }.Concat(Wheels(0.92, 0.48, 1.6, -1.6, 0.96, 0.36)).Concat(Lights(0.7, 1.05, 2.51, -2.52)).ToArray();
}
