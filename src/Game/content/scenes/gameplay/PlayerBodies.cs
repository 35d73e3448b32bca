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
            case 0:
                h.Set(nameof(Kits.Vehicles.Vehicle.TopSpeed), 26).Set(nameof(Kits.Vehicles.Vehicle.Acceleration), 9).Set(nameof(Kits.Vehicles.Vehicle.Grip), 7).Set(nameof(Kits.Vehicles.Vehicle.TurningRadius), 5.5)
                    .Set(nameof(Kits.Vehicles.Vehicle.SteerFadeSpeed), 7.5);
                break;
            case 1:
                h.Set(nameof(Kits.Vehicles.Vehicle.TopSpeed), 34).Set(nameof(Kits.Vehicles.Vehicle.Acceleration), 12).Set(nameof(Kits.Vehicles.Vehicle.Grip), 8).Set(nameof(Kits.Vehicles.Vehicle.TurningRadius), 5.8)
                    .Set(nameof(Kits.Vehicles.Vehicle.SteerFadeSpeed), 8.5);
                break;
            default:
                h.Set(nameof(Kits.Vehicles.Vehicle.TopSpeed), 24).Set(nameof(Kits.Vehicles.Vehicle.Acceleration), 7.5).Set(nameof(Kits.Vehicles.Vehicle.Grip), 6).Set(nameof(Kits.Vehicles.Vehicle.TurningRadius), 6.2)
                    .Set(nameof(Kits.Vehicles.Vehicle.SteerFadeSpeed), 7).Set(nameof(Kits.Vehicles.Vehicle.BrakeDeceleration), 18);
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

    // The camera comes round from the vehicle's side to high behind it, so what crosses ahead is seen
    // over the bonnet and never passes the lens. In level 0 a van pulls out of the side street on the
    // right and turns up the road ahead; level 4's line is a call, so nothing passes.
    private static DraftObject MidCut(string root, int v, int n, string text)
    {
        var (cpos, cutYaw) = LevelPlans.All[n].Cut;
        double yaw = cutYaw * (Math.PI / 180.0);
        var fwd = new[] { Math.Sin(yaw), 0, Math.Cos(yaw) };
        var right = new[] { fwd[2], 0, -fwd[0] };
        double dist = 7 + v * 1.5;
        double[] At(double ahead, double aside, double height) =>
            new[] { R(cpos[0] + fwd[0] * ahead + right[0] * aside), height, R(cpos[2] + fwd[2] * ahead + right[2] * aside) };
        var pts = new[] { At(dist * 0.1, dist, 2.4), At(-dist * 0.9, dist * 0.5, 3.4), At(-dist * 1.5, 0, 4.8) };
        var focus = At(2.5, 0, 1);
        var props = n != 0 ? Array.Empty<DraftObject>() : Moving(root + $"/Cut{n}", "Van", new[]
            {
                (At(5, 40, 0), cutYaw - 90), (At(5, 14, 0), cutYaw - 90), (At(12, 5, 0), cutYaw), (At(38, 5, 0), cutYaw),
            }, 8, t => Car("Van", At(5, 40, 0), cutYaw - 90, "#d0d0d0", t, TrafficModels.Kind.Van), delay: 3);
        return CutScene(root, $"Cut{n}", LevelRules.MidCutScene, pts, focus, string.Format(text, LevelPlans.VehicleNames[v]), props).Hidden();
    }

    // Level 1 opens on foot here: at the alley's mouth, clear of the street's lanes, facing up it to the contact.
    public static DraftObject OnFoot() => new DraftObject("Tpc").Hidden().With(DraftPart.Of<Tpc>()).Holding(
        new DraftObject("Body").Put(new double[] { 80, 0, -53 }).Tagged("Player").With(Body(0.7, PlayerPart())),
        new DraftObject("Camera").Put(new double[] { 80, 2.6, -57 }).With(Camera(10, 60)),
        Shaped("Backpack", new[] { 80, 1.3, -53 }, Shape(nameof(ShapeKind.Box), new[] { 0.45, 0.5, 0.25 }, "#c8a040")));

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
