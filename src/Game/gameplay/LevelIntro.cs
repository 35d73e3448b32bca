namespace CityMissions.Game.Gameplay;
/// <summary>How long each level's opening cut scene runs before play begins, in seconds.</summary>
public static class LevelIntro
{
    /// <summary>Every opening runs at least this long.</summary>
    public const double Shared = 20;

    /// <summary>Level 1 opens on foot; its cut scene with the contact runs this long once he is met.</summary>
    public const double ContactScene = 44;

    private static readonly double[] Extra = { 10, 0, 34, 0, 20, 3, 0 };

    /// <summary>The part of the level's opening past the shared time.</summary>
    public static double ExtraFor(int level) => Extra[level];

    public static double SecondsOf(int level) => Shared + Extra[level];
}
