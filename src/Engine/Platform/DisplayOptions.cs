using CityMissions.Engine.Storage;

namespace CityMissions.Engine.Platform;

/// <summary>
/// The player's window and picture choices. The game changes them from its options screen; the window
/// back end applies them when <see cref="Version"/> moves and writes back the window's place and size.
/// Every value reads 0 from a store that never saw it, which is each option's default.
/// </summary>
public sealed class DisplayOptions
{
    public const string ModeKey = "WindowMode";
    public const string NoVSyncKey = "VSyncOff";
    public const string FrameCapKey = "FrameCap";
    public const string RenderScaleKey = "RenderScalePercent";
    public const string CaptionKey = "CaptionPercent";
    public const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight";

    /// <summary>Frame caps offered: 0 is none (vsync or the display's pace).</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144 };

    /// <summary>Render scales offered, in percent of the window's pixels.</summary>
    public static readonly int[] RenderScales = { 100, 75, 50 };

    /// <summary>Caption sizes offered, in percent.</summary>
    public static readonly int[] CaptionSizes = { 100, 125, 150 };

    private WindowMode _mode;
    private bool _vsync = true;
    private int _frameCap, _renderScale = 100, _caption = 100;

    public int Version { get; private set; }

    public WindowMode Mode { get => _mode; set { _mode = value; Version++; } }
    public bool VSync { get => _vsync; set { _vsync = value; Version++; } }
    public int FrameCap { get => _frameCap; set { _frameCap = Math.Clamp(value, 0, 1000); Version++; } }
    public int RenderScalePercent { get => _renderScale; set { _renderScale = Math.Clamp(value, 25, 100); Version++; } }
    public int CaptionPercent { get => _caption; set { _caption = Math.Clamp(value, 50, 300); Version++; } }

    /// <summary>The window's place and size as last seen, in screen pixels; a width of 0 is none kept yet.</summary>
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }

    public static DisplayOptions Load(IPreferenceStore prefs)
    {
        var d = new DisplayOptions();
        int mode = prefs.GetInt(ModeKey);
        d._mode = mode is >= 0 and <= 2 ? (WindowMode)mode : WindowMode.Windowed;
        d._vsync = prefs.GetInt(NoVSyncKey) != 1;
        d._frameCap = Math.Clamp(prefs.GetInt(FrameCapKey), 0, 1000);
        int scale = prefs.GetInt(RenderScaleKey);
        d._renderScale = scale == 0 ? 100 : Math.Clamp(scale, 25, 100);
        int caption = prefs.GetInt(CaptionKey);
        d._caption = caption == 0 ? 100 : Math.Clamp(caption, 50, 300);
        d.X = prefs.GetInt(XKey);
        d.Y = prefs.GetInt(YKey);
        d.Width = Math.Max(0, prefs.GetInt(WidthKey));
        d.Height = Math.Max(0, prefs.GetInt(HeightKey));
        return d;
    }

    public void Save(IPreferenceStore prefs)
    {
        using (PreferenceGroup.Begin(prefs))
        {
            prefs.SetInt(ModeKey, (int)_mode);
            prefs.SetInt(NoVSyncKey, _vsync ? 0 : 1);
            prefs.SetInt(FrameCapKey, _frameCap);
            prefs.SetInt(RenderScaleKey, _renderScale);
            prefs.SetInt(CaptionKey, _caption);
        }
    }

    /// <summary>Keeps the window's place and size (only written when they changed).</summary>
    public void SaveWindow(IPreferenceStore prefs, int x, int y, int width, int height)
    {
        if (x == X && y == Y && width == Width && height == Height) return;
        X = x; Y = y; Width = width; Height = height;
        using (PreferenceGroup.Begin(prefs))
        {
            prefs.SetInt(XKey, x);
            prefs.SetInt(YKey, y);
            prefs.SetInt(WidthKey, width);
            prefs.SetInt(HeightKey, height);
        }
    }

    /// <summary>The next value after <paramref name="current"/> in a list, wrapping round.</summary>
    public static int Next(int[] values, int current)
    {
        int i = Array.IndexOf(values, current);
        return values[(i + 1) % values.Length];
    }
}
