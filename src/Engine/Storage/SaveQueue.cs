namespace CityMissions.Engine;

/// <summary>
/// Writes save files on a thread of its own, so no frame waits on the disk. Only the newest content waits
/// to be written: a content skipped for a newer one is older than it, so the file still only moves
/// forward through whole states. <see cref="Flush"/> waits until everything handed over has been tried.
/// </summary>
internal sealed class SaveQueue : IDisposable
{
    private readonly object _gate = new();
    private readonly Func<byte[], bool> _write;
    private Thread? _thread;
    private byte[]? _pending;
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
            _pending = bytes;
            _queued++;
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
                while (_pending == null && !_stopping) Monitor.Wait(_gate);
                if (_pending == null) return;
                bytes = _pending;
                seq = _queued;
                _pending = null;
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
