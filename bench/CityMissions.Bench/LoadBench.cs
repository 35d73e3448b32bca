using System.Diagnostics;
using CityMissions.Game;

namespace CityMissions.Bench;

/// <summary>Each scene of the build list loaded in the player's order, first in this process and again.</summary>
public static class LoadBench
{
    public static void Run(List<LoadRow> into)
    {
        Pass(into, "first");
        Pass(into, "again");
    }

    private static void Pass(List<LoadRow> into, string label)
    {
        var prefs = new BenchPrefs();
        prefs.SetInt(PrefKeys.PP, 1);
        var host = BenchGame.Create(prefs);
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
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            into.Add(new LoadRow { Scene = src.Name, Ms = ms, Note = note });
            host.Step();
        }
    }
}
