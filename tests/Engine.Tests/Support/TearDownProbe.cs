namespace CityMissions.Engine.Tests;

/// <summary>
/// A script that, when switched off, starts a timed sequence and switches another object on: what a
/// careless script might do while its scene is being left.
/// </summary>
public sealed class TearDownProbe : Script
{
    [OptionalField] public SceneObject? Other;

    public EventLog Log => Runtime.Services.Get<EventLog>();

    protected override void OnSwitchedOff()
    {
        StartSequence(Late());
        Other?.SetActive(true);
    }

    private IEnumerator<Wait> Late()
    {
        yield return Wait.ForSeconds(1);
        Log.Add("late-step");
    }
}
