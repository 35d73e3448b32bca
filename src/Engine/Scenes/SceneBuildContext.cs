using System.Text.Json;

namespace CityMissions.Engine;

/// <summary>What a scene build knows while it runs: the file, the scene and the components still to bind.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(string file, Scene scene) { File = file; Scene = scene; }

    public string File { get; }
    public Scene Scene { get; }
    internal List<PendingComponent> Pending { get; } = new();

    public SceneFileException Error(string objectPath, string field, string problem) => new(File, objectPath, field, problem);

    /// <summary>Adds a component made by code to the list that is bound and checked (no values from the file).</summary>
    public void Register(SceneObject obj, Component component) =>
        Pending.Add(new PendingComponent(obj, component, JsonDocument.Parse("{}").RootElement.Clone()));
}
