/*
 * Runs the Loading script between two small scenes and checks when it restores time, shows and
 * hides the rectangle banner, and opens the level. An advert service that notes the open scene,
 * the pending scene and the frame of each call makes the order visible. The runtime is put
 * together by hand with just these two scenes, and the screen stays inactive until the test
 * switches it on, so its timings count from that moment.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class LoadingTests
{
    /// <summary>Records each advert call with the scene open and the scene asked for at that moment.</summary>
    private sealed class SceneAwareAds : IAdService
    {
        /// <summary>
        /// Filled in after construction, because the runtime takes the service as an argument and
        /// so has to be created second. It must be set before the first advert call, since Note
        /// reads it.
        /// </summary>
        public GameRuntime? Runtime;
        public List<(string Call, string Open, string? Pending, long Frame)> Calls { get; } = new();
        private void Note(string call) => Calls.Add((call, Runtime!.CurrentScene!.Name, Runtime.Scenes.PendingName, Runtime.Clock.FrameNumber));
        public void ShowTopLeftBanner() => Note(AdCall.TopLeft);
        public void ShowTopRightBanner() => Note(AdCall.TopRight);
        public void ShowRectangleBanner() => Note(AdCall.Rectangle);
        public void HideRectangleBanner() => Note(AdCall.HideRectangle);
        public void ShowInterstitial() => Note(AdCall.Interstitial);
        public void ShowRewardedVideo() => Note(AdCall.Rewarded);
    }

    [Fact]
    public void Loading_puts_time_back_to_normal_and_hides_the_banner_right_after_asking_for_the_level()
    {
        using var tmp = new TempFolder();
        var dir = tmp.Path;
        File.WriteAllText(Path.Combine(dir, "Lobby.scene.json"),
            """{ "objects": [ { "name": "Screen", "active": false, "components": [ { "type": "Loading" } ] } ] }""");
        File.WriteAllText(Path.Combine(dir, "GamePlay.scene.json"), """{ "objects": [ { "name": "Level" } ] }""");
        var ads = new SceneAwareAds();
        var rt = new GameRuntime(new MemoryPreferenceStore(), new FakePlatform(), ads);
        ads.Runtime = rt;
        // The runtime is constructed directly here, so the catalog has to be given the assembly
        // with the game's scripts before the scene's "Loading" type can be resolved.
        rt.Catalog.AddAssembly(typeof(GameBoot).Assembly);
        rt.Scenes.AddToBuild("Lobby", Path.Combine(dir, "Lobby.scene.json"));
        rt.Scenes.AddToBuild("GamePlay", Path.Combine(dir, "GamePlay.scene.json"));
        var host = new HeadlessHost(rt);
        Assert.True(rt.Boot());
        // Time stands still for 30 frames before the screen appears, so the 1 read below can only
        // come from its activation.
        rt.Clock.TimeScale = 0;
        host.RunFrames(30);

        rt.CurrentScene!.Find("/Screen")!.SetActive(true);
        long shownOn = rt.Clock.FrameNumber;
        Assert.Equal(1, rt.Clock.TimeScale);

        // 419 frames after activation the lobby is still open; the 420th, at 7 s, opens the level.
        host.RunFrames(7 * 60 - 1);
        Assert.Equal("Lobby", rt.CurrentScene!.Name);
        host.RunFrames(1);

        Assert.Equal("GamePlay", rt.CurrentScene!.Name);
        // The banner shows at frame 60 with no scene pending. At frame 420 it is hidden while
        // Lobby is still open and GamePlay already pending, which fixes the order: ask for the
        // level, hide the banner, then change scene.
        Assert.Equal(new[]
        {
            (AdCall.Rectangle, "Lobby", (string?)null, shownOn + 60),
            (AdCall.HideRectangle, "Lobby", "GamePlay", shownOn + 7 * 60),
        }, ads.Calls);
    }
}
