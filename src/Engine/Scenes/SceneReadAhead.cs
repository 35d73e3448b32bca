using System.Text.Json;

namespace CityMissions.Engine.Scenes;

/// <summary>
/// Reads and parses one scene's file on a worker while a loading card is up, so the load itself
/// starts from the parsed file. Made once: starting a read allocates nothing on the game's thread.
/// A file that cannot be read ahead is read again by the load, which names the problem as always.
/// </summary>
internal sealed class SceneReadAhead : IThreadPoolWorkItem
{
    private readonly ManualResetEventSlim _done = new(true);
    private SceneSource? _source;
    private JsonDocument? _read;

    /// <summary>Starts reading the file; whatever was read ahead before and not taken is let go.</summary>
    public void Start(SceneSource source)
    {
        Drop();
        _source = source;
        _done.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            _read = SceneLoader.Read(_source!);
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            _read = null;
        }
        finally
        {
            _done.Set();
        }
    }

    /// <summary>The parsed file of this scene (waiting for the worker if it is not done), or null when it was not read ahead.</summary>
    public JsonDocument? Take(SceneSource source)
    {
        if (!ReferenceEquals(_source, source)) return null;
        _done.Wait();
        var read = _read;
        _read = null;
        _source = null;
        return read;
    }

    /// <summary>Lets go of a file read ahead for a load that went elsewhere.</summary>
    public void Drop()
    {
        if (_source == null) return;
        _done.Wait();
        _read?.Dispose();
        _read = null;
        _source = null;
    }
}
