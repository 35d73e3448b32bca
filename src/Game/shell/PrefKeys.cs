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
    public static string UnlockLevel(int level) => UnlockLevelPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>1 once vehicle <paramref name="index"/> is owned ("Vehicle2").</summary>
    public static string Vehicle(int index) => VehiclePrefix + index.ToString(CultureInfo.InvariantCulture);
}
