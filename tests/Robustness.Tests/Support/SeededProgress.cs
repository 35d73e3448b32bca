/*
 * Seeds a preference store with fixed integers and text through WriteTo, then AssertKept reads the
 * same entries back and fails on the first that differs.
 */
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>A player's progress written before a hostile run, and the check that it is all still there.</summary>
public static class SeededProgress
{
    public static readonly (string Key, object Value)[] Entries =
    {
        (PrefKeys.PP, 1), (PrefKeys.Profile, 1), (PrefKeys.Username, "Ünïcødé 😀 שלום"), (PrefKeys.TotalCash, 7000),
        ("UnlockLevel0", 1), ("UnlockLevel1", 1), ("UnlockLevel2", 1), ("Vehicle0", 1), ("Vehicle1", 1), (PrefKeys.MyControl, 2),
    };

    public static void WriteTo(IPreferenceStore store)
    {
        foreach (var (key, value) in Entries)
        {
            if (value is int i) store.SetInt(key, i); else store.SetString(key, (string)value);
        }
    }

    public static void AssertKept(IPreferenceStore store)
    {
        foreach (var (key, value) in Entries)
        {
            object now = value is int ? store.GetInt(key) : store.GetString(key);
            // Both sides are typed as object, so Equals compares the boxed contents, where ==
            // would compare references and fail for equal integers.
            Assert.True(value.Equals(now), $"'{key}' was {value}, is {now}");
        }
    }
}
