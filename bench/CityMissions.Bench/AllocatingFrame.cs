namespace CityMissions.Bench;

/// <summary>A measured frame in which our code allocated: its place in the run, the open scene's time then, and the bytes.</summary>
public sealed record AllocatingFrame(int Frame, double SceneSeconds, long Bytes)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {Frame} at {SceneSeconds:0.000} s: {Bytes} B");
}
