using CityMissions.Engine.Audio;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;
using CityMissions.Game.Content.Traffic;
using CityMissions.Game.Gameplay;

namespace CityMissions.Game.Content.Scenes.Gameplay;

/// <summary>The gameplay scene's small pieces: placed objects, shapes, markers, trigger volumes, HUD widgets and handlers.</summary>
internal static class PlayParts
{
    public const string GmPath = "/GM";

    /// <summary>Positions and turns are kept to millimetres and thousandths of a degree.</summary>
    public static double R(double v) => Math.Round(v, 3);

    public static DraftObject Put(this DraftObject o, double[] pos) => o.At(R(pos[0]), R(pos[1]), R(pos[2]));

    public static DraftObject Yawed(this DraftObject o, double yaw) => o.Turned(0, R(yaw), 0);

    /// <param name="still">Never moves nor hides: drawn merged with the city's own static shapes.</param>
    public static DraftPart Shape(string kind, double[] size, string color, double[]? offset = null, string? material = null, bool still = false)
    {
        var s = DraftPart.Of<ShapeRenderer>()
            .Set(nameof(ShapeRenderer.Shape), kind).Set(nameof(ShapeRenderer.Size), size).Set(nameof(ShapeRenderer.Color), color);
        if (offset != null) s.Set(nameof(ShapeRenderer.Offset), offset);
        if (material != null) s.Set(nameof(ShapeRenderer.Material), material);
        if (still) s.Set(nameof(ShapeRenderer.IsStatic), true);
        return s;
    }

    public static DraftObject Shaped(string name, double[] pos, DraftPart shape) => new DraftObject(name).Put(pos).With(shape);

    /// <summary>An empty object the level code reads a place and a heading from.</summary>
    public static DraftObject Marker(string name, double[] pos, double yaw) => new DraftObject(name).Put(pos).Yawed(yaw);

    public static DraftObject Volume(string name, string tag, double[] pos, double[] size) =>
        new DraftObject(name).Tagged(tag).Put(pos)
            .With(DraftPart.Of<Collider>().Set(nameof(Collider.IsTrigger), true).Set(nameof(Collider.Size), size));

    public static DraftPart Widget<T>(double[] anchor, double[] offsets) where T : Widget =>
        DraftPart.Of<T>().Placed(DraftPlace.Edges(anchor, offsets));

    public static readonly double[] Whole = { 0, 0, 1, 1 };
    public static readonly double[] NoOffsets = { 0, 0, 0, 0 };

    public static DraftPart HudLabel(string text, double size, string color = "#ffffff", double[]? anchor = null, double[]? offsets = null) =>
        DraftPart.Of<Label>().Placed(DraftPlace.Edges(anchor ?? Whole, offsets ?? NoOffsets))
            .Set(nameof(Label.Text), text).Set(nameof(Label.FontSize), size).Set(nameof(Label.Color), color);

    public static DraftHandler OnGm(string method) => DraftHandler.On<GamePlay>(GmPath, method);

    public static DraftPart Camera(int priority, double fieldOfView) =>
        DraftPart.Of<Camera>().Set(nameof(Engine.Rendering.Camera.Priority), priority).Set(nameof(Engine.Rendering.Camera.FieldOfView), fieldOfView);

    public static DraftPart Sound(string clip) => DraftPart.Of<AudioSource>().Set(nameof(AudioSource.Clip), clip);

    /// <summary>A gun's report, the player's and the enemies': the loudest sound of play, with room above it.</summary>
    public const double ShotVolume = 0.55;

    /// <summary>The solid the player's or an enemy's body is: a round collider on a body of a person's weight, without drag.</summary>
    public static DraftPart[] Body(double width, params DraftPart[] more) => new[]
    {
        DraftPart.Of<RigidBody>().Set(nameof(RigidBody.Drag), 0).Set(nameof(RigidBody.Mass), (double)HumanBody.Kilograms),
        DraftPart.Of<Collider>().Set(nameof(Collider.Shape), nameof(ColliderShape.Circle)).Set(nameof(Collider.Size), new[] { width, 1.8, width }),
    }.Concat(more).ToArray();

    public static DraftPart PlayerPart() => DraftPart.Of<Player>().Set(nameof(Player.Gm), GmPath);
}
