/*
 * Subscribes to the runtime's shooter events while switched on, and looks up the level controller
 * afresh at each death, so a death with no controller set does nothing.
 */
using CityMissions.Engine.Objects;
using CityMissions.Kits.Shooter;

namespace CityMissions.Game.Gameplay;

/// <summary>Hands the shooter kit's enemy and player deaths to the level controller of the open level.</summary>
public sealed class ShooterLink : Script
{
    /// <summary>
    /// Made at the first switch-on and kept, so switching on again allocates no new delegates.
    /// </summary>
    private Action? _enemyDied;
    private Action? _playerDied;

    protected override void OnSwitchedOn()
    {
        _enemyDied ??= EnemyDied;
        _playerDied ??= PlayerDied;
        var events = ShooterEvents.Of(Runtime);
        events.EnemyDied += _enemyDied;
        events.PlayerDied += _playerDied;
    }

    protected override void OnSwitchedOff()
    {
        var events = ShooterEvents.Of(Runtime);
        events.EnemyDied -= _enemyDied;
        events.PlayerDied -= _playerDied;
    }

    private static void EnemyDied() => GamePlay.instance?.LvlComFun();

    private static void PlayerDied()
    {
        var gm = GamePlay.instance;
        if (gm == null) return;
        // The reason is read from the Tps object's own FailCause; without one the level still
        // fails, with an empty text.
        gm.FailFor(gm.Tps.GetComponent<FailCause>()?.Reason ?? "");
    }
}
