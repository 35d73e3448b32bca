namespace CityMissions.Engine.Automation;
/// <summary>Told around every frame a headless host steps; the benchmark times frames with it.</summary>
public interface IFrameProbe
{
    void FrameStarting();
    void FrameEnded();
}
