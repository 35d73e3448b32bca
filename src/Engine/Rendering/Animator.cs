using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Rendering;

/// <summary>
/// Named boolean parameters and a clock that runs while the animator is enabled. What moves is up to
/// whoever reads it (kits, the renderer); disabled, the pose holds where it is.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Seconds of animation played so far.</summary>
    public double Time { get; private set; }
    public float Speed { get; set; } = 1f;

    /// <summary>What the animation shows, such as "wheels", "walk" or "spin".</summary>
    public string Motion { get; set; } = "";

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Default parameter values from the scene file, "Walk" = true and so on.</summary>
    public string[] TrueAtStart { get; set; } = Array.Empty<string>();

    protected internal override void Loaded()
    {
        foreach (var n in TrueAtStart) _bools[n] = true;
    }

    internal void Advance(double dt) => Time += dt * Speed;

    protected internal override void BecameLive() => Object.Runtime.Animators.Add(this);
    protected internal override void BecameDead() => Object.Runtime.Animators.Remove(this);
}
