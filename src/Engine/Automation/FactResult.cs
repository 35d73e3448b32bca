namespace CityMissions.Engine.Automation;
/// <summary>
/// The state of a fact an expect line names: whether it holds, what was seen, or that it could not be
/// looked at (a broken reference), which fails both the fact and its "not".
/// </summary>
public readonly record struct FactResult(bool Holds, string Seen, bool IsError = false)
{
    public static FactResult Of(bool holds, string seen) => new(holds, seen);
    public static FactResult Error(string problem) => new(false, problem, true);
}
