namespace CityMissions.Game.Content.Audio;
/// <summary>
/// A short looping tune: tempo, key, a four-chord progression (scale degrees, one chord a bar)
/// and a seed for its melody. Eight bars make the loop.
/// </summary>
public sealed record SongPlan(string Name, double Bpm, int RootMidi, bool Minor, int[] Chords, int Seed, double Energy = 1.0)
{
    public const int Bars = 8;
    public const int BeatsPerBar = 4;

    public double LengthSeconds => Bars * BeatsPerBar * 60.0 / Bpm;
}
