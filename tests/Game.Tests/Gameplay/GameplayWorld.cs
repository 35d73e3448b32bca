/*
 * Boots a headless game on a scene folder written to the temp directory and gives tests its parts,
 * clock and lookups. The constructor sets saved values, network state, level, vehicle and audio
 * holder before booting, so the scene starts with them in place. The level, the vehicle and the
 * splash instance are static, so a second world overwrites those of the first. Tests then move
 * time on with RunTo and trigger volumes with Enter.
 */
using System.Numerics;
using CityMissions.Engine;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// A headless game on the compact gameplay scene, with the shared audio holder in place as the
/// splash leaves it (its script switched off, its two sources live across loads).
/// </summary>
public sealed class GameplayWorld
{
    /// <summary>
    /// Written once and shared by the worlds that pass no scene text; a custom scene gets a folder
    /// of its own.
    /// </summary>
    private static readonly string Folder = MakeFolder();

    public GameplayWorld(int level, int vehicle = 0, bool online = true, Action<MemoryPrefs>? prefs = null, string? sceneText = null)
    {
        prefs?.Invoke(Prefs);
        Platform.IsNetworkReachable = online;
        Runtime = GameBoot.Create(Prefs, Platform, Ads, sceneText == null ? Folder : MakeFolder(sceneText));
        Runtime.Loader.RequiredScripts.Remove(SceneNames.MainMenu); // the menu here is an empty stand-in
        Host = new HeadlessHost(Runtime);
        LevelSelection.LevelNo = level;
        Garage._index = vehicle;
        Holder = MakeHolder(Runtime);
        // A failed boot throws here with the loader's message, so a test does not go on without a
        // scene.
        if (!Runtime.Boot("GamePlay")) throw new InvalidOperationException(Runtime.Scenes.LastError?.Message);
    }

    public MemoryPrefs Prefs { get; } = new();
    public FakeMachine Platform { get; } = new();
    public AdRecorder Ads { get; } = new();
    public GameRuntime Runtime { get; }
    public HeadlessHost Host { get; }
    public Splash Holder { get; }

    public GamePlay Gm => (GamePlay)Runtime.FindScriptAnywhere(nameof(GamePlay))!;
    public Player Rider => (Player)Runtime.FindScriptAnywhere(nameof(Player))!;
    public int Level => LevelSelection.LevelNo;
    public SceneObject Vehicle => Gm.Players[Garage._index];
    public float Music => Holder.Bg.Volume;
    public bool VehicleCamOn => Gm.VehicleCam.Require<Camera>().Enabled;
    public string Scene => Runtime.CurrentScene!.Name;

    /// <summary>Seconds of game time since the scene was booted (frames are 1/60 s).</summary>
    public double Seconds => Host.Frames / 60.0;

    public SceneObject Find(string path) => Runtime.CurrentScene!.Find(path) ?? throw new ArgumentException(path);

    /// <summary>Steps until the given time since boot, frame-exact.</summary>
    public void RunTo(double seconds)
    {
        // Times count from boot, not from now: at frame 60, RunTo(2.5) aims for frame 150 and runs
        // 90 more. Rounding absorbs small floating-point errors, and a time already passed throws.
        long target = (long)Math.Round(seconds * 60);
        if (target < Host.Frames) throw new InvalidOperationException($"already at {Seconds} s");
        Host.RunFrames((int)(target - Host.Frames));
    }

    /// <summary>Steps to one frame before the given time.</summary>
    public void RunToJustBefore(double seconds) => RunTo(seconds - 1.0 / 60);

    public void Enter(string volume) => Rider.Reached(Find("/Volumes/" + volume));

    public List<string> TakeAds() => Ads.TakeCalls().ToList();

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value; the limit
    /// allows about 1.6 degrees.
    /// </summary>
    public static bool At(SceneObject body, SceneObject marker) =>
        Vector3.Distance(body.Position, marker.Position) < 1e-4f && MathF.Abs(Quaternion.Dot(body.Rotation, marker.Rotation)) > 0.9999f;

    private static Splash MakeHolder(GameRuntime rt)
    {
        var obj = new SceneObject("Holder");
        var bg = new AudioSource { Loop = true, Volume = 1f };
        var click = new AudioSource { Clip = rt.Assets.Clip("click") };
        obj.AddComponent(bg);
        obj.AddComponent(click);
        var splash = new Splash
        {
            Enabled = false,
            Bg = bg,
            BtnSnd = click,
            GpBg = rt.Assets.Clip("music_gameplay")!,
            MmBg = rt.Assets.Clip("music_menu")!,
        };
        obj.AddComponent(splash);
        rt.Scenes.AddSurvivor(obj);
        Splash.instance = splash;
        return splash;
    }

    private static string MakeFolder(string? gamePlayText = null)
    {
        // The random suffix keeps folders apart when several worlds or test runs write at once.
        var dir = Path.Combine(Path.GetTempPath(), "cm-gameplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Each scene in the build order gets a file, but only GamePlay has objects in it.
        foreach (var name in GameBoot.BuildOrder)
            File.WriteAllText(Path.Combine(dir, name + ".scene.json"), name == "GamePlay" ? gamePlayText ?? GameplayFixture.SceneText() : """{ "objects": [] }""");
        return dir;
    }
}
