using System.Diagnostics;
using System.Globalization;

namespace CityMissions.Bench;

/// <summary>
/// Frame by frame, what a drawn frame cost and what it drew: the game's time, the parts of the
/// frame (the 3D view sent and its pixels filled, widgets, labels, their pixels, the swap), draw calls, static chunks,
/// triangles, whether the static city was merged again or textures went up, and the CPU time of
/// the drawing thread and the renderer's threads. Kept in arrays made once, written as CSV after
/// the run, so a slow frame can be matched with what it drew.
/// </summary>
public sealed class DrawTimeline
{
    /// <summary>Set to a folder to have the drawing section write one timeline per level and size.</summary>
    public const string FolderVariable = "CITY_MISSIONS_DRAW_TIMELINE";

    /// <summary>The parts of a frame, in order: the 3D view sent, its pixels filled, widgets, labels, their pixels filled, the swap.</summary>
    public const int Parts = 6;

    private static readonly string[] PartNames = { "view_ms", "view_fill_ms", "widgets_ms", "labels_ms", "fill_ms", "swap_ms" };

    private readonly double[] _at;
    private readonly long[] _parts;
    private readonly int[] _calls, _chunks, _triangles, _rebuilds, _textures;
    private readonly long[] _cpu, _rendererCpu, _rendererViewCpu, _rendererWaiting;
    private readonly long[] _shaded, _covered;
    private readonly int[] _collections;

    public DrawTimeline(int capacity)
    {
        _at = new double[capacity];
        _parts = new long[capacity * Parts];
        _calls = new int[capacity];
        _chunks = new int[capacity];
        _triangles = new int[capacity];
        _rebuilds = new int[capacity];
        _textures = new int[capacity];
        _cpu = new long[capacity];
        _rendererCpu = new long[capacity];
        _rendererViewCpu = new long[capacity];
        _rendererWaiting = new long[capacity];
        _shaded = new long[capacity];
        _covered = new long[capacity];
        _collections = new int[capacity];
    }

    public int Count { get; private set; }

    public static string? Folder => Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } f ? f : null;

    /// <param name="parts">The frame's parts in ticks (<see cref="Parts"/> of them).</param>
    /// <param name="cpuNs">CPU time of the drawing thread; then of the renderer's threads, the part of it until the 3D view's pixels were filled, and the time those threads waited for a core.</param>
    /// <param name="collections">Collections (any generation) that ran while the frame was drawn.</param>
    public void Add(double at, ReadOnlySpan<long> parts, int calls, int chunks, int triangles, int rebuilds, int textures,
        long cpuNs, long rendererCpuNs, long rendererViewCpuNs, long rendererWaitingNs, int collections = 0)
    {
        if (Count >= _at.Length) return;
        int i = Count++;
        _at[i] = at;
        parts[..Parts].CopyTo(_parts.AsSpan(i * Parts, Parts));
        _calls[i] = calls;
        _chunks[i] = chunks;
        _triangles[i] = triangles;
        _rebuilds[i] = rebuilds;
        _textures[i] = textures;
        _cpu[i] = cpuNs;
        _rendererCpu[i] = rendererCpuNs;
        _rendererViewCpu[i] = rendererViewCpuNs;
        _rendererWaiting[i] = rendererWaitingNs;
        _collections[i] = collections;
    }

    /// <summary>The 3D view's pixels in the last frame added, counted again untimed after it: shaded, and covered (hidden ones too).</summary>
    public void SetPixels(long shaded, long covered)
    {
        if (Count == 0) return;
        _shaded[Count - 1] = shaded;
        _covered[Count - 1] = covered;
    }

    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("at_s,total_ms," + string.Join(",", PartNames) + ",calls,chunks,triangles,city_merges,textures_up,cpu_ms,renderer_cpu_ms,renderer_view_cpu_ms,renderer_waiting_ms,shaded_px,covered_px,collections");
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < Count; i++)
        {
            var parts = _parts.AsSpan(i * Parts, Parts);
            long total = 0;
            foreach (var p in parts) total += p;
            w.Write(string.Create(c, $"{_at[i]:0.000},{Ms(total):0.00}"));
            foreach (var p in parts) w.Write(string.Create(c, $",{Ms(p):0.00}"));
            w.WriteLine(string.Create(c,
                $",{_calls[i]},{_chunks[i]},{_triangles[i]},{_rebuilds[i]},{_textures[i]},{_cpu[i] / 1e6:0.00},{_rendererCpu[i] / 1e6:0.00},{_rendererViewCpu[i] / 1e6:0.00},{_rendererWaiting[i] / 1e6:0.00},{_shaded[i]},{_covered[i]},{_collections[i]}"));
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
