using System.Diagnostics;
using Raylib_cs;

namespace CityMissions.Bench;

/// <summary>
/// Draws the game as a window would while a scenario plays it headless: after every few game
/// frames in the watched scene, one drawn frame (3D view, widgets, GUI labels), timed from the
/// start of drawing to the buffer swap, with the managed bytes it allocated. The frame that
/// loads the scene and the two after it are drawn and timed whole (step and draw) as the load.
/// </summary>
public sealed class DrawingProbe : IFrameProbe, IDisposable
{
    private const int FramesAfterLoad = 2;

    private readonly HeadlessHost _host;
    private readonly SceneRenderer _scene;
    private readonly WidgetPainter? _widgets;
    private readonly ScreenGuiPainter? _gui;
    private readonly int _every;
    private readonly string _sceneName;
    private long _stepStart;
    private int _loadsAtStart;
    private int _framesInScene;
    private int _loadFramesLeft = -1;
    private long _loadTicks;
    private long _loadStepTicks;
    private long _loadBytes;
    // The last drawn frame's parts in ticks (see DrawTimeline.Parts), and the renderer's CPU time to the end of the 3D view's pixels.
    private readonly long[] _parts = new long[DrawTimeline.Parts];
    private long _rendererAfterView;

    public DrawingProbe(HeadlessHost host, SceneRenderer scene, WidgetPainter? widgets, ScreenGuiPainter? gui, int every, int capacity, string sceneName = "GamePlay")
    {
        _host = host;
        _scene = scene;
        _widgets = widgets;
        _gui = gui;
        _every = Math.Max(1, every);
        _sceneName = sceneName;
        Sampler = new FrameSampler(capacity);
        _viewCpu = new long[capacity];
        _triangles = new int[capacity];
    }

    // Per measured frame: the drawing thread's CPU time in the 3D view, and the triangles it sent.
    private readonly long[] _viewCpu;
    private readonly int[] _triangles;
    private long _lastViewCpu;

    /// <summary>
    /// Medians over the measured frames of the drawing thread's CPU time in the 3D view (ms) and
    /// of the triangles sent: what the frame asks of this thread, apart from the machine's load.
    /// </summary>
    public (double ViewCpuMs, int Triangles) Medians()
    {
        int n = Sampler.Count;
        if (n == 0) return (0, 0);
        var cpu = _viewCpu.AsSpan(0, n).ToArray();
        var tris = _triangles.AsSpan(0, n).ToArray();
        Array.Sort(cpu);
        Array.Sort(tris);
        return (cpu[n / 2] / 1e6, tris[n / 2]);
    }

    public FrameSampler Sampler { get; }

    /// <summary>The measured frames one by one, when asked for (<see cref="DrawTimeline.Folder"/>).</summary>
    public DrawTimeline? Timeline { get; init; }
    public TextureCache? Textures { get; init; }

    private ShapeTexturePreloader? _preloader;
    private RendererThreadClock? _threads;

    /// <summary>Uploads shape textures ahead on every frame, as the window does.</summary>
    public DrawingProbe WithPreloader(TextureCache textures)
    {
        _preloader = new ShapeTexturePreloader(textures);
        return this;
    }

    /// <summary>Managed bytes allocated in the measured frames by the 3D view, the widgets and the GUI labels.</summary>
    public long SceneBytes { get; private set; }
    public long WidgetBytes { get; private set; }
    public long GuiBytes { get; private set; }
    public long DrawCalls { get; private set; }

    /// <summary>Counts the pixels of one measured frame in this many, drawn again untimed (null: not counted).</summary>
    public FillCount? Fill { get; init; }
    public const int CountEvery = 10;
    private int _measured;
    private Action? _countDraw;

    /// <summary>The first load of the watched scene and its next two frames, stepped and drawn (ms); null until seen.</summary>
    public double? LoadMs { get; private set; }
    public long LoadBytes => _loadBytes;

    /// <summary>Of <see cref="LoadMs"/>, the game's step of the frame that loaded (the scene built, started and collected), without drawing.</summary>
    public double LoadStepMs => _loadStepTicks * 1000.0 / Stopwatch.Frequency;

    public void FrameStarting()
    {
        _loadsAtStart = _host.Runtime.Scenes.LoadsDone;
        _stepStart = Stopwatch.GetTimestamp();
    }

    public void FrameEnded()
    {
        long stepTicks = Stopwatch.GetTimestamp() - _stepStart;
        var runtime = _host.Runtime;
        if (!string.Equals(runtime.CurrentScene?.Name, _sceneName, StringComparison.Ordinal))
        {
            HoldForArt(runtime);
            return;
        }
        _preloader?.Tick(runtime.Assets);
        if (runtime.Scenes.LoadsDone != _loadsAtStart && LoadMs == null && _loadFramesLeft < 0)
        {
            _loadFramesLeft = FramesAfterLoad + 1;
            _loadTicks = 0;
            _loadBytes = 0;
            _loadStepTicks = stepTicks;
        }
        if (_loadFramesLeft > 0)
        {
            var (ticks, bytes) = DrawFrame(count: false);
            _loadTicks += stepTicks + ticks;
            _loadBytes += bytes;
            if (--_loadFramesLeft == 0) LoadMs = _loadTicks * 1000.0 / Stopwatch.Frequency;
            return;
        }
        if (++_framesInScene % _every != 0 || Sampler.Full) return;
        int rebuilds = _scene.Static.Rebuilds, uploads = Textures?.Uploads ?? 0;
        if (Timeline != null) _threads ??= new RendererThreadClock();
        var before = _threads?.Read() ?? default;
        int at = Sampler.Count;
        int collections = GC.CollectionCount(0);
        var (t, b) = DrawFrame(count: true);
        collections = GC.CollectionCount(0) - collections;

        Sampler.Add(t, b);
        _viewCpu[at] = _lastViewCpu;
        _triangles[at] = _scene.TrianglesDrawn;
        var after = _threads?.Read() ?? default;
        Timeline?.Add(runtime.Clock.GameTime, _parts, _scene.DrawCalls, _scene.ChunksDrawn,
            _scene.TrianglesDrawn, _scene.Static.Rebuilds - rebuilds, (Textures?.Uploads ?? 0) - uploads,
            after.Self - before.Self, after.Renderer - before.Renderer, _rendererAfterView - before.Renderer, after.RendererWaiting - before.RendererWaiting, collections);
        DrawCalls += _scene.DrawCalls;
        // Frame by frame, every frame's pixels are counted, so a slow one can be told from one that filled more.
        if (Fill != null && (_measured++ % CountEvery == 0 || Timeline != null))
        {
            long shaded = Fill.AllShaded, covered = Fill.AllCovered;
            CountFill(runtime);
            Timeline?.SetPixels(Fill.AllShaded - shaded, Fill.AllCovered - covered);
        }
    }

    /// <summary>The same 3D view again, after the timed frame's swap, with its pixels counted; the next frame clears it.</summary>
    private void CountFill(GameRuntime runtime)
    {
        _countDraw ??= () =>
        {
            Raylib.ClearBackground(_scene.SkyColor);
            _scene.Draw(runtime);
        };
        _scene.Watch = Fill;
        try { Fill!.Count(_countDraw); }
        finally { _scene.Watch = null; }
    }

    /// <summary>
    /// Headless, the menus pass in moments; a player spends seconds there, time in which the window
    /// uploads the shape textures ahead. The first menu frame seen waits for that work, and says how long it took.
    /// </summary>
    private void HoldForArt(GameRuntime runtime)
    {
        if (_preloader == null || _preloader.Done) return;
        long t0 = Stopwatch.GetTimestamp();
        int uploaded = _preloader.Finish(runtime.Assets);
        ArtHeldMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        ArtUploads = uploaded;
    }

    /// <summary>How long the menus were held for the art to be drawn and uploaded, and how many textures went up.</summary>
    public double ArtHeldMs { get; private set; }
    public int ArtUploads { get; private set; }

    private (long Ticks, long Bytes) DrawFrame(bool count)
    {
        var runtime = _host.Runtime;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_scene.SkyColor);
        long c0 = ThreadCpuClock.Now();
        _scene.Draw(runtime);
        _lastViewCpu = ThreadCpuClock.Now() - c0;
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        long ts = Stopwatch.GetTimestamp();
        // Only when the frames are written out one by one: waiting for the pixels after the 3D view
        // and again before the swap tells the view's pixels from the interface's and from the copy.
        if (Timeline != null)
        {
            RasterWait.Now();
            _rendererAfterView = _threads?.Read().Renderer ?? 0;
        }
        long tv = Stopwatch.GetTimestamp();
        _widgets?.Draw(runtime, CanvasView.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Raylib.GetTime());
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        long tw = Stopwatch.GetTimestamp();
        if (_gui != null) runtime.Gui(_gui);
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        long tg = Stopwatch.GetTimestamp();
        if (Timeline != null) RasterWait.Now();
        long tf = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        if (count)
        {
            SceneBytes += b1 - b0;
            WidgetBytes += b2 - b1;
            GuiBytes += b3 - b2;
        }
        long t1 = Stopwatch.GetTimestamp();
        _parts[0] = ts - t0;
        _parts[1] = tv - ts;
        _parts[2] = tw - tv;
        _parts[3] = tg - tw;
        _parts[4] = tf - tg;
        _parts[5] = t1 - tf;
        return (t1 - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
    }

    public void Dispose() => _threads?.Dispose();
}
