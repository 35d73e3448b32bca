namespace CityMissions.Engine.Automation;
/// <summary>One word of a scenario line; <see cref="Quoted"/> when it was written in double quotes.</summary>
public readonly record struct ScenarioArgument(string Text, bool Quoted)
{
    public override string ToString() => Quoted ? "\"" + Text + "\"" : Text;
}
