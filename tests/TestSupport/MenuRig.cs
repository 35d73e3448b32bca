namespace CityMissions.TestSupport;

/// <summary>The game brought to its main menu the way a player gets there: through the splash, consent already given.</summary>
public static class MenuRig
{
    public const string Canvas = "/Canvas";

    /// <summary>The six panels the menu closes together, by their paths.</summary>
    public static readonly string[] Panels =
        { "/Canvas/Exit", "/Canvas/Main", "/Canvas/Settings", "/Canvas/Mode", "/Canvas/Levels", "/Canvas/Garage" };

    public static GameRig Open(MemoryPreferenceStore? prefs = null, Action<GameRig>? beforeMenu = null)
    {
        prefs ??= new MemoryPreferenceStore();
        prefs.SetInt("PP", 1);
        var rig = new GameRig(new RigOptions { Prefs = prefs }).Boot("Splash1");
        beforeMenu?.Invoke(rig);
        rig.RunUntilScene("MainMenu", 7);
        rig.Ads.TakeCalls();
        return rig;
    }

    /// <summary>A store holding a saved profile, so the menu opens on its main panel.</summary>
    public static MemoryPreferenceStore WithProfile(string name = "Ada")
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Profile", 1);
        prefs.SetString("username", name);
        return prefs;
    }

    public static int Clicks => Splash.instance!.BtnSnd.PlayCount;

    public static Mainmenu Menu(this GameRig rig) => rig.Script<Mainmenu>();
    public static Garage Garage(this GameRig rig) => rig.Script<Garage>();

    public static string Text(this GameRig rig, string path) => rig.Get<Label>(path).Text;

    /// <summary>Names of the six panels now shown, in their closing order.</summary>
    public static string[] ShownPanels(this GameRig rig)
    {
        var shown = new List<string>();
        foreach (var p in Panels) if (rig.Find(p).ActiveSelf) shown.Add(p[(p.LastIndexOf('/') + 1)..]);
        return shown.ToArray();
    }
}
