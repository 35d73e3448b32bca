using System.Globalization;
using System.Numerics;
using CityMissions.Kits;
using Xunit;

namespace CityMissions.Game.Tests.Content;

/// <summary>
/// The three garage cars as a newcomer meets them: a run down a block from a standstill, then a city
/// corner. Each is driven on open ground with the handling the shipped scene gives it.
/// </summary>
[Collection(SharedStatics.Collection)]
public class GarageHandlingTests
{
    // A corner taken along the middle of the crossing streets: round the kerb's corner, half a street wide.
    private const float CornerRadius = 12f;
    // From the middle of one crossing to the next, round a block one tile wide.
    private const float Block = 48f;

    private sealed record Run(float CornerSpeed, float AfterBlock, double ToTwenty, float TopSpeed, float HoldAtTop);

    private static Run Drive(int vehicle)
    {
        var w = ShippedCar.Open(vehicle);
        var car = w.Find("/Car");
        var vehicleHere = car.Require<Vehicle>();

        float corner = 0;
        for (float v = 1; v <= vehicleHere.TopSpeed; v += 0.1f)
            if (v / (vehicleHere.TurnPerSecond(v) * KitMath.DegToRad) <= CornerRadius) corner = v;

        // Out of one corner at its pace, the throttle held to the next one.
        w.Runtime.Input.SetKey(Key.W, true);
        double toTwenty = double.NaN;
        float afterBlock = float.NaN, outOfCorner = float.NaN;
        for (int i = 0; i < 60 * 30; i++)
        {
            w.Host.Step();
            if (double.IsNaN(toTwenty) && vehicleHere.ForwardSpeed >= 20f) toTwenty = w.Runtime.Clock.GameTime;
            if (float.IsNaN(outOfCorner) && vehicleHere.ForwardSpeed >= corner) outOfCorner = car.Position.Z;
            if (float.IsNaN(afterBlock) && car.Position.Z >= outOfCorner + Block) afterBlock = vehicleHere.ForwardSpeed;
        }
        float top = vehicleHere.ForwardSpeed;
        return new Run(corner, afterBlock, toTwenty, top, vehicleHere.TurnPerSecond(top) * 3f);
    }

    // The hatchback, the quick car and the heavy one: each takes a city corner at a sensible pace, with
    // a touch of the brake after a block's run; the quick car needs a firmer one, as its owner expects.
    [Theory]
    [InlineData(0, 1.6f)]
    [InlineData(1, 2f)]
    [InlineData(2, 1.75f)]
    public void After_a_blocks_run_a_city_corner_needs_only_a_little_braking(int vehicle, float mostBraking)
    {
        var run = Drive(vehicle);
        string said = string.Create(CultureInfo.InvariantCulture,
            $"vehicle {vehicle}: corner at {run.CornerSpeed:F1} m/s, {run.AfterBlock:F1} m/s {Block} m on, 20 m/s at {run.ToTwenty:F1} s, top {run.TopSpeed:F1}");
        Assert.True(run.CornerSpeed >= 10.5f, said);
        Assert.True(run.AfterBlock <= mostBraking * run.CornerSpeed, said);
        // A key held for three seconds at full speed never spins it round.
        Assert.True(run.HoldAtTop < 150f, $"{said}: {run.HoldAtTop:F0} degrees in 3 s on full lock");
    }

    [Fact]
    public void The_three_cars_feel_distinct()
    {
        var runs = Enumerable.Range(0, 3).Select(Drive).ToArray();
        string said = string.Join("; ", runs.Select((r, i) => string.Create(CultureInfo.InvariantCulture, $"{i}: top {r.TopSpeed:F1}, 20 m/s at {r.ToTwenty:F1} s, corner {r.CornerSpeed:F1}")));
        // The quick car is the fastest and quickest off the mark, the heavy one the slowest; the hatchback between.
        Assert.True(runs[1].TopSpeed > runs[0].TopSpeed + 4 && runs[0].TopSpeed > runs[2].TopSpeed, said);
        Assert.True(runs[1].ToTwenty < runs[0].ToTwenty - 0.5, said);
        Assert.True(double.IsNaN(runs[2].ToTwenty) || runs[2].ToTwenty > runs[0].ToTwenty + 0.5, said);
        Assert.True(runs[1].CornerSpeed > runs[0].CornerSpeed && runs[0].CornerSpeed > runs[2].CornerSpeed, said);
    }

    /// <summary>Holds the throttle whenever the car is under the speed, for so many seconds.</summary>
    private static void Cruise(GameRig w, float speed, double seconds, Action? everyFrame = null)
    {
        var car = w.Find("/Car").Require<Vehicle>();
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            w.Input.SetKey(Key.W, car.ForwardSpeed < speed);
            everyFrame?.Invoke();
            w.Host.Step();
        }
    }

    // The hatchback, a key held a second (a turn begun, or a drift held too long), then let go: at a
    // junction's pace it comes round a good part of a corner, faster it turns less, never across the road.
    [Theory]
    [InlineData(5f, 1.0, 35f, 55f)]
    [InlineData(10f, 1.0, 45f, 62f)]
    [InlineData(10f, 2.0, 100f, 135f)]
    [InlineData(15f, 1.0, 30f, 45f)]
    [InlineData(20f, 1.0, 15f, 30f)]
    public void A_key_held_at_this_speed_turns_the_hatchback_so_far_once_let_go(float speed, double seconds, float least, float most)
    {
        var w = ShippedCar.Open(0);
        var car = w.Find("/Car");
        Cruise(w, speed, 5);
        w.Input.SetKey(Key.A, true);
        Cruise(w, speed, seconds);
        w.Input.SetKey(Key.A, false);
        Cruise(w, speed, 1);
        Assert.InRange(-KitMath.DeltaAngle(0, car.Yaw), least, most);
    }

    // A driver who turned a second too long steers back, and lets go half a second after the car points
    // the old way again: it comes past that way by no more than so much.
    [Theory]
    [InlineData(10f, 45f)]
    [InlineData(15f, 35f)]
    [InlineData(20f, 25f)]
    public void A_late_correction_overshoots_the_hatchbacks_heading_only_so_far(float speed, float most)
    {
        var w = ShippedCar.Open(0);
        var car = w.Find("/Car");
        Cruise(w, speed, 5);
        w.Input.SetKey(Key.A, true);
        Cruise(w, speed, 1);
        w.Input.SetKey(Key.A, false);
        w.Input.SetKey(Key.D, true);
        for (int i = 0; i < 300 && KitMath.DeltaAngle(0, car.Yaw) < 0; i++) Cruise(w, speed, 1.0 / 60);
        Cruise(w, speed, 0.5);
        w.Input.SetKey(Key.D, false);
        float past = 0;
        Cruise(w, speed, 2, () => past = MathF.Max(past, KitMath.DeltaAngle(0, car.Yaw)));
        Assert.InRange(past, 5f, most);
    }
}
