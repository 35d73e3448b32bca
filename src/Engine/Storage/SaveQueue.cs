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
    private readonly Func<ReadOnlySpan<byte>, bool> _write;
    private Thread? _thread;
    private const int MaxWaiting = 16;
    private readonly Queue<(Content Bytes, long Seq)> _waiting = new(MaxWaiting);
    private (Content Bytes, long Seq)? _newest; // the newest waiting content, which a faster write replaces
    // Contents written are kept for the next ones: a save then makes no garbage.
    private readonly Stack<Content> _spare = new(MaxWaiting + 2);
    private long _queued;
    private long _tried;
    private bool _stopping;

    /// <summary>One content's bytes in a buffer that is used again once they are written.</summary>
    private sealed class Content
    {
        public byte[] Bytes = [];
        public int Length;

        public void Fill(ReadOnlySpan<byte> from)
        {
            if (Bytes.Length < from.Length) Bytes = new byte[Math.Max(from.Length, 2 * Bytes.Length)];
            from.CopyTo(Bytes);
            Length = from.Length;
        }
    }

    /// <param name="write">Puts one content on disk; true when it is there.</param>
    public SaveQueue(Func<ReadOnlySpan<byte>, bool> write)
    {
        _write = write;
        // As many as can be waiting, plus the one being written and the one coming in: a slow disk
        // never makes a save allocate.
        for (int i = 0; i < MaxWaiting + 2; i++) _spare.Push(new Content { Bytes = new byte[2048] });
    }

    /// <summary>How many of the contents handed over are known to be on disk (the newest written counts all before it).</summary>
    public long OnDisk { get; private set; }

    /// <summary>Hands over a content, copied before this returns.</summary>
    public void Enqueue(ReadOnlySpan<byte> content)
    {
        lock (_gate)
        {
            if (_stopping) throw new ObjectDisposedException(nameof(SaveQueue));
            _queued++;
            var bytes = _spare.Count > 0 ? _spare.Pop() : new Content();
            bytes.Fill(content);
            if (_waiting.Count + (_newest == null ? 0 : 1) >= MaxWaiting)
            {
                if (_newest is { } replaced) _spare.Push(replaced.Bytes);
                _newest = (bytes, _queued);
            }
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
            Content bytes;
            long seq;
            lock (_gate)
            {
                while (_waiting.Count == 0 && _newest == null && !_stopping) Monitor.Wait(_gate);
                if (_waiting.Count > 0) (bytes, seq) = _waiting.Dequeue();
                else if (_newest is { } last) { (bytes, seq) = last; _newest = null; }
                else return;
            }
            bool written = _write(bytes.Bytes.AsSpan(0, bytes.Length));
            lock (_gate)
            {
                _spare.Push(bytes);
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
