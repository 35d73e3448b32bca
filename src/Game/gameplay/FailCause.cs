using CityMissions.Engine.Objects;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// Why meeting this object loses the level, in the words the failure panel shows ("You drove into
/// the harbour."); on water, the car goes under first.
/// </summary>
public sealed class FailCause : Component
{
    public string Reason = "";

    /// <summary>The words for a walker or the shooter meeting it; empty: the same as <see cref="Reason"/>.</summary>
    public string OnFootReason = "";

    /// <summary>A car that meets it sinks with a splash before the failure.</summary>
    public bool SinksVehicle;

    public string ReasonFor(bool onFoot) => onFoot && OnFootReason.Length > 0 ? OnFootReason : Reason;
}
