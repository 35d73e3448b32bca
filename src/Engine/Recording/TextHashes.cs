using System.Runtime.CompilerServices;

namespace CityMissions.Engine.Recording;

/// <summary>
/// The hashes of texts met before, by the text itself (a text never changes, so the same one has the
/// same hash): object names and labels are hashed every frame, and read again only when they change.
/// A fixed table, so it never grows; two texts in one slot take turns.
/// </summary>
public sealed class TextHashes
{
    private const int Size = 4096;
    private readonly string?[] _texts = new string?[Size];
    private readonly ulong[] _hashes = new ulong[Size];

    public ulong Of(string s)
    {
        int i = RuntimeHelpers.GetHashCode(s) & (Size - 1);
        if (ReferenceEquals(_texts[i], s)) return _hashes[i];
        ulong h = StateHash.Of(s);
        _texts[i] = s;
        _hashes[i] = h;
        return h;
    }
}
