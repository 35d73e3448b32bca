using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;

namespace CityMissions.Kits.Character;

/// <summary>A walker's steps: one tap per stride of ground covered, a little louder when running.</summary>
public sealed class Footsteps
{
    public const string Clip = "footstep";
    private const float Stride = 0.75f;
    private readonly AudioSource? _source;
    private float _travelled;
    private int _count;

    public Footsteps(SceneObject body, float reach = 0f)
    {
        var clip = body.Runtime.Assets.Clip(Clip);
        if (clip != null) _source = body.AddComponent(new AudioSource { Clip = clip, Reach = reach, Volume = 0.5f });
    }

    /// <summary>Steps taken so far.</summary>
    public int Count => _count;

    public void Walk(float speed, float dt)
    {
        if (speed < 0.3f) { _travelled = Stride * 0.6f; return; } // the first step comes soon after setting off
        _travelled += speed * dt;
        if (_travelled < Stride) return;
        _travelled -= Stride;
        _count++;
        if (_source == null) return;
        _source.Volume = Math.Clamp(0.3f + speed * 0.06f, 0.3f, 0.7f);
        // Alternate feet sound a touch different.
        _source.Pitch = (_count & 1) == 0 ? 1f : 0.92f;
        _source.Play();
    }
}
