namespace CityMissions.Engine.Audio;

/// <summary>How loud one clip was heard in a mix: its own samples at their heard volume, while it sounded.</summary>
public sealed class ClipLevel
{
    private double _sumSquares;

    public ClipLevel(string clip) => Clip = clip;

    public string Clip { get; }

    /// <summary>Times it was started.</summary>
    public int Plays { get; internal set; }

    /// <summary>Samples during which it was heard.</summary>
    public long Samples { get; private set; }

    /// <summary>Its loudest sample, 0..1 of full scale.</summary>
    public float Peak { get; private set; }

    /// <summary>Its root-mean-square level while heard, 0..1 of full scale.</summary>
    public float Rms => Samples == 0 ? 0f : (float)Math.Sqrt(_sumSquares / Samples);

    internal void Add(float x)
    {
        Samples++;
        _sumSquares += x * x;
        float a = MathF.Abs(x);
        if (a > Peak) Peak = a;
    }

    /// <summary>Decibels below full scale of a level (0 dB is full scale).</summary>
    public static double Decibels(float level) => 20 * Math.Log10(Math.Max(level, 1e-6f));
}
