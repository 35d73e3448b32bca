namespace CityMissions.Engine.Storage;
/// <summary>Another copy of the game holds the data folder; two writers would overwrite each other's saves.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"Another copy of City Missions is already using the data folder '{folder}'. Close it first, or start this one with --data-dir pointing at another folder.", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
