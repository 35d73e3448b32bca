/*
 * Runs the main menu by switching scene objects on and off and applying the player's choices to
 * sound, controls and profile. OnStart restores saved choices first, because the rest of the
 * start-up reads the static flag, avatar and track numbers they fill. Navigation handlers call
 * ClosePan and then switch on the one panel they lead to, while settings opens without closing
 * anything. Sound goes through the shared Splash holder, and those calls do nothing when it is
 * missing. Flag and avatar picks stay in the statics until ProfSave writes them, and volumes stay
 * on the sliders until SettingSave does.
 */
using System.Globalization;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.Storage;
using CityMissions.Engine.UI;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Shell;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Game.Menus;

/// <summary>
/// The main menu: its panels and their navigation, the coin texts, the sound and control settings and
/// the player profile. One panel shows at a time; the settings panel opens over the current one.
/// </summary>
public sealed class Mainmenu : Script
{
    private const int FlagCount = TextureContent.FlagCount;
    private const int AvatarCount = TextureContent.AvatarCount;
    /// <summary>
    /// ShowPage is called with 0 to 5, so a new profile page needs this count, a ProfilePan entry
    /// and its own handler.
    /// </summary>
    private const int PageCount = 6;

    /// <summary>The avatar chosen in this run.</summary>
    public static int AvatarNo;

    /// <summary>The flag chosen in this run.</summary>
    public static int FlagNo;

    /// <summary>The music track last chosen, 0 to 3; 4 is one past the last and plays nothing new.</summary>
    public static int sng = 1;

    [ArrayLength(1)]
    public Label[] totalCoins = Array.Empty<Label>();
    public SceneObject T = null!;
    public SceneObject S = null!;
    public SceneObject B = null!;
    public SceneObject Exit = null!;
    public SceneObject Setting = null!;
    public SceneObject Manimenu = null!;
    public SceneObject Mode = null!;
    public SceneObject LvlSlct = null!;
    public SceneObject Garge = null!;
    /// <summary>
    /// Not covered by ClosePan, so each way into or out of the garage must switch it along with
    /// Garge.
    /// </summary>
    public SceneObject GarageItem = null!;
    public SceneObject MenuFlag = null!;
    public SceneObject MenuAvtr = null!;
    public SceneObject ProPan = null!;
    public Slider MusciSlider = null!;
    public Slider soundslider = null!;
    [ArrayLength(PageCount, PageCount)]
    public SceneObject[] ProfilePan = Array.Empty<SceneObject>();
    [ArrayLength(FlagCount, FlagCount)]
    public SceneObject[] Flags = Array.Empty<SceneObject>();
    [ArrayLength(AvatarCount, AvatarCount)]
    public SceneObject[] Avatars = Array.Empty<SceneObject>();
    public TextField UserName = null!;
    public Label MenuText = null!;

    protected override void CheckFields(FieldChecks checks)
    {
        // OnStart and the clearing loops index these children by flag or avatar number without a
        // bounds check, so a shortage has to be caught here.
        checks.Require(MenuFlag.ChildCount >= FlagCount, nameof(MenuFlag), $"needs a child per flag ({FlagCount}), has {MenuFlag.ChildCount}");
        checks.Require(MenuAvtr.ChildCount >= AvatarCount, nameof(MenuAvtr), $"needs a child per avatar ({AvatarCount}), has {MenuAvtr.ChildCount}");
        for (int i = 0; i < Flags.Length; i++)
            checks.Require(Flags[i].ChildCount > 0, $"Flags[{i}]", "needs its selection mark as child 0");
        for (int i = 0; i < Avatars.Length; i++)
            checks.Require(Avatars[i].ChildCount > 0, $"Avatars[{i}]", "needs its selection mark as child 0");
    }

    protected override void OnStart()
    {
        Runtime.Clock.TimeScale = 1;
        RestoreChoices();
        CntrlSet();
        SetCoins();
        // With no saved profile this block is skipped, and Manimenu and ProPan stay as the scene
        // set them until ProfSave swaps them.
        if (Runtime.Prefs.GetInt(PrefKeys.Profile) == 1)
        {
            Manimenu.SetActive(true);
            ProPan.SetActive(false);
            MenuText.Text = Runtime.Prefs.GetString(PrefKeys.Username);
            MenuAvtr.Child(AvatarNo).SetActive(true);
            MenuFlag.Child(FlagNo).SetActive(true);
        }
    }

    /// <summary>What the player saved in an earlier run: flag, avatar, volumes and track.</summary>
    private void RestoreChoices()
    {
        var prefs = Runtime.Prefs;
        // When this returns false, the sliders, volumes and track are all left as they are.
        if (!SavedChoices.RestoreStatics(prefs, FlagCount, AvatarCount, 4)) return;
        MusciSlider.Value = SavedChoices.Volume(prefs, SavedChoices.MusicVolume);
        soundslider.Value = SavedChoices.Volume(prefs, SavedChoices.SoundVolume);
        // The sliders are set before this check, so they show the saved volumes even with no
        // holder to apply them to.
        if (Splash.instance is not { } holder) return;
        holder.Bg.Volume = MusciSlider.Value;
        SetSound(holder, soundslider.Value);
        // A sng of 4 has no clip to play, and a clip the holder already has is not started again
        // from its beginning.
        if (sng <= 3 && holder.Bg.Clip != holder.clips[sng]) PlayTrack(sng);
    }

    // The shared holder is missing only when the menu was opened on its own (a developer's --scene run).
    private static void Click() => Splash.instance?.SndPlay();

    private static AudioSource? Music => Splash.instance?.Bg;

    // ---------- navigation ----------

    public void ClosePan()
    {
        // Switching off all six means a caller need not know which panel was up. It opens nothing
        // itself, so a caller must switch a panel on afterwards or the screen is left without one.
        Exit.SetActive(false);
        Manimenu.SetActive(false);
        Setting.SetActive(false);
        Mode.SetActive(false);
        LvlSlct.SetActive(false);
        Garge.SetActive(false);
    }

    public void play()
    {
        ClosePan();
        Garge.SetActive(true);
        GarageItem.SetActive(true);
        Click();
    }

    public void GarageBtn() => play();

    public void GarageBack()
    {
        ClosePan();
        Manimenu.SetActive(true);
        GarageItem.SetActive(false);
        Click();
    }

    public void SelectVehicle()
    {
        // No vehicle number is passed on: the choice is whatever Garage._index holds, and the
        // garage keeps that on the vehicle on show.
        ClosePan();
        Mode.SetActive(true);
        GarageItem.SetActive(false);
        Click();
        Runtime.Ads.ShowInterstitial();
    }

    public void ModeBack()
    {
        // SelectVehicle switched the showroom off on the way here, so going back must switch on
        // both the panel and GarageItem.
        ClosePan();
        Garge.SetActive(true);
        GarageItem.SetActive(true);
        Click();
    }

    public void Mode1()
    {
        ClosePan();
        LvlSlct.SetActive(true);
        Click();
    }

    public void LvlSlct1Back()
    {
        ClosePan();
        Mode.SetActive(true);
        Click();
    }

    public void setting()
    {
        // ClosePan is left out on purpose of layering: the panel underneath stays active, so
        // SettingSave only has to hide this one to return to it.
        Setting.SetActive(true);
        Click();
        Runtime.Ads.ShowRectangleBanner();
    }

    public void MainBack()
    {
        ClosePan();
        Exit.SetActive(true);
        Click();
        Runtime.Ads.ShowRectangleBanner();
    }

    public void No()
    {
        ClosePan();
        Manimenu.SetActive(true);
        Click();
        Runtime.Ads.HideRectangleBanner();
    }

    public void Exit_close()
    {
        Runtime.Platform.Quit();
        Click();
    }

    // ---------- links ----------

    public void RateUs()
    {
        Links.Open(Runtime, StoreLinks.DetailsPage(StoreLinks.SettingsOf(Runtime), Runtime.Platform.ApplicationId));
        Click();
    }

    public void PP()
    {
        Links.Open(Runtime, StoreLinks.SettingsOf(Runtime).PrivacyPolicyAddress);
        Click();
    }

    public void MoreGmaes()
    {
        Links.Open(Runtime, StoreLinks.DeveloperPage(StoreLinks.SettingsOf(Runtime)));
        Click();
    }

    public void Open_Link(string link)
    {
        Links.Open(Runtime, link);
        Click();
    }

    public void Ad(string link) => Open_Link(link);

    public void SetCoins()
    {
        // Remembers the balance the labels were built from, which OnFrame compares against.
        _coinsShown = Runtime.Prefs.GetInt(PrefKeys.TotalCash);
        for (int i = 0; i < totalCoins.Length; i++)
            totalCoins[i].Text = _coinsShown.ToString(CultureInfo.InvariantCulture);
    }

    private int _coinsShown;

    // A purchase in the garage or a reward changes the balance under the other screens' coin texts.
    protected override void OnFrame()
    {
        // Text is rebuilt only on a change. If 500 is shown and a purchase of 200 is made, the
        // next frame reads 300, SetCoins stores it, and later frames match again.
        if (Runtime.Prefs.GetInt(PrefKeys.TotalCash) != _coinsShown) SetCoins();
    }

    // ---------- sound and controls ----------

    public void MusicValue()
    {
        if (Music is { } bg) bg.Volume = MusciSlider.Value;
    }

    public void SndValue()
    {
        if (Splash.instance is { } holder) SetSound(holder, soundslider.Value);
    }

    /// <summary>The click's volume, and with it every sound of play but the music.</summary>
    private void SetSound(Splash holder, float volume)
    {
        // The effects volume is read back from the click's source, so both hold the same value.
        holder.BtnSnd.Volume = volume;
        Runtime.EffectsVolume = holder.BtnSnd.Volume;
    }

    public void SndOff()
    {
        // Only the volume drops; the track plays on silently and the slider keeps its value, which
        // is what SettingSave stores.
        if (Music is { } bg) bg.Volume = 0;
    }

    /// <summary>Music back on at the menu's usual volume (not the click sound).</summary>
    public void SndPlay()
    {
        if (Music is { } bg) bg.Volume = 0.3f;
    }

    public void SndUp()
    {
        // Stops at the end instead of wrapping. From 3 it goes to 4 and the current track plays
        // on; from 4 it reaches 5 and is put back to 4.
        sng++;
        if (sng >= 4) sng = 4;
        if (sng <= 3) PlayTrack(sng);
    }

    public void SndDown()
    {
        // From 4 this gives 3 and plays the last track; from 0 it gives -1, is put back to 0, and
        // track 0 is started again.
        sng--;
        if (sng < 0) sng = 0;
        PlayTrack(sng);
    }

    private static void PlayTrack(int index)
    {
        // The index is used unchecked, so callers must keep it within 0 to 3. With no holder
        // nothing plays, though sng has already moved.
        if (Splash.instance is not { } holder) return;
        holder.Bg.Clip = holder.clips[index];
        holder.Bg.Play();
    }

    public void Steering()
    {
        // Steering, Touch and Tilt each choose a scheme and leave exactly one of T, S and B
        // active, so a fourth scheme would have to switch off all three.
        ControlScheme.Choose(Runtime, ControllerMode.SteeringWheel);
        T.SetActive(false);
        S.SetActive(true);
        B.SetActive(false);
    }

    public void Touch()
    {
        ControlScheme.Choose(Runtime, ControllerMode.TouchButtons);
        T.SetActive(false);
        S.SetActive(false);
        B.SetActive(true);
    }

    public void Tilt()
    {
        ControlScheme.Choose(Runtime, ControllerMode.Tilt);
        T.SetActive(true);
        S.SetActive(false);
        B.SetActive(false);
    }

    /// <summary>Applies the stored control scheme; a value it does not know changes nothing.</summary>
    public void CntrlSet()
    {
        // Reuses the button handlers, so the stored scheme is chosen again as well as shown. They
        // make no click, which keeps OnStart silent.
        switch (ControlScheme.Stored(Runtime))
        {
            case 0: Steering(); break;
            case 1: Touch(); break;
            case 2: Tilt(); break;
        }
    }

    public void SettingSave()
    {
        // MusicValue and SndValue apply a volume at once but do not store it; the slider values
        // are handed over for saving here.
        SavedChoices.Store(Runtime.Prefs, MusciSlider.Value, soundslider.Value);
        Setting.SetActive(false);
        Click();
        Runtime.Ads.HideRectangleBanner();
    }

    // ---------- profile ----------

    public void Name() => ShowPage(0);
    public void Gender() => ShowPage(1);
    public void Creadits() => ShowPage(2);
    public void Age() => ShowPage(3);
    public void Flag() => ShowPage(4);
    public void Avatar() => ShowPage(5);

    private void ShowPage(int page)
    {
        // Every page goes off before one comes on, so at most one shows whichever was open before.
        ProPanFlse();
        ProfilePan[page].SetActive(true);
        Click();
    }

    public void ProPanFlse()
    {
        for (int i = 0; i < PageCount; i++) ProfilePan[i].SetActive(false);
    }

    public void FlagFlse()
    {
        // Clears the selection marks in the picker and the flag shown on the menu together.
        // FlagSet then restores only the mark, so the menu's flag stays off until ProfSave.
        for (int i = 0; i < FlagCount; i++)
        {
            Flags[i].Child(0).SetActive(false);
            MenuFlag.Child(i).SetActive(false);
        }
    }

    public void AvatarFlse()
    {
        for (int i = 0; i < AvatarCount; i++)
        {
            Avatars[i].Child(0).SetActive(false);
            MenuAvtr.Child(i).SetActive(false);
        }
    }

    public void FlagSet(int no)
    {
        FlagNo = no;
        FlagFlse();
        Flags[no].Child(0).SetActive(true);
        Click();
    }

    public void AvatarSet(int no)
    {
        // Used unchecked as an index below, so it must lie between 0 and AvatarCount - 1. The
        // choice lives only in the static until ProfSave.
        AvatarNo = no;
        AvatarFlse();
        Avatars[no].Child(0).SetActive(true);
        Click();
    }

    public void ProfSave()
    {
        // One icon of each kind ends up on: a new pick has already cleared the others, and without
        // one the number is unchanged.
        MenuAvtr.Child(AvatarNo).SetActive(true);
        MenuFlag.Child(FlagNo).SetActive(true);
        var prefs = Runtime.Prefs;
        // Grouped so the profile mark is not saved without the name and choices; OnStart trusts
        // that mark alone when it shows them.
        using (PreferenceGroup.Begin(prefs))
        {
            prefs.SetInt(PrefKeys.Profile, 1);
            SavedChoices.StoreProfile(prefs);
            // The name is stored first and then read back to test for empty, so reads inside the
            // group must see its own writes.
            prefs.SetString(PrefKeys.Username, UserName.Text);
            // Only a truly empty name is replaced; a name of spaces is the player's choice.
            if (prefs.GetString(PrefKeys.Username).Length == 0) prefs.SetString(PrefKeys.Username, PrefKeys.DefaultUserName);
        }
        // Read from the preferences rather than the text field, so a name left empty shows the
        // default that replaced it.
        MenuText.Text = prefs.GetString(PrefKeys.Username);
        ProPan.SetActive(false);
        Manimenu.SetActive(true);
        Click();
        Runtime.Ads.ShowInterstitial();
    }
}
