namespace CityMissions.Robustness.Tests;

/// <summary>
/// One seeded random player in one scene (the gameplay scene on one level). After every frame:
/// nothing threw, the open scene is one of the build list, and saved progress moved only the ways the
/// game allows (<see cref="GuardedStore"/>, <see cref="GuardedGame.CheckFrame"/>). When the player wanders
/// off to another scene for a while the game is closed and opened again on the same data folder and
/// the run goes back to its scene, so restarts are played through too.
/// </summary>
public static class RandomPlayRun
{
    // Five seconds away from the scene under test, then back to it through a restart.
    private const int FramesAwayBeforeRestart = 300;

    // Only a full-screen advert may hold game time, and it lets go after a few seconds.
    private const int MostFramesHeld = 60 * 30;

    // A scene the game leaves by itself (the start scene after 16 s) needs more frames in all.
    private const int MostFramesPerFrameInScene = 4;

    public static int SeedFor(int baseSeed, string scene, int level) => baseSeed * 31 + Settings.StableHash(scene) * 7 + level;

    /// <summary>
    /// Runs the player until <paramref name="frames"/> frames have been spent in the scene under test;
    /// throws with the seed and frame at the first fault. Returns a line of figures.
    /// </summary>
    public static string Run(string scene, int level, int seed, int frames, bool offline = false)
    {
        // The desktop's own ad service, so its cards, close buttons and held game time are played too.
        using var rig = new GuardedGame(promotions: true, record: true);
        rig.Platform.NetworkOverride = offline ? false : null;
        Prepare(rig, scene);
        rig.Boot(scene, level);
        var driver = new RandomInputDriver(rig.Runtime, seed);
        int away = 0, restarts = 0, held = 0;
        long inScene = 0;
        int f = 0;
        for (; inScene < frames && f < frames * MostFramesPerFrameInScene; f++)
        {
            try
            {
                driver.PrepareFrame();
                rig.Step();
                rig.CheckFrame();
                held = rig.Runtime.Clock.TimeScale == 0 ? held + 1 : 0;
                if (held > MostFramesHeld) throw new ProgressBrokenException($"game time has stood still for {held} frames");
            }
            catch (Exception e)
            {
                var recording = FailedRunRecordings.Save(rig.Recorder, $"random-{scene}-{level}-{seed}");
                throw new InvalidOperationException(
                    $"random play in '{scene}' level {level}, seed {seed}, failed at frame {f} (scene '{rig.SceneName}', restart {restarts}, {driver.Doing}); {recording}: {e}");
            }
            if (rig.SceneName == scene) { away = 0; inScene++; continue; }
            if (++away < FramesAwayBeforeRestart) continue;
            rig.Restart();
            // Every other menu restart as a player who has not saved a profile, so the name field is up.
            if (scene == "MainMenu" && restarts % 2 == 0) rig.Store.SetInt(PrefKeys.Profile, 0);
            rig.Boot(scene, level);
            driver = new RandomInputDriver(rig.Runtime, seed + ++restarts);
            away = 0;
        }
        if (inScene < frames)
            throw new InvalidOperationException($"random play in '{scene}' level {level}, seed {seed}: only {inScene} of {frames} frames were spent in the scene; " +
                                                FailedRunRecordings.Save(rig.Recorder, $"random-{scene}-{level}-{seed}"));
        return $"{scene} level {level}{(offline ? " offline" : "")} seed {seed}: {f} frames, {inScene} in the scene, {restarts} restarts, " +
               $"{rig.Prefs.Rewards} rewards, {rig.Prefs.Purchases} purchases, {rig.Platform.QuitCalls} quits ignored, ads by {rig.Runtime.Ads.GetType().Name}, saved {Saved(rig)}; by scene: " +
               string.Join(", ", rig.FramesByScene.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key} {kv.Value}"));
    }

    // What the run left in the store, short: the same seed must leave the same.
    private static string Saved(GuardedGame rig) =>
        string.Join(" ", rig.Store.Snapshot().Where(kv => kv.Value is int).Select(kv => $"{kv.Key}={kv.Value}"));

    // The start and splash runs begin on a fresh install; the menu and level runs on a player with
    // coins and some levels done, so purchases and open level buttons are within reach.
    private static void Prepare(GuardedGame rig, string scene)
    {
        if (scene is "Start" or "Splash1") return;
        rig.Store.SetInt("PP", 1);
        rig.Store.SetInt("Profile", 1);
        rig.Store.SetString("username", "Random");
        rig.Store.SetInt("TotalCash", 40_000);
        rig.Store.SetInt("UnlockLevel0", 1);
        rig.Store.SetInt("UnlockLevel1", 1);
        rig.Restart();
    }
}
