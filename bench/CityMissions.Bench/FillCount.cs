using System.Runtime.InteropServices;

namespace CityMissions.Bench;

/// <summary>
/// Counts the pixels the 3D view's draw calls fill, by part, with the GL's own sample counters:
/// once as drawn (the pixels that pass the depth test and are shaded) and once with the depth test
/// passing everything (every pixel the triangles cover, hidden or not). Counts, unlike times, do not
/// depend on the machine's load, so two builds can be compared on a busy machine.
/// </summary>
public sealed unsafe partial class FillCount : IDrawWatch, IDisposable
{
    private const uint SamplesPassed = 0x8914, QueryResult = 0x8866, Always = 0x0207, DepthFuncParam = 0x0B74;
    private const int Capacity = 1024;

    private static readonly int Parts = Enum.GetValues<DrawPart>().Length;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProc(string name);

    private readonly delegate* unmanaged<int, uint*, void> _gen;
    private readonly delegate* unmanaged<int, uint*, void> _delete;
    private readonly delegate* unmanaged<uint, uint, void> _begin;
    private readonly delegate* unmanaged<uint, void> _end;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _result;
    private readonly delegate* unmanaged<uint, void> _depthFunc;
    private readonly delegate* unmanaged<uint, int*, void> _getInteger;

    private readonly uint[] _queries = new uint[Capacity];
    private readonly DrawPart[] _partOf = new DrawPart[Capacity];
    private int _used;
    private bool _everything;

    public FillCount()
    {
        _gen = (delegate* unmanaged<int, uint*, void>)Need("glGenQueries");
        _delete = (delegate* unmanaged<int, uint*, void>)Need("glDeleteQueries");
        _begin = (delegate* unmanaged<uint, uint, void>)Need("glBeginQuery");
        _end = (delegate* unmanaged<uint, void>)Need("glEndQuery");
        _result = (delegate* unmanaged<uint, uint, ulong*, void>)Need("glGetQueryObjectui64v");
        _depthFunc = (delegate* unmanaged<uint, void>)Need("glDepthFunc");
        _getInteger = (delegate* unmanaged<uint, int*, void>)Need("glGetIntegerv");
        fixed (uint* q = _queries) _gen(Capacity, q);
    }

    private static IntPtr Need(string name)
    {
        var p = GetProc(name);
        return p != IntPtr.Zero ? p : throw new InvalidOperationException("the GL has no " + name);
    }

    /// <summary>Pixels shaded and pixels covered, summed over the frames counted, by part.</summary>
    public long[] Shaded { get; } = new long[Parts];
    public long[] Covered { get; } = new long[Parts];
    public int Frames { get; private set; }

    /// <summary>Pixels shaded and covered so far, all parts together.</summary>
    public long AllShaded => Sum(Shaded);
    public long AllCovered => Sum(Covered);

    private static long Sum(long[] parts)
    {
        long n = 0;
        foreach (var p in parts) n += p;
        return n;
    }

    /// <summary>Counts one frame of the 3D view: <paramref name="draw"/> is called twice, once as it is and once with every depth test passing.</summary>
    public void Count(Action draw)
    {
        Pass(draw, everything: false, Shaded);
        int func;
        _getInteger(DepthFuncParam, &func);
        _depthFunc(Always);
        try { Pass(draw, everything: true, Covered); }
        finally { _depthFunc((uint)func); }
        Frames++;
    }

    private void Pass(Action draw, bool everything, long[] into)
    {
        _used = 0;
        _everything = everything;
        draw();
        for (int i = 0; i < _used; i++)
        {
            ulong n;
            _result(_queries[i], QueryResult, &n);
            into[(int)_partOf[i]] += (long)n;
        }
    }

    public void Before(DrawPart part)
    {
        if (_used == Capacity) return;
        // The view turns the depth test on for itself; keep it passing everything in the second pass.
        if (_everything) _depthFunc(Always);
        _partOf[_used] = part;
        _begin(SamplesPassed, _queries[_used]);
    }

    public void After()
    {
        if (_used == Capacity) return;
        _end(SamplesPassed);
        _used++;
    }

    public void Dispose()
    {
        fixed (uint* q = _queries) _delete(Capacity, q);
    }
}
