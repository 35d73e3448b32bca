using System.Buffers.Text;
using Microsoft.Win32.SafeHandles;

namespace CityMissions.Bench;

/// <summary>
/// CPU time of the drawing thread and of the software renderer's own threads, and how long those
/// stood ready to run while other processes held the cores, read from the kernel's per-thread
/// counters. Unlike the wall clock it tells what a frame cost from what the machine's load added
/// to it. Made on the drawing thread; reads nothing when the renderer has no threads of its own.
/// </summary>
public sealed class RendererThreadClock : IDisposable
{
    private readonly SafeFileHandle? _self;
    private readonly List<SafeFileHandle> _renderer = new();
    private readonly byte[] _buffer = new byte[128];

    public RendererThreadClock()
    {
        try
        {
            _self = File.OpenHandle("/proc/thread-self/schedstat");
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                var comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if (comm.StartsWith("llvmpipe", StringComparison.Ordinal)) _renderer.Add(File.OpenHandle(Path.Combine(task, "schedstat")));
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public int RendererThreads => _renderer.Count;

    /// <summary>Nanoseconds run by this thread, run by the renderer's threads, and spent by them ready but waiting for a core.</summary>
    public (long Self, long Renderer, long RendererWaiting) Read()
    {
        long self = 0, run = 0, wait = 0;
        if (_self != null) (self, _) = Read(_self);
        foreach (var h in _renderer)
        {
            var (r, w) = Read(h);
            run += r;
            wait += w;
        }
        return (self, run, wait);
    }

    private (long Run, long Wait) Read(SafeFileHandle h)
    {
        int n = RandomAccess.Read(h, _buffer, 0);
        var span = _buffer.AsSpan(0, n);
        Utf8Parser.TryParse(span, out long run, out int used);
        span = span[Math.Min(span.Length, used + 1)..];
        Utf8Parser.TryParse(span, out long wait, out _);
        return (run, wait);
    }

    public void Dispose()
    {
        _self?.Dispose();
        foreach (var h in _renderer) h.Dispose();
    }
}
