using CityMissions.Engine.Objects;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// Why meeting this object loses the level, in the words the failure panel shows ("You drove into
/// the harbour."); on water, the car goes under first.
/// </summary>
public sealed class FailCause : Component
{
    public string Reason = "";

    /// <summary>A car that meets it sinks with a splash before the failure.</summary>
    public bool SinksVehicle;
}
