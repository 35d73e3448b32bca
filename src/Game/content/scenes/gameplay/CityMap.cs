using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Content.City;
using CityMissions.Game.Gameplay;
using static CityMissions.Game.Content.Scenes.Gameplay.PlayParts;

namespace CityMissions.Game.Content.Scenes.Gameplay;

/// <summary>The street map the city is built from at load time, and the centres of its tiles in the world.</summary>
internal static class CityMap
{
    public const float Tile = 20;

    public static readonly string[] Rows =
    {
        "~~~~~~~~~~~~~",
        "~~~~~~~~~~~~~",
        "WQWQWQQWQWQWQ",
        ".............",
        ".#.#.#.P.#.#.",
        ".............",
        ".#.#.PPP.#.#.",
        ".#.#.PPP.#A#.",
        ".............",
        ".#.#.#.#.#.#.",
        ".............",
    };

    public static int Columns => Rows[0].Length;

    /// <summary>The centre of a map tile, the city sitting at the world's origin.</summary>
    public static double[] TileAt(int column, int row, double y = 0)
    {
        var p = CityBlocks.TileOffset(column, row, Columns, Rows.Length, Tile);
        return new[] { (double)p.X, y, (double)p.Z };
    }

    /// <summary>Falling into the harbour loses any level.</summary>
    public static DraftObject HarbourWater() => Volume("HarbourWater", "Fail", new double[] { 0, 0, 92 }, new double[] { Columns * Tile + 20, 4, 44 })
        .With(DraftPart.Of<FailCause>().Set(nameof(FailCause.Reason), LevelPlans.HarbourFail)
            .Set(nameof(FailCause.OnFootReason), LevelPlans.HarbourFallFail).Set(nameof(FailCause.SinksVehicle), true));
}
