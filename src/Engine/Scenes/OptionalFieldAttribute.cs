namespace CityMissions.Engine.Scenes;
/// <summary>A script field that a scene file may leave out.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OptionalFieldAttribute : Attribute { }
