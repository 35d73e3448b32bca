namespace CityMissions.Game.Tests;

/// <summary>Steps a rig frame by frame and notes on which frame each advert call was made.</summary>
public static class AdTimeline
{
    /// <summary>
    /// Steps until the named scene is open (or the frames run out). Calls are paired with the frame
    /// they were made on, counted from now (1 = the next frame); Opened is the frame the scene opened, or -1.
    /// </summary>
    public static (List<(int Frame, string Call)> Calls, int Opened) UntilScene(GameRig rig, string scene, int maxFrames, Action? eachFrame = null)
    {
        var seen = new List<(int, string)>();
        foreach (var c in rig.Ads.TakeCalls()) seen.Add((0, c));
        for (int f = 1; f <= maxFrames; f++)
        {
            rig.Frames(1);
            eachFrame?.Invoke();
            foreach (var c in rig.Ads.TakeCalls()) seen.Add((f, c));
            if (rig.Scene == scene) return (seen, f);
        }
        return (seen, -1);
    }
}
