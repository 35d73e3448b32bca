namespace CityMissions.Game.Tests.Gameplay;

/// <summary>A preference store in memory, as the gameplay tests name it.</summary>
public sealed class MemoryPrefs : MemoryPreferenceStore
{
}
