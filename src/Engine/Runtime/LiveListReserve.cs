using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;

namespace CityMissions.Engine.Runtime;

/// <summary>
/// Sizes the runtime's lists of live components for everything a scene holds, live or not, so that
/// switching objects on during play never grows a list (a grown list is garbage mid-level).
/// </summary>
internal static class LiveListReserve
{
    private struct Counts
    {
        public int Scripts, Shapes, Audio, Cameras;
    }

    public static void For(GameRuntime runtime, IReadOnlyList<SceneObject> roots, IReadOnlyList<SceneObject> survivors)
    {
        var counts = new Counts();
        for (int i = 0; i < roots.Count; i++) Count(roots[i], ref counts);
        for (int i = 0; i < survivors.Count; i++) Count(survivors[i], ref counts);
        runtime.Scripts.EnsureCapacity(counts.Scripts);
        runtime.Shapes.EnsureCapacity(counts.Shapes);
        runtime.AudioSources.EnsureCapacity(counts.Audio);
        runtime.Cameras.EnsureCapacity(counts.Cameras);
        runtime.ReserveFrameScripts(counts.Scripts);
        runtime.Physics.Reserve(roots, survivors);
        // A script seldom runs more than a couple of sequences at once (a traffic car's pauses).
        runtime.Sequences.Reserve(2 * counts.Scripts);
    }

    private static void Count(SceneObject o, ref Counts counts)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Script s:
                    counts.Scripts++;
                    FramePass.Takes(s); // its class looked at now, not when it first comes on mid-level
                    break;
                case ShapeRenderer: counts.Shapes++; break;
                case AudioSource: counts.Audio++; break;
                case Camera: counts.Cameras++; break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Count(children[i], ref counts);
    }
}
