using CityMissions.Engine.Audio;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Content.Traffic;
using CityMissions.Game.Gameplay;
using CityMissions.Game.Presentation;
using CityMissions.Kits.Character;
using CityMissions.Kits.Shooter;
using CityMissions.Kits.Vehicles;
using static CityMissions.Game.Content.Scenes.Gameplay.CityMap;
using static CityMissions.Game.Content.Scenes.Gameplay.CutScenes;
using static CityMissions.Game.Content.Scenes.Gameplay.PlayParts;

namespace CityMissions.Game.Content.Scenes.Gameplay;

/// <summary>The player's bodies: the three vehicles with their mid-level cut scenes, the walker and the shooter.</summary>
internal static class PlayerBodies
{
    // Collider footprints of the three vehicles (width, length), from their shapes.
    private static readonly (double Width, double Length)[] Footprints = { (1.7, 3.6), (1.9, 4.3), (2.0, 5.0) };
    // Kilograms, as a person's (HumanBody): a car shoves people aside rather than stopping at them.
    private static readonly double[] Masses = { 1100, 1300, 1700 };

    public static DraftObject Vehicles() => new DraftObject("Vehicles").Holding(Enumerable.Range(0, VehicleModels.Count).Select(Vehicle));

    private static DraftObject Vehicle(int v)
    {
        var (w, l) = Footprints[v];
        return new DraftObject($"Vehicle{v}").Tagged("Player").Hidden().Put(TileAt(0, 10)).With(
                DraftPart.Of<RigidBody>().Set(nameof(RigidBody.Mass), Masses[v]),
                Handling(v),
                DraftPart.Of<Collider>().Set(nameof(Collider.Size), new[] { w, 1.4, l }),
                // The engine: the car turns its note up with the speed.
                Sound("engine").Set(nameof(AudioSource.Loop), true),
                PlayerPart(),
                DraftPart.Of<CarLook>(),
                DraftPart.Of<ChngTexture>()
                    .Set(nameof(ChngTexture.CarTextures), Enumerable.Range(0, VehiclePaint.Levels).Select(n => VehiclePaint.TextureName(v, n)).ToArray())
                    .Set(nameof(ChngTexture.CarMaterial), VehiclePaint.MaterialName(v)))
            .Holding(VehicleModels.Shapes(v, driven: true));
    }

    private static DraftPart Handling(int v)
    {
        var h = DraftPart.Of<Vehicle>();
        switch (v)
        {
            // City speeds: out of a corner to the top speed within a block, and a touch of the brake for the
            // next; the lock holds at speed with about one and a half g of grip, so the corner's circle is small.
            // The turn's top rate lies just over what the corner's circle needs, so a key held late forgives.
            case 0: // the hatchback: what a newcomer starts with
                h.Set(nameof(Kits.Vehicles.Vehicle.TopSpeed), 21).Set(nameof(Kits.Vehicles.Vehicle.Acceleration), 6.5).Set(nameof(Kits.Vehicles.Vehicle.Grip), 7.5)
                    .Set(nameof(Kits.Vehicles.Vehicle.TurningRadius), 5.5).Set(nameof(Kits.Vehicles.Vehicle.SteerFadeSpeed), 9)
                    .Set(nameof(Kits.Vehicles.Vehicle.MaxTurnRate), 68);
                break;
            case 1: // the quick car: faster everywhere, and it wants braking for a corner
                h.Set(nameof(Kits.Vehicles.Vehicle.TopSpeed), 30).Set(nameof(Kits.Vehicles.Vehicle.Acceleration), 9.5).Set(nameof(Kits.Vehicles.Vehicle.Grip), 8.5)
                    .Set(nameof(Kits.Vehicles.Vehicle.TurningRadius), 5.8).Set(nameof(Kits.Vehicles.Vehicle.SteerFadeSpeed), 10.5)
                    .Set(nameof(Kits.Vehicles.Vehicle.MaxTurnRate), 76);
                break;
            default: // the heavy one: slow to get going, wide round corners, longer to stop
                h.Set(nameof(Kits.Vehicles.Vehicle.TopSpeed), 19).Set(nameof(Kits.Vehicles.Vehicle.Acceleration), 5).Set(nameof(Kits.Vehicles.Vehicle.Grip), 6.5)
                    .Set(nameof(Kits.Vehicles.Vehicle.TurningRadius), 6.2).Set(nameof(Kits.Vehicles.Vehicle.SteerFadeSpeed), 8)
                    .Set(nameof(Kits.Vehicles.Vehicle.MaxTurnRate), 57)
                    .Set(nameof(Kits.Vehicles.Vehicle.BrakeDeceleration), 18);
                break;
        }
        return h;
    }

    /// <summary>Per vehicle, a holder of one mid-level cut scene per level (empty where the level has none).</summary>
    public static DraftObject CutSeen()
    {
        var holders = new List<DraftObject>();
        for (int v = 0; v < VehicleModels.Count; v++)
        {
            string root = $"/CutSeen/Vehicle{v}";
            var cuts = new List<DraftObject>();
            for (int n = 0; n < TextureContent.LevelCount; n++)
                cuts.Add(LevelPlans.MidText.TryGetValue(n, out var text) ? MidCut(root, v, n, text) : new DraftObject($"Cut{n}").Hidden());
            holders.Add(new DraftObject($"Vehicle{v}").Holding(cuts));
        }
        return new DraftObject("CutSeen").Holding(holders);
    }

    // Level 4's line is a call: the camera comes round from the city side to high behind the car, not
    // over the river's rail. Level 0's is about a van, which is the subject of its own shot.
    private static DraftObject MidCut(string root, int v, int n, string text)
    {
        var (cpos, cutYaw) = LevelPlans.All[n].Cut;
        double yaw = cutYaw * (Math.PI / 180.0);
        var fwd = new[] { Math.Sin(yaw), 0, Math.Cos(yaw) };
        var right = new[] { fwd[2], 0, -fwd[0] };
        double[] At(double ahead, double aside, double height) =>
            new[] { R(cpos[0] + fwd[0] * ahead + right[0] * aside), height, R(cpos[2] + fwd[2] * ahead + right[2] * aside) };
        text = string.Format(text, LevelPlans.VehicleNames[v]);
        if (n == 0) return VanCut(root, v, cutYaw, At, text);
        double dist = 7 + v * 1.5;
        var pts = new[] { At(dist * 0.1, -dist, 2.4), At(-dist * 0.9, -dist * 0.5, 3.4), At(-dist * 1.5, 0, 4.8) };
        return CutScene(root, $"Cut{n}", LevelRules.MidCutScene, pts, At(2.5, 0, 1), text).Hidden();
    }

    // The car waits short of the crossing; a van waiting at the side street on the right pulls out,
    // turns up the road ahead of it and drives off towards the harbour. The camera stands back in the
    // far lane, behind the car and to its left, so the van is seen past the car the whole way (from
    // the right, the corner's tree hides it), and the street is cleared as far as the harbour road
    // so that the van is the one vehicle on the move.
    private static DraftObject VanCut(string root, int v, double cutYaw, Func<double, double, double, double[]> at, string text)
    {
        // Where the van waits (ahead of the car and to its right), the radius of its right turn, and
        // how far up the road it stops, short of the harbour road.
        const double StopAhead = 17.5, StopAside = 11, Radius = 8.5, Last = 42;
        var path = new List<(double[] Pos, double Yaw)> { (at(StopAhead, StopAside, 0), cutYaw - 90) };
        for (int deg = 30; deg <= 90; deg += 30)
        {
            double a = deg * (Math.PI / 180.0);
            path.Add((at(StopAhead + Radius * (1 - Math.Cos(a)), Radius * (1 - Math.Sin(a)), 0), cutYaw - 90 + deg));
        }
        for (double ahead = StopAhead + Radius + 4.5; ahead <= Last; ahead += 4.5) path.Add((at(ahead, 0, 0), cutYaw));
        var van = Moving(root + "/Cut0", "Van", path.ToArray(), 9, t => Car("Van", path[0].Pos, path[0].Yaw, "#e0a020", t, TrafficModels.Kind.Van), delay: 2);
        double back = v * 1.2;
        var pts = new[] { at(-7 - back, -7.5, 2.6), at(-8.5 - back, -7, 3.1), at(-10 - back, -6, 3.6) };
        return CutScene(root, "Cut0", LevelRules.MidCutScene, pts, at(19, 2, 1.2), text, van, clearReach: 50).Hidden();
    }

    // Level 1 opens on foot here: at the alley's mouth, clear of the street's lanes, facing up it to the contact.
    public static DraftObject OnFoot() => new DraftObject("Tpc").Hidden().With(DraftPart.Of<Tpc>()).Holding(
        new DraftObject("Body").Put(new double[] { 80, 0, -53 }).Tagged("Player").With(Body(0.7, PlayerPart())),
        new DraftObject("Camera").Put(new double[] { 80, 2.6, -57 }).With(Camera(10, 60)),
        // Worn: the kit carries it with the body, so it sits on the walker's back in the body's frame.
        Shaped("Backpack", new double[] { 80, 0, -53 }, Shape(nameof(ShapeKind.Box), new[] { 0.42, 0.5, 0.22 }, "#c8a040", offset: new[] { 0, 1.18, -0.26 })));

    /// <summary>The shooter's HUD parts, switched by <see cref="TPS_Player"/>.</summary>
    public static readonly string[] HudParts =
    {
        nameof(TPS_Player.CrossHair), nameof(TPS_Player.HB), nameof(TPS_Player.HitMarker), nameof(TPS_Player.BulletCount),
        nameof(TPS_Player.TPS_JS), nameof(TPS_Player.TPS_PI), nameof(TPS_Player.TPS_WI), nameof(TPS_Player.PW), nameof(TPS_Player.Radar),
    };

    public const string ShooterHudPath = "/Canvas/ShooterHud";

    public static DraftObject Shooter()
    {
        var hudSwitch = DraftPart.Of<TPS_Player>();
        foreach (var part in HudParts) hudSwitch.Set(part, ShooterHudPath + "/" + part);
        return new DraftObject("Tps").Hidden().With(DraftPart.Of<Tps>(), hudSwitch, Sound("shot").Set(nameof(AudioSource.Volume), PlayParts.ShotVolume),
                DraftPart.Of<FailCause>().Set(nameof(FailCause.Reason), LevelPlans.ShotFail)).Holding(
            new DraftObject("Body").Put(new double[] { 0, 0, 4 }).Tagged("Player").With(Body(0.8, PlayerPart())).Holding(
                // A shaped body keeps the kit from adding its own torso and head; it adds the limbs.
                Shaped("Torso", new[] { 0, 1.15, 0 }, Shape(nameof(ShapeKind.Box), new[] { 0.5, 0.65, 0.3 }, "#3a5a3a")),
                Shaped("Head", new[] { 0, 1.68, 0 }, Shape(nameof(ShapeKind.Sphere), new[] { 0.3, 0.3, 0.3 }, "#e0b08a")),
                Shaped("Gun", new[] { 0.3, 1.3, 0.4 }, Shape(nameof(ShapeKind.Box), new[] { 0.1, 0.12, 0.6 }, "#151515"))),
            new DraftObject("Camera").Put(new[] { 0.8, 2.2, 1 }).With(Camera(10, 60)));
    }
}
