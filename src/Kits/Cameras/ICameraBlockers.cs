using System.Numerics;

namespace CityMissions.Kits.Cameras;

/// <summary>
/// What a following camera must not sit inside although no car ever meets it (a tree's crown over the
/// pavement): the game's city tells the kit. Set it with <c>runtime.Services.Set&lt;ICameraBlockers&gt;(city)</c>.
/// </summary>
public interface ICameraBlockers
{
    /// <summary>True when a point in the world is inside one of them.</summary>
    bool Inside(Vector3 point);
}
