using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Rendering;

/// <summary>
/// Named boolean parameters and a clock that runs while the animator is enabled. What moves is up to
/// whoever reads it (kits, the renderer); disabled, the pose holds where it is.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    // The clock is worked out when read, from the runtime's animation time since it was last marked,
    // so a crowd of animators costs nothing per frame.
    private GameRuntime? _runtime;
    private double _timeAtMark;
    private double _runtimeAtMark;
    private float _speed = 1f;

    /// <summary>Seconds of animation played so far.</summary>
    public double Time => _runtime == null ? _timeAtMark : _timeAtMark + (_runtime.AnimationSeconds - _runtimeAtMark) * _speed;

    public float Speed
    {
        get => _speed;
        set
        {
            Mark();
            _speed = value;
        }
    }

    private void Mark()
    {
        _timeAtMark = Time;
        if (_runtime != null) _runtimeAtMark = _runtime.AnimationSeconds;
    }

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

    protected internal override void BecameLive()
    {
        _runtime = Object.Runtime;
        _runtimeAtMark = _runtime.AnimationSeconds;
    }

    protected internal override void BecameDead()
    {
        _timeAtMark = Time;
        _runtime = null;
    }
}
