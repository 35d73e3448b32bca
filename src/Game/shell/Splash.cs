using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.Timing;
using CityMissions.Game.Menus;

namespace CityMissions.Game.Shell;

/// <summary>
/// The consent panel and splash screen, and the shared audio holder: the click and the music
/// sources outlive every scene change, reached from anywhere through <see cref="instance"/>.
/// </summary>
public sealed class Splash : Script
{
    /// <summary>0: the consent panel; 1: the splash screen.</summary>
    [ArrayLength(2)]
    public SceneObject[] panel = Array.Empty<SceneObject>();

    /// <summary>The holder of this run; set when the splash scene starts, never cleared.</summary>
    public static Splash? instance;

    public AudioSource BtnSnd = null!;
    public AudioSource Bg = null!;
    public AudioClip GpBg = null!;
    public AudioClip MmBg = null!;

    /// <summary>The music tracks the settings step through, by <see cref="Mainmenu.sng"/> 0 to 3.</summary>
    [ArrayLength(4)]
    public AudioClip[] clips = Array.Empty<AudioClip>();

    protected override void OnStart()
    {
        instance = this;
        Runtime.Scenes.KeepAcrossLoads(BtnSnd.Object);
        Runtime.Scenes.KeepAcrossLoads(Bg.Object);

        int pp = Runtime.Prefs.GetInt(PrefKeys.PP);
        if (pp == 0)
        {
            panel[1].SetActive(false);
            panel[0].SetActive(true);
        }
        else if (pp == 1)
        {
            panel[1].SetActive(true);
            panel[0].SetActive(false);
            StartSequence(Load());
        }
        // Any other stored value: the panels stay as the scene made them and nothing starts.
    }

    /// <summary>The consent button.</summary>
    public void Load2()
    {
        panel[1].SetActive(true);
        panel[0].SetActive(false);
        Runtime.Prefs.SetInt(PrefKeys.PP, 1);
        StartSequence(Load());
        BtnSnd.Play();
    }

    /// <summary>The splash sequence: first banners, an interstitial, then the main menu.</summary>
    public IEnumerator<Wait> Load()
    {
        yield return Wait.ForSeconds(1);
        Runtime.Ads.ShowTopLeftBanner();
        Runtime.Ads.ShowTopRightBanner();
        yield return Wait.ForSeconds(4);
        Runtime.Ads.ShowInterstitial();
        yield return Wait.ForSeconds(1);
        Runtime.Scenes.Load(SceneNames.MainMenu);
    }

    /// <summary>The click sound, from the start of its clip.</summary>
    public void SndPlay() => BtnSnd.Play();

    /// <summary>Opens an address set on a button in the scene, then clicks.</summary>
    public void Open_Link(string link)
    {
        Links.Open(Runtime, link);
        BtnSnd.Play();
    }
}
