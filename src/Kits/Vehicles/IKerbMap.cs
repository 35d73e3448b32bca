namespace CityMissions.Kits.Vehicles;
/// <summary>
/// Where the road ends: the game's city tells the cars which ground is pavement, so a car meets the
/// kerb instead of driving on over it. Set it with <c>runtime.Services.Set&lt;IKerbMap&gt;(map)</c>.
/// </summary>
public interface IKerbMap
{
    /// <summary>True where a point of the ground plane (x, z) is pavement, a lawn or anything past a kerb.</summary>
    bool IsKerbside(float x, float z);
}
