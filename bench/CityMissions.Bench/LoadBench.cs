using System.Diagnostics;

namespace CityMissions.Bench;

/// <summary>
/// Each scene of the build list loaded in the player's order, first in this process and again; each
/// time counts the load and the two frames after it, as the player waits through all three.
/// </summary>
public static class LoadBench
{
    public static void Run(List<LoadRow> into)
    {
        Pass(into, "first");
        Pass(into, "again");
    }

    private static void Pass(List<LoadRow> into, string label)
    {
        var host = BenchGame.Create(BenchGame.ConsentedStore());
        var scenes = host.Runtime.Scenes;
        foreach (var src in scenes.BuildList)
        {
            long t0 = Stopwatch.GetTimestamp();
            bool ok;
            string? note = label;
            try
            {
                ok = scenes.LoadNow(src);
                if (!ok) note += ": " + scenes.LastError?.Message;
            }
            catch (Exception e)
            {
                note += ": threw " + e.GetType().Name + ": " + e.Message;
            }
            host.Step();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            into.Add(new LoadRow { Scene = src.Name, Ms = ms, Note = note + ", with the next two frames" });
        }
    }
}
