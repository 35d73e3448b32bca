using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Game.Content.Textures;
using CityMissions.Kits.Cameras;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Game.Content.City;

/// <summary>
/// Builds the static city from a tile map when the scene loads. One character per tile, rows from
/// north (+Z) to south, columns from west (-X) to east:
/// '.' street, '#' block of buildings, 'P' park, '~' harbour water, 'Q' quay, 'W' warehouse on a quay,
/// 'A' back alley (a narrow lane between two rows of buildings, which the traffic leaves alone).
/// The map's centre is the object's position. The same seed always builds the same city.
/// Everything made here is static: solid buildings, trunks and walls, and merged drawing.
/// </summary>
public sealed partial class CityBlocks : Component, IKerbMap, ICameraBlockers
{
    public string[] Map = Array.Empty<string>();
    public float Tile = 24f;
    public int Seed = 1;

    /// <summary>How high a block's pavement stands above the street, metres; walkers on it stand this much higher.</summary>
    public const float PavementHeight = 0.2f;

    private static readonly ColorRgba Asphalt = new(58, 60, 66);
    private static readonly ColorRgba Marking = new(226, 200, 90);
    private static readonly ColorRgba Pavement = new(150, 148, 140);
    private static readonly ColorRgba Grass = new(86, 150, 74);
    private static readonly ColorRgba Water = new(40, 96, 150);
    private static readonly ColorRgba Country = new(112, 140, 92);
    private static readonly ColorRgba Concrete = new(128, 124, 116);
    private static readonly ColorRgba Trunk = new(102, 72, 46);
    private static readonly ColorRgba Leaves = new(52, 118, 58);
    private static readonly ColorRgba Roofing = new(92, 92, 96);
    private static readonly ColorRgba Plant = new(170, 170, 166);
    private static readonly ColorRgba Metal = new(60, 62, 66);
    private static readonly ColorRgba LampGlow = new(255, 236, 180);
    private static readonly ColorRgba Embankment = new(96, 132, 78);
    private static readonly ColorRgba Hill = new(84, 116, 80);
    private static readonly ColorRgba Pines = new(44, 92, 56);
    private static readonly ColorRgba Dirt = new(136, 118, 88);
    private static readonly ColorRgba[] Awnings = { new(180, 50, 46), new(40, 110, 80), new(50, 80, 150), new(210, 160, 50) };
    private static readonly ColorRgba[] Sheds = { new(160, 80, 60), new(70, 110, 150), new(120, 130, 90), new(170, 150, 90) };
    private static readonly ColorRgba[] Containers = { new(180, 60, 40), new(40, 90, 150), new(60, 130, 80), new(200, 150, 40) };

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

    /// <summary>
    /// The same way into a list the caller keeps (cleared first). Given the way the traveller faces,
    /// of ways about as long it takes the one that sets off ahead rather than sideways or back. It
    /// keeps off the tiles of the given points (a few) where the way round is not much longer.
    /// </summary>
    public void StreetPath(int fromColumn, int fromRow, int toColumn, int toRow, List<(int c, int r)> path, Vector3 facing = default,
        IReadOnlyList<Vector3>? keepOff = null)
    {
        Span<int> tiles = stackalloc int[8];
        int n = 0;
        if (keepOff != null)
            for (int i = 0; i < keepOff.Count && n < tiles.Length; i++)
                if (TileAt(keepOff[i], out int c, out int r)) tiles[n++] = r * Columns + c;
        _search.Find(Map, Columns, Rows, fromColumn, fromRow, toColumn, toRow, path, facing.X, facing.Z, tiles[..n]);
    }

    // What the lens must keep out of (crowns, trunks, lamps, signs, awnings, boards) by tile, in the
    // city's own frame, as boxes round each: each is listed on every tile it reaches.
    private readonly record struct Blocker(Vector3 Centre, Vector3 Half);
    private List<Blocker>[]? _blockers;

    // Lower than this nothing is in a camera's way (kerbs, bollards, the posts by a road end); higher
    // than the other, only roofs; wider, hills and ground.
    private const float LensLowest = 1.2f, LensHighest = 9f, WidestBlocker = 16f;

    /// <summary>
    /// Names a drawn shape no car meets to the cameras, as the box round it, unless it is too low, too
    /// high or too wide to be in a lens's way, or it hugs the solid it stands on (a facade's shop
    /// fronts, a roof's edge), whose wall the cameras already keep off.
    /// </summary>
    private void NoteLensBlocker(SceneObject o, Vector3 size, Quaternion turn)
    {
        var world = Matrix4x4.CreateFromQuaternion(turn) * o.WorldMatrix;
        var half = size / 2;
        var reach = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        var centre = world.Translation;
        if (centre.Y + reach.Y < LensLowest || centre.Y - reach.Y > LensHighest || MathF.Max(reach.X, reach.Z) * 2 > WidestBlocker) return;
        var parent = o.Parent;
        var solid = parent?.GetComponent<Collider>();
        if (solid != null)
        {
            var d = Vector3.Abs(centre - parent!.Position) + reach - solid.Size / 2;
            if (MathF.Max(d.X, MathF.Max(d.Y, d.Z)) < HugsSolid) return;
        }
        AddBlocker(centre - Object.Position, reach);
    }

    private const float HugsSolid = 0.5f;

    private void AddBlocker(Vector3 centre, Vector3 half)
    {
        _blockers ??= new List<Blocker>[Columns * Rows];
        for (int dc = -1; dc <= 1; dc += 2)
        for (int dr = -1; dr <= 1; dr += 2)
        {
            if (!TileAt(Object.Position + centre + new Vector3(dc * half.X, 0, dr * half.Z), out int c, out int r)) continue;
            var list = _blockers[r * Columns + c] ??= new List<Blocker>(4);
            var blocker = new Blocker(centre, half);
            if (!list.Contains(blocker)) list.Add(blocker);
        }
    }

    /// <summary>Inside the box round a crown, a trunk or a piece of street furniture no car meets.</summary>
    public bool Inside(Vector3 point)
    {
        if (_blockers == null || !TileAt(point, out int c, out int r)) return false;
        var list = _blockers[r * Columns + c];
        if (list == null) return false;
        var local = point - Object.Position;
        foreach (var b in list)
        {
            var d = local - b.Centre;
            if (MathF.Abs(d.X) < b.Half.X && MathF.Abs(d.Y) < b.Half.Y && MathF.Abs(d.Z) < b.Half.Z) return true;
        }
        return false;
    }

    /// <summary>
    /// Blocks and parks stand behind a kerb at their tile's edge, streets do not, and a quay only along
    /// its kerb at the water's edge. The water counts as past that kerb too: the strip is narrow, and a
    /// car half over it must find the way back off it behind, not ahead into the harbour.
    /// </summary>
    public bool IsKerbside(float x, float z)
    {
        var point = new Vector3(x, 0, z);
        if (!TileAt(point, out int c, out int r)) return false;
        char t = Map[r][c];
        return t is '#' or 'P' or '~' || (t is 'Q' or 'W' && OnQuayKerb(point, c, r));
    }

    public char At(int column, int row) =>
        row < 0 || row >= Rows || column < 0 || column >= Columns ? ' ' : Map[row][column];

    protected override void CheckFields(FieldChecks checks)
    {
        checks.Require(Map.Length > 0, nameof(Map), "needs at least one row");
        foreach (var row in Map)
        {
            checks.Require(row.Length == Columns, nameof(Map), "every row needs the same length");
            foreach (var c in row) checks.Require(".#PQW~A".Contains(c), nameof(Map), $"unknown tile '{c}'");
        }
        checks.Require(Tile > 0, nameof(Tile), "must be more than 0");
    }

    protected override void Loaded()
    {
        _random = new Random(Seed);
        _search.Prepare(Columns * Rows); // with the scene, not on the first frame of play
        var assets = Object.Runtime.Assets;
        for (int k = 0; k < CityTextures.FacadeKinds; k++) _facades[k] = assets.Material(CityTextures.FacadeMaterial((CityTextures.Facade)k));
        _shop = assets.Material(CityTextures.ShopMaterial);
        _shutter = assets.Material(CityTextures.ShutterMaterial);
        _zebra = assets.Material(CityTextures.ZebraMaterial);
        _water = assets.Material(CityTextures.WaterMaterial);
        _floor = assets.Material(CityTextures.FloorMaterial);

        // Every tile covers its own square of the ground, so nothing is laid under them all.
        var ground = Group("Ground");
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            var centre = TileCentre(c, r) - Object.Position;
            switch (At(c, r))
            {
                case '.': Street(ground, c, r, centre); break;
                case '#': Block(c, r, centre); break;
                case 'P': Park(c, r, centre); break;
                case 'A': BackAlley(c, r, centre); break;
                case '~': Shape(ground, $"Water {c},{r}", centre - new Vector3(0, 0.015f, 0), new Vector3(Tile, 0.02f, Tile), ShapeKind.Box, WaterTint, material: _water); break;
                case 'Q': Quay(ground, c, r, centre); break;
                case 'W': Warehouse(c, r, centre, open: c == EastmostWarehouse()); break;
            }
        }
        Edges();
        RoadEnds();
        // The cars stop at the kerbs this city draws, and the chase camera keeps out of its trees.
        Object.Runtime.Services.Set<IKerbMap>(this);
        Object.Runtime.Services.Set<ICameraBlockers>(this);
    }

    private readonly Material?[] _facades = new Material?[CityTextures.FacadeKinds];
    private Material? _shop, _shutter, _zebra, _water, _floor;

    /// <summary>Textured water shows its own colours; the tint only keeps it from glaring.</summary>
    private static readonly ColorRgba WaterTint = new(235, 240, 245);

    private SceneObject Group(string name)
    {
        var g = new SceneObject(name);
        Object.AddChild(g);
        return g;
    }

    private SceneObject Shape(SceneObject parent, string name, Vector3 position, Vector3 size, ShapeKind kind, ColorRgba color, bool solid = false,
        Material? material = null, Quaternion? turn = null)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        parent.AddChild(o);
        o.AddComponent(new ShapeRenderer { Shape = kind, Size = size, Color = color, IsStatic = true, Material = material, Turn = turn ?? Quaternion.Identity });
        if (solid)
            o.AddComponent(new Collider
            {
                Shape = kind == ShapeKind.Cylinder ? ColliderShape.Circle : ColliderShape.Box,
                Size = size,
            });
        else NoteLensBlocker(o, size, turn ?? Quaternion.Identity);
        return o;
    }

    private float Between(float low, float high) => low + (float)_random.NextDouble() * (high - low);

    private void Street(SceneObject ground, int c, int r, Vector3 centre)
    {
        Shape(ground, $"Street {c},{r}", centre, new Vector3(Tile, 0.04f, Tile), ShapeKind.Box, Asphalt, material: _floor);
        if (IsJunction(c, r))
        {
            Crossings(ground, c, r, centre);
            return;
        }
        bool northSouth = IsStreet(c, r - 1) || IsStreet(c, r + 1);
        var dash = northSouth ? new Vector3(0.25f, 0.02f, Tile * 0.3f) : new Vector3(Tile * 0.3f, 0.02f, 0.25f);
        var step = northSouth ? new Vector3(0, 0, Tile * 0.5f) : new Vector3(Tile * 0.5f, 0, 0);
        for (int i = 0; i < 2; i++)
            Shape(ground, $"Dash {c},{r},{i}", centre + new Vector3(0, 0.03f, 0) + step * (i - 0.5f), dash, ShapeKind.Box, Marking, material: _floor);
    }

    // Zebra stripes across every street that leaves a junction, just short of the junction itself.
    private void Crossings(SceneObject ground, int c, int r, Vector3 centre)
    {
        ReadOnlySpan<(int dc, int dr)> ways = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        foreach (var (dc, dr) in ways)
        {
            if (!IsStreet(c + dc, r + dr)) continue;
            // Row numbers run south, so a step down the map is a step towards -z.
            var dir = new Vector3(dc, 0, -dr);
            var at = centre + dir * (Tile * 0.5f - 1.8f) + new Vector3(0, 0.025f, 0);
            // Stripes run along the street: the texture's stripes run across its u, so east-west streets turn it.
            var size = new Vector3(Tile * 0.7f, 0.02f, 2.6f);
            Shape(ground, $"Zebra {c},{r},{dc},{dr}", at, size, ShapeKind.Box, ColorRgba.White,
                material: _zebra, turn: dc == 0 ? null : quarter);
        }
    }

    private bool IsStreet(int c, int r) => At(c, r) == '.';

    /// <summary>A street tile that streets meet from both ways: a junction, zebra crossings round it.</summary>
    public bool IsJunction(int column, int row) =>
        IsStreet(column, row) && (IsStreet(column - 1, row) || IsStreet(column + 1, row)) && (IsStreet(column, row - 1) || IsStreet(column, row + 1));

    /// <summary>Whether a world point lies on a junction.</summary>
    public bool IsJunction(Vector3 point) => TileAt(point, out int c, out int r) && IsJunction(c, r);

    /// <summary>The kind of building a block's district has: old brick by the harbour, offices and towers in the middle, flats to the south.</summary>
    private CityTextures.Facade DistrictOf(int c, int r)
    {
        int roll = _random.Next(10);
        if (r <= 4) return roll < 7 ? CityTextures.Facade.Brick : CityTextures.Facade.Office;
        if (r >= 9) return roll < 7 ? CityTextures.Facade.Flats : CityTextures.Facade.Brick;
        bool centre = Math.Abs(c - Columns / 2) <= 3;
        if (centre) return roll < 5 ? CityTextures.Facade.Glass : CityTextures.Facade.Office;
        return roll < 5 ? CityTextures.Facade.Office : CityTextures.Facade.Flats;
    }

    private (int Low, int High) FloorsOf(CityTextures.Facade f) => f switch
    {
        CityTextures.Facade.Brick => (2, 5),
        CityTextures.Facade.Flats => (3, 7),
        CityTextures.Facade.Office => (4, 9),
        _ => (7, 12),
    };

    private void Block(int c, int r, Vector3 centre)
    {
        var block = Group($"Block {c},{r}");
        // The pavement runs out to the tile's edge, where the cars meet the kerb.
        float pavement = Tile;
        Shape(block, "Pavement", centre + new Vector3(0, PavementHeight / 2, 0), new Vector3(pavement, PavementHeight, pavement), ShapeKind.Box, Pavement, material: _floor);
        // Buildings keep back from the kerb, leaving a walk and a row of lamps and trees.
        float inner = Tile * 0.74f;
        int split = _random.Next(2, 4);
        bool alongX = _random.Next(2) == 0;
        float lot = inner / split;
        for (int i = 0; i < split; i++)
        {
            var kind = DistrictOf(c, r);
            float bay = CityTextures.Bay(kind);
            var (low, high) = FloorsOf(kind);
            int floors = _random.Next(low, high + 1);
            float height = CityTextures.ShopHeight + floors * CityTextures.Floor;
            // Whole bays wide, so the windows end at the corners.
            float width = MathF.Max(bay * 2, MathF.Floor(lot * 0.96f / bay) * bay);
            float depth = MathF.Max(bay * 2, MathF.Floor(inner * Between(0.75f, 1f) / bay) * bay);
            // Two bays can be wider than a narrow lot, so neighbours overlap: every other one stands a
            // little deeper, or their fronts would share a plane and flicker where they overlap.
            if (width > lot && i % 2 == 1) depth += 0.1f;
            float offset = -inner / 2 + lot * (i + 0.5f);
            var pos = centre + (alongX ? new Vector3(offset, height / 2 + 0.2f, 0) : new Vector3(0, height / 2 + 0.2f, offset));
            var size = alongX ? new Vector3(width, height, depth) : new Vector3(depth, height, width);
            Building(block, i, pos, size, kind, alongX);
        }
        Kerbside(block, centre, pavement);
    }

    private void Building(SceneObject block, int index, Vector3 pos, Vector3 size, CityTextures.Facade kind, bool alongX)
    {
        float grey = Between(0.82f, 1f);
        var b = Shape(block, $"Building {index}", pos, size, ShapeKind.Box, ColorRgba.White.Scale(grey), solid: true, material: _facades[(int)kind]);
        float half = size.Y / 2;
        // The ground floor: shop fronts with their doors, standing a little proud of the facade.
        Shape(b, "Shops", new Vector3(0, -half + CityTextures.ShopHeight / 2, 0), new Vector3(size.X + 0.3f, CityTextures.ShopHeight, size.Z + 0.3f),
            ShapeKind.Box, ColorRgba.White, material: _shop);
        // An awning over one street side now and then.
        if (_random.Next(3) == 0)
        {
            float side = _random.Next(2) == 0 ? 1 : -1;
            var awning = alongX
                ? (Pos: new Vector3(0, -half + CityTextures.ShopHeight - 0.1f, side * (size.Z / 2 + 0.75f)), Size: new Vector3(size.X * 0.8f, 0.12f, 1.3f))
                : (Pos: new Vector3(side * (size.X / 2 + 0.75f), -half + CityTextures.ShopHeight - 0.1f, 0), Size: new Vector3(1.3f, 0.12f, size.Z * 0.8f));
            Shape(b, "Awning", awning.Pos, awning.Size, ShapeKind.Box, Awnings[_random.Next(Awnings.Length)]);
        }
        // A roof slab with an overhanging edge, then what stands on a roof.
        Shape(b, "Roof", new Vector3(0, half + 0.25f, 0), new Vector3(size.X + 0.4f, 0.5f, size.Z + 0.4f), ShapeKind.Box, Roofing);
        int plant = _random.Next(1, 3);
        for (int p = 0; p < plant; p++)
        {
            var box = new Vector3(Between(1.5f, 3.5f), Between(1f, 2.2f), Between(1.5f, 3f));
            var spot = new Vector3(Between(-0.3f, 0.3f) * size.X, half + 0.5f + box.Y / 2, Between(-0.3f, 0.3f) * size.Z);
            Shape(b, $"Plant {p}", spot, box, ShapeKind.Box, Plant);
        }
        if (kind is CityTextures.Facade.Brick or CityTextures.Facade.Flats && _random.Next(2) == 0)
        {
            // A water tank on legs and its pointed lid.
            var spot = new Vector3(Between(-0.25f, 0.25f) * size.X, half + 0.5f, Between(-0.25f, 0.25f) * size.Z);
            Shape(b, "TankLegs", spot + new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.2f, 1.6f), ShapeKind.Box, Metal);
            Shape(b, "Tank", spot + new Vector3(0, 2.2f, 0), new Vector3(2.2f, 2f, 2.2f), ShapeKind.Cylinder, new ColorRgba(120, 90, 64));
            Shape(b, "TankLid", spot + new Vector3(0, 3.6f, 0), new Vector3(2.4f, 0.8f, 2.4f), ShapeKind.Cone, Metal);
        }
        else if (kind == CityTextures.Facade.Glass)
        {
            Shape(b, "Crown", new Vector3(0, half + 1.5f, 0), new Vector3(size.X * 0.6f, 2.5f, size.Z * 0.6f), ShapeKind.Box, new ColorRgba(70, 84, 100));
            Shape(b, "Mast", new Vector3(0, half + 5f, 0), new Vector3(0.2f, 5f, 0.2f), ShapeKind.Box, Metal);
        }
    }

    // Lamps and trees along the kerb of each side, and a street sign at one corner.
    private void Kerbside(SceneObject block, Vector3 centre, float pavement)
    {
        float edge = pavement / 2 - 1.1f;
        var crownTurn = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0.6f, 0.2f);
        for (int side = 0; side < 4; side++)
        {
            var outward = side switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };
            var along = new Vector3(outward.Z, 0, outward.X);
            var mid = centre + outward * edge;
            // A lamp at the middle of the side, leaning its head out over the road.
            var lamp = mid + new Vector3(0, 0.2f, 0);
            Shape(block, $"Lamp {side}", lamp + new Vector3(0, 2.6f, 0), new Vector3(0.16f, 5.2f, 0.16f), ShapeKind.Box, Metal);
            Shape(block, $"LampHead {side}", lamp + new Vector3(0, 5.2f, 0) + outward * 0.5f,
                side < 2 ? new Vector3(0.35f, 0.18f, 1.1f) : new Vector3(1.1f, 0.18f, 0.35f), ShapeKind.Box, LampGlow);
            if (_random.Next(3) == 0) continue;
            for (int t = -1; t <= 1; t += 2)
            {
                var foot = mid + along * (t * Tile * 0.28f) + new Vector3(0, 0.2f, 0);
                float tall = Between(2.2f, 3f);
                Shape(block, $"Trunk {side},{t}", foot + new Vector3(0, tall / 2, 0), new Vector3(0.22f, tall, 0.22f), ShapeKind.Box, Trunk);
                float crown = Between(1.8f, 2.4f);
                var leaves = foot + new Vector3(0, tall + crown * 0.3f, 0);
                Shape(block, $"Leaves {side},{t}", leaves, new Vector3(crown, crown, crown), ShapeKind.Box,
                    Leaves.Scale(Between(0.85f, 1.1f)), turn: crownTurn);
            }
        }
        var corner = centre + new Vector3(edge, 0.2f, -edge);
        Shape(block, "SignPost", corner + new Vector3(0, 1.4f, 0), new Vector3(0.1f, 2.8f, 0.1f), ShapeKind.Box, Metal);
        Shape(block, "Sign", corner + new Vector3(0, 2.6f, 0), new Vector3(1.4f, 0.36f, 0.06f), ShapeKind.Box, new ColorRgba(40, 110, 70));
    }

    /// <summary>How wide a back alley's lane is between the buildings either side, metres.</summary>
    public const float AlleyWidth = 8f;

    private static readonly ColorRgba AlleyTarmac = new(50, 50, 54);
    private static readonly ColorRgba BackWall = new(112, 66, 52);
    private static readonly ColorRgba BackDoor = new(52, 46, 42);

    /// <summary>
    /// A back alley: a worn lane between the backs of two rows of brick buildings that reach the
    /// tile's edges, with their back doors, lamps over them, drainpipes and wall boxes. It runs
    /// between the streets at its ends (north-south unless streets meet it only east and west).
    /// Nothing here is random, so the rest of the city comes out as it would without it.
    /// </summary>
    private void BackAlley(int c, int r, Vector3 centre)
    {
        var alley = Group($"Alley {c},{r}");
        bool northSouth = IsStreet(c, r - 1) || IsStreet(c, r + 1) || !(IsStreet(c - 1, r) || IsStreet(c + 1, r));
        // Across the lane and along it, turned into the world.
        Vector3 At(float across, float y, float along) => centre + (northSouth ? new Vector3(across, y, along) : new Vector3(along, y, across));
        Vector3 Sized(float across, float y, float along) => northSouth ? new Vector3(across, y, along) : new Vector3(along, y, across);

        Shape(alley, "Lane", At(0, 0, 0), Sized(Tile, 0.04f, Tile), ShapeKind.Box, AlleyTarmac, material: _floor);
        Shape(alley, "Gutter", At(0, 0.025f, 0), Sized(0.4f, 0.02f, Tile), ShapeKind.Box, Concrete.Scale(0.7f), material: _floor);
        float depth = (Tile - AlleyWidth) / 2, face = AlleyWidth / 2;
        for (int side = -1; side <= 1; side += 2)
        {
            // Three floors on one side, four on the other, so the roofline steps.
            float height = CityTextures.ShopHeight + (side < 0 ? 3 : 4) * CityTextures.Floor;
            Shape(alley, $"Back {side}", At(side * (face + depth / 2), height / 2 + 0.01f, 0), Sized(depth, height, Tile), ShapeKind.Box,
                ColorRgba.White.Scale(side < 0 ? 0.86f : 0.95f), solid: true, material: _facades[(int)CityTextures.Facade.Brick]);
            // A blind ground floor of darker brick round the back, a little proud of the wall.
            Shape(alley, $"Base {side}", At(side * (face + depth / 2), CityTextures.ShopHeight / 2, 0), Sized(depth + 0.2f, CityTextures.ShopHeight, Tile + 0.2f),
                ShapeKind.Box, BackWall);
            Shape(alley, $"Parapet {side}", At(side * (face + depth / 2), height + 0.25f, 0), Sized(depth + 0.3f, 0.5f, Tile + 0.3f), ShapeKind.Box, Roofing);
            float wall = side * (face - 0.12f);
            for (int d = -1; d <= 1; d += 2)
            {
                float along = d * Tile * (side < 0 ? 0.3f : 0.2f);
                Shape(alley, $"BackDoor {side},{d}", At(wall, 1.1f, along), Sized(0.1f, 2.2f, 1.2f), ShapeKind.Box, BackDoor);
                Shape(alley, $"DoorLamp {side},{d}", At(wall - side * 0.15f, 2.7f, along), Sized(0.3f, 0.2f, 0.4f), ShapeKind.Box, LampGlow);
                Shape(alley, $"Drainpipe {side},{d}", At(wall, height / 2, along + d * 2.4f), Sized(0.16f, height, 0.16f), ShapeKind.Box, Metal);
                Shape(alley, $"WallBox {side},{d}", At(wall - side * 0.3f, CityTextures.ShopHeight + 1.6f, -along * 0.5f), Sized(0.6f, 0.7f, 0.9f), ShapeKind.Box, Plant);
            }
        }
    }

    private void Park(int c, int r, Vector3 centre)
    {
        var park = Group($"Park {c},{r}");
        // The path round the lawn is a frame, not a slab under it: the lawn would hide nine tenths of it.
        float path = Tile * 0.05f, across = Tile / 2 - path / 2;
        for (int side = -1; side <= 1; side += 2)
        {
            Shape(park, $"Path {side},0", centre + new Vector3(0, 0.1f, side * across), new Vector3(Tile, 0.2f, path), ShapeKind.Box, Pavement, material: _floor);
            Shape(park, $"Path 0,{side}", centre + new Vector3(side * across, 0.1f, 0), new Vector3(path, 0.2f, Tile), ShapeKind.Box, Pavement, material: _floor);
        }
        Shape(park, "Lawn", centre + new Vector3(0, 0.21f, 0), new Vector3(Tile * 0.9f, 0.04f, Tile * 0.9f), ShapeKind.Box, Grass.Scale(1.1f), material: _floor);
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

    // A quay: concrete, a kerb with bollards and chain along the water's edge and a stack of containers now and then.
    private void Quay(SceneObject ground, int c, int r, Vector3 centre)
    {
        Shape(ground, $"Quay {c},{r}", centre, new Vector3(Tile, 0.05f, Tile), ShapeKind.Box, Concrete, material: _floor);
        QuayEdge(ground, c, r, centre);
        if (_random.Next(2) == 0)
        {
            var box = new Vector3(2.5f, 2.6f, 6f);
            var spot = centre + new Vector3(Tile * 0.3f, box.Y / 2, 0);
            Shape(ground, $"Container {c},{r}", spot, box, ShapeKind.Box, Containers[_random.Next(Containers.Length)], solid: true);
            if (_random.Next(2) == 0)
                Shape(ground, $"Container {c},{r} top", spot + new Vector3(0, box.Y, 0), box, ShapeKind.Box, Containers[_random.Next(Containers.Length)]);
        }
    }

    /// <summary>The column of the warehouse furthest east: the one whose doors stand open, where level 1's goods are.</summary>
    private int EastmostWarehouse()
    {
        for (int c = Columns - 1; c >= 0; c--)
            for (int r = 0; r < Rows; r++)
                if (At(c, r) == 'W') return c;
        return -1;
    }

    private void Warehouse(int c, int r, Vector3 centre, bool open)
    {
        var yard = Group($"Warehouse {c},{r}");
        Shape(yard, "Yard", centre, new Vector3(Tile, 0.05f, Tile), ShapeKind.Box, Concrete, material: _floor);
        QuayEdge(yard, c, r, centre);
        float height = 7f + (float)_random.NextDouble() * 3f;
        var size = new Vector3(Tile * 0.7f, height, Tile * 0.55f);
        var color = Sheds[_random.Next(Sheds.Length)];
        var shed = Shape(yard, "Shed", centre + new Vector3(0, height / 2, 0), size, ShapeKind.Box, color, solid: true);
        Shape(shed, "Roof", new Vector3(0, height / 2 + 1f, 0), new Vector3(size.X, 2f, size.Z), ShapeKind.Wedge, color.Scale(0.75f));
        // The loading door and a small door beside it face the street to the south.
        float front = -size.Z / 2 - 0.06f;
        var door = new Vector3(-size.X * 0.12f, -height / 2 + 2.4f, front);
        if (open)
        {
            // Rolled up: the dark hall inside, the shutter wound into its box over the opening.
            Shape(shed, "Doorway", door, new Vector3(6f, 4.8f, 0.12f), ShapeKind.Box, new ColorRgba(30, 28, 26));
            Shape(shed, "LoadingDoor", door + new Vector3(0, 2.1f, -0.1f), new Vector3(6.2f, 0.6f, 0.3f), ShapeKind.Box, ColorRgba.White, material: _shutter);
        }
        else Shape(shed, "LoadingDoor", door, new Vector3(6f, 4.8f, 0.12f), ShapeKind.Box, ColorRgba.White, material: _shutter);
        Shape(shed, "Door", new Vector3(size.X * 0.3f, -height / 2 + 1.1f, front), new Vector3(1.1f, 2.2f, 0.12f), ShapeKind.Box, new ColorRgba(60, 64, 70));
        Shape(shed, "Band", new Vector3(0, height / 2 - 0.8f, front), new Vector3(size.X * 0.9f, 0.7f, 0.1f), ShapeKind.Box, color.Scale(0.6f));
    }

    /// <summary>
    /// The city's rim: a kerb with a railing round the map (its walls keep cars in), then a ring road
    /// on an embankment, hills beyond and, past the harbour, a breakwater with a lighthouse.
    /// </summary>
    private void Edges()
    {
        var edges = Group("Edges");
        float w = Columns * Tile, d = Rows * Tile;
        Shape(edges, "North", new Vector3(0, 0.5f, d / 2 + 0.5f), new Vector3(w + 2, 1f, 1f), ShapeKind.Box, Concrete, solid: true);
        Shape(edges, "South", new Vector3(0, 0.5f, -d / 2 - 0.5f), new Vector3(w + 2, 1f, 1f), ShapeKind.Box, Concrete, solid: true);
        Shape(edges, "West", new Vector3(-w / 2 - 0.5f, 0.5f, 0), new Vector3(1f, 1f, d + 2), ShapeKind.Box, Concrete, solid: true);
        Shape(edges, "East", new Vector3(w / 2 + 0.5f, 0.5f, 0), new Vector3(1f, 1f, d + 2), ShapeKind.Box, Concrete, solid: true);
        Railing(edges, "South", new Vector3(0, 1f, -d / 2 - 0.5f), w + 2, alongX: true);
        Railing(edges, "West", new Vector3(-w / 2 - 0.5f, 1f, 0), d + 2, alongX: false);
        Railing(edges, "East", new Vector3(w / 2 + 0.5f, 1f, 0), d + 2, alongX: false);

        // Country around the city and open sea past the harbour, out to where the haze takes over,
        // so no camera looks past the edge into bare sky.
        const float Far = 2400f;
        bool harbour = HasHarbour();
        CountryRound(edges, w, d, Far, harbour);
        if (harbour)
            Shape(edges, "Sea", new Vector3(0, -0.07f, d / 2 + Far / 4), new Vector3(Far, 0.1f, Far / 2), ShapeKind.Box, WaterTint, material: _water);

        // The ring road: a carriageway just outside the rail, then the bank it runs along. With a
        // harbour, a river runs north into it past the east rail (the streets beside it are the river
        // road), the ring road crossing it on a bridge and a bank on its far side.
        const float Road = 12f, Bank = 26f, BankHeight = 7f, River = 36f;
        float south = -d / 2 - 2 - Road / 2, west = -w / 2 - 2 - Road / 2, east = w / 2 + 2 + Road / 2;
        float reach = harbour ? d / 2 : d / 2 + 2 + Road;
        float ringZ = (reach + (-d / 2 - 2 - Road)) / 2, ringLength = reach + d / 2 + 2 + Road;
        float riverWest = w / 2 + 1, riverEast = riverWest + River;
        float westEnd = west - Road / 2 - 2 * Bank;
        float eastEnd = harbour ? riverWest : w / 2 + 2 * Road + Bank;
        Shape(edges, "RingSouth", new Vector3((west - Road / 2 + (harbour ? riverWest : east + Road / 2)) / 2, -0.2f, south),
            new Vector3((harbour ? riverWest : east + Road / 2) - (west - Road / 2), 0.2f, Road), ShapeKind.Box, Asphalt);
        Shape(edges, "RingWest", new Vector3(west, -0.2f, ringZ), new Vector3(Road, 0.2f, ringLength), ShapeKind.Box, Asphalt);
        for (float x = -w / 2; x < w / 2; x += 12f)
            Shape(edges, $"RingDash {x}", new Vector3(x, -0.08f, south), new Vector3(4f, 0.02f, 0.25f), ShapeKind.Box, Marking, material: _floor);
        var outwardSouth = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var outwardWest = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        var outwardEast = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        float bankSouth = south - Road / 2 - Bank / 2, bankWest = west - Road / 2 - Bank / 2;
        // Wedges rise towards their +z: turned so each bank climbs away from the city.
        // Each bank is a ridge: a back slope falls to the country, so seen from outside (the opening
        // flights) it is a bank and not a wall. The west one runs on past the south one to meet it.
        var inward = Quaternion.Identity;
        float bankY = BankHeight / 2 - 0.3f;
        Shape(edges, "BankSouth", new Vector3((westEnd + eastEnd) / 2, bankY, bankSouth), new Vector3(eastEnd - westEnd, BankHeight, Bank), ShapeKind.Wedge, Embankment, turn: outwardSouth);
        Shape(edges, "BankSouthBack", new Vector3((westEnd + eastEnd) / 2, bankY, bankSouth - Bank), new Vector3(eastEnd - westEnd, BankHeight, Bank), ShapeKind.Wedge, Embankment.Scale(0.92f), turn: inward);
        float westSouth = bankSouth - Bank * 1.5f, westZ = (reach + westSouth) / 2, westLength = reach - westSouth;
        Shape(edges, "BankWest", new Vector3(bankWest, bankY, westZ), new Vector3(westLength, BankHeight, Bank), ShapeKind.Wedge, Embankment, turn: outwardWest);
        Shape(edges, "BankWestBack", new Vector3(bankWest - Bank, bankY, westZ), new Vector3(westLength, BankHeight, Bank), ShapeKind.Wedge, Embankment.Scale(0.92f), turn: outwardEast);
        if (harbour)
        {
            const float Length = 900f;
            float riverZ = d / 2 - Length / 2, middle = (riverWest + riverEast) / 2;
            Shape(edges, "River", new Vector3(middle, -0.07f, riverZ), new Vector3(River, 0.1f, Length), ShapeKind.Box, WaterTint, material: _water);
            Shape(edges, "BankFar", new Vector3(riverEast + Bank / 2, bankY, riverZ), new Vector3(Length, BankHeight, Bank), ShapeKind.Wedge, Embankment, turn: outwardEast);
            Shape(edges, "BankFarBack", new Vector3(riverEast + Bank * 1.5f, bankY, riverZ), new Vector3(Length, BankHeight, Bank), ShapeKind.Wedge, Embankment.Scale(0.92f), turn: outwardWest);
            Shape(edges, "Bridge", new Vector3(middle, 0f, south), new Vector3(River + 2, 0.6f, Road), ShapeKind.Box, Concrete);
            Shape(edges, "BridgeRoad", new Vector3(middle, 0.32f, south), new Vector3(River + 2, 0.04f, Road - 1), ShapeKind.Box, Asphalt);
            for (int side = -1; side <= 1; side += 2)
                Shape(edges, $"Parapet {side}", new Vector3(middle, 0.7f, south + side * (Road / 2 - 0.25f)), new Vector3(River + 2, 0.8f, 0.5f), ShapeKind.Box, Concrete);
        }
        else
        {
            Shape(edges, "RingEast", new Vector3(east, -0.2f, ringZ), new Vector3(Road, 0.2f, ringLength), ShapeKind.Box, Asphalt);
            Shape(edges, "BankEast", new Vector3(east + Road / 2 + Bank / 2, BankHeight / 2 - 0.3f, ringZ), new Vector3(ringLength, BankHeight, Bank), ShapeKind.Wedge, Embankment, turn: outwardEast);
        }
        // A line of fence posts along the foot of the south bank, beside the ring road (they share a
        // block of the ground with the road's markings, so they cost no draw call of their own).
        for (float x = -w / 2 - Road; x <= MathF.Min(w / 2 + Road, eastEnd - 2); x += 8f)
            Shape(edges, $"FencePost S{x}", new Vector3(x, 0.4f, south - Road / 2 - 0.6f), new Vector3(0.15f, 1.4f, 0.15f), ShapeKind.Box, Trunk);

        // Pines up the south bank and the river's far bank, so they read as planted banks rather than
        // bare ramps.
        float slope = BankHeight / Bank;
        for (float x = westEnd + 6; x < eastEnd - 6; x += Between(9f, 16f))
        {
            // Kept to the lower slope, in the same blocks of the ground as the ring road's markings.
            float up = Between(0.35f, 0.65f) * Bank;
            Pine(edges, $"BankTree S{x}", new Vector3(x, up * slope - 0.3f, south - Road / 2 - up));
        }
        if (harbour)
            for (float z = south - Road / 2; z < d / 2 - 6; z += Between(9f, 16f))
            {
                float up = Between(0.35f, 0.8f) * Bank;
                Pine(edges, $"BankTree E{z}", new Vector3(riverEast + up, up * slope - 0.3f, z));
            }

        WestSide(edges, west - Road / 2, westSouth, reach, Bank, slope);

        // Hills all round the land side, far enough to sit in the haze.
        for (int i = 0; i < 14; i++)
        {
            float a = MathF.PI * (1.05f + 0.9f * i / 13f);
            float dist = Between(340f, 450f);
            var at = new Vector3(MathF.Cos(a) * dist, 0, MathF.Sin(a) * dist * 0.8f - 20f);
            float wide = Between(120f, 200f), tall = Between(16f, 36f);
            Shape(edges, $"Hill {i}", at, new Vector3(wide, tall * 2, wide * Between(0.6f, 0.9f)), ShapeKind.Sphere, Hill.Scale(Between(0.85f, 1.1f)));
        }
        if (harbour)
        {
            float mole = d / 2 + 140f;
            Shape(edges, "Breakwater", new Vector3(-40f, 0.8f, mole), new Vector3(300f, 2.2f, 8f), ShapeKind.Box, Concrete);
            Shape(edges, "Lighthouse", new Vector3(110f, 8f, mole), new Vector3(4f, 16f, 4f), ShapeKind.Cylinder, ColorRgba.White);
            Shape(edges, "LighthouseBand", new Vector3(110f, 10f, mole), new Vector3(4.2f, 3f, 4.2f), ShapeKind.Cylinder, new ColorRgba(190, 40, 40));
            Shape(edges, "LighthouseTop", new Vector3(110f, 17.5f, mole), new Vector3(4.6f, 3f, 4.6f), ShapeKind.Cone, new ColorRgba(190, 40, 40));
            for (int i = 0; i < 6; i++)
                Shape(edges, $"FarShore {i}", new Vector3(-500f + i * 200f, 0, mole + 320f + Between(-40f, 40f)),
                    new Vector3(Between(220f, 320f), Between(70f, 120f), 160f), ShapeKind.Sphere, Hill.Scale(Between(0.8f, 1f)));
        }
    }

    /// <summary>
    /// The country round the city, as a frame of strips: the city's tiles and the sea cover the rest,
    /// and every pixel of ground drawn under them would only be tested and thrown away. The strips
    /// reach a little under the city's rim and the sea, so no seam opens between them.
    /// </summary>
    private void CountryRound(SceneObject edges, float w, float d, float far, bool harbour)
    {
        const float Under = 2f, Y = -0.3f, Thick = 0.1f;
        float half = far / 2, north = harbour ? d / 2 + Under : half;
        float innerW = w / 2 - Under, innerD = d / 2 - Under;
        Shape(edges, "Country South", new Vector3(0, Y, (-half - innerD) / 2), new Vector3(far, Thick, half - innerD), ShapeKind.Box, Country);
        if (!harbour)
            Shape(edges, "Country North", new Vector3(0, Y, (half + innerD) / 2), new Vector3(far, Thick, half - innerD), ShapeKind.Box, Country);
        float z = (north - innerD) / 2, depth = north + innerD;
        Shape(edges, "Country West", new Vector3((-half - innerW) / 2, Y, z), new Vector3(half - innerW, Thick, depth), ShapeKind.Box, Country);
        Shape(edges, "Country East", new Vector3((half + innerW) / 2, Y, z), new Vector3(half - innerW, Thick, depth), ShapeKind.Box, Country);
    }

    /// <summary>
    /// The west edge, seen in the openings: a fence along the foot of the bank beside the ring road,
    /// pines in clumps up its slope and, over the crest, allotment sheds behind a fence. All of it is
    /// plain-coloured and within the one strip of ground blocks the bank stands in, so it merges into
    /// a chunk per block there, not a draw call per shape.
    /// </summary>
    private void WestSide(SceneObject edges, float foot, float south, float north, float bank, float slope)
    {
        float length = north - south, middle = (north + south) / 2;
        // Just past the foot of the back slope, and short of the next strip of ground blocks, so the sheds share the bank's.
        float sheds = foot - 2 * bank - 10f;
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? foot - 0.6f : sheds + 4.5f;
            Shape(edges, $"WestFence {side}", new Vector3(x, 0.75f, middle), new Vector3(0.08f, 0.08f, length), ShapeKind.Box, Trunk);
            for (float z = south + 2; z <= north; z += 6f)
                Shape(edges, $"WestFencePost {side} {z}", new Vector3(x, 0.4f, z), new Vector3(0.15f, 1.4f, 0.15f), ShapeKind.Box, Trunk);
        }
        // Clumps of two to four pines up the slope, with gaps between.
        for (float z = south + 8; z < north - 4; z += Between(14f, 22f))
        {
            int clump = _random.Next(2, 5);
            for (int i = 0; i < clump; i++)
            {
                float up = Between(0.3f, 0.95f) * bank;
                Pine(edges, $"WestTree {z} {i}", new Vector3(foot - up, up * slope - 0.3f, z + Between(-5f, 5f)));
            }
        }
        // A dirt track along the foot of the back slope, in front of the sheds.
        Shape(edges, "WestTrack", new Vector3(sheds + 7.5f, -0.23f, middle), new Vector3(3.5f, 0.04f, length), ShapeKind.Box, Dirt);
        // Sheds on the flat behind the bank, each with a roof falling away from its door, which faces the city.
        for (float z = south + 14; z < north - 6; z += Between(11f, 17f))
        {
            var size = new Vector3(Between(3.6f, 5f), Between(2.6f, 3.4f), Between(4f, 6f));
            var colour = Sheds[_random.Next(Sheds.Length)].Scale(0.85f);
            var at = new Vector3(sheds, size.Y / 2 - 0.3f, z);
            var shed = Shape(edges, $"WestShed {z}", at, size, ShapeKind.Box, colour);
            Shape(shed, "Roof", new Vector3(0, size.Y / 2 + 0.4f, 0), new Vector3(size.Z + 0.4f, 0.8f, size.X + 0.4f), ShapeKind.Wedge, Roofing,
                turn: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            Shape(shed, "Door", new Vector3(size.X / 2 + 0.03f, -size.Y / 2 + 0.95f, 0), new Vector3(0.06f, 1.9f, 0.9f), ShapeKind.Box, colour.Scale(0.55f));
        }
    }

    private void Pine(SceneObject parent, string name, Vector3 foot)
    {
        float tall = Between(5f, 8f), wide = tall * Between(0.4f, 0.5f);
        Shape(parent, name, foot + new Vector3(0, 0.8f, 0), new Vector3(0.4f, 1.6f, 0.4f), ShapeKind.Box, Trunk);
        Shape(parent, name + " crown", foot + new Vector3(0, 1.2f + tall / 2, 0), new Vector3(wide, tall, wide), ShapeKind.Cone, Pines.Scale(Between(0.85f, 1.15f)));
    }

    // Posts and two rails standing on a wall.
    private void Railing(SceneObject edges, string name, Vector3 centre, float length, bool alongX)
    {
        var rail = alongX ? new Vector3(length, 0.08f, 0.08f) : new Vector3(0.08f, 0.08f, length);
        Shape(edges, $"Rail {name} top", centre + new Vector3(0, 0.9f, 0), rail, ShapeKind.Box, Metal);
        Shape(edges, $"Rail {name} mid", centre + new Vector3(0, 0.45f, 0), rail, ShapeKind.Box, Metal);
        for (float t = -length / 2; t <= length / 2; t += 6f)
            Shape(edges, $"Post {name} {t}", centre + (alongX ? new Vector3(t, 0.45f, 0) : new Vector3(0, 0.45f, t)), new Vector3(0.1f, 0.9f, 0.1f), ShapeKind.Box, Metal);
    }

    private bool HasHarbour()
    {
        for (int c = 0; c < Columns; c++) if (At(c, 0) == '~') return true;
        return false;
    }
}
