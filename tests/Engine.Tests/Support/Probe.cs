namespace CityMissions.Engine.Tests;

/// <summary>
/// A script that writes its calls to the runtime's <see cref="EventLog"/> as "Id.call", and lets a test
/// start sequences and request loads through it.
/// </summary>
public sealed class Probe : Script
{
    public string Id = "";

    [OptionalField] public SceneObject? Other;

    public EventLog Log => Runtime.Services.Get<EventLog>();

    /// <summary>Work for the next OnFrame call (then forgotten).</summary>
    public Action? OnNextFrame;

    protected override void OnSwitchedOn() => Log.Add(Id + ".on");
    protected override void OnStart() => Log.Add(Id + ".start");
    /// <summary>Work done when the script is switched off.</summary>
    public Action? OnOff;

    protected override void OnSwitchedOff()
    {
        Log.Add(Id + ".off");
        OnOff?.Invoke();
    }

    protected override void OnFrame()
    {
        var work = OnNextFrame;
        OnNextFrame = null;
        work?.Invoke();
    }

    public Sequence Run(IEnumerator<Wait> routine) => StartSequence(routine);
    public void StopAll() => StopAllSequences();

    /// <summary>A handler: asks for a scene, then keeps going.</summary>
    public void Go(string scene)
    {
        Runtime.Scenes.Load(scene);
        Log.Add(Id + ".after-load");
    }

    public void Count(int n) => Log.Add($"{Id}.count{n}");
    public void Hello() => Log.Add(Id + ".hello");
    public void Name(string s) => Log.Add($"{Id}.name={s}");
    public void Keep() => Runtime.Scenes.KeepAcrossLoads(Object);
}
