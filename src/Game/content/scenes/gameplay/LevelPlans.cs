using CityMissions.Game.Presentation;
using static CityMissions.Game.Content.Scenes.Gameplay.CityMap;

namespace CityMissions.Game.Content.Scenes.Gameplay;

/// <summary>Every level's places, its enemies and its texts.</summary>
internal static class LevelPlans
{
    public static readonly LevelPlan[] All =
    {
        new((TileAt(0, 10), 0), (NorthLane(ShortOf(TileAt(0, 5))), 0), (TileAt(4, 3), 90), (TileAt(1, 10), 0), (TileAt(4, 3), 0),
            new[] { ("Mid", "MidTrigger", TileAt(0, 6)), ("DropOff", "EndTrigger", TileAt(4, 3)) }),
        new((new double[] { 80, 0, -35.6 }, 0), (TileAt(10, 5), 0), (new double[] { 100, 0, 44 }, -90), (new double[] { 80, 0, -53 }, 0), (new double[] { 97, 0, 34 }, 0),
            Array.Empty<(string, string, double[])>()),
        // The walker starts turned to the car, so the first thing seen in play is what to walk to.
        new((new double[] { -128.4, 0, 20 }, 180), (TileAt(0, 5), 0), (TileAt(6, 8), 90), (new double[] { -115, 0, 16 }, -65), (TileAt(6, 8), 0),
            new[] { ("Car", "CarSit", new[] { -124.5, 0, 20.5 }), ("DropOff", "EndTrigger", TileAt(6, 8)) }),
        new((TileAt(12, 10), 0), (new double[] { 40, 0, 0 }, -90), (new double[] { 46, 0, 0 }, -90), (TileAt(12, 9), 0), (new double[] { 48, 0, 3 }, -90),
            new[] { ("Ambush", "EndAnimTrigger", new double[] { 50, 0, 0 }) }),
        new((TileAt(4, 10), 90), (NorthLane(new double[] { 120, 0, -12 }), 0), (TileAt(2, 3), -90), (TileAt(4, 9), 0), (TileAt(2, 3), 0),
            new[] { ("Mid", "MidTrigger", new double[] { 120, 0, -22 }), ("Quay", "EndTrigger", TileAt(2, 3)) }),
        new((TileAt(6, 10), 0), (TileAt(6, 5), 0), (TileAt(6, 5), 0), (TileAt(6, 5), 0), (new double[] { 0, 0, 4 }, 180),
            Array.Empty<(string, string, double[])>()),
        new((TileAt(0, 8), 90), (TileAt(6, 8), 0), (new double[] { 120, 0, 34 }, 0), (TileAt(0, 9), 0), (TileAt(12, 3), 0),
            new[] { ("Finish", "EndTrigger", new double[] { 120, 0, 30 }) }),
    };

    /// <summary>
    /// A point of a north-south street moved into its north-bound lane, where the traffic keeps: a car
    /// parked there for a cut scene is passed, not run into, and nobody is left stopped in front of it.
    /// </summary>
    private static double[] NorthLane(double[] p) => new[] { p[0] + Tile / 4, p[1], p[2] };

    /// <summary>Where a north-bound car waits for a junction: short of the zebra on its south side.</summary>
    private static double[] ShortOf(double[] junction) => new[] { junction[0], junction[1], junction[2] - 12.5 };

    /// <summary>The hour each level is played at: the first run in the morning, the ambushes and the last run at dusk.</summary>
    public static readonly string[] Hours =
    {
        Daylight.Morning, Daylight.Evening, Daylight.Noon, Daylight.Evening, Daylight.Noon, Daylight.Morning, Daylight.Evening,
    };

    public static readonly Dictionary<int, double[][]> Enemies = new()
    {
        [1] = new[] { new double[] { 80, 0, 58 }, new double[] { 118, 0, 58 } },
        [3] = new[] { new double[] { 28, 0, 6 }, new double[] { 30, 0, -8 } },
        [5] = new[]
        {
            new double[] { -14, 0, -26 }, new double[] { 14, 0, -26 }, new double[] { 0, 0, -44 },
            // The outer two stand within the view the fight opens on, not out at its edges where they were not found.
            new double[] { -20, 0, -22 }, new double[] { 20, 0, -22 }, new double[] { 0, 0, -58 },
        },
    };

    public static double[][] EnemiesOf(int level) => Enemies.GetValueOrDefault(level) ?? Array.Empty<double[]>();

    public static readonly Dictionary<int, string> IntroText = new()
    {
        [0] = "Quillmar Couriers, first shift. | Your car waits on the south side of town. | The parcel goes to the harbour road. | Follow the beacon.",
        [2] = "A client calls from the west side. | He wants a parcel moved, no questions asked. | Your car is parked on the corner. | Walk to it and get in. | Deliver to the south road, then keep your head down.",
        [3] = "A tip: someone is waiting at the east crossing. | Drive there. Carefully.",
        [4] = "The harbour master needs crates moved across town. | It's a long drive: east, then north along the river road. | The buyer waits on the north wharf.",
        [5] = "Word got out. They're waiting in the park. | Six of them. Stay behind the trees.",
        [6] = "One last run. | Across the south side and up to the east harbour. | Finish it.",
    };

    public const string ContactText = "The contact waits in the alley. | \"The goods are at the east warehouse.\" | \"Take the car in the lock-up. Don't be followed.\" | \"Two of them will be waiting. Be ready.\"";

    public static readonly Dictionary<int, string> EndAnimText = new()
    {
        [1] = "The warehouse doors are open. | Two smugglers step out from the sheds. | They have seen you. Take cover.",
        [3] = "Ambush! Two gunmen block the crossing.",
    };

    public static readonly Dictionary<int, string> ClosingText = new()
    {
        [2] = "Parcel delivered. The client pays in cash.",
        [4] = "The harbour master signs for the crates. | \"One more job,\" he says. \"The big one.\"",
    };

    public const string Level3Closing = "The crossing is quiet again. | The police take it from here.";

    /// <summary>Mid-level cut scenes, with the vehicle's name filled in.</summary>
    public static readonly Dictionary<int, string> MidText = new()
    {
        [0] = "A van pulls out ahead: the {0} waits for it to pass.",
        [4] = "A call: the buyer moved the meeting to the west quay. Take the {0} west.",
    };

    /// <summary>The objective line each route volume gives while it is the one to reach, by level and volume name.</summary>
    public static readonly Dictionary<(int Level, string Volume), string> Objectives = new()
    {
        [(0, "Mid")] = "Drive north up the west road",
        [(0, "DropOff")] = "Take the parcel to the harbour road",
        [(1, "Contact")] = "Meet the contact in the alley",
        [(1, "Car")] = "Take the car from the lock-up",
        [(1, "Warehouse")] = "Drive to the east warehouse",
        [(2, "Car")] = "Walk to your car and get in",
        [(2, "DropOff")] = "Deliver the parcel to the south road",
        [(3, "Ambush")] = "Drive to the east crossing",
        [(4, "Mid")] = "Drive east, then north along the river road",
        [(4, "Quay")] = "Take the crates to the west quay",
        [(6, "Finish")] = "Drive to the east harbour",
    };

    public static string ObjectiveOf(int level, string volume) => Objectives.GetValueOrDefault((level, volume), "");

    /// <summary>Said when a level's shooting starts.</summary>
    public static readonly Dictionary<int, string> FightText = new()
    {
        [1] = "Two smugglers: take them down",
        [3] = "Two gunmen block the crossing: take them down",
        [5] = "Six of them in the park: take them down",
    };

    public const string HarbourFail = "You drove into the harbour.";
    public const string HarbourFallFail = "You fell into the harbour.";
    public const string ShotFail = "You were shot.";

    public static readonly string[] VehicleNames = { "hatchback", "sports car", "pickup" };
}
