using CityMissions.Engine.Runtime;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Game.Shell;

/// <summary>The player's driving controls: kept as a number in the preferences and handed to the vehicle kit.</summary>
internal static class ControlScheme
{
    // Index: the stored number.
    private static readonly ControllerMode[] Modes = { ControllerMode.SteeringWheel, ControllerMode.TouchButtons, ControllerMode.Tilt };

    /// <summary>Stores the scheme, then selects the kit's mode.</summary>
    public static void Choose(GameRuntime runtime, ControllerMode mode)
    {
        int number = Array.IndexOf(Modes, mode);
        if (number < 0) throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a scheme the player can choose");
        runtime.Prefs.SetInt(PrefKeys.MyControl, number);
        VehicleKitSettings.SelectMode(runtime, mode);
    }

    /// <summary>The stored number (a value no scheme has is kept as it is).</summary>
    public static int Stored(GameRuntime runtime) => runtime.Prefs.GetInt(PrefKeys.MyControl);
}
