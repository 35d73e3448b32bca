namespace CityMissions.Engine.Audio;
/// <summary>
/// A named sound. Samples (mono 16-bit) are made on demand by the game's synthesiser; headless runs
/// only need the name and the length.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<short[]>? _synthesize;
    private short[]? _samples;

    public AudioClip(string name, double lengthSeconds, bool isMusic, Func<short[]>? synthesize = null, int sampleRate = 22050)
    {
        Name = name;
        LengthSeconds = lengthSeconds;
        IsMusic = isMusic;
        _synthesize = synthesize;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public double LengthSeconds { get; }
    public bool IsMusic { get; }
    public int SampleRate { get; }

    public bool HasSamples => _samples != null;
    public short[] Samples => _samples ??= _synthesize?.Invoke() ?? Array.Empty<short>();

    public override string ToString() => Name;
}
