/*
 * Turns pairs of FrameStarting and FrameEnded calls into per-frame times and byte counts, and
 * those into a FrameStats. FrameStarting stores the baselines, and FrameEnded writes the
 * differences at index Count of parallel arrays. Start and Stop bracket spans of recording, and
 * several spans add up in the same arrays and totals. Stop is what banks collections and seconds,
 * so it has to come before Summarize. Both frame calls belong on one thread, because the byte
 * counter is per thread.
 */
using System.Diagnostics;

namespace CityMissions.Bench;

/// <summary>
/// Times frames and counts the managed bytes each allocates on this thread. Buffers are made once,
/// so recording itself allocates nothing. Frames in which a scene loaded are left out: they measure
/// the load, which has its own row.
/// </summary>
public sealed class FrameSampler : IFrameProbe
{
    private readonly long[] _ticks;
    private readonly long[] _bytes;
    private readonly long[] _ourBytes;
    private readonly double[] _sceneSeconds;
    private readonly GameRuntime? _runtime;
    private long _startTicks;
    private long _startBytes;
    private long _startLibraryBytes;
    private long _libraryBytes;
    private int _loadsAtStart;
    /// <summary>
    /// Starts at -1, which no count of loads equals, so the first recorded frame sets
    /// _sceneOpenedAt.
    /// </summary>
    private int _loadsSeen = -1;
    private double _sceneOpenedAt;
    private int _gen0, _gen1, _gen2;
    private long _gcSpanStart;

    public FrameSampler(int capacity, GameRuntime? runtime = null)
    {
        _ticks = new long[capacity];
        _bytes = new long[capacity];
        _ourBytes = new long[capacity];
        _sceneSeconds = new double[capacity];
        _runtime = runtime;
    }

    public int Count { get; private set; }
    public bool Recording { get; private set; }
    public int Gen0 { get; private set; }
    public int Gen1 { get; private set; }
    public int Gen2 { get; private set; }
    public double RecordedSeconds { get; private set; }
    public bool Full => Count >= _ticks.Length;

    /// <summary>When set, frames count only while this scene is open (recording starts and stops by itself).</summary>
    public string? OnlyInScene { get; init; }

    /// <summary>
    /// Belongs between frames: FrameStarting takes its baselines only while recording, so a start
    /// in mid-frame would leave FrameEnded with old ones.
    /// </summary>
    public void Start()
    {
        if (Recording) return;
        Recording = true;
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _gcSpanStart = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Adds this span's collections and wall time to the totals. A second call in a row does
    /// nothing, so no span is counted twice.
    /// </summary>
    public void Stop()
    {
        if (!Recording) return;
        Recording = false;
        Gen0 += GC.CollectionCount(0) - _gen0;
        Gen1 += GC.CollectionCount(1) - _gen1;
        Gen2 += GC.CollectionCount(2) - _gen2;
        RecordedSeconds += Stopwatch.GetElapsedTime(_gcSpanStart).TotalSeconds;
    }

    public void Clear()
    {
        // Stopping first closes an open span, so its figures are zeroed with the rest and
        // recording is off afterwards.
        Stop();
        Count = 0;
        _libraryBytes = 0;
        Gen0 = Gen1 = Gen2 = 0;
        RecordedSeconds = 0;
    }

    public void FrameStarting()
    {
        if (OnlyInScene != null && _runtime != null)
        {
            if (string.Equals(_runtime.CurrentScene?.Name, OnlyInScene, StringComparison.Ordinal)) Start();
            else Stop();
        }
        if (!Recording) return;
        _loadsAtStart = _runtime?.Scenes.LoadsDone ?? 0;
        // A changed load count means another scene is open, so scene time restarts at this frame's
        // game time.
        if (_runtime != null && _loadsAtStart != _loadsSeen)
        {
            _loadsSeen = _loadsAtStart;
            _sceneOpenedAt = _runtime.Clock.GameTime;
        }
        _startLibraryBytes = _runtime?.Physics.LibraryAllocatedBytes ?? 0;
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        // The clock is read last here and first in FrameEnded, which keeps the sampler's own reads
        // out of the frame's time.
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void FrameEnded()
    {
        if (!Recording) return;
        long end = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        // A load inside the frame drops it before anything is stored; the next recorded frame then
        // sees the new count and restarts scene time.
        if (_runtime != null && _runtime.Scenes.LoadsDone != _loadsAtStart) return;
        if (Count >= _ticks.Length) return;
        long library = _runtime == null ? 0 : _runtime.Physics.LibraryAllocatedBytes - _startLibraryBytes;
        // Added after both early returns, so the library total covers the same frames as the
        // arrays.
        _libraryBytes += library;
        _ticks[Count] = end - _startTicks;
        _bytes[Count] = bytes;
        // With 500 bytes in the frame and 480 of them from the physics library, 20 are ours.
        _ourBytes[Count] = bytes - library;
        _sceneSeconds[Count] = _runtime == null ? 0 : _runtime.Clock.GameTime - _sceneOpenedAt;
        Count++;
    }

    /// <summary>Adds one frame measured elsewhere (the window loop and the bare loops).</summary>
    public void Add(long ticks, long bytes)
    {
        if (Count >= _ticks.Length) return;
        _ticks[Count] = ticks;
        _bytes[Count] = bytes;
        _ourBytes[Count] = bytes;
        Count++;
    }

    /// <summary>The mean time of the frames recorded from frame <paramref name="first"/> on, in ms.</summary>
    public double MeanMsFrom(int first)
    {
        // Also keeps the division below from a zero count when nothing was recorded from that
        // frame on.
        if (first >= Count) return 0;
        long sum = 0;
        for (int i = first; i < Count; i++) sum += _ticks[i];
        return sum * 1000.0 / Stopwatch.Frequency / (Count - first);
    }

    /// <summary>How many allocating frames the summary names.</summary>
    public const int NamedFrames = 40;

    /// <summary>
    /// The frame duration only converts the frame count to play time: 3,600 frames at the default
    /// make one minute, however fast they ran. With no frames the result is an empty FrameStats.
    /// </summary>
    public FrameStats Summarize(double frameSeconds = 1.0 / 60.0)
    {
        if (Count == 0) return new FrameStats();
        var ms = new double[Count];
        long total = 0;
        int allocating = 0;
        long maxBytes = 0;
        int ourAllocating = 0;
        long ourMax = 0;
        var named = new List<AllocatingFrame>();
        for (int i = 0; i < Count; i++)
        {
            if (_ourBytes[i] > 0)
            {
                ourAllocating++;
                if (named.Count < NamedFrames) named.Add(new AllocatingFrame(i, _sceneSeconds[i], _ourBytes[i]));
            }
            ourMax = Math.Max(ourMax, _ourBytes[i]);
            ms[i] = _ticks[i] * 1000.0 / Stopwatch.Frequency;
            total += _bytes[i];
            if (_bytes[i] > 0) allocating++;
            maxBytes = Math.Max(maxBytes, _bytes[i]);
        }
        double mean = ms.Average();
        // Percentile and the maximum need ascending order. From here on an index in ms no longer
        // matches the same frame in the byte arrays.
        Array.Sort(ms);
        // Play minutes are game minutes: frames x frame duration.
        double playMinutes = Count * frameSeconds / 60.0;
        int gcs = Gen0 + Gen1 + Gen2;
        return new FrameStats
        {
            Frames = Count,
            MedianMs = Percentile(ms, 0.5),
            P99Ms = Percentile(ms, 0.99),
            MaxMs = ms[^1],
            MeanMs = mean,
            BytesPerFrame = (double)total / Count,
            PhysicsLibraryBytesPerFrame = (double)_libraryBytes / Count,
            OurFramesAllocating = ourAllocating,
            OurMaxBytesInAFrame = ourMax,
            OurAllocatingFrames = named,
            FramesAllocating = allocating,
            MaxBytesInAFrame = maxBytes,
            Gen0 = Gen0,
            Gen1 = Gen1,
            Gen2 = Gen2,
            GcPerMinute = playMinutes > 0 ? gcs / playMinutes : 0,
        };
    }

    /// <summary>
    /// Interpolates between the two nearest ranks: for four values and q = 0.5, pos is 1.5, halfway
    /// between the second and third. The array must be sorted and not empty, which Summarize
    /// ensures by returning early.
    /// </summary>
    private static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
