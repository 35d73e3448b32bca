using CityMissions.Engine.Runtime;

namespace CityMissions.Kits.Shooter;

/// <summary>Who takes part in the shooting now: the live shooter player and the live enemies.</summary>
public sealed class ShooterWorld
{
    // More than a level holds, so none coming on or taking a turn grows them.
    private readonly List<Enemy> _enemies = new(32);
    private readonly List<Enemy> _firing = new(32);

    /// <summary>
    /// How many enemies may fire at the player at once; the others close in or keep to cover until
    /// one of them breaks off. A crowd then comes at a newcomer a few at a time.
    /// </summary>
    public int FiringTurns { get; set; } = 3;

    /// <summary>
    /// While held (a pause or a panel over the fight) nobody moves or fires, and the fight goes on
    /// where it stood once let go. The game holds it every frame it needs to.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>The enemies that hold a turn to fire now.</summary>
    public int Firing => _firing.Count;

    public Tps? Player { get; internal set; }
    public IReadOnlyList<Enemy> Enemies => _enemies;

    internal void Add(Enemy e)
    {
        if (!_enemies.Contains(e)) _enemies.Add(e);
    }

    internal void Remove(Enemy e)
    {
        _enemies.Remove(e);
        _firing.Remove(e);
    }

    /// <summary>True when the enemy holds a turn to fire, taking a free one if it has none.</summary>
    internal bool TakeTurn(Enemy e)
    {
        if (_firing.Contains(e)) return true;
        if (_firing.Count >= FiringTurns) return false;
        _firing.Add(e);
        return true;
    }

    internal void GiveUpTurn(Enemy e) => _firing.Remove(e);

    /// <summary>The nearest enemy still standing, or null.</summary>
    public Enemy? NearestEnemy(System.Numerics.Vector3 from)
    {
        Enemy? best = null;
        float bestD = float.MaxValue;
        foreach (var e in _enemies)
        {
            if (e.IsDead || !e.IsLive) continue;
            float d = System.Numerics.Vector3.DistanceSquared(from, e.Object.Position);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    public static ShooterWorld Of(GameRuntime runtime) => runtime.Services.Get<ShooterWorld>();
}
