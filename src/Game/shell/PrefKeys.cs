using System.Globalization;

namespace CityMissions.Game.Shell;

/// <summary>
/// The keys of the saved progress. A missing int reads 0 and a missing text reads "", which is every
/// key's default. Numbered keys are the prefix followed by the number in plain decimal digits.
/// </summary>
public static class PrefKeys
{
    /// <summary>1 once the privacy notice has been accepted.</summary>
    public const string PP = "PP";

    /// <summary>The coin balance.</summary>
    public const string TotalCash = "TotalCash";

    /// <summary>0 steering wheel, 1 touch buttons, 2 tilt.</summary>
    public const string MyControl = "MyControl";

    /// <summary>1 once a profile has been saved.</summary>
    public const string Profile = "Profile";

    /// <summary>The player's name.</summary>
    public const string Username = "username";

    /// <summary>The name shown when the player saved an empty one.</summary>
    public const string DefaultUserName = "Quillmar Inc.";

    public const string UnlockLevelPrefix = "UnlockLevel";
    public const string VehiclePrefix = "Vehicle";

    /// <summary>1 once level <paramref name="level"/> has been completed ("UnlockLevel3").</summary>
    public static string UnlockLevel(int level) => Numbered(UnlockKeys, UnlockLevelPrefix, level);

    /// <summary>1 once vehicle <paramref name="index"/> is owned ("Vehicle2").</summary>
    public static string Vehicle(int index) => Numbered(VehicleKeys, VehiclePrefix, index);

    // The usual numbers' keys are made once, so a level's end writes its key without garbage.
    private const int MadeAhead = 32;
    private static readonly string[] UnlockKeys = MakeKeys(UnlockLevelPrefix);
    private static readonly string[] VehicleKeys = MakeKeys(VehiclePrefix);

    private static string[] MakeKeys(string prefix)
    {
        var keys = new string[MadeAhead];
        for (int i = 0; i < keys.Length; i++) keys[i] = Key(prefix, i);
        return keys;
    }

    private static string Numbered(string[] made, string prefix, int n) => n >= 0 && n < made.Length ? made[n] : Key(prefix, n);

    private static string Key(string prefix, int n) => prefix + n.ToString(CultureInfo.InvariantCulture);
}
