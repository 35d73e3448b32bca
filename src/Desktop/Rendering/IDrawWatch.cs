namespace CityMissions.Desktop.Rendering;

/// <summary>Told around each draw call of the 3D view (the benchmark counts the pixels each part fills).</summary>
public interface IDrawWatch
{
    void Before(DrawPart part);
    void After();
}
