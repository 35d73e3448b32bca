/*
 * Proves that the progress guards accept permitted changes and refuse the others. The theory
 * drives a GuardedStore directly over a small in-memory store, with the scene, level and prices
 * set by hand. The other test goes through a whole GuardedGame and expects CheckFrame to notice a
 * mark that was taken back.
 */
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>The progress guards of the long runs must bite, or those runs prove nothing.</summary>
[Collection(SharedStatics.Collection)]
public sealed class GuardTests
{
    // Each case: the scene, the balance before, then writes "key=value" in order; refused unless allowed.
    [Theory]
    [InlineData("GamePlay", true, 0, "TotalCash=1000", "UnlockLevel3=1")]
    [InlineData("MainMenu", true, 2000, "TotalCash=0")]
    [InlineData("MainMenu", true, 0, "Vehicle2=1")]
    [InlineData("GamePlay", false, 0, "TotalCash=-5")]
    [InlineData("GamePlay", false, 0, "TotalCash=999")]
    [InlineData("MainMenu", false, 0, "TotalCash=1000")]
    [InlineData("MainMenu", false, 5000, "TotalCash=4000")]
    [InlineData("GamePlay", false, 3000, "TotalCash=2000")]
    [InlineData("GamePlay", false, 0, "UnlockLevel3=1")]
    [InlineData("GamePlay", false, 0, "TotalCash=1000", "UnlockLevel2=1")]
    [InlineData("GamePlay", false, 0, "TotalCash=1000")]
    [InlineData("MainMenu", false, 0, "Vehicle1=0")]
    [InlineData("GamePlay", false, 0, "UnlockLevel3=2")]
    public void A_write_outside_the_rules_is_refused(string scene, bool allowed, int cashBefore, params string[] writes)
    {
        GameStatics.Reset();
        // The cases depend on this level: with 1000 coins earned, UnlockLevel3 passes and
        // UnlockLevel2 is refused.
        LevelSelection.LevelNo = 3;
        var inner = new MemoryStore();
        // Written to the inner store, so the starting balance is not itself judged as a change.
        inner.SetInt(PrefKeys.TotalCash, cashBefore);
        // In the menu a fall from 2000 to 0 matches the price 2000 and passes, while 5000 to 4000
        // matches no price and is refused.
        var guard = new GuardedStore(inner) { SceneName = scene, Prices = new[] { 0, 2000, 4000 } };
        Exception? refused = null;
        try
        {
            foreach (var w in writes)
            {
                var kv = w.Split('=');
                guard.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            // Some faults show only here: TotalCash=1000 alone in GamePlay is refused, yet the
            // same write passes when UnlockLevel3=1 follows it, so it cannot be judged at once.
            guard.EndFrame();
        }
        catch (ProgressBrokenException e) { refused = e; }
        // Only ProgressBrokenException counts as a refusal; any other exception escapes and fails
        // the case.
        Assert.True(allowed == (refused == null), refused?.Message ?? "the guard let it pass");
    }

    [Fact]
    public void A_mark_that_goes_back_to_0_is_seen_after_the_frame()
    {
        using var rig = new GuardedGame();
        rig.Store.SetInt(PrefKeys.Vehicle(1), 1);
        rig.Boot("Start");
        rig.Step();
        // This check must see the mark at 1 first, so that the later 0 is a step back.
        rig.CheckFrame();
        rig.Store.SetInt(PrefKeys.Vehicle(1), 0);
        Assert.Throws<ProgressBrokenException>(rig.CheckFrame);
    }

    private sealed class MemoryStore : CityMissions.Engine.Storage.IPreferenceStore
    {
        private readonly Dictionary<string, object> _values = new();
        /// <summary>
        /// A missing key, or one that holds a string, reads as 0.
        /// </summary>
        public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
        public void SetInt(string key, int value) => _values[key] = value;
        public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
        public void SetString(string key, string value) => _values[key] = value;
        /// <summary>
        /// Hands out the live dictionary, so later writes show in a snapshot taken earlier.
        /// </summary>
        public IReadOnlyDictionary<string, object> Snapshot() => _values;
    }
}
