using CityMissions.Engine.Audio;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Content.Traffic;
using CityMissions.Game.Gameplay;
using CityMissions.Kits.Shooter;
using static CityMissions.Game.Content.Scenes.Gameplay.CityMap;
using static CityMissions.Game.Content.Scenes.Gameplay.CutScenes;
using static CityMissions.Game.Content.Scenes.Gameplay.PlayParts;

namespace CityMissions.Game.Content.Scenes.Gameplay;

/// <summary>One level's objects: its opening, markers, play items, closing scenes and enemies.</summary>
internal static class LevelObjects
{
    private const string Grey = "#4a4a4a";

    /// <summary>Where level 3's gunmen left their car, across the east crossing.</summary>
    private static readonly double[] DarkCarAt = { 34, 0, 7 };

    public static DraftObject Build(int n)
    {
        var d = LevelPlans.All[n];
        string root = $"/Levels/Level{n}";
        var level = new DraftObject($"Level{n}").Hidden().Holding(Intro(n, d, root));
        // Met on foot before anything else is switched on, so it sits outside the level's items.
        // The lock-up stands there from the start, behind the contact in his scene.
        if (n == 1) level.Holding(Told(Volume("Contact", "Character", new double[] { 80, 0, -45 }, new double[] { 4, 4, 4 }), n), AlleyClutter(), LockUp(new double[] { 80, 0, -36 }));
        level.Holding(Marker("StartPos", d.Start.Pos, d.Start.Yaw));
        // The bay the intro shows the car parked in.
        if (n == 2) level.Holding(ParkingBay(d.Start.Pos, d.Start.Yaw));
        level.Holding(n == 3 ? Level3Closing(d, root) : Marker("CutPos", d.Cut.Pos, d.Cut.Yaw));
        level.Holding(Marker("EndPos", d.End.Pos, d.End.Yaw));
        level.Holding(new DraftObject("Items").Hidden().Holding(Items(n, d)));
        // Live from the first frame, not with the items: level 1's walker is out before its items come.
        level.Holding(HarbourWater());
        level.Holding(Marker("TpcPos", d.Tpc.Pos, d.Tpc.Yaw));
        level.Holding(EndAnim(n, d, root));
        var enemies = new DraftObject("Enemies").Hidden().Holding(LevelPlans.EnemiesOf(n).Select((p, i) => Enemy($"Enemy{i}", p, n)));
        if (LevelPlans.FightText.TryGetValue(n, out var fight)) enemies.With(DraftPart.Of<Objective>().Set(nameof(Objective.Text), fight));
        level.Holding(enemies);
        return level.Holding(Marker("TpsPos", d.Tps.Pos, d.Tps.Yaw));
    }

    // Level 1 has no opening flight: its cut scene is the contact's, hidden until he is met.
    private static DraftObject Intro(int n, LevelPlan d, string root)
    {
        if (n == 1)
        {
            // Seen from the street at the alley's mouth, the camera edging in: the two men, the
            // lock-up behind them and the walls either side; never inside the lane, whose walls
            // would fill the picture.
            var contact = new double[] { 80, 1.4, -43 };
            var mouth = new[] { new[] { 78.4, 3.0, -53.8 }, new[] { 79.3, 2.8, -52.4 }, new[] { 80.3, 2.6, -51.0 } };
            return CutScene(root, "Intro", LevelIntro.ContactScene, mouth, contact, LevelPlans.ContactText, new[]
            {
                Person("Contact", new[] { 79.2, 0, -44.6 }, 80, "#7a2e2e"),
                Person("Courier", new[] { 81.2, 0, -44.3 }, -100, "#2e5c7a"),
                Car("Parked", new[] { 87.5, 0, -52.6 }, 90, "#55585e"),
                // "Take the car in the lock-up": it stands inside, seen past the two men, where it is handed over.
                YourCar(d.Start.Pos, d.Start.Yaw),
            }).Hidden();
        }
        double secs = LevelIntro.SecondsOf(n);
        double sx = d.Start.Pos[0], sz = d.Start.Pos[2];
        var flight = n is 0 or 4 or 6
            ? new[] { new[] { n == 6 ? sx - 90 : sx + 90, 80, sz - 170 }, new[] { sx - 40, 55, sz - 100 }, new[] { sx - 20, 30, sz - 40 }, new[] { sx, 8, sz - 14 } }
            : new[] { new[] { sx - 60, 60, sz - 80 }, new[] { sx - 20, 40, sz - 40 }, new[] { sx, 14, sz - 18 } };
        string ir = root + "/Intro";
        var props = new List<DraftObject>();
        props.AddRange(Moving(ir, "Van", new[] { (TileAt(2, 10), 0.0), (TileAt(2, 5), 0.0), (TileAt(2, 3), 0.0) }, secs * 0.8,
            t => Car("Van", TileAt(2, 10), 0, "#d0d0d0", t, TrafficModels.Kind.Van)));
        props.AddRange(Moving(ir, "Walker", new[] { (new double[] { -6, 0, -22 }, 90.0), (new double[] { 6, 0, -22 }, 90.0), (new double[] { 6, 0, -34 }, 180.0) }, secs * 0.9,
            t => Person("Walker", new double[] { -6, 0, -22 }, 90, "#3f7a3a", t)));
        var focus = new[] { sx, 1, sz };
        // "Your car waits on the south side of town", "Your car is parked on the corner": the flight
        // comes down onto it, where play then finds it. (Each such car holds all three models, which
        // the scene's load pays for, so only the openings whose lines name the car have one.)
        if (n is 0 or 2) props.Add(YourCar(d.Start.Pos, d.Start.Yaw));
        switch (n)
        {
            case 2:
                props.Add(Person("Client", new double[] { -112, 0, 26 }, 200, "#6a4a8a"));
                // The client's driver leaves him and drives off up the road and along the harbour road.
                var away = new (double[], double)[]
                {
                    (new double[] { -115, 0, 30 }, 0), (new double[] { -111, 0, 35 }, 90), (new double[] { -96, 0, 35 }, 90),
                    (new double[] { -81, 0, 35 }, 90), (new double[] { -66, 0, 35 }, 90),
                };
                props.AddRange(Moving(ir, "Sedan", away, secs * 0.5, t => Car("Sedan", away[0].Item1, 0, "#202020", t), delay: secs * 0.3));
                break;
            case 3:
                focus = new double[] { 38, 1, 0 };
                // Down low enough at the end that the lookouts by their car can be made out.
                // Over the roofs most of the way, not threading between the towers, then down the street.
                flight = new[] { new double[] { 170, 52, 0 }, new double[] { 108, 50, -4 }, new double[] { 72, 24, -6 }, new double[] { 57, 8, -6 } };
                props.AddRange(LevelPlans.EnemiesOf(3).Select((p, i) => Person($"Lookout{i}", p, 90, Grey)));
                props.Add(Car("DarkCar", DarkCarAt, 95, "#1a1a1a"));
                break;
            case 4:
                props.AddRange(Moving(ir, "Lorry", new[] { (TileAt(4, 10), 90.0), (TileAt(12, 10), 90.0), (TileAt(12, 3), 0.0) }, secs * 0.9,
                    t => Car("Lorry", TileAt(4, 10), 90, "#3a6a9a", t, TrafficModels.Kind.Lorry)));
                break;
            case 5:
                focus = new double[] { 0, 1, -34 };
                // Down among the trees by the second line, so the six can be made out.
                flight = new[] { new double[] { 0, 55, 40 }, new double[] { -24, 20, 4 }, new double[] { -18, 9, -8 }, new double[] { -14, 7, -12 } };
                var gunmen = LevelPlans.EnemiesOf(5);
                for (int i = 0; i < gunmen.Length; i++)
                {
                    var p = gunmen[i];
                    string name = $"Gunman{i}";
                    props.AddRange(Moving(ir, name, new[] { (new[] { p[0] - 2, 0, p[2] }, 90.0), (new[] { p[0] + 2, 0, p[2] }, -90.0), (new[] { p[0] - 2, 0, p[2] }, 90.0) },
                        4 + i * 0.5, t => Person(name, p, 90, Grey, t), loop: true));
                }
                break;
            case 6:
                // "Across the south side and up to the east harbour": down the line of the south side's
                // street from the west, the harbour off to the north-east, ending low over the start.
                focus = new double[] { 10, 4, sz + 2 };
                flight = new[] { new[] { sx - 110, 60, sz - 15 }, new[] { sx - 55, 32, sz - 8 }, new[] { sx - 10, 3.2, sz - 0.5 } };
                // A patrol comes west in its lane, stopping short of the player's car.
                double[] Lane(int column) => new[] { TileAt(column, 8)[0], 0, TileAt(column, 8)[2] + Tile / 4 };
                props.AddRange(Moving(ir, "Patrol", new[] { (Lane(12), -90.0), (Lane(7), -90.0), (Lane(2), -90.0) }, secs,
                    t => Car("Patrol", Lane(12), -90, "#2c4fa0", t, TrafficModels.Kind.Police)));
                break;
        }
        return CutScene(root, "Intro", secs, flight, focus, LevelPlans.IntroText[n], props);
    }

    // Level 3's CutSeenPos is also its closing scene: a marker that holds a cut scene, built in world
    // places and then moved into the marker's own frame.
    private static DraftObject Level3Closing(LevelPlan d, string root)
    {
        var cpos = d.Cut.Pos;
        // Round the east side, looking west across the crossing: the police cars and the officer, all
        // to the west of it, stay whole in the frame and never pass close by the lens.
        var closing = CutScene(root, "CutPos", LevelRules.All[3].ClosingCutScene, Around(cpos, 19, 7.5, 50, 128, 5), new[] { cpos[0], 1, cpos[2] }, LevelPlans.Level3Closing, new[]
        {
            Car("Police", new double[] { 32, 0, 8 }, 200, "#2c4fa0", kind: TrafficModels.Kind.Police),
            Car("Police2", new double[] { 34, 0, -10 }, 330, "#2c4fa0", kind: TrafficModels.Kind.Police),
            Person("Officer", new double[] { 36, 0, 2 }, -90, "#1f2f5a"),
        }, clearReach: 40); // the street east of the crossing, which the lens looks along at first
        closing.Put(cpos).Turned(0, d.Cut.Yaw, 0).Hidden();
        double yaw = d.Cut.Yaw * (Math.PI / 180.0);
        double cos = Math.Cos(yaw), sin = Math.Sin(yaw);
        double[] Local(double[] p)
        {
            double dx = p[0] - cpos[0], dy = p[1] - cpos[1], dz = p[2] - cpos[2];
            return new[] { R(dx * cos - dz * sin), R(dy), R(dx * sin + dz * cos) };
        }
        foreach (var ch in closing.Children)
        {
            if (ch.Position != null) ch.At(Local(ch.Position));
            if (ch.Rotation is { } r) ch.Turned(r[0], R(r[1] - d.Cut.Yaw), r[2]);
            if (ch.Name == "Path")
                foreach (var g in ch.Children) g.At(Local(g.Position!));
        }
        return closing;
    }

    // The route's volumes in the order the player meets them, then the rest.
    private static IEnumerable<DraftObject> Items(int n, LevelPlan d)
    {
        foreach (var (name, tag, pos) in d.Route)
            // A driving goal spans the whole street, so it is met in any lane and at any speed.
            yield return Told(Volume(name, tag, pos, tag is "CarSit" or "Character" ? new double[] { 4, 4, 4 } : new double[] { Tile, 4, Tile }), n);
        if (n == 1)
        {
            yield return Told(Volume("Car", "CarSit", new double[] { 80, 0, -40.5 }, new double[] { 4, 4, 4 }), n);
            // From the crossing the street up from the lock-up meets to the warehouse's door: driven
            // straight on up that street, a newcomer is stopped here, not carried on into the harbour.
            yield return Told(Volume("Warehouse", "EndAnimTrigger", new double[] { 90, 0, 40 }, new double[] { 40, 4, 14 }), n);
            // The smugglers wait in sheds on the quays either side of the warehouse.
            foreach (var (e, i) in LevelPlans.EnemiesOf(1).Select((e, i) => (e, i)))
                yield return Shed($"Shed{i}", new[] { e[0], 0, e[2] + 4.5 });
        }
        if (n is 0 or 4 or 6)
        {
            var e = d.End.Pos;
            yield return new DraftObject("Cones").Holding(Enumerable.Range(0, 3).Select(i =>
                Shaped($"Cone{i}", new[] { e[0] + (i - 1) * 4, 0, e[2] + 9 }, Shape(nameof(ShapeKind.Cone), new[] { 0.6, 1, 0.6 }, "#f28c28", still: true))));
        }
    }

    // A lock-up: brick walls and a roof, shutters rolled up at both ends, the player walking in at the
    // back; a side door for the look of it. The car is handed over inside, where the contact's scene
    // shows it, and the chase camera starts behind the back, looking in through it. The doors and the
    // roof stand higher than the chase camera rides, so driving out it passes under them and never
    // slides along over the roof. The walls are not solid, so nothing is caught on them.
    private static DraftObject LockUp(double[] at)
    {
        const string Brick = "#8c4a38", Roof = "#4a4c52", Door = "#3a3026";
        // Wall height, and the bottom of the rolled-up shutters: both clear of the chase camera's 3.6 m.
        const double H = 4.3, Roll = 3.95;
        double x = at[0], z = at[2];
        DraftObject Part(string name, double[] pos, double[] size, string colour, string? material = null) =>
            Shaped(name, pos, Shape(nameof(ShapeKind.Box), size, colour, material: material, still: true));
        return new DraftObject("LockUp").Holding(
            Part("Floor", new[] { x, 0.03, z + 0.5 }, new[] { 4.4, 0.05, 7 }, "#6e6c68"),
            Part("WallL", new[] { x - 2.2, H / 2, z + 0.5 }, new[] { 0.3, H, 7 }, Brick),
            Part("WallR", new[] { x + 2.2, H / 2, z + 0.5 }, new[] { 0.3, H, 7 }, Brick),
            Part("BackL", new[] { x - 2, H / 2, z - 3 }, new[] { 0.7, H, 0.3 }, Brick),
            Part("BackR", new[] { x + 2, H / 2, z - 3 }, new[] { 0.7, H, 0.3 }, Brick),
            Part("BackShutter", new[] { x, (Roll + H) / 2, z - 3 }, new[] { 4.7, H - Roll, 0.3 }, "#ffffff", CityTextures.ShutterMaterial),
            Part("SideDoor", new[] { x - 2.37, 1.05, z - 1.5 }, new[] { 0.06, 2.1, 0.9 }, Door),
            Part("Roof", new[] { x, H + 0.12, z + 0.5 }, new[] { 5, 0.25, 7.6 }, Roof),
            Part("Shutter", new[] { x, (Roll + H) / 2, z + 4 }, new[] { 4.1, H - Roll, 0.2 }, "#ffffff", CityTextures.ShutterMaterial),
            Part("Sign", new[] { x, H + 0.5, z + 4.05 }, new[] { 2.2, 0.4, 0.08 }, "#e0c060"),
            Part("Lamp", new[] { x + 1.6, H + 0.1, z + 4.12 }, new[] { 0.4, 0.16, 0.2 }, "#fff0b4"));
    }

    // The alley where the contact waits and the lock-up stands: bins, skips, crates and bags along
    // both walls, clear of the back doors and of the way up the middle from the street to the car.
    private static DraftObject AlleyClutter()
    {
        const string Skip = "#2f5a3c", Lid = "#22402c", Bin = "#5a5e64", Bag = "#1c1c1e", Wood = "#8a6a3c";
        DraftObject Box(string name, double[] at, double[] size, string colour) => Shaped(name, at, Shape(nameof(ShapeKind.Box), size, colour, still: true));
        return new DraftObject("Alley").Holding(
            Box("SkipE", new[] { 83.2, 0.65, -48 }, new[] { 1.2, 1.3, 2 }, Skip),
            Box("SkipELid", new[] { 83.2, 1.34, -48 }, new[] { 1.3, 0.08, 2.1 }, Lid),
            Shaped("BinE", new[] { 83.3, 0.5, -45.6 }, Shape(nameof(ShapeKind.Cylinder), new[] { 0.6, 1, 0.6 }, Bin, still: true)),
            Shaped("BagE", new[] { 82.9, 0.3, -49.6 }, Shape(nameof(ShapeKind.Sphere), new[] { 0.7, 0.6, 0.7 }, Bag, still: true)),
            Box("CrateE0", new[] { 83.2, 0.5, -31.5 }, new[] { 1.0, 1, 1 }, Wood),
            Box("CrateE1", new[] { 83.2, 1.5, -31.4 }, new[] { 0.9, 0.9, 0.9 }, Wood),
            Box("SkipW", new[] { 76.8, 0.65, -44 }, new[] { 1.2, 1.3, 2 }, Skip),
            Box("SkipWLid", new[] { 76.8, 1.34, -44 }, new[] { 1.3, 0.08, 2.1 }, Lid),
            Shaped("BinW", new[] { 76.7, 0.5, -48.2 }, Shape(nameof(ShapeKind.Cylinder), new[] { 0.6, 1, 0.6 }, Bin, still: true)),
            Shaped("BagW", new[] { 77.0, 0.3, -49.3 }, Shape(nameof(ShapeKind.Sphere), new[] { 0.7, 0.6, 0.7 }, Bag, still: true)),
            Box("Pallets", new[] { 76.8, 0.3, -31 }, new[] { 1.2, 0.6, 1.2 }, Wood));
    }

    // A small tin shed on a quay, its door to the street (south) and a pitched roof.
    private static DraftObject Shed(string name, double[] at)
    {
        const string Tin = "#6f7f86", Roof = "#4c565c";
        double x = at[0], z = at[2];
        return new DraftObject(name).Holding(
            Shaped("Walls", new[] { x, 1.4, z }, Shape(nameof(ShapeKind.Box), new[] { 4.2, 2.8, 3.4 }, Tin, still: true)),
            Shaped("Roof", new[] { x, 3.2, z }, Shape(nameof(ShapeKind.Wedge), new[] { 4.5, 0.8, 3.7 }, Roof, still: true)),
            Shaped("Door", new[] { x - 0.8, 1.05, z - 1.72 }, Shape(nameof(ShapeKind.Box), new[] { 1, 2.1, 0.06 }, "#2a2622", still: true)),
            Shaped("Window", new[] { x + 1.1, 1.7, z - 1.72 }, Shape(nameof(ShapeKind.Box), new[] { 1, 0.6, 0.06 }, "#2a3b55", still: true)));
    }

    // A marked parking bay round a car standing at a kerb, close in so that the traffic passing in
    // the lane beside it does not take it for a car in its way: white lines on both sides and across
    // the back, open at the front, the sign on the kerb at its back. Laid out along the car's heading,
    // which is a whole number of half turns (the lines stay square to the street).
    private static DraftObject ParkingBay(double[] at, double yaw)
    {
        const string Paint = "#e8e8e0";
        double turn = Math.Cos(yaw * (Math.PI / 180.0));
        double[] P(double right, double y, double ahead) => new[] { R(at[0] + right * turn), y, R(at[2] + ahead * turn) };
        return new DraftObject("Bay").Holding(
            Shaped("LineL", P(-1.3, 0.04, 0), Shape(nameof(ShapeKind.Box), new[] { 0.15, 0.02, 6 }, Paint, still: true)),
            Shaped("LineR", P(1.3, 0.04, 0), Shape(nameof(ShapeKind.Box), new[] { 0.15, 0.02, 6 }, Paint, still: true)),
            Shaped("LineBack", P(0, 0.04, -3), Shape(nameof(ShapeKind.Box), new[] { 2.75, 0.02, 0.15 }, Paint, still: true)),
            Shaped("Post", P(1.5, 1.1, -3.2), Shape(nameof(ShapeKind.Box), new[] { 0.08, 2.2, 0.08 }, "#3c3e42", still: true)),
            Shaped("ParkSign", P(1.5, 2.1, -3.2), Shape(nameof(ShapeKind.Box), new[] { 0.5, 0.5, 0.05 }, "#2050b0", still: true)));
    }

    /// <summary>A route volume with the objective line it gives, if the level has one for it.</summary>
    private static DraftObject Told(DraftObject volume, int n)
    {
        var text = LevelPlans.ObjectiveOf(n, volume.Name);
        return text.Length == 0 ? volume : volume.With(DraftPart.Of<Objective>().Set(nameof(Objective.Text), text));
    }

    // The end animation (levels 1 and 3, before the shooting) or the closing one (levels 2 and 4).
    private static DraftObject EndAnim(int n, LevelPlan d, string root)
    {
        var ep = d.End.Pos;
        if (LevelPlans.EndAnimText.TryGetValue(n, out var endText))
        {
            double secs = LevelRules.All[n].BeforeShootingSeconds;
            var enemies = LevelPlans.EnemiesOf(n);
            var props = new List<DraftObject>();
            string er = root + "/EndAnim";
            for (int i = 0; i < enemies.Length; i++)
            {
                var e = enemies[i];
                string name = $"Gunman{i}";
                if (n == 1)
                    // "Two smugglers step out from the sheds", as that line comes up: out of the shed's
                    // door, to where the fight finds them.
                    props.AddRange(Moving(er, name, new[] { (new[] { e[0] - 0.8, 0, e[2] + 3.2 }, 180.0), (new[] { e[0], 0, e[2] }, YawTo(e, ep)) },
                        4, t => Person(name, new[] { e[0] - 0.8, 0, e[2] + 3.2 }, 180, Grey, t), delay: secs / 3 + 0.5));
                else props.Add(Person(name, new[] { e[0], 0, e[2] }, YawTo(e, ep), Grey));
            }
            // Level 3's gunmen block the crossing with the dark car the tip-off showed.
            if (n == 3) props.Add(Car("DarkCar", DarkCarAt, 95, "#1a1a1a"));
            // Frame the car and the gunmen together; level 1's from low on the street, so the two by the
            // sheds are more than dots.
            var mid = new[] { (ep[0] + enemies.Sum(e => e[0]) / enemies.Length) / 2, 1, (ep[2] + enemies.Sum(e => e[2]) / enemies.Length) / 2 };
            var orbit = n == 1 ? Around(mid, 18, 6, 140, 220, 4) : Around(mid, 20, 14, 130, 230, 4);
            return CutScene(root, "EndAnim", secs, orbit, mid, endText, props).Hidden();
        }
        if (LevelPlans.ClosingText.TryGetValue(n, out var closingText))
        {
            double secs = LevelRules.All[n].EndSceneSeconds;
            // Level 2's client came by car; level 4's harbour master walks out from the quay, where the
            // crates go down by the warehouse's loading door.
            var props = n == 4
                ? Enumerable.Range(0, 4).Select(i => Crate($"Crate{i}", new[] { ep[0] - 5 + i * 1.5, 0.6, ep[2] + 11 }))
                    .Append(Person("Buyer", new[] { ep[0] - 1, 0, ep[2] + 5 }, 180, "#1f3a5a")).ToList()
                : new List<DraftObject>
                {
                    Car("Client", new[] { ep[0] + 6, 0, ep[2] + 5 }, -90, "#202020"),
                    Person("Buyer", new[] { ep[0] + 3, 0, ep[2] + 2 }, 180, "#6a4a8a"),
                };
            props.Add(YourCar(new[] { ep[0], 0, ep[2] }, d.End.Yaw));
            // Far enough round that the client's car, 8 m off, never passes close by the lens, cut by the frame's edge.
            return CutScene(root, "EndAnim", secs, Around(ep, 15, 5.5, 200, 380, 5), new[] { ep[0], 1, ep[2] }, closingText, props).Hidden();
        }
        return new DraftObject("EndAnim").Hidden();
    }

    // The kit builds the figure (limbs and a health bar); the body is a solid the shots and the car meet.
    private static DraftObject Enemy(string name, double[] pos, int n)
    {
        var t = FightTuning.Of(n);
        var parts = Body(0.8, Sound("shot").Set(nameof(AudioSource.Volume), ShotVolume),
            DraftPart.Of<Enemy>()
                .Set(nameof(Kits.Shooter.Enemy.HoldFireSeconds), t.HoldFire)
                .Set(nameof(Kits.Shooter.Enemy.UnseenHoldSeconds), t.UnseenHold)
                .Set(nameof(Kits.Shooter.Enemy.UnopposedSeconds), t.Unopposed)
                .Set(nameof(Kits.Shooter.Enemy.AwareDistance), t.Aware)
                .Set(nameof(Kits.Shooter.Enemy.Speed), t.Speed)
                .Set(nameof(Kits.Shooter.Enemy.Damage), t.Damage)
                .Set(nameof(Kits.Shooter.Enemy.FireInterval), t.FireInterval)
                .Set(nameof(Kits.Shooter.Enemy.Accuracy), t.Accuracy)
                .Set(nameof(Kits.Shooter.Enemy.SureRange), t.SureRange)
                .Set(nameof(Kits.Shooter.Enemy.FarAccuracy), t.FarAccuracy)
                .Set(nameof(Kits.Shooter.Enemy.MovingAccuracy), t.MovingAccuracy));
        return new DraftObject(name).Put(pos).Turned(0, 180, 0).With(parts);
    }
}
