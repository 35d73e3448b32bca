using CityMissions.Engine;

namespace CityMissions.Kits;

/// <summary>The arrow-key pairs every walker and driver in the kits reads: WASD and the arrows alike.</summary>
internal static class KitKeys
{
    /// <summary>1 while W or Up is held, -1 while S or Down is, 0 for both or neither.</summary>
    public static float Forward(InputState input) =>
        (input.IsDown(Key.W) || input.IsDown(Key.Up) ? 1f : 0f) - (input.IsDown(Key.S) || input.IsDown(Key.Down) ? 1f : 0f);

    /// <summary>1 while D or Right is held, -1 while A or Left is, 0 for both or neither.</summary>
    public static float Sideways(InputState input) =>
        (input.IsDown(Key.D) || input.IsDown(Key.Right) ? 1f : 0f) - (input.IsDown(Key.A) || input.IsDown(Key.Left) ? 1f : 0f);
}
