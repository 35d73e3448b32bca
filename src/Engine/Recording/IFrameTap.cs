namespace CityMissions.Engine.Recording;
/// <summary>
/// Sits on a runtime's frames for a recording or a replay: told when a scene list boot starts, and
/// around every frame. <see cref="FrameStarting"/> runs before the frame reads its input and may give
/// the frame another duration (a replay gives the recorded one).
/// </summary>
public interface IFrameTap
{
    void Booting(string sceneName);
    double FrameStarting(double frameSeconds);
    void FrameEnded();
}
