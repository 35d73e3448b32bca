/*
 * Records plays to temporary files, replays them through HeadlessReplay.Run and checks its
 * verdict: Matched, Parted or Refused. Record makes a recording by running a scenario headless,
 * while the random-play test attaches a PlayRecorder to a runtime and steps it by hand. Replay
 * returns the exit code with both texts. The recordings are real files that the tests delete in
 * their finally blocks.
 */
using Xunit;

namespace CityMissions.Desktop.Tests;

/// <summary>Recordings of real plays replay to the same states; broken or foreign ones are refused.</summary>
[Collection(SharedStatics.Collection)]
public class ReplayTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public ReplayTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Scenarios are looked up beside the test binaries, so a new one must be copied to the build
    /// output to be found.
    /// </summary>
    private static string Scenario(string name) => Path.Combine(AppContext.BaseDirectory, "Scenarios", name + ".scenario");

    /// <summary>
    /// Only makes up a unique path and creates nothing; whoever writes the file also deletes it.
    /// </summary>
    private static string TempFile(string ext) => Path.Combine(Path.GetTempPath(), "cm-replay-" + Guid.NewGuid().ToString("N") + ext);

    /// <summary>Plays a scenario headless with --record; the recording's path.</summary>
    private static string Record(string scenarioFile, string? dataDir = null)
    {
        var file = TempFile(PlayRecording.Extension);
        var errors = new StringWriter();
        int code = HeadlessRun.Run(new LaunchOptions { Headless = true, ScenarioFile = scenarioFile, RecordFile = file, DataDir = dataDir }, new StringWriter(), errors);
        // A failed play stops here, before a caller can replay its recording.
        Assert.True(code == 0, errors.ToString());
        Assert.Contains("recorded", errors.ToString());
        return file;
    }

    private static (int Code, string Output, string Errors) Replay(string file)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = HeadlessReplay.Run(file, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("level0")]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("level4")]
    [InlineData("level5")]
    [InlineData("level6")]
    public void A_level_played_by_the_pilot_replays_with_every_state_check_matching(string level)
    {
        var file = Record(Scenario(level));
        try
        {
            // Loaded separately to learn how many checks the recording holds, which the replay's
            // own count must equal below.
            var recording = PlayRecording.Load(file);
            // A replay with hardly any checks would match without proving much, so a level must
            // hold more than 60.
            Assert.True(recording.Header.Checks > 60, recording.ToString());
            var (code, output, errors) = Replay(file);
            Assert.True(code == HeadlessReplay.Matched, errors);
            Assert.Contains($"all {recording.Header.Checks} state checks matched", output);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Ten_minutes_of_random_play_at_uneven_frame_times_record_under_a_megabyte_and_replay_exactly()
    {
        // The profile and coins are set before the runtime is created, so the play starts from a
        // known player.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("PP", 1);
        prefs.SetInt("Profile", 1);
        prefs.SetString("username", "Rec");
        prefs.SetInt("TotalCash", 40_000);
        var rt = GameBoot.Create(prefs, new FakePlatform(), new AdRecorder());
        HousePromotions.Install(rt);
        var recorder = new PlayRecorder(rt, "headless", stateEveryFrame: false);
        // Attached before Boot, so that the recorder is already listening when the first scene
        // loads.
        rt.Tap = recorder;
        Assert.True(rt.Boot("MainMenu"));
        // Both seeds are fixed, so each run of the test asks for the same random choices and the
        // same frame times.
        var driver = new RandomInputDriver(rt, 4242);
        var jitter = new Random(7);
        // 36,000 frames of 1/60 s on average make 600 s, the ten minutes.
        for (int f = 0; f < 36_000; f++)
        {
            driver.PrepareFrame();
            // The jitter is up to 3 ms either way, so a step lasts from about 13.7 to 19.7 ms. A
            // replay that assumed even frames would drift from the play.
            rt.Step(1.0 / 60 + (jitter.NextDouble() - 0.5) * 0.006);
        }
        var file = TempFile(PlayRecording.Extension);
        try
        {
            var recording = recorder.Finish();
            recording.Save(file);
            long size = new FileInfo(file).Length;
            // The limit of 1,048,576 bytes leaves about 29 bytes for each frame.
            Assert.True(size < 1024 * 1024, $"{size} bytes for ten minutes");
            _out.WriteLine($"ten minutes of random play: {size} bytes, {recording}");
            var (code, _, errors) = Replay(file);
            Assert.True(code == HeadlessReplay.Matched, errors);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_broken_or_foreign_recording_is_refused_with_exit_2_and_a_changed_start_parts_at_the_first_check_with_exit_1()
    {
        var good = Record(Scenario("first-start"));
        var bytes = File.ReadAllBytes(good);
        var recording = PlayRecording.Parse(bytes);
        // Each case spoils one thing. The last three are rebuilt through PlayRecording instead of
        // cut from the raw bytes, so the reader gets past the outer format and meets the intended
        // fault: a body without its last byte, a body that opens with a 9, or another build's
        // name.
        var cases = new (string What, byte[] Bytes, string Said)[]
        {
            ("empty", Array.Empty<byte>(), "not a City Missions recording"),
            ("text", "hello, this is a bug report"u8.ToArray(), "not a City Missions recording"),
            ("cut in half", bytes[..(bytes.Length / 2)], "cut short"),
            ("cut at the end", new PlayRecording(recording.Build, recording.Header, recording.Body[..^1]).ToBytes(), "without its end mark"),
            ("unknown record", new PlayRecording(recording.Build, recording.Header, [9, .. recording.Body]).ToBytes(), "unknown record"),
            ("another build", new PlayRecording("0.9.0-0123456789abcdef", recording.Header, recording.Body).ToBytes(), "made by build 0.9.0-0123456789abcdef"),
        };
        var files = new List<string> { good };
        try
        {
            foreach (var (what, data, said) in cases)
            {
                var file = TempFile(PlayRecording.Extension);
                // Listed before it is written, so the cleanup covers it even if a later step
                // throws.
                files.Add(file);
                File.WriteAllBytes(file, data);
                var (code, _, errors) = Replay(file);
                Assert.True(code == HeadlessReplay.Refused, $"{what}: exit {code}: {errors}");
                Assert.True(errors.Contains(said), $"{what}: {errors}");
            }
            Assert.Equal(HeadlessReplay.Refused, Replay("/nonexistent/x.cmrec").Code);

            // The same inputs from another start: a player with more coins parts at the first check.
            recording.Header.SavedNumbers["TotalCash"] = 999_999;
            // The header is shared with the cases above, but they were turned into bytes before
            // the coins changed, so only this file carries the new start.
            var changed = TempFile(PlayRecording.Extension);
            files.Add(changed);
            recording.Save(changed);
            var (parted, _, said2) = Replay(changed);
            Assert.Equal(HeadlessReplay.Parted, parted);
            // The difference is noticed at the check of frame 60. The last check that matched was
            // at frame 0, so the message puts the parting at frame 1.
            Assert.Contains("the states part at frame 1 (they matched up to frame 0); at the check of frame 60: the saves differ", said2);
        }
        finally
        {
            foreach (var f in files) File.Delete(f);
        }
    }

    [Fact]
    public void A_replay_writes_nothing_into_the_saves_the_play_was_recorded_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cm-replay-" + Guid.NewGuid().ToString("N"));
        var file = Record(Scenario("level0"), dir);
        try
        {
            // Lock files are left out here and in the count below; both filters must stay the same
            // for the counts to agree.
            var before = Directory.GetFiles(dir).Where(f => !f.EndsWith("lock", StringComparison.Ordinal))
                .ToDictionary(f => f, File.ReadAllBytes);
            // Makes sure there is a save to compare, since an empty folder would pass the rest
            // unnoticed.
            Assert.Contains(before.Keys, f => f.EndsWith("prefs.json", StringComparison.Ordinal));
            // The level is won again in the replay, so its saves are written again, in memory.
            Assert.Equal(HeadlessReplay.Matched, Replay(file).Code);
            // Comparing contents catches a changed or deleted file; the count after it catches an
            // added one.
            foreach (var (f, content) in before) Assert.Equal(content, File.ReadAllBytes(f));
            Assert.Equal(before.Count, Directory.GetFiles(dir).Count(f => !f.EndsWith("lock", StringComparison.Ordinal)));
        }
        finally
        {
            File.Delete(file);
            Directory.Delete(dir, recursive: true);
        }
    }
}
