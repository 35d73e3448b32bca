using CityMissions.Engine.Runtime;

namespace CityMissions.Kits.Shooter;

/// <summary>
/// What the shooter kit tells the game: an enemy died (after its health bar was hidden) and the
/// player died (after the kit's own death handling). The game forwards these to its level controller.
/// </summary>
public sealed class ShooterEvents
{
    public event Action? EnemyDied;
    public event Action? PlayerDied;

    public void RaiseEnemyDied() => EnemyDied?.Invoke();
    public void RaisePlayerDied() => PlayerDied?.Invoke();

    public static ShooterEvents Of(GameRuntime runtime) => runtime.Services.Get<ShooterEvents>();
}
