namespace CityMissions.Game.Gameplay;
/// <summary>
/// How each level plays, one row per level number: how it opens, what the player is handed when play
/// begins, how it is won and how long its closing scenes run (the opening's lengths are in
/// <see cref="LevelIntro"/>, the places in the scene code). Waits are listed one by one as they are
/// played, never summed: each one begins on the frame the one before it ended.
/// </summary>
internal sealed class LevelRules
{
    /// <summary>What the player is handed when the intro ends or is skipped.</summary>
    public enum Handover { Nothing, VehicleAndInstructions, WalkerBesideVehicle, Vehicle, Shooter }

    public enum Goal { Arrive, ArriveThenEndScene, Kills }

    /// <summary>The cut scene a mid-route volume plays, in every level that has one.</summary>
    public const double MidCutScene = 13;

    public static readonly LevelRules[] All =
    {
        new() { Start = Handover.VehicleAndInstructions, WonBy = Goal.Arrive },
        new() { OpensOnFoot = true, Start = Handover.Nothing, WonBy = Goal.Kills, KillsToWin = 2 },
        new() { Start = Handover.WalkerBesideVehicle, WonBy = Goal.ArriveThenEndScene, EndScene = [15] },
        new() { Start = Handover.Vehicle, WonBy = Goal.Kills, KillsToWin = 2, BeforeShooting = [10], ClosingCutScene = 19 },
        new() { Start = Handover.Vehicle, WonBy = Goal.ArriveThenEndScene, EndScene = [15, 13] },
        new() { Start = Handover.Shooter, WonBy = Goal.Kills, KillsToWin = 6 },
        new() { Start = Handover.Vehicle, WonBy = Goal.Arrive },
    };

    /// <summary>No opening cut scene: the level starts on foot at once, with no skip.</summary>
    public bool OpensOnFoot { get; private init; }

    public Handover Start { get; private init; }
    public Goal WonBy { get; private init; }

    /// <summary>Enemy deaths that win a level won by kills.</summary>
    public int KillsToWin { get; private init; }

    /// <summary>The closing animation of a level won by arriving then watching it.</summary>
    public double[] EndScene { get; private init; } = [];

    /// <summary>The ambush animation between the drive and the shooting: the long one unless a level says otherwise.</summary>
    public double[] BeforeShooting { get; private init; } = [30, 10];

    /// <summary>Seconds of the cut scene after the last kill and before the loading card; 0: none.</summary>
    public double ClosingCutScene { get; private init; }

    public double EndSceneSeconds => EndScene.Sum();
    public double BeforeShootingSeconds => BeforeShooting.Sum();
}
