namespace CityMissions.Game.Content.City;

/// <summary>
/// A street tile where the road runs out ahead of a driver coming along it: past its far side lies
/// the city's rim or a quay and the water. The way in is a step on the map (Dc east, Dr south);
/// Left and Right say which ways the road goes on, as the driver sees them.
/// </summary>
public readonly record struct RoadEnd(int Column, int Row, int Dc, int Dr, bool Left, bool Right, char Beyond)
{
    /// <summary>The map step to the driver's right: facing north (Dr -1) that is east (Dc 1).</summary>
    public (int Dc, int Dr) RightStep => (-Dr, Dc);

    /// <summary>Every such end of a map, row by row, each way in taken north, east, south, west.</summary>
    public static List<RoadEnd> FindAll(string[] map)
    {
        var ends = new List<RoadEnd>();
        int rows = map.Length, columns = rows == 0 ? 0 : map[0].Length;
        char At(int c, int r) => r < 0 || r >= rows || c < 0 || c >= columns ? ' ' : map[r][c];
        ReadOnlySpan<(int dc, int dr)> ways = [(0, -1), (1, 0), (0, 1), (-1, 0)];
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            if (At(c, r) != '.') continue;
            foreach (var (dc, dr) in ways)
            {
                char beyond = At(c + dc, r + dr);
                // Only a driver coming down the street meets the end head-on; buildings, parks and the
                // alley read as ends by themselves, so only the rim and the waterside are marked.
                if (At(c - dc, r - dr) != '.' || beyond is not (' ' or 'Q' or '~')) continue;
                var end = new RoadEnd(c, r, dc, dr, false, false, beyond);
                var (rc, rr) = end.RightStep;
                ends.Add(end with { Left = At(c - rc, r - rr) == '.', Right = At(c + rc, r + rr) == '.' });
            }
        }
        return ends;
    }
}
