namespace CityMissions.Engine;

/// <summary>
/// The ground-plane physics. Advanced in fixed steps of 1/60 s of game time; trigger and contact
/// events found during a step are delivered to scripts after it.
/// </summary>
public sealed class PhysicsWorld
{
    public const double StepSeconds = 1.0 / 60.0;
    private const int MaxStepsPerFrame = 8;
    private double _accumulator;

    public PhysicsWorld(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }
    public int StepsTaken { get; private set; }

    internal void BodyLive(RigidBody body) { }
    internal void BodyDead(RigidBody body) { }
    internal void ColliderLive(Collider collider) { }
    internal void ColliderDead(Collider collider) { }

    internal void Advance(double gameSeconds)
    {
        _accumulator += gameSeconds;
        int steps = 0;
        while (_accumulator >= StepSeconds - 1e-9 && steps < MaxStepsPerFrame)
        {
            _accumulator -= StepSeconds;
            Step();
            steps++;
        }
        if (steps == MaxStepsPerFrame) _accumulator = 0;
    }

    private void Step() => StepsTaken++;
}
