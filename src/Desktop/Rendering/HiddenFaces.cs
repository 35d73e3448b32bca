using System.Numerics;
using CityMissions.Engine.Rendering;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// Faces of static boxes that no camera can see, left out of the merged meshes or cut back: a face
/// whose front lies inside another solid box of its block (a building's foot on its pavement, its
/// top under the roof slab) is dropped, and one such a box covers along a whole edge (a facade
/// behind its shop fronts) is cut back to the part left in sight. A face looking down from no
/// higher than <see cref="LensFloor"/> is dropped too: cameras keep above it, so it only ever faces away;
/// and so is any triangle of a static shape wholly under the ground (<see cref="Underground"/>).
/// Every triangle left out is one the driver no longer transforms, and every pixel cut back is one
/// not shaded first and drawn over after.
/// </summary>
public sealed class HiddenFaces
{
    /// <summary>The cameras keep a metre or more above the streets; nothing looking down from this low is seen from below.</summary>
    public const float LensFloor = 0.25f;

    /// <summary>The ground is closed out to the haze with its top above this (the city's tests see to it): nothing wholly under it shows (the lower half of a hill).</summary>
    public const float Underground = -0.4f;

    // Closer than this counts as touching; a gap this narrow is far under a pixel.
    private const float Touch = 0.002f;

    // Each block's ground is split into cells this many a side, each listing the solid boxes over it.
    private const int Cells = 12;
    private const float CellSize = StaticBatcher.BlockSize / Cells;

    /// <summary>A solid box that may hide faces: its corners in the world and the shape's place in the caller's list.</summary>
    private readonly record struct Solid(Vector3 Min, Vector3 Max, int Index);

    /// <summary>
    /// What is left of a box's faces: those dropped (bit f for the unit box's face f), and for the
    /// rest the corners of what is left of each (the box's own where it is whole).
    /// </summary>
    public struct Cut
    {
        public int Dropped;
        public Vector3 Min, Max;
        public FaceRects Faces;
        public bool Trimmed;
    }

    [System.Runtime.CompilerServices.InlineArray(6)]
    public struct FaceRects
    {
        private (Vector3 Lo, Vector3 Hi) _face;
    }

    /// <summary>One block's solids, and for each of its cells the solids over it, side by side.</summary>
    private sealed class Filed
    {
        public Solid[] Solids = new Solid[64];
        public int Count;
        public readonly int[] CellStart = new int[Cells * Cells + 1];
        public readonly int[] Fill = new int[Cells * Cells];
        public int[] CellSolids = new int[256];
        public Vector2 Origin;
    }

    private readonly Dictionary<long, Filed> _blocks = new();
    private readonly Stack<Filed> _spare = new();

    /// <summary>Makes room for this many blocks, so that filing them later (a door opening mid-level) allocates nothing.</summary>
    public void MakeRoom(int blocks)
    {
        _blocks.EnsureCapacity(blocks);
        _spare.EnsureCapacity(blocks);
    }

    /// <summary>Files a block's solids anew: cleared here, then each of its shapes offered (<see cref="Offer"/>), then <see cref="Close"/>.</summary>
    public void Open(long block)
    {
        if (!_blocks.TryGetValue(block, out var f))
        {
            f = _spare.Count > 0 ? _spare.Pop() : new Filed();
            _blocks[block] = f;
        }
        f.Count = 0;
        f.Origin = Origin(block);
    }

    /// <summary>A static shape of an opened block (<paramref name="index"/> in the caller's list); filed if it is a solid box that can hide faces: unturned, opaque, no larger than a block.</summary>
    public void Offer(long block, ShapeRenderer s, int index)
    {
        if (!IsSolid(s) || !_blocks.TryGetValue(block, out var f)) return;
        if (!Aligned(StaticBatcher.ShapeMatrix(s), out var min, out var max)) return;
        ArrayRoom.Grow(ref f.Solids, f.Count + 1);
        f.Solids[f.Count++] = new Solid(min, max, index);
    }

    /// <summary>Lays the opened block's solids into its cells.</summary>
    public void Close(long block)
    {
        if (!_blocks.TryGetValue(block, out var f)) return;
        if (f.Count == 0)
        {
            _blocks.Remove(block);
            _spare.Push(f);
            return;
        }
        Array.Clear(f.CellStart);
        for (int n = 0; n < f.Count; n++)
        {
            var (x0, x1, z0, z1) = Footprint(f, n);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) f.CellStart[z * Cells + x + 1]++;
        }
        for (int c = 0; c < Cells * Cells; c++) f.CellStart[c + 1] += f.CellStart[c];
        ArrayRoom.Grow(ref f.CellSolids, f.CellStart[Cells * Cells]);
        Array.Copy(f.CellStart, f.Fill, Cells * Cells);
        for (int n = 0; n < f.Count; n++)
        {
            var (x0, x1, z0, z1) = Footprint(f, n);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) f.CellSolids[f.Fill[z * Cells + x]++] = n;
        }
    }

    /// <summary>The cells a solid lies over in its block.</summary>
    private static (int X0, int X1, int Z0, int Z1) Footprint(Filed f, int n)
    {
        var s = f.Solids[n];
        return (CellOf(s.Min.X - f.Origin.X), CellOf(s.Max.X - f.Origin.X), CellOf(s.Min.Z - f.Origin.Y), CellOf(s.Max.Z - f.Origin.Y));
    }

    private static Vector2 Origin(long block) =>
        new((int)(block >> 32) * StaticBatcher.BlockSize, (int)(uint)block * StaticBatcher.BlockSize);

    private static int CellOf(float local) => Math.Clamp((int)MathF.Floor(local / CellSize), 0, Cells - 1);

    private static bool IsSolid(ShapeRenderer s) =>
        s.Shape == ShapeKind.Box && s.Color.A == 255 && s.Material is not { LetsLightThrough: true };

    /// <summary>The corners of a box placed without a turn (mirrored or not), or false when it is turned.</summary>
    private static bool Aligned(in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        var half = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M22), MathF.Abs(m.M33)) * 0.5f;
        var centre = m.Translation;
        min = centre - half;
        max = centre + half;
        float off = MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32);
        return off <= 1e-5f * (half.X + half.Y + half.Z);
    }

    // The unit box's faces in the order ShapeGeometry lays them: +x, -x, +z, -z, +y, -y.
    private static readonly (int Axis, int Sign)[] UnitFaces = { (0, 1), (0, -1), (2, 1), (2, -1), (1, 1), (1, -1) };

    /// <summary>Works out what of a static box (index <paramref name="self"/> in the caller's list, as offered to its block) no camera can see.</summary>
    public bool Decide(ShapeRenderer s, int self, long block, out Cut cut)
    {
        cut = default;
        if (s.Shape != ShapeKind.Box) return false;
        var m = StaticBatcher.ShapeMatrix(s);
        if (!Aligned(m, out var min, out var max)) return false;
        cut.Min = min;
        cut.Max = max;
        bool any = false;
        var filed = _blocks.GetValueOrDefault(block);
        for (int f = 0; f < 6; f++)
        {
            var (axis, unitSign) = UnitFaces[f];
            int sign = unitSign * MathF.Sign(m[axis, axis]);
            var lo = min;
            var hi = max;
            float plane = sign > 0 ? max[axis] : min[axis];
            lo[axis] = plane;
            hi[axis] = plane;
            if (axis == 1 && sign < 0 && plane <= LensFloor)
            {
                cut.Dropped |= 1 << f;
                any = true;
                continue;
            }
            if (filed != null && Shrink(filed, self, axis, sign, plane, ref lo, ref hi, out bool hidden))
            {
                any = true;
                if (hidden) cut.Dropped |= 1 << f;
                else cut.Trimmed = true;
            }
            cut.Faces[f] = (lo, hi);
        }
        return any;
    }

    /// <summary>Shrinks a face by the solids in front of it along its edges; true when anything changed, with whether nothing is left.</summary>
    private static bool Shrink(Filed filed, int self, int axis, int sign, float plane, ref Vector3 lo, ref Vector3 hi, out bool hidden)
    {
        hidden = false;
        bool changed = false;
        int u = axis == 0 ? 1 : 0, w = axis == 2 ? 1 : 2;
        // Whatever hides all or a band of the face covers its middle or the middle of one of its edges.
        Span<Vector3> looks = stackalloc Vector3[5];
        for (int round = 0; round < 4; round++)
        {
            bool again = false;
            var mid = (lo + hi) * 0.5f;
            looks[0] = mid;
            looks[1] = Set(mid, u, lo[u]);
            looks[2] = Set(mid, u, hi[u]);
            looks[3] = Set(mid, w, lo[w]);
            looks[4] = Set(mid, w, hi[w]);
            var origin = filed.Origin;
            int lastCell = -1;
            for (int l = 0; l < looks.Length; l++)
            {
                int cell = CellOf(looks[l].Z - origin.Y) * Cells + CellOf(looks[l].X - origin.X);
                if (cell == lastCell) continue;
                lastCell = cell;
                for (int k = filed.CellStart[cell]; k < filed.CellStart[cell + 1]; k++)
                {
                    var b = filed.Solids[filed.CellSolids[k]];
                    if (b.Index == self || !InFront(b, axis, sign, plane)) continue;
                    bool wholeU = b.Min[u] <= lo[u] + Touch && b.Max[u] >= hi[u] - Touch;
                    bool wholeW = b.Min[w] <= lo[w] + Touch && b.Max[w] >= hi[w] - Touch;
                    if (wholeU && wholeW)
                    {
                        hidden = true;
                        return true;
                    }
                    if (wholeU && Band(b, w, ref lo, ref hi)) again = true;
                    else if (wholeW && Band(b, u, ref lo, ref hi)) again = true;
                }
            }
            if (!again) break;
            changed = true;
        }
        return changed;
    }

    /// <summary>Cuts the face back along one of its axes where the solid covers a band from one edge.</summary>
    private static bool Band(in Solid b, int axis, ref Vector3 lo, ref Vector3 hi)
    {
        float l = lo[axis], h = hi[axis];
        float bl = b.Min[axis], bh = b.Max[axis];
        if (bl <= l + Touch && bh > l + Touch && bh < h - Touch)
        {
            lo[axis] = bh;
            return true;
        }
        if (bh >= h - Touch && bl < h - Touch && bl > l + Touch)
        {
            hi[axis] = bl;
            return true;
        }
        return false;
    }

    /// <summary>Whether the solid fills the space just in front of a face's plane.</summary>
    private static bool InFront(in Solid b, int axis, int sign, float plane) =>
        sign > 0
            ? b.Min[axis] <= plane + Touch && b.Max[axis] > plane + Touch
            : b.Max[axis] >= plane - Touch && b.Min[axis] < plane - Touch;

    /// <summary>Mixes a cut into a fingerprint, so a block whose faces come out the same keeps its meshes.</summary>
    public static ulong Add(ulong hash, in Cut cut)
    {
        hash = ShapeSignature.Add(hash, new Vector3(cut.Dropped, cut.Trimmed ? 1 : 0, 0));
        if (!cut.Trimmed) return hash;
        for (int f = 0; f < 6; f++) hash = ShapeSignature.Add(ShapeSignature.Add(hash, cut.Faces[f].Lo), cut.Faces[f].Hi);
        return hash;
    }

    /// <summary>
    /// Applies a cut to the box just appended at <paramref name="firstVertex"/> and <paramref name="firstIndex"/>
    /// (its six faces of four corners and two triangles each): faces cut back keep their texture where
    /// they still show, and dropped faces go with their corners.
    /// </summary>
    public static void Apply(GeometryBuffer g, int firstVertex, int firstIndex, in Cut cut)
    {
        if (cut.Trimmed)
            for (int f = 0; f < 6; f++)
            {
                if ((cut.Dropped & (1 << f)) != 0) continue;
                var (lo, hi) = cut.Faces[f];
                g.CutQuad(firstVertex + 4 * f, cut.Min, cut.Max, lo, hi);
            }
        if (cut.Dropped != 0) g.KeepQuads(firstVertex, firstIndex, 6, ~cut.Dropped);
    }

    private static Vector3 Set(Vector3 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }
}
