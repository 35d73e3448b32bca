using CityMissions.Engine.Input;

namespace CityMissions.Kits;

/// <summary>The movement pairs every walker and driver in the kits reads, through the player's bindings.</summary>
internal static class KitKeys
{
    /// <summary>Walking forwards (1) or back (-1), keys and gamepad together.</summary>
    public static float Forward(InputState input) =>
        Math.Clamp(input.Value(GameAction.WalkForward) - input.Value(GameAction.WalkBack), -1f, 1f);

    /// <summary>Walking to the right (1) or the left (-1), keys and gamepad together.</summary>
    public static float Sideways(InputState input) =>
        Math.Clamp(input.Value(GameAction.WalkRight) - input.Value(GameAction.WalkLeft), -1f, 1f);

    /// <summary>Turning the aim to the right (1) or the left (-1) by keys or the right stick.</summary>
    public static float AimTurn(InputState input) => input.Value(GameAction.AimRight) - input.Value(GameAction.AimLeft);
}
