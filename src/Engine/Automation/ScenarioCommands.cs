namespace CityMissions.Engine.Automation;
/// <summary>
/// The commands and expect facts a scenario may use. It starts with the built-in language; kits and the
/// game add their own (the names are case-sensitive and a later add replaces an earlier one).
/// </summary>
public sealed class ScenarioCommands
{
    private readonly Dictionary<string, ScenarioCommand> _commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScenarioFact> _facts = new(StringComparer.Ordinal);

    /// <summary>The built-in language. The game adds its commands through the runtime's services
    /// (<c>Runtime.Services.Get&lt;ScenarioCommands&gt;()</c>), which the headless run then uses.</summary>
    public ScenarioCommands() => BuiltInCommands.AddTo(this);

    public void Add(ScenarioCommand command) => _commands[command.Name] = command;
    public void AddFact(ScenarioFact fact) => _facts[fact.Name] = fact;

    public ScenarioCommand? Find(string name) => _commands.GetValueOrDefault(name);
    public ScenarioFact? FindFact(string name) => _facts.GetValueOrDefault(name);

    public IEnumerable<string> CommandNames => _commands.Keys;
    public IEnumerable<string> FactNames => _facts.Keys;
}
