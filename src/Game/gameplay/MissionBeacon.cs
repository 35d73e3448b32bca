using System.Numerics;
using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>
/// Shows the player where to go: a tall beacon stands on the next active mission volume of the
/// level (the first active one in the level's tree order, which the designer lays out as the
/// route) and an on-screen arrow points at it. With no volume left, a shooting phase points at the
/// nearest enemy still standing. Both are hidden while a cut scene camera is showing.
/// </summary>
public sealed class MissionBeacon : Script
{
    /// <summary>Cameras at or above this priority belong to cut scenes.</summary>
    public const int CutSceneCameraPriority = 20;

    private static readonly string[] RouteTags = { "MidTrigger", "EndTrigger", "Character", "CarSit", "EndAnimTrigger" };

    public GamePlay Gm = null!;
    public SceneObject Beacon = null!;
    public Widget Arrow = null!;

    /// <summary>A head that rides on the tip of the turned arrow.</summary>
    [OptionalField] public Widget? ArrowHead;

    /// <summary>Distance of the head from the arrow's centre, canvas units.</summary>
    public float HeadDistance = 30f;

    private readonly List<SceneObject> _volumes = new();
    private System.Numerics.Vector4 _headOffsets;
    private int _collectedFor = -1;

    /// <summary>Where the player is heading now, or null.</summary>
    public SceneObject? Target { get; private set; }

    protected override void OnStart()
    {
        if (ArrowHead != null) _headOffsets = ArrowHead.Offsets;
    }

    /// <summary>The level's route volumes, in tree order, gathered once for the level played.</summary>
    private void CollectOnce()
    {
        int n = LevelSelection.LevelNo;
        if (n == _collectedFor) return;
        _collectedFor = n;
        _volumes.Clear();
        if (n < Gm.Levels.Length) Collect(Gm.Levels[n]);
    }

    private void Collect(SceneObject o)
    {
        if (Array.IndexOf(RouteTags, o.Tag) >= 0) _volumes.Add(o);
        for (int i = 0; i < o.ChildCount; i++) Collect(o.Child(i));
    }

    protected override void OnFrame()
    {
        CollectOnce();
        var from = ControlledBody();
        Target = from == null ? null : NextTarget(from.Position);
        var cam = Runtime.ActiveCamera;
        bool show = Target != null && cam != null && cam.Priority < CutSceneCameraPriority;
        Show(Beacon, show);
        Show(Arrow.Object, show);
        if (Target != null) Beacon.Position = Target.Position;
        if (!show) return;
        var to = Target!.Position - from!.Position;
        // Measured in the view's own axes, clockwise from straight ahead, as the arrow turns.
        var view = cam!.Object;
        float ahead = to.X * view.Forward.X + to.Z * view.Forward.Z;
        float right = to.X * view.Right.X + to.Z * view.Right.Z;
        float turn = MathF.Atan2(right, ahead);
        Arrow.Rotation = turn * (180f / MathF.PI);
        if (ArrowHead == null) return;
        // Widgets turn about their own centres: the head is moved round to the arrow's tip.
        float dx = MathF.Sin(turn) * HeadDistance, dy = -MathF.Cos(turn) * HeadDistance;
        ArrowHead.Offsets = _headOffsets + new System.Numerics.Vector4(dx, dy, dx, dy);
        ArrowHead.Rotation = Arrow.Rotation + 45f;
    }

    /// <summary>The body the player moves now: the vehicle while its controls are up, else the walker or the shooter.</summary>
    public SceneObject? ControlledBody()
    {
        // Handed over but not yet driving (the instructions are still up) also counts here.
        var vehicle = Gm.Vehicle;
        return Gm.PlayerBody() ?? (vehicle.ActiveInScene ? vehicle : null);
    }

    private SceneObject? NextTarget(Vector3 from)
    {
        foreach (var v in _volumes) if (v.ActiveInScene) return v;
        int n = LevelSelection.LevelNo;
        if (!Gm.Tps.ActiveInScene || n >= Gm.Enemy.Length) return null;
        return MissionGunner.NearestStanding(Gm.Enemy[n], from);
    }

    private static void Show(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
    }
}
