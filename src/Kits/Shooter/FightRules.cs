using CityMissions.Engine.Objects;

namespace CityMissions.Kits.Shooter;

/// <summary>
/// A fight's own rules, set on an enemy group: while the group is on, at most <see cref="FiringTurns"/>
/// of the enemies fire at once. A crowd that all fire together shreds a player still finding them.
/// </summary>
public sealed class FightRules : Script
{
    public int FiringTurns = 3;

    private int _before;

    protected override void OnSwitchedOn()
    {
        var world = ShooterWorld.Of(Runtime);
        _before = world.FiringTurns;
        world.FiringTurns = FiringTurns;
    }

    protected override void OnSwitchedOff() => ShooterWorld.Of(Runtime).FiringTurns = _before;
}
