using System.Numerics;
using CityMissions.Engine.Rendering;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// A 64-bit fingerprint of what a static shape puts into a merged mesh: its kind, placement,
/// colour and texture repeats. Two shapes with one fingerprint give the same vertices, whichever
/// objects they belong to, so a block rebuilt the same in the next level can keep its mesh.
/// </summary>
public static class ShapeSignature
{
    public const ulong Empty = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Add(ulong hash, ShapeRenderer s, in Matrix4x4 placement, Vector3 repeats)
    {
        hash = Mix(hash, (uint)s.Shape);
        hash = Mix(hash, (uint)(s.Color.R | s.Color.G << 8 | s.Color.B << 16 | s.Color.A << 24));
        hash = Mix(hash, placement.M11); hash = Mix(hash, placement.M12); hash = Mix(hash, placement.M13); hash = Mix(hash, placement.M14);
        hash = Mix(hash, placement.M21); hash = Mix(hash, placement.M22); hash = Mix(hash, placement.M23); hash = Mix(hash, placement.M24);
        hash = Mix(hash, placement.M31); hash = Mix(hash, placement.M32); hash = Mix(hash, placement.M33); hash = Mix(hash, placement.M34);
        hash = Mix(hash, placement.M41); hash = Mix(hash, placement.M42); hash = Mix(hash, placement.M43); hash = Mix(hash, placement.M44);
        hash = Mix(hash, repeats.X); hash = Mix(hash, repeats.Y); hash = Mix(hash, repeats.Z);
        return hash;
    }

    /// <summary>Mixes three more figures into a fingerprint (what else a merged mesh is made from).</summary>
    public static ulong Add(ulong hash, Vector3 v) => Mix(Mix(Mix(hash, v.X), v.Y), v.Z);

    private static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToUInt32Bits(value));

    private static ulong Mix(ulong hash, uint word)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(word >> (8 * i));
            hash *= Prime;
        }
        return hash;
    }
}
