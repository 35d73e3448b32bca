using System.Numerics;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// The game on the compact gameplay scene (<see cref="GameplayFixture"/>), with the shared audio holder
/// in place as the splash leaves it (its script switched off, its two sources live across loads), and
/// what the level tests read of it.
/// </summary>
public static class GameplayRig
{
    /// <param name="prefs">Saved values written before the game starts.</param>
    public static GameRig Open(int level, int vehicle = 0, bool online = true, Action<IPreferenceStore>? prefs = null, string? sceneText = null)
    {
        var store = new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var rig = new GameRig(new RigOptions
        {
            Prefs = store,
            SceneText = sceneText ?? GameplayFixture.SceneText(),
            Level = level,
            Vehicle = vehicle,
            Online = online,
        });
        Holders.Add(rig, MakeHolder(rig.Runtime));
        return rig.Boot("GamePlay");
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRig, Splash> Holders = new();

    extension(GameRig w)
    {
        public GamePlay Gm => (GamePlay)w.Runtime.FindScriptAnywhere(nameof(GamePlay))!;
        public Player Rider => (Player)w.Runtime.FindScriptAnywhere(nameof(Player))!;
        public Splash Holder => Holders.TryGetValue(w, out var h) ? h : throw new InvalidOperationException("not a gameplay rig");
        public int Level => LevelSelection.LevelNo;
        public SceneObject Vehicle => w.Gm.Players[Garage._index];
        public float Music => w.Holder.Bg.Volume;
        public bool VehicleCamOn => w.Gm.VehicleCam.Require<Camera>().Enabled;

        public void Enter(string volume) => w.Rider.Reached(w.Find("/Volumes/" + volume));
    }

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
}
