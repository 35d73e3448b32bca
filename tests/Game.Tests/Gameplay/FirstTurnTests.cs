using System.Numerics;
using CityMissions.Kits;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// The first turn of the river runs, where the road ends at the river and turns north: a driver at full
/// speed who brakes a moment after the words say so makes the turn, and one who never brakes does not.
/// </summary>
[Collection(SharedStatics.Collection)]
public class FirstTurnTests
{
    private const float CornerSpeed = 11f;
    private const float TurnIn = 12f; // metres short of the corner's middle, a corner's circle

    // The level, how late the driver answers the warning (seconds), and whether they brake at all.
    [Theory]
    [InlineData(4, 1.0, true, true)]
    [InlineData(4, 4.0, true, true)]
    [InlineData(6, 1.0, true, true)]
    [InlineData(6, 4.0, true, true)]
    [InlineData(4, 1.0, false, false)]
    public void At_full_speed_braking_a_moment_after_the_warning_makes_the_first_turn(int level, double late, bool brakes, bool makesIt)
    {
        var rig = new GameRig();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(rig.Host, rig.Runtime.Services.Get<ScenarioCommands>(), errors, errors);
        LevelSelection.LevelNo = level;
        Assert.True(runner.Run("network on\nwait 2\ncall GamePlay.StrtSkip\nwait 8", "GamePlay", "t") == 0, errors.ToString());
        var car = GamePlay.instance!.Vehicle;
        var vehicle = car.Require<Vehicle>();
        var guide = (MissionBeacon)rig.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        var keys = rig.Runtime.Input;

        // Flat out until a turn is told, and the corner it names.
        keys.SetKey(Key.W, true);
        Assert.True(rig.Host.RunUntil(() => guide.TurnSide != 0 && vehicle.ForwardSpeed > 15f, 30), $"level {level}: no turn told");
        float told = guide.MetresToTurn, speed = vehicle.ForwardSpeed, heading = car.Yaw;
        Assert.True(guide.BrakeForTurn && guide.TurnSide < 0, $"level {level}: told {guide.TurnSide} at {told:F0} m, brake {guide.BrakeForTurn}");
        var corner = car.Position + car.Forward * told;
        rig.Host.RunSeconds(late);

        // Down to the corner's pace, held there to the turn-in, then round on full lock.
        float Left() => Vector3.Distance(car.Position, corner);
        for (int i = 0; i < 60 * 20 && Left() > TurnIn; i++)
        {
            keys.SetKey(Key.S, brakes && vehicle.ForwardSpeed > CornerSpeed);
            keys.SetKey(Key.W, !brakes || vehicle.ForwardSpeed < CornerSpeed - 1f);
            rig.Host.Step();
        }
        keys.SetKey(Key.S, false);
        keys.SetKey(Key.A, true);
        int bumps = vehicle.Bumps;
        float hardest = 0;
        bool round = rig.Host.RunUntil(() =>
        {
            keys.SetKey(Key.W, vehicle.ForwardSpeed < CornerSpeed);
            if (vehicle.Bumps != bumps) hardest = MathF.Max(hardest, vehicle.LastBumpSpeed);
            return MathF.Abs(KitMath.DeltaAngle(heading, car.Yaw)) > 85f;
        }, 6);
        keys.SetKey(Key.A, false);
        rig.Host.RunSeconds(1);
        // Made it: round the corner and rolling on, without having been stopped by the barrier at the road's end.
        bool made = round && vehicle.ForwardSpeed > 5f && hardest < CornerSpeed + 2f;
        Assert.True(made == makesIt, $"level {level}: told at {told:F0} m at {speed:F1} m/s; round {round}, {vehicle.ForwardSpeed:F1} m/s after, hardest bump {hardest:F1} m/s");
    }
}
