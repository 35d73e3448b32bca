namespace CityMissions.Engine.Scenes;
/// <summary>What a scene build knows while it runs: the file, the scene and the components still to bind.</summary>
internal sealed class SceneBuildContext
{
    internal SceneBuildContext(string file, Scene scene) { File = file; Scene = scene; }

    public string File { get; }
    public Scene Scene { get; }
    internal List<PendingComponent> Pending { get; } = new();

    public SceneFileException Error(string objectPath, string field, string problem) => new(File, objectPath, field, problem);
}
