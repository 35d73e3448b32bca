namespace CityMissions.Engine.Scenes;
/// <summary>Lets a component check its bound values together; a failed check is a scene file error.</summary>
public sealed class FieldChecks
{
    internal FieldChecks(string file, string objectPath) { File = file; ObjectPath = objectPath; }

    public string File { get; }
    public string ObjectPath { get; }

    public void Require(bool ok, string field, string problem)
    {
        if (!ok) throw new SceneFileException(File, ObjectPath, field, problem);
    }
}
