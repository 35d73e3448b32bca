using System.Globalization;
using System.Numerics;
using System.Reflection;
using CityMissions.Game.Tests.Gameplay;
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
    private static readonly string RealScene = File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json"));

    // A corner taken along the middle of the crossing streets: round the kerb's corner, half a street wide.
    private const float CornerRadius = 12f;
    // From the middle of one crossing to the next, round a block one tile wide.
    private const float Block = 48f;

    private sealed record Run(float CornerSpeed, float AfterBlock, double ToTwenty, float TopSpeed, float HoldAtTop);

    private static Run Drive(int vehicle)
    {
        var shipped = GameplayRig.Open(0, vehicle, sceneText: RealScene).Gm.Players[vehicle];
        var handling = shipped.Require<Vehicle>();
        var body = shipped.Require<RigidBody>();
        var box = shipped.Require<Collider>();

        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(Vehicle).Assembly);
        w.Start(FormattableString.Invariant($$"""
            { "objects": [
              { "name": "Car", "components": [ { "type": "RigidBody", "Mass": {{body.Mass}}, "Drag": {{body.Drag}}, "AngularDrag": {{body.AngularDrag}} },
                  { "type": "Collider", "Size": [{{box.Size.X}}, {{box.Size.Y}}, {{box.Size.Z}}] }, { "type": "Vehicle" } ] },
              { "name": "Controls", "components": [ { "type": "VehicleCntrl" } ] }
            ] }
            """));
        var car = w.Find("/Car");
        var vehicleHere = car.Require<Vehicle>();
        foreach (var f in typeof(Vehicle).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(float)) f.SetValue(vehicleHere, f.GetValue(handling));

        float corner = 0;
        for (float v = 1; v <= handling.TopSpeed; v += 0.1f)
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
}
