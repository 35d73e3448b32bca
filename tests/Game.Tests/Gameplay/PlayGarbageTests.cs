using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// Each level played twice by its scenario; on the second play (the code already compiled) every
/// frame in the gameplay scene after the load and the frame after it is watched for managed bytes of
/// our own (the physics library's steps apart). A new allocating source mid-level fails here, cheaply,
/// with the frames it allocated in.
/// </summary>
[Collection(SharedStatics.Collection)]
public class PlayGarbageTests
{
    // A warm play allocates in no frame of any level (the physics library's new contacts apart). At
    // most this many frames per level: never raise it.
    [Theory]
    [Trait(LongRun.Category, LongRun.Name)]
    [InlineData("level0", 0)]
    [InlineData("level1", 0)]
    [InlineData("level2", 0)]
    [InlineData("level3", 0)]
    [InlineData("level4", 0)]
    [InlineData("level5", 0)]
    [InlineData("level6", 0)]
    public void Few_frames_of_play_allocate(string level, int allowed)
    {
        Play(level, null);
        var watch = new GarbageWatch();
        Play(level, watch);
        Assert.True(watch.Allocating.Count <= allowed,
            $"{level}: {watch.Allocating.Count} frames allocated (at most {allowed}): " + string.Join("; ", watch.Allocating));
    }

    // On the real store, as a player plays: the saves at the level's end count too.
    private static void Play(string level, GarbageWatch? watch)
    {
        using var folder = new TempFolder();
        using var prefs = PreferenceStore.Open(folder.Path, TextWriter.Null);
        var rig = new GameRig(new RigOptions { Prefs = prefs });
        if (watch != null)
        {
            watch.Runtime = rig.Runtime;
            rig.Host.Probe = watch;
        }
        var errors = new StringWriter();
        var runner = new ScenarioRunner(rig.Host, rig.Runtime.Services.Get<ScenarioCommands>(), TextWriter.Null, errors);
        int code = runner.RunFile(Path.Combine(AppContext.BaseDirectory, "Scenarios", level + ".scenario"));
        Assert.True(code == ScenarioRunner.Passed, errors.ToString());
    }

    /// <summary>Counts our bytes in each gameplay frame, skipping a load's frame and the one after it.</summary>
    private sealed class GarbageWatch : IFrameProbe
    {
        private const int SkippedAfterLoad = 1;
        private long _bytes, _library;
        private int _loads = -1, _sinceLoad;
        public GameRuntime Runtime = null!;
        public readonly List<string> Allocating = new();

        public void FrameStarting()
        {
            _library = Runtime.Physics.LibraryAllocatedBytes;
            _bytes = GC.GetAllocatedBytesForCurrentThread();
        }

        public void FrameEnded()
        {
            long ours = GC.GetAllocatedBytesForCurrentThread() - _bytes - (Runtime.Physics.LibraryAllocatedBytes - _library);
            if (Runtime.Scenes.LoadsDone != _loads)
            {
                _loads = Runtime.Scenes.LoadsDone;
                _sinceLoad = 0;
                return;
            }
            if (++_sinceLoad <= SkippedAfterLoad || Runtime.CurrentScene?.Name != "GamePlay") return;
            if (ours > 0) Allocating.Add($"{ours} B at {Runtime.Clock.GameTime:0.00} s");
        }
    }
}
