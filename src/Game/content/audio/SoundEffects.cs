namespace CityMissions.Game.Content.Audio;
/// <summary>The short sounds, each made from a few oscillators and filtered noise.</summary>
public static class SoundEffects
{
    public const int SampleRate = 22050;

    /// <summary>Name and length in seconds of every effect.</summary>
    public static readonly (string Name, double Seconds)[] All =
    {
        ("click", 0.06), ("horn", 0.6), ("engine", 1.0), ("shot", 0.4), ("hit", 0.2), ("enemy_death", 0.8), ("stumble", 0.5), ("splash", 1.4),
        ("squeal", 1.0), ("impact", 0.5), ("footstep", 0.18), ("ambience", 4.0),
    };

    public static short[] Render(string name)
    {
        double seconds = 0.5;
        foreach (var e in All) if (e.Name == name) seconds = e.Seconds;
        var buf = new float[(int)Math.Round(seconds * SampleRate)];
        var rng = new Random(name.Length * 7919 + name[0]);
        switch (name)
        {
            case "click": Click(buf); break;
            case "horn": Horn(buf); break;
            case "engine": Engine(buf); break;
            case "shot": Shot(buf, rng); break;
            case "hit": Hit(buf, rng); break;
            case "enemy_death": EnemyDeath(buf, rng); break;
            case "stumble": Stumble(buf, rng); break;
            case "splash": Splash(buf, rng); break;
            case "squeal": Squeal(buf, rng); break;
            case "impact": Impact(buf, rng); break;
            case "footstep": Footstep(buf, rng); break;
            case "ambience": Ambience(buf, rng); break;
        }
        // Fade the last few milliseconds so a one-shot ends without a click; the loops join as they are.
        if (name is not ("engine" or "squeal" or "ambience"))
        {
            int fade = Math.Min(buf.Length, SampleRate / 100);
            for (int i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
        }
        var samples = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) samples[i] = (short)(MathF.Tanh(buf[i]) * 30000f);
        return samples;
    }

    private static double T(int i) => i / (double)SampleRate;

    // Under the gunshots at the settings' full volume: a button should not crack louder than a shot.
    private static void Click(float[] b)
    {
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            b[i] = (float)(Math.Sin(t * 2 * Math.PI * 1400) * Math.Exp(-t * 90) * 0.45 + Math.Sin(t * 2 * Math.PI * 2800) * Math.Exp(-t * 160) * 0.14);
        }
    }

    private static void Horn(float[] b)
    {
        // Two pitches a major third apart, like a car's twin horn, through a gentle low-pass.
        double p1 = 0, p2 = 0;
        float low = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            p1 += 370.0 / SampleRate; p2 += 466.0 / SampleRate;
            float saw = (float)((p1 - Math.Floor(p1)) * 2 - 1 + (p2 - Math.Floor(p2)) * 2 - 1) * 0.5f;
            low += (saw - low) * 0.25f;
            double env = Math.Min(1, t / 0.02) * Math.Min(1, (b.Length - i) / (0.05 * SampleRate));
            b[i] = low * (float)env * 0.9f;
        }
    }

    private static void Engine(float[] b)
    {
        // Whole cycles in one second (55 Hz hum, 27.5 Hz firing pulse), so the loop joins cleanly.
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            double hum = Math.Sin(t * 2 * Math.PI * 55) * 0.5 + Math.Sin(t * 2 * Math.PI * 110) * 0.25 + Math.Sin(t * 2 * Math.PI * 165) * 0.12;
            double pulse = 0.65 + 0.35 * Math.Sin(t * 2 * Math.PI * 27.5);
            b[i] = (float)(hum * pulse * 0.6);
        }
    }

    private static void Shot(float[] b, Random rng)
    {
        float low = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * (float)(0.9 * Math.Exp(-t * 12) + 0.08);
            double thump = Math.Sin(t * 2 * Math.PI * (90 + 200 * Math.Exp(-t * 40))) * Math.Exp(-t * 18);
            b[i] = (float)(low * 1.4 * Math.Exp(-t * 11) + thump * 0.8);
        }
    }

    /// <summary>A heavy body into water: a low whump, a rush of spray that darkens as it falls, then bubbles.</summary>
    private static void Splash(float[] b, Random rng)
    {
        float low = 0, lower = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            // The spray's filter closes as it falls back.
            low += (noise - low) * (float)(0.5 * Math.Exp(-t * 3) + 0.03);
            lower += (low - lower) * 0.2f;
            double spray = low * Math.Min(1, t / 0.01) * Math.Exp(-t * 2.6);
            double whump = Math.Sin(t * 2 * Math.PI * (55 + 40 * Math.Exp(-t * 20))) * Math.Exp(-t * 9);
            double bubble = t > 0.5 ? Math.Sin(t * 2 * Math.PI * (300 + 180 * Math.Sin(t * 23))) * 0.08 * Math.Exp(-(t - 0.5) * 4) * (rng.NextDouble() < 0.002 ? 4 : 1) : 0;
            b[i] = (float)(spray * 1.6 + lower * 0.8 + whump * 0.9 + bubble);
        }
    }

    private static void Hit(float[] b, Random rng)
    {
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            phase += (60 + 90 * Math.Exp(-t * 35)) / SampleRate;
            double noise = (rng.NextDouble() * 2 - 1) * Math.Exp(-t * 80);
            b[i] = (float)(Math.Sin(phase * 2 * Math.PI) * Math.Exp(-t * 20) * 1.1 + noise * 0.5);
        }
    }

    private static void EnemyDeath(float[] b, Random rng)
    {
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            double f = 80 + 520 * Math.Exp(-t * 4.5);
            phase += f / SampleRate;
            double sq = (phase - Math.Floor(phase)) < 0.5 ? 0.5 : -0.5;
            double noise = (rng.NextDouble() * 2 - 1) * 0.2 * Math.Exp(-t * 6);
            b[i] = (float)((sq + noise) * Math.Exp(-t * 3.2) * Math.Min(1, t / 0.005));
        }
    }

    private static void Stumble(float[] b, Random rng)
    {
        // Two soft scuffs, the second a little weaker.
        float low = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            double a = t < 0.22 ? Math.Exp(-t * 25) : 0.7 * Math.Exp(-(t - 0.22) * 22);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.08f;
            double thud = Math.Sin(t * 2 * Math.PI * (t < 0.22 ? 95 : 80));
            b[i] = (float)((low * 2.2 + thud * 0.5) * a);
        }
    }

    /// <summary>
    /// Rubber scrubbing the road: a bright whine that wavers, over hiss. Whole cycles of every
    /// wobble in its second, so the loop joins cleanly.
    /// </summary>
    private static void Squeal(float[] b, Random rng)
    {
        double phase = 0;
        float high = 0, prev = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            phase += (1150 + 60 * Math.Sin(t * 2 * Math.PI * 7) + 25 * Math.Sin(t * 2 * Math.PI * 13)) / SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            high = 0.7f * (high + noise - prev); // keeps the hiss high
            prev = noise;
            double whine = Math.Sin(phase * 2 * Math.PI) * 0.45 + Math.Sin(phase * 4 * Math.PI) * 0.12;
            b[i] = (float)((whine * (0.8 + 0.2 * Math.Sin(t * 2 * Math.PI * 3)) + high * 0.18) * 0.8);
        }
    }

    /// <summary>A car body against something hard: a low crunch, a rattle of metal and a short ring.</summary>
    private static void Impact(float[] b, Random rng)
    {
        float low = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.35f;
            double crunch = low * Math.Exp(-t * 14) * 1.6;
            double thud = Math.Sin(t * 2 * Math.PI * (70 + 80 * Math.Exp(-t * 30))) * Math.Exp(-t * 12);
            double ring = Math.Sin(t * 2 * Math.PI * 640) * Math.Sin(t * 2 * Math.PI * 910) * Math.Exp(-t * 9) * 0.25;
            b[i] = (float)((crunch + thud + ring) * Math.Min(1, t / 0.002));
        }
    }

    /// <summary>One shoe on a pavement: a short soft tap.</summary>
    private static void Footstep(float[] b, Random rng)
    {
        float low = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = T(i);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.2f;
            double tap = Math.Sin(t * 2 * Math.PI * 140) * Math.Exp(-t * 45);
            b[i] = (float)((low * 1.2 + tap * 0.5) * Math.Exp(-t * 30) * Math.Min(1, t / 0.003));
        }
    }

    /// <summary>
    /// The city far off: a low rumble of traffic that swells and ebbs, with a faint higher wash.
    /// The swells are whole cycles of its four seconds.
    /// </summary>
    private static void Ambience(float[] b, Random rng)
    {
        float low = 0, lower = 0, mid = 0;
        int fade = SampleRate / 4;
        var raw = new float[b.Length + fade];
        for (int i = 0; i < raw.Length; i++)
        {
            double t = T(i);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.02f;
            lower += (low - lower) * 0.05f;
            mid += (noise - mid) * 0.15f;
            double swell = 0.75 + 0.25 * Math.Sin(t * 2 * Math.PI * 0.25) * Math.Sin(t * 2 * Math.PI * 0.5 + 1);
            double hum = Math.Sin(t * 2 * Math.PI * 50) * 0.04;
            raw[i] = (float)((lower * 4 + mid * 0.03) * swell + hum * 0.5);
        }
        // A quarter second more is made and laid over the start, so the end runs on into the beginning.
        for (int i = 0; i < b.Length; i++) b[i] = raw[i];
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            b[i] = raw[i] * w + raw[b.Length + i] * (1 - w);
        }
    }
}
