using System.Diagnostics;
using System.Globalization;

namespace CityMissions.Bench;

/// <summary>
/// Frame by frame, what a drawn frame cost and what it drew: the game's time, the parts of the
/// frame (3D view, widgets, labels, the pixels filled in, the swap), draw calls, static chunks,
/// triangles, whether the static city was merged again or textures went up, and the CPU time of
/// the drawing thread and the renderer's threads. Kept in arrays made once, written as CSV after
/// the run, so a slow frame can be matched with what it drew.
/// </summary>
public sealed class DrawTimeline
{
    /// <summary>Set to a folder to have the drawing section write one timeline per level and size.</summary>
    public const string FolderVariable = "CITY_MISSIONS_DRAW_TIMELINE";

    private readonly double[] _at;
    private readonly long[] _view, _widgets, _gui, _fill, _swap;
    private readonly int[] _calls, _chunks, _triangles, _rebuilds, _textures;
    private readonly long[] _cpu, _rendererCpu, _rendererWaiting;

    public DrawTimeline(int capacity)
    {
        _at = new double[capacity];
        _view = new long[capacity];
        _widgets = new long[capacity];
        _gui = new long[capacity];
        _fill = new long[capacity];
        _swap = new long[capacity];
        _calls = new int[capacity];
        _chunks = new int[capacity];
        _triangles = new int[capacity];
        _rebuilds = new int[capacity];
        _textures = new int[capacity];
        _cpu = new long[capacity];
        _rendererCpu = new long[capacity];
        _rendererWaiting = new long[capacity];
    }

    public int Count { get; private set; }

    public static string? Folder => Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } f ? f : null;

    public void Add(double at, long view, long widgets, long gui, long fill, long swap, int calls, int chunks, int triangles, int rebuilds, int textures,
        long cpuNs, long rendererCpuNs, long rendererWaitingNs)
    {
        if (Count >= _at.Length) return;
        int i = Count++;
        _at[i] = at;
        _view[i] = view;
        _widgets[i] = widgets;
        _gui[i] = gui;
        _fill[i] = fill;
        _swap[i] = swap;
        _calls[i] = calls;
        _chunks[i] = chunks;
        _triangles[i] = triangles;
        _rebuilds[i] = rebuilds;
        _textures[i] = textures;
        _cpu[i] = cpuNs;
        _rendererCpu[i] = rendererCpuNs;
        _rendererWaiting[i] = rendererWaitingNs;
    }

    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("at_s,total_ms,view_ms,widgets_ms,labels_ms,fill_ms,swap_ms,calls,chunks,triangles,city_merges,textures_up,cpu_ms,renderer_cpu_ms,renderer_waiting_ms");
        for (int i = 0; i < Count; i++)
        {
            long total = _view[i] + _widgets[i] + _gui[i] + _fill[i] + _swap[i];
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{_at[i]:0.000},{Ms(total):0.00},{Ms(_view[i]):0.00},{Ms(_widgets[i]):0.00},{Ms(_gui[i]):0.00},{Ms(_fill[i]):0.00},{Ms(_swap[i]):0.00},{_calls[i]},{_chunks[i]},{_triangles[i]},{_rebuilds[i]},{_textures[i]},{_cpu[i] / 1e6:0.00},{_rendererCpu[i] / 1e6:0.00},{_rendererWaiting[i] / 1e6:0.00}"));
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
