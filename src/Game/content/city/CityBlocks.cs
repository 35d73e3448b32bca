using System.Numerics;
using CityMissions.Engine;
using CityMissions.Kits;

namespace CityMissions.Game;

/// <summary>
/// Builds the static city from a tile map when the scene loads. One character per tile, rows from
/// north (+Z) to south, columns from west (-X) to east:
/// '.' street, '#' block of buildings, 'P' park, '~' harbour water, 'Q' quay, 'W' warehouse on a quay.
/// The map's centre is the object's position. The same seed always builds the same city.
/// Everything made here is static: solid buildings, trunks and walls, and merged drawing.
/// </summary>
public sealed class CityBlocks : Component, IKerbMap
{
    public string[] Map = Array.Empty<string>();
    public float Tile = 24f;
    public int Seed = 1;

    private static readonly ColorRgba Asphalt = new(58, 60, 66);
    private static readonly ColorRgba Marking = new(226, 200, 90);
    private static readonly ColorRgba Pavement = new(150, 148, 140);
    private static readonly ColorRgba Grass = new(86, 150, 74);
    private static readonly ColorRgba Water = new(40, 96, 150);
    private static readonly ColorRgba Country = new(112, 140, 92);
    private static readonly ColorRgba Concrete = new(128, 124, 116);
    private static readonly ColorRgba Trunk = new(102, 72, 46);
    private static readonly ColorRgba Leaves = new(52, 118, 58);
    private static readonly ColorRgba[] Facades =
    {
        new(196, 178, 150), new(170, 182, 196), new(210, 206, 196), new(160, 120, 100),
        new(120, 134, 150), new(214, 190, 120), new(180, 150, 160), new(146, 160, 130),
    };
    private static readonly ColorRgba[] Sheds = { new(160, 80, 60), new(70, 110, 150), new(120, 130, 90), new(170, 150, 90) };

    private Random _random = null!;

    public int Rows => Map.Length;
    public int Columns => Map.Length == 0 ? 0 : Map[0].Length;

    /// <summary>The centre of a tile in the world.</summary>
    public Vector3 TileCentre(int column, int row) => Object.Position + TileOffset(column, row, Columns, Rows, Tile);

    /// <summary>The centre of a tile from the map's centre (row 0 is north, +Z); the scene code places its markers with it.</summary>
    public static Vector3 TileOffset(int column, int row, int columns, int rows, float tile) =>
        new((column - columns / 2f + 0.5f) * tile, 0, (rows / 2f - row - 0.5f) * tile);

    /// <summary>The tile a world point lies on; false outside the map.</summary>
    public bool TileAt(Vector3 point, out int column, out int row)
    {
        var local = point - Object.Position;
        column = (int)MathF.Floor(local.X / Tile + Columns / 2f);
        row = (int)MathF.Floor(Rows / 2f - local.Z / Tile);
        return column >= 0 && column < Columns && row >= 0 && row < Rows;
    }

    /// <summary>The shortest way along street tiles between two tiles (both ends included); to a tile off the streets, by the street tile nearest it.</summary>
    public List<(int c, int r)> StreetPath(int fromColumn, int fromRow, int toColumn, int toRow)
    {
        var path = new List<(int c, int r)>();
        StreetPath(fromColumn, fromRow, toColumn, toRow, path);
        return path;
    }

    // Kept apart from the component's own fields: the pilot searches as well as the guidance, and a
    // replay (which has no pilot) must see the same component state.
    private readonly StreetSearch _search = new();

    /// <summary>The same way into a list the caller keeps (cleared first).</summary>
    public void StreetPath(int fromColumn, int fromRow, int toColumn, int toRow, List<(int c, int r)> path) =>
        _search.Find(Map, Columns, Rows, fromColumn, fromRow, toColumn, toRow, path);

    /// <summary>Blocks and parks stand behind a kerb at their tile's edge; streets, quays and the water do not.</summary>
    public bool IsKerbside(float x, float z)
    {
        if (!TileAt(new Vector3(x, 0, z), out int c, out int r)) return false;
        char t = Map[r][c];
        return t == '#' || t == 'P';
    }

    public char At(int column, int row) =>
        row < 0 || row >= Rows || column < 0 || column >= Columns ? ' ' : Map[row][column];

    protected override void CheckFields(FieldChecks checks)
    {
        checks.Require(Map.Length > 0, nameof(Map), "needs at least one row");
        foreach (var row in Map)
        {
            checks.Require(row.Length == Columns, nameof(Map), "every row needs the same length");
            foreach (var c in row) checks.Require(".#PQW~".Contains(c), nameof(Map), $"unknown tile '{c}'");
        }
        checks.Require(Tile > 0, nameof(Tile), "must be more than 0");
    }

    protected override void Loaded()
    {
        _random = new Random(Seed);
        _search.Prepare(Columns * Rows); // with the scene, not on the first frame of play
        var ground = Group("Ground");
        var size = new Vector3(Columns * Tile, 0.1f, Rows * Tile);
        Shape(ground, "Base", Vector3.Zero - new Vector3(0, 0.08f, 0), size, ShapeKind.Box, Grass);
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            var centre = TileCentre(c, r) - Object.Position;
            switch (At(c, r))
            {
                case '.': Street(ground, c, r, centre); break;
                case '#': Block(c, r, centre); break;
                case 'P': Park(c, r, centre); break;
                // Just above the grass base, which would otherwise hide it.
                case '~': Shape(ground, $"Water {c},{r}", centre - new Vector3(0, 0.015f, 0), new Vector3(Tile, 0.02f, Tile), ShapeKind.Box, Water); break;
                case 'Q': Shape(ground, $"Quay {c},{r}", centre, new Vector3(Tile, 0.05f, Tile), ShapeKind.Box, Concrete); break;
                case 'W': Warehouse(c, r, centre); break;
            }
        }
        Edges();
        // The cars stop at the kerbs this city draws.
        Object.Runtime.Services.Set<IKerbMap>(this);
    }

    private SceneObject Group(string name)
    {
        var g = new SceneObject(name);
        Object.AddChild(g);
        return g;
    }

    private SceneObject Shape(SceneObject parent, string name, Vector3 position, Vector3 size, ShapeKind kind, ColorRgba color, bool solid = false)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        parent.AddChild(o);
        o.AddComponent(new ShapeRenderer { Shape = kind, Size = size, Color = color, IsStatic = true });
        if (solid)
            o.AddComponent(new Collider
            {
                Shape = kind == ShapeKind.Cylinder ? ColliderShape.Circle : ColliderShape.Box,
                Size = size,
            });
        return o;
    }

    private void Street(SceneObject ground, int c, int r, Vector3 centre)
    {
        Shape(ground, $"Street {c},{r}", centre, new Vector3(Tile, 0.04f, Tile), ShapeKind.Box, Asphalt);
        bool eastWest = IsStreet(c - 1, r) || IsStreet(c + 1, r);
        bool northSouth = IsStreet(c, r - 1) || IsStreet(c, r + 1);
        if (eastWest && northSouth) return; // crossings stay unmarked
        var dash = northSouth ? new Vector3(0.25f, 0.02f, Tile * 0.3f) : new Vector3(Tile * 0.3f, 0.02f, 0.25f);
        var step = northSouth ? new Vector3(0, 0, Tile * 0.5f) : new Vector3(Tile * 0.5f, 0, 0);
        for (int i = 0; i < 2; i++)
            Shape(ground, $"Dash {c},{r},{i}", centre + new Vector3(0, 0.03f, 0) + step * (i - 0.5f), dash, ShapeKind.Box, Marking);
    }

    private bool IsStreet(int c, int r) => At(c, r) == '.';

    private void Block(int c, int r, Vector3 centre)
    {
        var block = Group($"Block {c},{r}");
        float inner = Tile * 0.86f;
        // The pavement runs out to the tile's edge, where the cars meet the kerb.
        Shape(block, "Pavement", centre + new Vector3(0, 0.1f, 0), new Vector3(Tile, 0.2f, Tile), ShapeKind.Box, Pavement);
        // Two to four buildings side by side, each its own solid.
        int split = _random.Next(2, 5);
        bool alongX = _random.Next(2) == 0;
        float lot = inner / split;
        for (int i = 0; i < split; i++)
        {
            float height = 8f + (float)_random.NextDouble() * 30f;
            float width = lot * (0.8f + (float)_random.NextDouble() * 0.15f);
            float depth = inner * (0.7f + (float)_random.NextDouble() * 0.25f);
            float offset = -inner / 2 + lot * (i + 0.5f);
            var pos = centre + (alongX ? new Vector3(offset, height / 2 + 0.2f, 0) : new Vector3(0, height / 2 + 0.2f, offset));
            var size = alongX ? new Vector3(width, height, depth) : new Vector3(depth, height, width);
            var facade = Facades[_random.Next(Facades.Length)];
            var b = Shape(block, $"Building {i}", pos, size, ShapeKind.Box, facade, solid: true);
            // A darker roof slab reads well from the chase camera.
            Shape(b, "Roof", new Vector3(0, height / 2 + 0.15f, 0), new Vector3(size.X * 0.9f, 0.3f, size.Z * 0.9f), ShapeKind.Box, facade.Scale(0.7f));
        }
    }

    private void Park(int c, int r, Vector3 centre)
    {
        var park = Group($"Park {c},{r}");
        Shape(park, "Pavement", centre + new Vector3(0, 0.1f, 0), new Vector3(Tile, 0.2f, Tile), ShapeKind.Box, Pavement);
        Shape(park, "Lawn", centre + new Vector3(0, 0.21f, 0), new Vector3(Tile * 0.9f, 0.04f, Tile * 0.9f), ShapeKind.Box, Grass.Scale(1.1f));
        int trees = _random.Next(3, 7);
        for (int i = 0; i < trees; i++)
        {
            var spot = centre + new Vector3(((float)_random.NextDouble() - 0.5f) * Tile * 0.7f, 0, ((float)_random.NextDouble() - 0.5f) * Tile * 0.7f);
            float tall = 3f + (float)_random.NextDouble() * 2f;
            var trunk = Shape(park, $"Tree {i}", spot + new Vector3(0, tall / 2, 0), new Vector3(0.6f, tall, 0.6f), ShapeKind.Cylinder, Trunk, solid: true);
            float crown = 2.5f + (float)_random.NextDouble() * 1.5f;
            Shape(trunk, "Crown", new Vector3(0, tall / 2 + crown * 0.35f, 0), new Vector3(crown, crown, crown), ShapeKind.Sphere, Leaves);
        }
    }

    private void Warehouse(int c, int r, Vector3 centre)
    {
        var yard = Group($"Warehouse {c},{r}");
        Shape(yard, "Yard", centre, new Vector3(Tile, 0.05f, Tile), ShapeKind.Box, Concrete);
        float height = 7f + (float)_random.NextDouble() * 3f;
        var size = new Vector3(Tile * 0.7f, height, Tile * 0.55f);
        var color = Sheds[_random.Next(Sheds.Length)];
        var shed = Shape(yard, "Shed", centre + new Vector3(0, height / 2, 0), size, ShapeKind.Box, color, solid: true);
        Shape(shed, "Roof", new Vector3(0, height / 2 + 1f, 0), new Vector3(size.X, 2f, size.Z), ShapeKind.Wedge, color.Scale(0.75f));
    }

    /// <summary>Low walls around the map, so nothing drives off the edge of the world.</summary>
    private void Edges()
    {
        var edges = Group("Edges");
        float w = Columns * Tile, d = Rows * Tile;
        Shape(edges, "North", new Vector3(0, 0.5f, d / 2 + 0.5f), new Vector3(w + 2, 1f, 1f), ShapeKind.Box, Concrete, solid: true);
        Shape(edges, "South", new Vector3(0, 0.5f, -d / 2 - 0.5f), new Vector3(w + 2, 1f, 1f), ShapeKind.Box, Concrete, solid: true);
        Shape(edges, "West", new Vector3(-w / 2 - 0.5f, 0.5f, 0), new Vector3(1f, 1f, d + 2), ShapeKind.Box, Concrete, solid: true);
        Shape(edges, "East", new Vector3(w / 2 + 0.5f, 0.5f, 0), new Vector3(1f, 1f, d + 2), ShapeKind.Box, Concrete, solid: true);
        // Country around the city and open sea past the harbour, out to where the haze takes over,
        // so no camera looks past the edge into bare sky.
        const float Far = 2400f;
        Shape(edges, "Country", new Vector3(0, -0.3f, 0), new Vector3(Far, 0.1f, Far), ShapeKind.Box, Country);
        if (HasHarbour())
            Shape(edges, "Sea", new Vector3(0, -0.07f, d / 2 + Far / 4), new Vector3(Far, 0.1f, Far / 2), ShapeKind.Box, Water);
    }

    private bool HasHarbour()
    {
        for (int c = 0; c < Columns; c++) if (At(c, 0) == '~') return true;
        return false;
    }
}
