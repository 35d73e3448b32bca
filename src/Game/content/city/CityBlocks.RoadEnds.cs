using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;

namespace CityMissions.Game.Content.City;

// What a driver sees coming where the road runs out by the city's rim or the water: a board of
// chevrons pointing the ways on, a striped barrier under it, a sign on the way in, and a kerb with
// bollards and chain along the quays. All of it is plain-coloured and static, so it merges into the ground's chunks and costs
// no draw call of its own. The rim's wall stops the cars there; by the water the quay's kerb holds
// them to a crawl and its chain stops them, but for the open quay straight past a street that goes
// on both ways; a barrier stops them where the quay road turns one way only.
public sealed partial class CityBlocks
{
    /// <summary>How far in from the water's edge a quay's kerb reaches, metres.</summary>
    public const float QuayKerb = 1.2f;

    private static readonly ColorRgba SignRed = new(196, 30, 34);
    private static readonly ColorRgba SignWhite = new(240, 240, 236);
    private static readonly ColorRgba SignBlue = new(30, 78, 168);
    private static readonly ColorRgba Reflector = new(255, 150, 40);
    private static readonly ColorRgba KerbPaint = new(220, 190, 60);
    private static readonly ColorRgba Chain = new(40, 40, 42);

    private const float BollardSpacing = 5f;

    private static readonly (int dc, int dr)[] Steps = { (0, -1), (1, 0), (0, 1), (-1, 0) };

    /// <summary>A step on the map (east, south) as a way in the world (x east, z north).</summary>
    private static Vector3 WayOf(int dc, int dr) => new(dc, 0, -dr);

    /// <summary>Within the kerb's reach of a side of this quay tile that meets the water.</summary>
    private bool OnQuayKerb(Vector3 point, int c, int r)
    {
        var local = point - TileCentre(c, r);
        foreach (var (dc, dr) in Steps)
        {
            if (At(c + dc, r + dr) != '~') continue;
            float fromCentre = Vector3.Dot(local, WayOf(dc, dr));
            if (fromCentre > Tile / 2 - QuayKerb) return true;
        }
        return false;
    }

    private List<(int C, int R, int Dc, int Dr)>? _openQuays;

    /// <summary>
    /// Whether this side of a quay tile lies straight past a street's end where the road goes on both
    /// ways: the one way a driver who means to can drive into the water (a level's failure needs it).
    /// </summary>
    private bool OpenToWater(int c, int r, int dc, int dr)
    {
        if (_openQuays == null)
        {
            _openQuays = new List<(int, int, int, int)>();
            foreach (var end in RoadEnd.FindAll(Map))
                if (end.Beyond == 'Q' && end.Left && end.Right) _openQuays.Add((end.Column + end.Dc, end.Row + end.Dr, end.Dc, end.Dr));
        }
        return _openQuays.Contains((c, r, dc, dr));
    }

    // A kerb along each side of the tile that meets the water, its road face painted, and bollards on
    // it with a chain sagging between them. The chain is a rail no car gets through; straight past an
    // open street's end there is no chain, only bollards a car fits between.
    private void QuayEdge(SceneObject parent, int c, int r, Vector3 centre)
    {
        foreach (var (dc, dr) in Steps)
        {
            if (At(c + dc, r + dr) != '~') continue;
            bool open = OpenToWater(c, r, dc, dr);
            var seaward = WayOf(dc, dr);
            // Along the edge, east or south, so a step along it is a step to a map neighbour.
            var along = dr != 0 ? Vector3.UnitX : -Vector3.UnitZ;
            var line = centre + seaward * (Tile / 2 - QuayKerb / 2);
            Shape(parent, $"QuayKerb {c},{r},{dc},{dr}", line + new Vector3(0, PavementHeight / 2, 0), Across(along, Tile, PavementHeight, QuayKerb), ShapeKind.Box, Concrete.Scale(1.12f), material: _floor);
            Shape(parent, $"KerbPaint {c},{r},{dc},{dr}", line - seaward * (QuayKerb / 2 + 0.01f) + new Vector3(0, PavementHeight / 2, 0), Across(along, Tile, PavementHeight, 0.04f), ShapeKind.Box, KerbPaint, material: _floor);
            if (!open) Solid(parent, $"QuayRail {c},{r},{dc},{dr}", line + new Vector3(0, PavementHeight + 0.5f, 0), Across(along, Tile, 1f, 0.4f));
            int count = (int)(Tile / BollardSpacing);
            for (int i = 0; i < count; i++)
            {
                float t = -Tile / 2 + BollardSpacing * (i + 0.5f);
                var foot = line + along * t + new Vector3(0, PavementHeight, 0);
                // Square posts: hundreds stand along the quays, and a round one is five times the triangles.
                Shape(parent, $"Bollard {c},{r},{dc},{dr},{i}", foot + new Vector3(0, 0.35f, 0), new Vector3(0.32f, 0.7f, 0.32f), ShapeKind.Box, Metal, solid: open);
                Shape(parent, $"BollardCap {c},{r},{dc},{dr},{i}", foot + new Vector3(0, 0.74f, 0), new Vector3(0.42f, 0.1f, 0.42f), ShapeKind.Box, Metal);
                // Two links from each bollard to the next, both dipping to the middle; the last reaches the
                // next tile's first, where the quay goes on. Where the quay is open, a link from or
                // to its bollards would be a chain a car drives through.
                bool last = i == count - 1;
                if (open || (last && (At(c + (int)along.X, r - (int)along.Z) is not ('Q' or 'W') || OpenToWater(c + (int)along.X, r - (int)along.Z, dc, dr)))) continue;
                for (int half = 0; half < 2; half++)
                {
                    float sign = half == 0 ? 1 : -1;
                    var mid = foot + along * (BollardSpacing * (0.25f + 0.5f * half)) + new Vector3(0, 0.52f, 0);
                    var sag = Quaternion.CreateFromAxisAngle(Vector3.Cross(Vector3.UnitY, along), sign * 0.12f);
                    Shape(parent, $"Chain {c},{r},{dc},{dr},{i},{half}", mid, Across(along, BollardSpacing / 2 + 0.05f, 0.05f, 0.05f), ShapeKind.Box, Chain, turn: sag);
                }
            }
        }
    }

    /// <summary>A size laid along a way on the ground: length along it, then height, then depth across it.</summary>
    private static Vector3 Across(Vector3 along, float length, float height, float depth) =>
        MathF.Abs(along.X) > 0.5f ? new Vector3(length, height, depth) : new Vector3(depth, height, length);

    private void RoadEnds()
    {
        var group = Group("RoadEnds");
        foreach (var end in RoadEnd.FindAll(Map))
        {
            var way = WayOf(end.Dc, end.Dr);
            var (rc, rr) = end.RightStep;
            var right = WayOf(rc, rr);
            var centre = TileCentre(end.Column, end.Row) - Object.Position;
            string name = $"{end.Column},{end.Row},{end.Dc},{end.Dr}";
            bool rim = end.Beyond == ' ';
            // On the rim's wall, or on the quay's kerb at the water's edge past the quay road.
            var foot = rim ? centre + way * (Tile / 2) : centre + way * (Tile * 1.5f - QuayKerb / 2) + new Vector3(0, PavementHeight, 0);
            bool both = end.Left && end.Right;
            float width = both ? 5.6f : 3.6f;
            var face = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(way.X, way.Z));
            // Where the quay road turns one way only, straight on is the water: a real barrier stops
            // the car there. Where it goes on both ways the quay stays open to the water, with the
            // board up on posts over it, for whoever means to go in.
            bool barrier = !rim && !both;
            float boardY = rim ? 1.5f : barrier ? 1.75f : 2.6f;
            Chevrons(group, name, foot + way * 0.1f + new Vector3(0, boardY, 0), right, face, width, end.Left, end.Right);
            if (rim) StripedBeam(group, name, foot - way * 0.03f + new Vector3(0, 0.55f, 0), right, width + 2f, face);
            if (barrier)
            {
                StripedBeam(group, name, foot - way * 0.1f + new Vector3(0, 0.8f, 0), right, width, face);
                Solid(group, $"Barrier {name}", foot + new Vector3(0, 0.6f, 0), Across(right, width, 1.2f, 0.3f));
            }
            for (int side = -1; side <= 1; side += 2)
            {
                if (!rim)
                    Shape(group, $"EndPost {name},{side}", foot + right * (side * (width / 2 - 0.15f)) + new Vector3(0, (boardY + 0.5f) / 2, 0),
                        new Vector3(0.12f, boardY + 0.5f, 0.12f), ShapeKind.Box, Metal);
                ReflectivePost(group, $"{name},{side}", foot + right * (side * (width / 2 + 1.4f)) - (rim ? way * 0.3f : Vector3.Zero));
            }
            EndAhead(group, end, centre, way);
        }
    }

    // A wall with nothing drawn: what stops the cars at a barrier of thin parts.
    private void Solid(SceneObject parent, string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        parent.AddChild(o);
        o.AddComponent(new Collider { Shape = ColliderShape.Box, Size = size });
    }

    // Boards of chevrons pointing the ways the road goes on, white on red: one way, or half each.
    private void Chevrons(SceneObject group, string name, Vector3 centre, Vector3 right, Quaternion face, float width, bool left, bool rightToo)
    {
        Shape(group, $"Board {name}", centre, new Vector3(width, 1f, 0.08f), ShapeKind.Box, SignRed, turn: face);
        Shape(group, $"BoardRim {name}", centre, new Vector3(width + 0.16f, 1.16f, 0.06f), ShapeKind.Box, SignWhite, turn: face);
        const float Arm = 0.55f, Spacing = 0.85f;
        float reach = Arm * 0.7071f;
        // Drawn a little proud of the board, towards the driver.
        var toDriver = Vector3.Transform(-Vector3.UnitZ, face) * 0.06f;
        int each = left && rightToo ? 3 : 4;
        for (int k = 0; k < 2; k++)
        {
            bool pointsRight = k == 1;
            if (pointsRight ? !rightToo : !left) continue;
            float s = pointsRight ? 1 : -1;
            // Each half's chevrons start from the middle when both ways are shown.
            float first = left && rightToo ? s * (Spacing * 0.6f) : -(each - 1) * Spacing / 2;
            for (int i = 0; i < each; i++)
            {
                float tip = left && rightToo ? first + s * i * Spacing : first + i * Spacing;
                for (int arm = -1; arm <= 1; arm += 2)
                {
                    var at = centre + toDriver + right * (tip - s * reach / 2) + new Vector3(0, arm * reach / 2, 0);
                    var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -s * arm * MathF.PI / 4);
                    Shape(group, $"Chevron {name},{k},{i},{arm}", at, new Vector3(Arm, 0.16f, 0.04f), ShapeKind.Box, SignWhite, turn: face * roll);
                }
                // The tip, so the two arms meet in a point rather than a notch.
                Shape(group, $"ChevronTip {name},{k},{i}", centre + toDriver + right * (tip + s * 0.02f), new Vector3(0.16f, 0.16f, 0.04f), ShapeKind.Box, SignWhite,
                    turn: face * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4));
            }
        }
    }

    // A beam of red and white blocks, across the way in.
    private void StripedBeam(SceneObject group, string name, Vector3 centre, Vector3 right, float width, Quaternion face)
    {
        int blocks = (int)MathF.Round(width / 0.8f) | 1;
        float block = width / blocks;
        for (int i = 0; i < blocks; i++)
            Shape(group, $"Stripe {name},{i}", centre + right * (-width / 2 + block * (i + 0.5f)), new Vector3(block, 0.32f, 0.12f), ShapeKind.Box,
                i % 2 == 0 ? SignRed : SignWhite, turn: face);
    }

    // A white post with an orange reflector near its top.
    private void ReflectivePost(SceneObject group, string name, Vector3 foot)
    {
        Shape(group, $"ReflectPost {name}", foot + new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), ShapeKind.Box, SignWhite);
        Shape(group, $"Reflector {name}", foot + new Vector3(0, 1.0f, 0), new Vector3(0.17f, 0.16f, 0.17f), ShapeKind.Box, Reflector);
    }

    /// <summary>
    /// A "no through road" sign on the way in, a tile before the end, on the driver's right (or the
    /// left where a street leaves on the right): a white upright topped by a red bar, on blue.
    /// </summary>
    private void EndAhead(SceneObject group, RoadEnd end, Vector3 endCentre, Vector3 way)
    {
        int bc = end.Column - end.Dc, br = end.Row - end.Dr;
        var (rc, rr) = end.RightStep;
        int side = At(bc + rc, br + rr) != '.' ? 1 : At(bc - rc, br - rr) != '.' ? -1 : 0;
        if (side == 0) return;
        var right = WayOf(rc, rr);
        float ground = At(bc + side * rc, br + side * rr) is '#' or 'P' ? PavementHeight : 0;
        var foot = endCentre - way * (Tile * 1.5f - 3f) + right * (side * (Tile / 2 + 0.9f)) + new Vector3(0, ground, 0);
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(way.X, way.Z));
        var toDriver = -way * 0.05f;
        string name = $"{end.Column},{end.Row},{end.Dc},{end.Dr}";
        Shape(group, $"SignPole {name}", foot + new Vector3(0, 1.15f, 0), new Vector3(0.09f, 2.3f, 0.09f), ShapeKind.Box, Metal);
        var board = foot + new Vector3(0, 2.25f, 0) - way * 0.08f;
        Shape(group, $"EndSign {name}", board, new Vector3(0.95f, 0.95f, 0.05f), ShapeKind.Box, SignBlue, turn: face);
        Shape(group, $"EndSignStem {name}", board + toDriver - new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.55f, 0.03f), ShapeKind.Box, SignWhite, turn: face);
        Shape(group, $"EndSignBar {name}", board + toDriver + new Vector3(0, 0.24f, 0), new Vector3(0.62f, 0.18f, 0.03f), ShapeKind.Box, SignRed, turn: face);
    }
}
