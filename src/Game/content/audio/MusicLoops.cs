/*
 * Renders each song to 16-bit mono samples by adding every note and drum hit into one float
 * buffer. Render seeds a random generator from the song, draws two motifs, then walks the bars: it
 * turns the bar's chord degree into MIDI notes and hands them to the voice methods with start
 * times in seconds. Those voices only add to the buffer, so they can overlap freely. Once all bars
 * are in, the tail is folded back and the sum is squeezed into the sample range.
 */
namespace CityMissions.Game.Content.Audio;
/// <summary>
/// Chiptune-style loops made from a song description: a square-wave lead on a two-bar motif, a
/// soft arpeggio, a triangle bass and simple drums. The tail that runs past the end is folded back
/// onto the start, so the loop joins without a click.
/// </summary>
public static class MusicLoops
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Chord entries are zero-based scale degrees, one per bar, repeated in a cycle. In a major key
    /// 0, 5, 3, 4 puts the chord roots 0, 9, 5 and 7 semitones above the song's root.
    /// </summary>
    public static readonly SongPlan[] Songs =
    {
        new("music_menu", 124, 60, false, new[] { 0, 4, 5, 3 }, 11, 0.8),
        new("music_gameplay", 140, 57, true, new[] { 0, 5, 2, 6 }, 23, 1.0),
        new("track_0", 132, 57, true, new[] { 0, 5, 3, 4 }, 37, 1.0),
        new("track_1", 150, 62, true, new[] { 0, 6, 5, 6 }, 41, 1.1),
        new("track_2", 122, 63, false, new[] { 0, 5, 3, 4 }, 53, 0.85),
        new("track_3", 144, 55, false, new[] { 0, 5, 3, 4 }, 67, 1.0),
    };

    /// <summary>
    /// Semitones above the root for each scale degree. Note splits degrees by seven, so a table
    /// needs exactly seven entries.
    /// </summary>
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>
    /// Step is 0 to 31 across two bars, Length is in sixteenths, and Tone is -1 to 5, an index for
    /// LeadNote rather than a pitch.
    /// </summary>
    private readonly record struct MotifNote(int Step, int Length, int Tone);

    public static short[] Render(SongPlan song)
    {
        int loop = (int)Math.Round(song.LengthSeconds * SampleRate);
        var mix = new float[loop + SampleRate]; // one extra second for tails
        // At 150 beats a minute a step lasts 0.1 s and a bar 1.6 s.
        double stepSeconds = 60.0 / song.Bpm / 4; // sixteenth notes
        var scale = song.Minor ? MinorScale : MajorScale;
        // One seeded generator feeds the motifs and then the drum noise, so a song renders the
        // same way each time. An added or reordered draw changes everything drawn after it.
        var rng = new Random(song.Seed);
        var motifA = Motif(rng);
        var motifB = Motif(rng);

        for (int bar = 0; bar < SongPlan.Bars; bar++)
        {
            int degree = song.Chords[bar % song.Chords.Length];
            double barStart = bar * 16 * stepSeconds;
            // Stacks every other scale degree: on degree 0 with root 57 in minor this gives 57, 60
            // and 64.
            int[] chord = { Note(song, scale, degree), Note(song, scale, degree + 2), Note(song, scale, degree + 4) };

            // Bass: root on the beat, octave on the off-beat, a fifth leading into the next bar.
            for (int e = 0; e < 8; e++)
            {
                // For that chord the eighths alternate 33 and 45, and the last one becomes 40
                // instead of the octave.
                int n = chord[0] - 24 + (e % 2 == 1 ? 12 : 0);
                if (e == 7) n = chord[2] - 24;
                Tone(mix, Wave.Triangle, n, barStart + e * 2 * stepSeconds, stepSeconds * 1.8, 0.32f, 0.005, 0.05);
            }

            // Arpeggio: chord tones up and down in sixteenths, quiet.
            for (int s = 0; s < 16; s++)
            {
                // Gives the order 0, 1, 2, 1 within each beat.
                int idx = s % 4 == 3 ? 1 : s % 4;
                Tone(mix, Wave.Pulse50, chord[idx] + 12, barStart + s * stepSeconds, stepSeconds * 0.7, 0.055f * (float)song.Energy, 0.002, 0.02);
            }

            // Lead: motif A, A, B, A over each pair of bars, fitted to the chord under it.
            var motif = (bar / 2) == 2 ? motifB : motifA;
            int half = bar % 2;
            foreach (var m in motif)
            {
                // A motif spans two bars, so each bar plays only its own half: a note at step 20
                // waits for the odd bar and starts there at step 4.
                if (m.Step / 16 != half) continue;
                int n = LeadNote(song, scale, degree, m.Tone);
                Tone(mix, Wave.Pulse25, n, barStart + (m.Step % 16) * stepSeconds, m.Length * stepSeconds * 0.92, 0.15f, 0.004, 0.06, vibrato: true);
            }

            // Drums: kick on 1 and 3 (and a pickup), snare on 2 and 4, closed hat on eighths.
            for (int s = 0; s < 16; s++)
            {
                double t = barStart + s * stepSeconds;
                if (s == 0 || s == 8 || (s == 14 && bar % 2 == 1)) Kick(mix, t, 0.55f * (float)song.Energy);
                if (s == 4 || s == 12) Snare(mix, t, 0.24f * (float)song.Energy, rng);
                if (s % 2 == 0) Hat(mix, t, s % 4 == 2 ? 0.07f : 0.045f, rng);
            }
        }

        // Must come before the limiting below, so that tail and opening are squeezed as one sum.
        for (int i = loop; i < mix.Length; i++) mix[i - loop] += mix[i];
        var samples = new short[loop];
        // Tanh stays within -1 to 1, so the result fits a short however loud the mix; a sum of 1.0
        // comes out near 24000.
        for (int i = 0; i < loop; i++) samples[i] = (short)(MathF.Tanh(mix[i] * 1.1f) * 30000f);
        return samples;
    }

    private static MotifNote[] Motif(Random rng)
    {
        // Two bars of sixteenth steps: notes of 2, 3 or 4 steps, sometimes a rest.
        var list = new List<MotifNote>();
        int step = 0;
        int tone = 0;
        while (step < 32)
        {
            // Two draws in three give 2 steps and one gives 4, so notes start on even steps.
            int len = rng.Next(3) switch { 0 => 2, 1 => 2, _ => 4 };
            // Four steps from step 12 reach exactly the end of the bar.
            if (step % 16 == 12 && rng.Next(2) == 0) len = 4;
            if (step + len > 32) len = 32 - step;
            // About 18 percent of the slots become rests, but the opening slot always sounds.
            if (rng.NextDouble() > 0.18 || step == 0)
            {
                // Moves at most two tones from the last one, within the range LeadNote covers. The
                // first note is stored as tone 0, yet the walk goes on from the value drawn here.
                tone = Math.Clamp(tone + rng.Next(-2, 3), -1, 5);
                list.Add(new MotifNote(step, len, step == 0 ? 0 : tone));
            }
            step += len;
        }
        return list.ToArray();
    }

    /// <summary>Tone 0..5 walks the chord (0, 2, 4 scale steps above its root, then the octave up).</summary>
    private static int LeadNote(SongPlan song, int[] scale, int degree, int tone)
    {
        // Tone -1 selects the first entry, three scale steps below the chord root, hence the + 1
        // in the index.
        int[] offsets = { -3, 0, 2, 4, 7, 9, 11 };
        return Note(song, scale, degree + offsets[Math.Clamp(tone + 1, 0, offsets.Length - 1)]) + 12;
    }

    private static int Note(SongPlan song, int[] scale, int degree)
    {
        // Floor keeps the remainder within 0 to 6 for negative degrees too: -3 gives octave -1 and
        // degree 4, where integer division would leave a negative index.
        int octave = (int)Math.Floor(degree / 7.0);
        int d = degree - octave * 7;
        return song.RootMidi + octave * 12 + scale[d];
    }

    private enum Wave { Triangle, Pulse50, Pulse25 }

    private static void Tone(float[] mix, Wave wave, int midi, double start, double length, float volume,
        double attack, double release, bool vibrato = false)
    {
        // Equal temperament around MIDI 69 at 440 Hz, so 57 gives 220 Hz.
        double freq = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        int s0 = (int)(start * SampleRate);
        int n = (int)((length + release) * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            double t = i / (double)SampleRate;
            double f = vibrato && t > 0.12 ? freq * (1 + 0.006 * Math.Sin(t * 2 * Math.PI * 5.5)) : freq;
            // Adding up phase step by step keeps the wave continuous while vibrato shifts the
            // frequency.
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float v = wave switch
            {
                Wave.Triangle => (float)(4 * Math.Abs(phase - 0.5) - 1),
                Wave.Pulse50 => phase < 0.5 ? 0.7f : -0.7f,
                _ => phase < 0.25 ? 0.7f : -0.7f,
            };
            // Rises to 1 over the attack, sags toward 0.65 by the end of the length, then fades to
            // 0 during the release, which is added after the length.
            double env = t < attack ? t / attack
                : t < length ? 1.0 - 0.35 * Math.Min(1, (t - attack) / Math.Max(length, 1e-3))
                : 0.65 * (1 - (t - length) / release);
            mix[s0 + i] += v * volume * (float)Math.Max(0, env);
        }
    }

    private static void Kick(float[] mix, double start, float volume)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(0.22 * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The pitch drops from 160 Hz toward 50 Hz, reaching about 55 Hz after 0.1 s.
            phase += (50 + 110 * Math.Exp(-t * 30)) / SampleRate;
            mix[s0 + i] += (float)(Math.Sin(phase * 2 * Math.PI) * Math.Exp(-t * 14)) * volume;
        }
    }

    private static void Snare(float[] mix, double start, float volume, Random rng)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(0.16 * SampleRate);
        float low = 0;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            double t = i / (double)SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            // Smooths the noise by moving 45 percent of the way to each new value, which dulls the
            // hiss.
            low += (noise - low) * 0.45f;
            // The 185 Hz body fades faster than the noise, so the hit ends as noise.
            float body = (float)Math.Sin(t * 2 * Math.PI * 185) * (float)Math.Exp(-t * 30);
            mix[s0 + i] += (low * 0.8f * (float)Math.Exp(-t * 22) + body * 0.5f) * volume;
        }
    }

    private static void Hat(float[] mix, double start, float volume, Random rng)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(0.04 * SampleRate);
        float prev = 0;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            double t = i / (double)SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float high = noise - prev; // a crude high-pass: the hiss without the rumble
            prev = noise;
            // Neighbouring noise values can differ by up to 2, so halving brings the hiss back
            // within -1 to 1.
            mix[s0 + i] += high * 0.5f * (float)Math.Exp(-t * 90) * volume;
        }
    }
}
