namespace CityMissions.Robustness.Tests;

/// <summary>
/// One broken copy of a shipped scene file: what was done, and where the loader must say the problem is.
/// <paramref name="Field"/> is the field the error must name (an array entry "Name[3]" also counts).
/// </summary>
public sealed record SceneMutation(string Kind, string File, string ObjectPath, string Field, string Description, string Text);
