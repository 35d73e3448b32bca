namespace CityMissions.Robustness.Tests;

/// <summary>
/// Passes every read and write to the real store and stops the run at the first write that breaks the
/// rules of saved progress: the balance never negative and moved only by +1000 at a level's completion
/// (in the gameplay scene) or by minus a vehicle's price (in the main menu); completion and ownership
/// marks only ever written as 1, and a level's mark only together with its reward. The exception's stack names the script that made the write.
/// </summary>
public sealed class GuardedStore : IPreferenceStore
{
    public const int Reward = 1000;

    private IPreferenceStore _inner;

    public GuardedStore(IPreferenceStore inner) => _inner = inner;

    /// <summary>The store now open; swapped at a restart while the tallies carry on.</summary>
    public IPreferenceStore Inner { get => _inner; set => _inner = value; }

    /// <summary>The open scene's name, told by the rig when a scene starts.</summary>
    public string? SceneName { get; set; }

    /// <summary>Prices the garage of the open main menu asks; empty elsewhere.</summary>
    public int[] Prices { get; set; } = Array.Empty<int>();

    /// <summary>Completions paid since the run began (each +1000).</summary>
    public int Rewards { get; private set; }
    public int Purchases { get; private set; }

    public int GetInt(string key) => _inner.GetInt(key);
    public string GetString(string key) => _inner.GetString(key);
    public IReadOnlyDictionary<string, object> Snapshot() => _inner.Snapshot();
    public void SetString(string key, string value) => _inner.SetString(key, value);

    public void SetInt(string key, int value)
    {
        // Before the first scene opens the writes are a test's or a scenario's setting up.
        if (SceneName == null) { _inner.SetInt(key, value); return; }
        if (key == PrefKeys.TotalCash) CheckCash(_inner.GetInt(key), value);
        else if (key.StartsWith(PrefKeys.UnlockLevelPrefix, StringComparison.Ordinal) || key.StartsWith(PrefKeys.VehiclePrefix, StringComparison.Ordinal))
        {
            if (value != 1) throw new ProgressBrokenException($"'{key}' written as {value}; a mark may only become 1");
            if (key.StartsWith(PrefKeys.UnlockLevelPrefix, StringComparison.Ordinal))
            {
                if (key != _markOwed) throw new ProgressBrokenException($"'{key}' written without the reward of that level's completion (level played: {LevelSelection.LevelNo})");
                _markOwed = null;
            }
        }
        _inner.SetInt(key, value);
    }

    // A completion pays and then marks the level played; the mark is owed until the frame ends.
    private string? _markOwed;

    /// <summary>Called after each frame: a reward paid in it must have come with its completion mark.</summary>
    public void EndFrame()
    {
        if (_markOwed != null) throw new ProgressBrokenException($"1000 paid without writing '{_markOwed}' in the same frame");
    }

    private void CheckCash(int before, int after)
    {
        if (after < 0) throw new ProgressBrokenException($"TotalCash written as {after} (was {before})");
        int delta = after - before;
        if (delta == 0) return;
        if (delta == Reward && SceneName == "GamePlay")
        {
            Rewards++;
            _markOwed = PrefKeys.UnlockLevel(LevelSelection.LevelNo);
            return;
        }
        if (delta < 0 && SceneName == "MainMenu" && Array.IndexOf(Prices, -delta) >= 0) { Purchases++; return; }
        throw new ProgressBrokenException($"TotalCash moved from {before} to {after} in scene '{SceneName}' (prices: {string.Join(", ", Prices)})");
    }
}
