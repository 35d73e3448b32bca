using System.Diagnostics;
using System.Globalization;

namespace CityMissions.Bench;

/// <summary>
/// Frame by frame, what a drawn frame cost and what it drew: the game's time, the parts of the
/// frame (3D view, widgets, labels, present), draw calls, static chunks, triangles, and whether the
/// static city was merged again or textures went up. Kept in arrays made once, written as CSV after
/// the run, so a slow frame can be matched with what it drew.
/// </summary>
public sealed class DrawTimeline
{
    /// <summary>Set to a folder to have the drawing section write one timeline per level and size.</summary>
    public const string FolderVariable = "CITY_MISSIONS_DRAW_TIMELINE";

    private readonly double[] _at;
    private readonly long[] _view, _widgets, _gui, _present;
    private readonly int[] _calls, _chunks, _triangles, _rebuilds, _textures;

    public DrawTimeline(int capacity)
    {
        _at = new double[capacity];
        _view = new long[capacity];
        _widgets = new long[capacity];
        _gui = new long[capacity];
        _present = new long[capacity];
        _calls = new int[capacity];
        _chunks = new int[capacity];
        _triangles = new int[capacity];
        _rebuilds = new int[capacity];
        _textures = new int[capacity];
    }

    public int Count { get; private set; }

    public static string? Folder => Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } f ? f : null;

    public void Add(double at, long view, long widgets, long gui, long present, int calls, int chunks, int triangles, int rebuilds, int textures)
    {
        if (Count >= _at.Length) return;
        int i = Count++;
        _at[i] = at;
        _view[i] = view;
        _widgets[i] = widgets;
        _gui[i] = gui;
        _present[i] = present;
        _calls[i] = calls;
        _chunks[i] = chunks;
        _triangles[i] = triangles;
        _rebuilds[i] = rebuilds;
        _textures[i] = textures;
    }

    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("at_s,total_ms,view_ms,widgets_ms,labels_ms,present_ms,calls,chunks,triangles,city_merges,textures_up");
        for (int i = 0; i < Count; i++)
        {
            long total = _view[i] + _widgets[i] + _gui[i] + _present[i];
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{_at[i]:0.000},{Ms(total):0.00},{Ms(_view[i]):0.00},{Ms(_widgets[i]):0.00},{Ms(_gui[i]):0.00},{Ms(_present[i]):0.00},{_calls[i]},{_chunks[i]},{_triangles[i]},{_rebuilds[i]},{_textures[i]}"));
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
