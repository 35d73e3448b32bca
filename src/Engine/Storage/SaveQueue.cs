namespace CityMissions.Engine.Storage;
/// <summary>
/// Writes save files on a thread of its own, so no frame waits on the disk, each content in the order it
/// was handed over. Should writes come faster than the disk takes them, the newest waiting content takes
/// the place of the one waiting before it (which it contains), so memory stays bounded and the file still
/// only moves forward through whole states. <see cref="Flush"/> waits until everything handed over has
/// been tried.
/// </summary>
internal sealed class SaveQueue : IDisposable
{
    private readonly object _gate = new();
    private readonly Func<byte[], bool> _write;
    private Thread? _thread;
    private const int MaxWaiting = 16;
    private readonly Queue<(byte[] Bytes, long Seq)> _waiting = new();
    private (byte[] Bytes, long Seq)? _newest; // the newest waiting content, which a faster write replaces
    private long _queued;
    private long _tried;
    private bool _stopping;

    /// <param name="write">Puts one content on disk; true when it is there.</param>
    public SaveQueue(Func<byte[], bool> write) => _write = write;

    /// <summary>How many of the contents handed over are known to be on disk (the newest written counts all before it).</summary>
    public long OnDisk { get; private set; }

    public void Enqueue(byte[] bytes)
    {
        lock (_gate)
        {
            if (_stopping) throw new ObjectDisposedException(nameof(SaveQueue));
            _queued++;
            if (_waiting.Count + (_newest == null ? 0 : 1) >= MaxWaiting) _newest = (bytes, _queued);
            else
            {
                if (_newest is { } older) _waiting.Enqueue(older);
                _newest = (bytes, _queued);
            }
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every content handed over so far has been written or has failed.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            long target = _queued;
            while (_tried < target) Monitor.Wait(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            byte[] bytes;
            long seq;
            lock (_gate)
            {
                while (_waiting.Count == 0 && _newest == null && !_stopping) Monitor.Wait(_gate);
                if (_waiting.Count > 0) (bytes, seq) = _waiting.Dequeue();
                else if (_newest is { } last) { (bytes, seq) = last; _newest = null; }
                else return;
            }
            bool written = _write(bytes);
            lock (_gate)
            {
                _tried = seq;
                if (written) OnDisk = seq;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Writes what is still waiting, then stops the thread.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
    }
}
