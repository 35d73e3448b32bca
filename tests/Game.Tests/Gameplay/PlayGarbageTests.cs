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
    // The sources still left: the physics library's own objects when a body or volume is switched on
    // (and its broad phase growing as many bodies move at once), a save's file made on the main thread
    // at the level's end. At most this many frames per level: lower it as they go; never raise it.
    [Theory]
    [Trait(LongRun.Category, LongRun.Name)]
    [InlineData("level0", 4)]
    [InlineData("level1", 7)]
    [InlineData("level2", 4)]
    [InlineData("level3", 6)]
    [InlineData("level4", 4)]
    [InlineData("level5", 3)]
    [InlineData("level6", 3)]
    public void Few_frames_of_play_allocate(string level, int allowed)
    {
        Play(level, null);
        var watch = new GarbageWatch();
        Play(level, watch);
        Assert.True(watch.Allocating.Count <= allowed,
            $"{level}: {watch.Allocating.Count} frames allocated (at most {allowed}): " + string.Join("; ", watch.Allocating));
    }

    private static void Play(string level, GarbageWatch? watch)
    {
        var rig = new GameRig();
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
