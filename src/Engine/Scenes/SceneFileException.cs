namespace CityMissions.Engine.Scenes;
/// <summary>A scene file that cannot be built: names the file, the object path and the field.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string objectPath, string field, string problem)
        : base($"{file}: object '{objectPath}', field '{field}': {problem}")
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string ObjectPath { get; }
    public string Field { get; }
    public string Problem { get; }
}
