using CityMissions.Engine.Runtime;

namespace CityMissions.Kits.Vehicles;

/// <summary>The kit-wide controller mode, held in memory for the run (never stored).</summary>
public sealed class VehicleKitSettings
{
    public ControllerMode Mode { get; private set; } = ControllerMode.SteeringWheel;

    /// <summary>Frame on which the mode was last chosen; the on-screen controls follow from the next frame.</summary>
    public long ChosenOnFrame { get; private set; } = -1;

    public void Select(ControllerMode mode, long frame)
    {
        Mode = mode;
        ChosenOnFrame = frame;
    }

    /// <summary>Selects the controller mode for the rest of the run.</summary>
    public static void SelectMode(GameRuntime runtime, ControllerMode mode) =>
        runtime.Services.Get<VehicleKitSettings>().Select(mode, runtime.Clock.FrameNumber);

    public static ControllerMode CurrentMode(GameRuntime runtime) => runtime.Services.Get<VehicleKitSettings>().Mode;
}
