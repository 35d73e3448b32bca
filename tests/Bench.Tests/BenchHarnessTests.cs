/*
 * Checks the benchmark from its input to its verdicts. One test writes a generated city to a
 * temporary scene file, loads it and runs it for a second, with DistanceToLoop measuring how far
 * each mover strays from its loop. The others feed hand-made frame times, report rows, paths and
 * log lines to the summing, budget and start-up code, with figures that can be worked out by hand.
 */
using System.Diagnostics;
using System.Numerics;
using CityMissions.TestSupport;
using Xunit;

namespace CityMissions.Bench.Tests;

/// <summary>The benchmark's own parts: a stress city that the game can load and that moves as laid out, and its sums.</summary>
[Collection(SharedStatics.Collection)]
public class BenchHarnessTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(57)] // more than one lap of the first block's pavement
    public void The_stress_city_loads_with_every_part_and_its_movers_keep_to_their_loops(int cars)
    {
        var host = BenchGame.Create();
        var city = StressLayout.For(cars);
        var path = Path.Combine(Path.GetTempPath(), $"bench-city-{Guid.NewGuid():N}.scene.json");
        try
        {
            var missing = StressCityScene.Write(path, city, host.Runtime.Catalog);
            Assert.Empty(missing);
            host.Runtime.Scenes.AddToBuild(StressCityScene.SceneName, path);
            // AddToBuild puts the scene at the end of the list, so the last entry is the one just
            // written.
            Assert.True(host.Runtime.Scenes.LoadNow(host.Runtime.Scenes.BuildList[^1]), host.Runtime.Scenes.LastError?.Message);
        }
        finally
        {
            File.Delete(path);
        }

        var followers = new List<WaypointFollower>();
        foreach (var s in host.Runtime.Scripts) if (s is WaypointFollower f) followers.Add(f);
        Assert.Equal(2 * cars, followers.Count);
        Assert.Equal(2 * cars, host.Runtime.Physics.BodyCount);

        var start = followers.ConvertAll(f => f.Object.Position);
        host.RunSeconds(1);
        for (int i = 0; i < followers.Count; i++)
        {
            var f = followers[i];
            // The followers must come in layout order, cars first: with 57 cars, index 57 is
            // pedestrian 0.
            var loop = i < cars ? city.CarLoops[city.Cars[i].Loop] : city.WalkLoops[city.Pedestrians[i - cars].Loop];
            var p = f.Object.Position;
            Assert.True(DistanceToLoop(new Vector2(p.X, p.Z), loop) < 0.01f, $"{f.Object.Path} left its loop at {p}");
            // Straight-line distance falls short of the way travelled when a corner comes within
            // the second, so half the speed is enough.
            float moved = Vector3.Distance(start[i], p);
            Assert.True(moved > f.Speed * 0.5f, $"{f.Object.Path} moved {moved} m in 1 s at {f.Speed} m/s");
        }
    }

    [Fact]
    public void Frame_figures_come_from_the_recorded_frames()
    {
        var s = new FrameSampler(200);
        long ms = Stopwatch.Frequency / 1000;
        // Frames last 1 to 100 ms and only the last allocates. The median lies midway between 50
        // and 51; the 99th percentile sits at place 0.99 * 99 = 98.01 from zero, hence 99.01; 4000
        // bytes over 100 frames is 40.
        for (int i = 1; i <= 100; i++) s.Add(i * ms, i == 100 ? 4000 : 0);
        var st = s.Summarize();
        Assert.Equal(100, st.Frames);
        Assert.Equal(50.5, st.MedianMs, 3);
        Assert.Equal(99.01, st.P99Ms, 3);
        Assert.Equal(100, st.MaxMs, 3);
        Assert.Equal(40, st.BytesPerFrame, 3);
        Assert.Equal(1, st.FramesAllocating);
        Assert.Equal(1, st.OurFramesAllocating);
    }

    /// <summary>
    /// The larger size's cost is set against the smaller's: 2.4 / 2.0 = 1.2 still passes, 2.5 / 2.0
    /// = 1.25 does not.
    /// </summary>
    [Theory]
    [InlineData(2.0, 2.4, true)]
    [InlineData(2.0, 2.5, false)]
    public void Cost_per_car_is_judged_from_the_two_sizes(double at1000, double at5000, bool passes)
    {
        var r = new BenchReport();
        r.Simulation.Add(new SimulationRow { Name = "Stress 1000", Cars = 1000, MicrosPerCar = at1000, Stats = new FrameStats { Frames = 1 } });
        r.Simulation.Add(new SimulationRow { Name = "Stress 5000", Cars = 5000, MicrosPerCar = at5000, Stats = new FrameStats { Frames = 1 } });
        Budgets.Evaluate(r);
        Assert.Equal(passes, r.Budgets.Find(b => b.Name.StartsWith("cost per car", StringComparison.Ordinal))!.Passed);
    }

    // A load spike on the machine tilts a round or two; the median of the rounds is judged, not their mean.
    [Theory]
    [InlineData(new[] { 1.1, 1.1, 1.1, 1.9, 1.9 }, 1.1, true)]
    [InlineData(new[] { 1.3, 1.0, 1.3, 1.3, 1.0 }, 1.3, false)]
    [InlineData(new[] { 1.0, 1.3, 1.1, 1.2 }, 1.15, true)]
    public void Cost_per_car_is_the_median_of_the_rounds(double[] ratios, double median, bool passes)
    {
        var small = new double[ratios.Length];
        var large = new double[ratios.Length];
        // The 5 makes up for five times the cars: ratio 1.3 gives 3.25 against 0.5. The first
        // case's mean, 1.42, would fail and the second's, 1.18, would pass, so the median alone
        // gives both verdicts. An even count averages the middle two.
        for (int i = 0; i < ratios.Length; i++) { small[i] = 0.5; large[i] = 0.5 * 5 * ratios[i]; }
        var g = CarGrowthRow.From(1000, small, 5000, large)!;
        Assert.Equal(median, g.Median, 6);
        Assert.Equal(ratios.Min(), g.Lowest, 6);
        Assert.Equal(ratios.Max(), g.Highest, 6);
        var r = new BenchReport { CarGrowth = g };
        // These rows alone show a ninefold growth, so a pass proves that CarGrowth is judged in
        // their place.
        r.Simulation.Add(new SimulationRow { Name = "Stress 1000", Cars = 1000, MicrosPerCar = 1, Stats = new FrameStats { Frames = 1 } });
        r.Simulation.Add(new SimulationRow { Name = "Stress 5000", Cars = 5000, MicrosPerCar = 9, Stats = new FrameStats { Frames = 1 } });
        Budgets.Evaluate(r);
        Assert.Equal(passes, r.Budgets.Find(b => b.Name.StartsWith("cost per car", StringComparison.Ordinal))!.Passed);
    }

    /// <summary>
    /// Backslashes become the platform's separator, so the Windows path splits into folders and
    /// file name elsewhere too.
    /// </summary>
    [Theory]
    [InlineData("/opt/game/CityMissions", true)]
    [InlineData("C:\\game\\CityMissions.exe", true)]
    [InlineData("/opt/game/CityMissions.Bench", false)] // once taken for the game, so the start-up row started the benchmark
    [InlineData("/usr/bin/dotnet", false)]
    public void Only_the_game_itself_is_started_for_the_start_up_row(string path, bool game) =>
        Assert.Equal(game, StartupBench.IsGame(path.Replace('\\', Path.DirectorySeparatorChar)));

    /// <summary>
    /// The first number counts, not the one in brackets; without a number the answer is null.
    /// </summary>
    [Theory]
    [InlineData("city-missions: first frame after 412 ms from process start (380 ms from opening the store)", 412.0)]
    [InlineData("city-missions: first frame after 97.5 ms from process start", 97.5)]
    [InlineData("city-missions: no audio device; running silent", null)]
    [InlineData("city-missions: first frame after a while", null)]
    public void The_start_up_row_reads_the_game_s_own_count(string line, double? ms) =>
        Assert.Equal(ms, StartupBench.FirstFrameLine(line)?.Ms);

    private static float DistanceToLoop(Vector2 p, Vector2[] loop)
    {
        float best = float.MaxValue;
        for (int k = 0; k < loop.Length; k++)
        {
            var a = loop[k];
            var b = loop[(k + 1) % loop.Length];
            var ab = b - a;
            // Clamping t keeps the nearest point on the side: from (0,0) to (10,0) with p at
            // (12,0), t is 1.2, held at 1, and the distance is 2. Neighbouring points must differ,
            // or the division gives NaN.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
