namespace CityMissions.Engine.Scenes;
/// <summary>An entry of the build list: a scene's name and where its file is.</summary>
public sealed record SceneSource(string Name, string FilePath);
