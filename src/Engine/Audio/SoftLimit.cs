namespace CityMissions.Engine.Audio;

/// <summary>
/// The last step of every mix: quiet and normal sound passes untouched, and the rare moment when
/// several loud sounds land together bends smoothly under full scale instead of clipping.
/// </summary>
public static class SoftLimit
{
    /// <summary>Below this level a sample passes as it is.</summary>
    public const float Knee = 0.75f;

    public static float Apply(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        // Same slope at the knee, then ever flatter towards full scale, which it never reaches.
        float over = (a - Knee) / (1f - Knee);
        return MathF.CopySign(Knee + (1f - Knee) * over / (1f + over), x);
    }

    public static void Apply(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Apply(samples[i]);
    }
}
