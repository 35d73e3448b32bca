namespace CityMissions.Engine.Storage;
/// <summary>
/// The writes of one step kept whole on disk: <c>using (PreferenceGroup.Begin(prefs)) { ... }</c>.
/// A struct, so a group costs no allocation.
/// </summary>
public readonly struct PreferenceGroup : IDisposable
{
    private readonly IPreferenceStore _store;

    private PreferenceGroup(IPreferenceStore store) => _store = store;

    public static PreferenceGroup Begin(IPreferenceStore store)
    {
        store.BeginGroup();
        return new PreferenceGroup(store);
    }

    public void Dispose() => _store?.EndGroup();
}
