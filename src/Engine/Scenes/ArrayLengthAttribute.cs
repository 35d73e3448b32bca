namespace CityMissions.Engine.Scenes;
/// <summary>How many entries an array field of a script must have in a scene file.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ArrayLengthAttribute : Attribute
{
    public ArrayLengthAttribute(int min, int max = int.MaxValue) { Min = min; Max = max; }
    public int Min { get; }
    public int Max { get; }
}
