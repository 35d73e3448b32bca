using CityMissions.Engine.Runtime;

namespace CityMissions.Kits.Shooter;

/// <summary>Who takes part in the shooting now: the live shooter player and the live enemies.</summary>
public sealed class ShooterWorld
{
    private readonly List<Enemy> _enemies = new(32); // more than a level holds, so none coming on grows it

    public Tps? Player { get; internal set; }
    public IReadOnlyList<Enemy> Enemies => _enemies;

    internal void Add(Enemy e)
    {
        if (!_enemies.Contains(e)) _enemies.Add(e);
    }

    internal void Remove(Enemy e) => _enemies.Remove(e);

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
