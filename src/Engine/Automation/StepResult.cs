namespace CityMissions.Engine.Automation;
/// <summary>What a scenario command did: passed, or failed with what was seen instead.</summary>
public readonly record struct StepResult(bool Passed, string Message)
{
    public static StepResult Pass => new(true, "");
    public static StepResult Fail(string seen) => new(false, seen);
}
