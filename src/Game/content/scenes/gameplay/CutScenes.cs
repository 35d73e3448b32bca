using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Content.Traffic;
using CityMissions.Game.Gameplay;
using CityMissions.Game.Presentation;
using CityMissions.Kits.Character;
using static CityMissions.Game.Content.Scenes.Gameplay.PlayParts;

namespace CityMissions.Game.Content.Scenes.Gameplay;

/// <summary>Cut scenes and their props: figures and cars, moved along markers by <see cref="CutSceneTrack"/>.</summary>
internal static class CutScenes
{
    public const string CaptionPath = "/Canvas/Hud/Caption";

    /// <summary>
    /// A figure with legs, torso, arms and head on its own object; one that moves along a track walks
    /// with its limbs swinging (<see cref="MotionPose"/>).
    /// </summary>
    public static DraftObject Person(string name, double[] pos, double yaw, string shirt, DraftPart? track = null)
    {
        var o = new DraftObject(name).Put(pos).Yawed(yaw);
        if (track != null)
            o.With(track, DraftPart.Of<Animator>().Set(nameof(Animator.Motion), "walk").Set(nameof(Animator.TrueAtStart), new[] { CutSceneTrack.Walk }),
                DraftPart.Of<MotionPose>());
        const string Trousers = "#2d3142", Skin = "#e0b08a";
        return o.With(
            Shape(nameof(ShapeKind.Box), new[] { 0.18, 0.86, 0.22 }, Trousers, offset: new[] { -0.12, 0.43, 0 }),
            Shape(nameof(ShapeKind.Box), new[] { 0.18, 0.86, 0.22 }, Trousers, offset: new[] { 0.12, 0.43, 0 }),
            Shape(nameof(ShapeKind.Box), new[] { 0.5, 0.66, 0.3 }, shirt, offset: new[] { 0, 1.18, 0 }),
            Shape(nameof(ShapeKind.Box), new[] { 0.13, 0.62, 0.15 }, shirt, offset: new[] { -0.32, 1.19, 0 }),
            Shape(nameof(ShapeKind.Box), new[] { 0.13, 0.62, 0.15 }, shirt, offset: new[] { 0.32, 1.19, 0 }),
            Shape(nameof(ShapeKind.Sphere), new[] { 0.32, 0.34, 0.32 }, Skin, offset: new[] { 0, 1.7, 0 }));
    }

    /// <summary>A car of one of the street's kinds, painted <paramref name="color"/> where the kind takes paint.</summary>
    public static DraftObject Car(string name, double[] pos, double yaw, string color, DraftPart? track = null,
        TrafficModels.Kind kind = TrafficModels.Kind.Sedan)
    {
        var model = TrafficModels.Of(kind);
        // Traffic sees it as a body in the street and waits behind it.
        var o = new DraftObject(name).Put(pos).Yawed(yaw)
            .With(DraftPart.Of<StreetCar>().Set(nameof(StreetCar.Width), R(model.Width)).Set(nameof(StreetCar.Length), R(model.Length)));
        if (track != null) o.With(track);
        ColorRgba.TryParse(color, out var paint);
        var parts = model.Body.Append(model.Tail).Select(p => Shaped(p.Name, Xyz(p.Centre),
            Shape(nameof(ShapeKind.Box), Xyz(p.Size), TrafficModels.ColourOf(p, paint).ToString())));
        var wheels = model.Axles.Select((z, i) => Shaped(i == 0 ? "WheelF" : "WheelR", new double[] { 0, model.WheelSize / 2, z },
            Shape(nameof(ShapeKind.Cylinder), new double[] { model.WheelSize, model.Width + 0.1, model.WheelSize }, TrafficModels.Tyre.ToString())).Turned(0, 0, 90));
        var shadow = Shaped("Shadow", new[] { 0, 0.05, 0 }, Shape(nameof(ShapeKind.Plane), new double[] { model.Width + 0.8, 1, model.Length + 1 }, "#ffffff",
            material: CityTextures.ShadowMaterial));
        return o.Holding(parts.Concat(wheels).Append(shadow).ToArray());
    }

    private static double[] Xyz(System.Numerics.Vector3 v) => new[] { R(v.X), R(v.Y), R(v.Z) };

    /// <summary>The player's own car in a closing scene: the three garage vehicles, of which <see cref="ChosenVehicle"/> shows the one driven.</summary>
    public static DraftObject YourCar(double[] pos, double yaw) =>
        new DraftObject("YourCar").Put(pos).Yawed(yaw).With(DraftPart.Of<ChosenVehicle>())
            .Holding(Enumerable.Range(0, VehicleModels.Count).Select(v => new DraftObject($"Vehicle{v}").Holding(VehicleModels.Shapes(v, driven: false))).ToArray());

    public static DraftObject Crate(string name, double[] pos) =>
        Shaped(name, pos, Shape(nameof(ShapeKind.Box), new[] { 1.2, 1.2, 1.2 }, "#8a6a3c"));

    public static DraftPart Track(string[] points, double seconds, string? lookAt = null, string? text = null, double delay = 0, bool loop = false,
        double clearReach = 0)
    {
        var t = DraftPart.Of<CutSceneTrack>().Set(nameof(CutSceneTrack.Points), points).Set(nameof(CutSceneTrack.Seconds), seconds);
        if (clearReach != 0) t.Set(nameof(CutSceneTrack.ClearReach), clearReach);
        if (delay != 0) t.Set(nameof(CutSceneTrack.Delay), delay);
        if (loop) t.Set(nameof(CutSceneTrack.Loop), true);
        if (lookAt != null) t.Set(nameof(CutSceneTrack.LookAt), lookAt);
        if (text != null) t.Set(nameof(CutSceneTrack.Caption), CaptionPath).Set(nameof(CutSceneTrack.Text), text);
        return t;
    }

    /// <summary>
    /// A cut-scene camera along a path of markers, looking at a focus marker, with a caption; then the
    /// props. <paramref name="clearReach"/> widens the ground the traffic keeps off, for a shot down a street.
    /// </summary>
    public static DraftObject CutScene(string rootPath, string name, double seconds, double[][] camPoints, double[] focus, string text,
        IEnumerable<DraftObject>? props = null, double clearReach = 0)
    {
        string path = rootPath + "/" + name;
        var markers = camPoints.Select((p, i) => Marker($"P{i}", p, 0));
        return new DraftObject(name).Holding(
                new DraftObject("Path").Holding(markers),
                new DraftObject("Focus").Put(focus),
                new DraftObject("Camera").Put(camPoints[0]).With(
                    Camera(MissionBeacon.CutSceneCameraPriority, 55),
                    Track(camPoints.Select((_, i) => $"{path}/Path/P{i}").ToArray(), seconds, lookAt: path + "/Focus", text: text, clearReach: clearReach)))
            .Holding(props ?? Array.Empty<DraftObject>());
    }

    /// <summary>A prop driven along markers of its own: the markers' holder, then the prop.</summary>
    public static DraftObject[] Moving(string rootPath, string name, (double[] Pos, double Yaw)[] points, double seconds,
        Func<DraftPart, DraftObject> make, double delay = 0, bool loop = false)
    {
        var marks = new DraftObject(name + "Path").Holding(points.Select((p, i) => Marker($"M{i}", p.Pos, p.Yaw)));
        string holder = rootPath + "/" + name + "Path";
        var prop = make(Track(points.Select((_, i) => $"{holder}/M{i}").ToArray(), seconds, delay: delay, loop: loop));
        return new[] { marks, prop };
    }

    /// <summary>Points on an arc round a centre at a height, from one bearing to another in degrees.</summary>
    public static double[][] Around(double[] centre, double radius, double height, double startDeg, double endDeg, int steps)
    {
        var pts = new double[steps][];
        for (int i = 0; i < steps; i++)
        {
            double a = (startDeg + (endDeg - startDeg) * i / Math.Max(1, steps - 1)) * (Math.PI / 180.0);
            pts[i] = new[] { centre[0] + Math.Sin(a) * radius, height, centre[2] + Math.Cos(a) * radius };
        }
        return pts;
    }

    /// <summary>The heading in degrees from one point to another in the ground plane.</summary>
    public static double YawTo(double[] from, double[] to) => Math.Atan2(to[0] - from[0], to[2] - from[2]) * (180.0 / Math.PI);
}
