using CityMissions.Desktop.Headless;
using CityMissions.Engine.Ads;
using CityMissions.Engine.Platform;
using CityMissions.Engine.Recording;
using CityMissions.Engine.Runtime;
using CityMissions.Game.Shell;
using CityMissions.Game;
using CityMissions.Kits.Ads;

namespace CityMissions.Desktop.Recording;

/// <summary>
/// A game made for replaying a recording: the recorded settings, saves in memory seeded from the
/// recording (the player's own saves are never opened), the recorded network answer and ad service,
/// and a replayer on its frames. Refuses a recording of another build.
/// </summary>
public sealed class ReplayStart
{
    private ReplayStart(GameRuntime runtime, DesktopPlatformServices platform, PlayReplayer replayer)
    {
        Runtime = runtime;
        Platform = platform;
        Replayer = replayer;
    }

    public GameRuntime Runtime { get; }
    public DesktopPlatformServices Platform { get; }
    public PlayReplayer Replayer { get; }

    /// <exception cref="RecordingFormatException">The file is not a whole recording, or another build made it.</exception>
    public static ReplayStart Open(string file, TextWriter errors)
    {
        var recording = PlayRecording.Load(file);
        var header = recording.Header;
        var settings = header.Settings ?? throw new RecordingFormatException("the recording's header has no settings");
        var platform = new DesktopPlatformServices(settings, new NetworkProbe(() => header.Network), errors)
        {
            NetworkOverride = header.Network,
            StartProcess = HeadlessRun.ReportOnly(errors, "replay"),
        };
        var saves = header.SavedNumbers.Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value))
            .Concat(header.SavedTexts.Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value)));
        var store = new SavesTracker(new ReplayStore(saves));
        var runtime = GameBoot.Create(store, platform, new AdRecorder(), warnings: errors);
        runtime.Services.Set(settings);
        if (header.Promotions) HousePromotions.Install(runtime).PromotionsOn = DesktopChoices.PromotionsOn(store);
        if (header.StartLevel is { } level) LevelStart.Request(runtime, level);
        var build = BuildStamp.Of(runtime);
        if (build != recording.Build)
            throw new RecordingFormatException($"the recording was made by build {recording.Build}; this is build {build}. Replay it with the build that made it");
        var replayer = new PlayReplayer(runtime, recording);
        runtime.Tap = replayer;
        return new ReplayStart(runtime, platform, replayer);
    }

    /// <summary>One line on how the replay went: every check matched, or where the states part.</summary>
    public string Outcome(string file)
    {
        var r = Replayer;
        var h = r.Recording.Header;
        if (r.Mismatch != null)
            return $"replay {file}: the states part at frame {r.PartedFrame} (they matched up to frame {r.LastMatchedFrame}); " +
                   $"at the check of frame {r.MismatchFrame}: {r.Mismatch} differ; {r.ChecksMatched} of {h.Checks} checks matched before";
        if (!r.AtEnd)
            return $"replay {file}: stopped at frame {r.Frames} of {h.Frames}; {r.ChecksMatched} state checks matched so far";
        return $"replay {file}: {r.Frames} frames ({h.Seconds:0.0} s of play, made in the {h.MadeIn}), all {r.ChecksMatched} state checks matched";
    }
}
