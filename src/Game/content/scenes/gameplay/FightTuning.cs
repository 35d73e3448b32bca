namespace CityMissions.Game.Content.Scenes.Gameplay;

/// <summary>
/// How one level's enemies fight: how long they hold fire, and then how long only from inside the
/// player's view; after how long without a shot from the player they rush them; how quick on their
/// feet; how hard, how often and how surely they hit, their aim falling past <c>SureRange</c> metres
/// and against a player on the move.
/// </summary>
internal sealed record FightTuning(
    double HoldFire, double UnseenHold, double Unopposed, double Aware, double Speed,
    double Damage, double FireInterval, double Accuracy, double SureRange, double FarAccuracy, double MovingAccuracy)
{
    /// <summary>
    /// Played by hand, players at a slow pace lost 30 to 40% of their health before they had found
    /// anyone, and the park's crowd shredded them; level 1's pair, the first fight anyone plays, is the
    /// gentlest. Each level keeps its own row so a fight can be tuned without the others moving.
    /// </summary>
    public static FightTuning Of(int level) => level switch
    {
        1 => new(HoldFire: 6, UnseenHold: 6, Unopposed: 12, Aware: 45, Speed: 1.9, Damage: 3.8, FireInterval: 0.9, Accuracy: 0.4, SureRange: 8, FarAccuracy: 0.3, MovingAccuracy: 0.5),
        3 => new(HoldFire: 6, UnseenHold: 6, Unopposed: 12, Aware: 45, Speed: 2.4, Damage: 4.0, FireInterval: 0.95, Accuracy: 0.38, SureRange: 8, FarAccuracy: 0.3, MovingAccuracy: 0.5),
        _ => new(HoldFire: 7, UnseenHold: 8, Unopposed: 18, Aware: 50, Speed: 2.4, Damage: 3.0, FireInterval: 1.0, Accuracy: 0.33, SureRange: 8, FarAccuracy: 0.3, MovingAccuracy: 0.5),
    };
}
