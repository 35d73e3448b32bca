namespace CityMissions.Engine.Recording;
/// <summary>A recording that cannot be replayed: not a recording, broken, or made by another build.</summary>
public sealed class RecordingFormatException : Exception
{
    public RecordingFormatException(string message) : base(message)
    {
    }
}
