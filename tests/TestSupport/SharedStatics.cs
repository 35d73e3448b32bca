namespace CityMissions.TestSupport;

/// <summary>
/// The game keeps its cross-scene selections (level, vehicle, the audio holder, ...) in statics, and
/// some test scripts count in statics too: every test class that boots the game or reads such a static
/// is in this one collection, so those tests run one at a time, never beside each other.
/// </summary>
public static class SharedStatics
{
    public const string Collection = "shared statics";
}
