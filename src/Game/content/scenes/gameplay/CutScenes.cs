using CityMissions.Engine;
using static CityMissions.Game.PlayParts;

namespace CityMissions.Game;

/// <summary>Cut scenes and their props: figures and cars, moved along markers by <see cref="CutSceneTrack"/>.</summary>
internal static class CutScenes
{
    public const string CaptionPath = "/Canvas/Hud/Caption";

    public static DraftObject Person(string name, double[] pos, double yaw, string shirt, DraftPart? track = null)
    {
        var o = new DraftObject(name).Put(pos).Yawed(yaw);
        if (track != null) o.With(track);
        return o.Holding(
            Shaped("Legs", new[] { 0, 0.45, 0 }, Shape(nameof(ShapeKind.Box), new[] { 0.45, 0.9, 0.3 }, "#2d3142")),
            Shaped("Torso", new[] { 0, 1.25, 0 }, Shape(nameof(ShapeKind.Box), new[] { 0.55, 0.7, 0.32 }, shirt)),
            Shaped("Head", new[] { 0, 1.8, 0 }, Shape(nameof(ShapeKind.Sphere), new[] { 0.34, 0.34, 0.34 }, "#e0b08a")));
    }

    public static DraftObject Car(string name, double[] pos, double yaw, string color, DraftPart? track = null, double length = 4.2)
    {
        var o = new DraftObject(name).Put(pos).Yawed(yaw);
        if (track != null) o.With(track);
        DraftPart Wheel() => Shape(nameof(ShapeKind.Cylinder), new[] { 0.7, 1.9, 0.7 }, "#1c1c1f");
        return o.Holding(
            Shaped("Body", new[] { 0, 0.6, 0 }, Shape(nameof(ShapeKind.Box), new[] { 1.8, 0.6, length }, color)),
            Shaped("Cabin", new[] { 0, 1.15, -0.2 }, Shape(nameof(ShapeKind.Box), new[] { 1.6, 0.55, length * 0.5 }, "#2a3b55")),
            Shaped("WheelF", new[] { 0, 0.35, length * 0.32 }, Wheel()).Turned(0, 0, 90),
            Shaped("WheelR", new[] { 0, 0.35, -length * 0.32 }, Wheel()).Turned(0, 0, 90));
    }

    public static DraftObject Crate(string name, double[] pos) =>
        Shaped(name, pos, Shape(nameof(ShapeKind.Box), new[] { 1.2, 1.2, 1.2 }, "#8a6a3c"));

    public static DraftPart Track(string[] points, double seconds, string? lookAt = null, string? text = null, double delay = 0, bool loop = false)
    {
        var t = DraftPart.Of<CutSceneTrack>().Set(nameof(CutSceneTrack.Points), points).Set(nameof(CutSceneTrack.Seconds), seconds);
        if (delay != 0) t.Set(nameof(CutSceneTrack.Delay), delay);
        if (loop) t.Set(nameof(CutSceneTrack.Loop), true);
        if (lookAt != null) t.Set(nameof(CutSceneTrack.LookAt), lookAt);
        if (text != null) t.Set(nameof(CutSceneTrack.Caption), CaptionPath).Set(nameof(CutSceneTrack.Text), text);
        return t;
    }

    /// <summary>A cut-scene camera along a path of markers, looking at a focus marker, with a caption; then the props.</summary>
    public static DraftObject CutScene(string rootPath, string name, double seconds, double[][] camPoints, double[] focus, string text,
        IEnumerable<DraftObject>? props = null)
    {
        string path = rootPath + "/" + name;
        var markers = camPoints.Select((p, i) => Marker($"P{i}", p, 0));
        return new DraftObject(name).Holding(
                new DraftObject("Path").Holding(markers),
                new DraftObject("Focus").Put(focus),
                new DraftObject("Camera").Put(camPoints[0]).With(
                    Camera(MissionBeacon.CutSceneCameraPriority, 55),
                    Track(camPoints.Select((_, i) => $"{path}/Path/P{i}").ToArray(), seconds, lookAt: path + "/Focus", text: text)))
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
