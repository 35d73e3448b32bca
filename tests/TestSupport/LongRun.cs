namespace CityMissions.TestSupport;

/// <summary>
/// The trait of the long runs (random play, soak, window drill, the killed-writer torture): <c>dotnet test --filter "Category!=Long"</c>
/// leaves them out of a quick loop. Plain <c>dotnet test</c> and CI run them.
/// </summary>
public static class LongRun
{
    public const string Category = "Category";
    public const string Name = "Long";
}
