namespace CityMissions.Engine.Timing;

/// <summary>
/// A routine that is started again and again: it keeps the runner's record of its last run, so a
/// new run whose previous one has left the runner's list reuses it instead of making another.
/// </summary>
public abstract class ReusableRoutine : IEnumerator<Wait>
{
    /// <summary>The runner's record, reused for every run once the previous run is out of the runner's list.</summary>
    internal Sequence? Record { get; set; }

    public abstract Wait Current { get; }
    object System.Collections.IEnumerator.Current => Current;
    public abstract bool MoveNext();
    public void Reset() => throw new NotSupportedException();
    public abstract void Dispose();
}
