using System.Runtime;

namespace CityMissions.Bench;

/// <summary>
/// A measured turn with no garbage collection inside it: the collection due is made as the turn
/// begins, before its first timed frame. Used where two runs make the same garbage (the physics
/// library's new contacts, in the engine's world and the bare one alike), so that a pause owed to
/// both does not land on whichever happens to be running and tilt their ratio by chance.
/// </summary>
public readonly struct CollectionFreeTurn : IDisposable
{
    // Far more than a turn of the physics scenes allocates (about 80 KB a frame).
    private const long Room = 32L << 20;

    private readonly bool _held;

    private CollectionFreeTurn(bool held) => _held = held;

    public static CollectionFreeTurn Begin()
    {
        try { return new CollectionFreeTurn(GC.TryStartNoGCRegion(Room)); }
        catch (InvalidOperationException) { return new CollectionFreeTurn(false); } // already inside one
    }

    public void Dispose()
    {
        // A turn that outgrew the room has had its collection and left the region by itself.
        if (_held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
    }
}
