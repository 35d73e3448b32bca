using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.Storage;
using CityMissions.Engine.Timing;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Menus;
using CityMissions.Game.Shell;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// The level controller of the gameplay scene: it holds every level's objects, starts the level
/// played, runs its intro, its completion and failure, and the in-level buttons.
/// Per-level arrays are indexed by level number; Players and CutSeen by the garage's vehicle index.
/// </summary>
public sealed class GamePlay : Script
{
    public const float PlayVolume = 0.4f;
    private const int Reward = 1000;

    public SceneObject[] Levels = null!;
    public SceneObject[] Players = null!;
    public SceneObject[] CutSeen = null!;
    public SceneObject[] LvlStrtAnim = null!;
    public SceneObject[] LvlStrtPos = null!;
    public SceneObject[] CutSeenPos = null!;
    public SceneObject[] LvlEndPos = null!;
    public SceneObject[] LvlItems = null!;
    public SceneObject[] TpcPos = null!;
    public SceneObject[] LvlEndAnim = null!;
    public SceneObject[] Enemy = null!;
    public SceneObject[] TpsPos = null!;
    public SceneObject VehicleCam = null!;
    public SceneObject VehicleCntrl = null!;
    public SceneObject Instruction = null!;
    public SceneObject LvlCom = null!;
    public SceneObject LvlFail = null!;
    public SceneObject Tpc = null!;
    public SceneObject TpcAnitr = null!;
    public SceneObject Tps = null!;
    public SceneObject Driver = null!;
    public SceneObject Loading = null!;
    public SceneObject PauPan = null!;
    public SceneObject Skip = null!;
    public SceneObject Net = null!;
    public SceneObject Skip2 = null!;
    public SceneObject City = null!;
    public AudioSource EneDie = null!;
    public AudioSource Horn = null!;
    public static GamePlay? instance;
    public int Kill;

    /// <summary>Why the level was lost, in the words of what caused it, for the failure panel.</summary>
    internal string FailReason { get; private set; } = "";

    /// <summary>A completion has begun: a failure after it changes nothing.</summary>
    public bool Won { get; private set; }

    /// <summary>The failure has begun: nothing after it wins, pays or goes on with the mission.</summary>
    public bool Lost { get; private set; }

    /// <summary>The level is won or lost: its mission steps stop and no pause is offered.</summary>
    public bool Decided => Won || Lost;

    private static int N => LevelSelection.LevelNo;
    private static LevelRules Rules => LevelRules.All[N];

    /// <summary>The vehicle the player chose in the garage.</summary>
    public SceneObject Vehicle => Players[Garage._index];

    /// <summary>The body the player moves now: the vehicle while its controls are up, else the walker or the shooter; null when none.</summary>
    internal SceneObject? PlayerBody()
    {
        var vehicle = Vehicle;
        if (vehicle.ActiveInScene && VehicleCntrl.ActiveInScene) return vehicle;
        if (Tpc.ActiveInScene) return Tpc.Child(0);
        if (Tps.ActiveInScene) return Tps.Child(0);
        return null;
    }

    /// <summary>The shared music and click holder, made by the splash; a level cannot run without it.</summary>
    internal static Splash Holder =>
        Splash.instance ?? throw new InvalidOperationException("the gameplay scene needs the shared audio holder: start the game from its start scene");

    private static AudioSource Music => Holder.Bg;

    private static void Click() => Holder.SndPlay();

    internal static void SetMusic(float volume) => Music.Volume = volume;

    internal void SetVehicleCamera(bool on) => VehicleCam.Require<Camera>().Enabled = on;

    /// <summary>The loading screen or an outcome panel is up: what the camera shows now is the level's last picture.</summary>
    internal bool ShowsOutcome => Loading.ActiveSelf || LvlCom.ActiveSelf || LvlFail.ActiveSelf;

    internal static void SetDrag(SceneObject body, float drag) => body.Require<RigidBody>().Drag = drag;

    protected override void CheckFields(FieldChecks checks)
    {
        int levels = Levels.Length;
        // The menu offers every mission: a shorter list is the fault here, not in the per-level arrays below.
        checks.Require(levels == TextureContent.LevelCount, nameof(Levels), $"needs {TextureContent.LevelCount} levels, one per mission in the level menu, has {levels}");
        checks.Require(levels <= LevelRules.All.Length, nameof(Levels), $"has {levels} levels, only {LevelRules.All.Length} have rules");
        CheckPerLevel(checks, nameof(LvlStrtAnim), LvlStrtAnim, levels);
        CheckPerLevel(checks, nameof(LvlStrtPos), LvlStrtPos, levels);
        CheckPerLevel(checks, nameof(CutSeenPos), CutSeenPos, levels);
        CheckPerLevel(checks, nameof(LvlEndPos), LvlEndPos, levels);
        CheckPerLevel(checks, nameof(LvlItems), LvlItems, levels);
        CheckPerLevel(checks, nameof(TpcPos), TpcPos, levels);
        CheckPerLevel(checks, nameof(LvlEndAnim), LvlEndAnim, levels);
        CheckPerLevel(checks, nameof(Enemy), Enemy, levels);
        CheckPerLevel(checks, nameof(TpsPos), TpsPos, levels);
        checks.Require(Players.Length > 0, nameof(Players), "needs one vehicle per garage vehicle");
        checks.Require(CutSeen.Length == Players.Length, nameof(CutSeen), $"needs {Players.Length} entries (one per vehicle), has {CutSeen.Length}");
        foreach (var holder in CutSeen)
            checks.Require(holder.ChildCount >= levels, nameof(CutSeen), $"'{holder.Path}' needs a child per level ({levels}), has {holder.ChildCount}");
        foreach (var v in Players)
            checks.Require(v.GetComponent<RigidBody>() != null, nameof(Players), $"'{v.Path}' has no RigidBody");
        checks.Require(VehicleCam.GetComponent<Camera>() != null, nameof(VehicleCam), $"'{VehicleCam.Path}' has no Camera");
        checks.Require(Tpc.ChildCount >= 3 && Tpc.Child(0).GetComponent<RigidBody>() != null, nameof(Tpc), "needs a body with a RigidBody as child 0 and a child 2");
        checks.Require(Tps.ChildCount >= 1, nameof(Tps), "needs its body as child 0");
        checks.Require(Instruction.ChildCount >= 1, nameof(Instruction), "needs the instruction panel as child 0");
    }

    private static void CheckPerLevel(FieldChecks checks, string field, SceneObject[] array, int levels) =>
        checks.Require(array.Length == levels, field, $"needs one entry per level ({levels}), has {array.Length}");

    // The sequences that run during play are made with the scene: a mission step, a click or the
    // level's end then makes no garbage.
    private Rerun _netNotice = null!, _chartDly = null!, _onLvlComp = null!, _onLvl3Comp = null!, _onLvlFail = null!,
        _loadingBreak = null!, _interstitial3 = null!, _interstitial2 = null!, _delayPause = null!, _restrtDly = null!,
        _nxtDly = null!, _homDly = null!;

    // The runs a failure cuts short: the opening, the contact's scene and a pause on its way.
    private Sequence? _introRun, _chartRun, _pauseRun;

    protected override void Loaded()
    {
        _netNotice = new Rerun(this, NetNotice);
        _chartDly = new Rerun(this, ChartDly);
        _onLvlComp = new Rerun(this, OnLvlComp);
        _onLvl3Comp = new Rerun(this, OnLvl3Comp);
        _onLvlFail = new Rerun(this, OnLvlFail);
        _loadingBreak = new Rerun(this, LoadingBreak);
        _interstitial3 = new Rerun(this, () => Interstitial(3));
        _interstitial2 = new Rerun(this, () => Interstitial(2));
        _delayPause = new Rerun(this, Delay_Puase);
        _restrtDly = new Rerun(this, RestrtDly);
        _nxtDly = new Rerun(this, NxtDly);
        _homDly = new Rerun(this, HomDly);
    }

    // ---------- level start ----------

    protected override void OnStart()
    {
        instance = this;
        BgGp();
        Levels[N].SetActive(true);
        if (Rules.OpensOnFoot)
        {
            Tpc.SetActive(true);
            SetMusic(PlayVolume);
        }
        else
        {
            _introRun = StartSequence(StrtDly());
            Skip.SetActive(true);
        }
        Runtime.Ads.HideRectangleBanner();
    }

    private IEnumerator<Wait> StrtDly()
    {
        Vehicle.PlaceAt(LvlStrtPos[N]);
        yield return Wait.ForSeconds(LevelIntro.Shared);
        if (LevelIntro.ExtraFor(N) > 0) yield return Wait.ForSeconds(LevelIntro.ExtraFor(N));
        OpenPlay();
        Skip.SetActive(false);
        LevelSteps();
    }

    /// <summary>The intro over or skipped: the level's items come, its opening animation goes.</summary>
    private void OpenPlay()
    {
        LvlItems[N].SetActive(true);
        LvlStrtAnim[N].SetActive(false);
        SetMusic(PlayVolume);
    }

    // Room kept free of traffic round the vehicle's start when play begins: the chase camera's reach,
    // and the few seconds a car held at the edge of the intro's shot would take to turn in beside it.
    private const float StartClearance = 40f;

    /// <summary>What the level hands the player when play begins.</summary>
    private void LevelSteps()
    {
        if (Rules.Start != LevelRules.Handover.Shooter && Runtime.FindScriptAnywhere<fortrafficcar>() is { } traffic)
            traffic.ClearSpot(LvlStrtPos[N].Position, StartClearance);
        switch (Rules.Start)
        {
            case LevelRules.Handover.VehicleAndInstructions:
                Vehicle.SetActive(true);
                SetVehicleCamera(true);
                Instruction.Child(0).SetActive(true);
                // Its one button holds the focus, so the first Enter closes it.
                Runtime.Ui.Navigation.FocusOn(FirstButtonIn(Instruction.Child(0)));
                break;
            case LevelRules.Handover.WalkerBesideVehicle:
                Tpc.Child(0).PlaceAt(TpcPos[N]);
                Tpc.SetActive(true);
                Vehicle.SetActive(true);
                break;
            case LevelRules.Handover.Vehicle:
                Vehicle.SetActive(true);
                SetVehicleCamera(true);
                VehicleCntrl.SetActive(true);
                break;
            case LevelRules.Handover.Shooter:
                Tps.SetActive(true);
                Tps.Child(0).PlaceAt(TpsPos[N]);
                Enemy[N].SetActive(true);
                break;
        }
    }

    public void InstruOk()
    {
        VehicleCntrl.SetActive(true);
        Instruction.Child(0).SetActive(false);
        Click();
    }

    public void StrtSkip()
    {
        if (!PlaySkipVideo()) return;
        Skip.SetActive(false);
        Vehicle.PlaceAt(LvlStrtPos[N]);
        OpenPlay();
        LevelSteps();
    }

    public void StrtSkip2()
    {
        if (!PlaySkipVideo()) return;
        Skip2.SetActive(false);
        HandOverWalker();
        SetDrag(Tpc.Child(0), 0);
        SetMusic(PlayVolume);
    }

    /// <summary>The first button in a panel, looked for through its boxes too.</summary>
    private static Engine.UI.Button? FirstButtonIn(SceneObject panel)
    {
        for (int i = 0; i < panel.ChildCount; i++)
            if (panel.Child(i).GetComponent<Engine.UI.Button>() is { } b) return b;
        for (int i = 0; i < panel.ChildCount; i++)
            if (FirstButtonIn(panel.Child(i)) is { } b) return b;
        return null;
    }

    /// <summary>A skip plays its video and stops the cut scene's sequence; offline it only tells the player why not.</summary>
    private bool PlaySkipVideo()
    {
        if (!Runtime.Platform.IsNetworkReachable)
        {
            StartSequence(_netNotice.Next());
            return false;
        }
        Runtime.Ads.ShowRewardedVideo();
        StopAllSequences();
        return true;
    }

    /// <summary>The walker back on foot at the level's spot once the character cut scene ends or is skipped.</summary>
    private void HandOverWalker()
    {
        Tpc.Child(2).SetActive(true);
        Tpc.Child(0).PlaceAt(TpcPos[N]);
        LvlStrtAnim[N].SetActive(false);
        Tpc.SetActive(true);
        LvlItems[N].SetActive(true);
    }

    /// <summary>Tells the player why a skip did nothing. Hidden again if a stop-all cuts it short.</summary>
    private IEnumerator<Wait> NetNotice()
    {
        while (true)
        {
            Net.SetActive(true);
            try
            {
                yield return Wait.ForSeconds(2);
            }
            finally
            {
                Net.SetActive(false);
            }
            yield return Wait.ToRunAgain;
        }
    }

    public void BgGp()
    {
        SetMusic(0);
        Music.Clip = Holder.GpBg;
        Music.Play();
    }

    public void BgMm()
    {
        Music.Clip = Holder.MmBg;
        Music.Play();
    }

    // ---------- character cut scene ----------

    public void CharctTrig()
    {
        LvlStrtAnim[N].SetActive(true);
        Tpc.SetActive(false);
        Skip2.SetActive(true);
        _chartRun = StartSequence(_chartDly.Next());
    }

    private IEnumerator<Wait> ChartDly()
    {
        while (true)
        {
            SetMusic(0);
            yield return Wait.ForSeconds(LevelIntro.ContactScene);
            HandOverWalker();
            // The skip leaves with the scene it skips, not a second later.
            Skip2.SetActive(false);
            yield return Wait.ForSeconds(1);
            SetDrag(Tpc.Child(0), 0);
            SetMusic(PlayVolume);
            yield return Wait.ToRunAgain;
        }
    }

    // ---------- completion and failure ----------

    /// <summary>A win event: arrival at the level's end or one enemy death.</summary>
    public void LvlComFun()
    {
        // An enemy falling or the end reached after the failure began would pay for a lost level.
        if (Lost) return;
        var rules = Rules;
        switch (rules.WonBy)
        {
            case LevelRules.Goal.Arrive:
                Win(_onLvlComp);
                break;
            case LevelRules.Goal.ArriveThenEndScene:
                Win(_onLvl3Comp);
                break;
            case LevelRules.Goal.Kills:
                EneDie.Play();
                Kill++;
                if (Kill == rules.KillsToWin) Win(_onLvlComp);
                break;
        }
    }

    private void Win(Rerun completion)
    {
        Won = true;
        DropPause();
        StartSequence(completion.Next());
    }

    /// <summary>An outcome leaves no pause beside its panel: one on its way stops, one up goes.</summary>
    private void DropPause()
    {
        _pauseRun?.Stop();
        PauPan.SetActive(false);
    }

    /// <summary>
    /// Loses the level, unless it is already won or lost: one outcome per level, so the failure
    /// panel never follows the completion panel, nor a second failure's loading card the first's panel.
    /// </summary>
    public void Fail() => FailFor("");

    /// <summary>Loses the level for a reason the failure panel shows.</summary>
    internal void FailFor(string reason)
    {
        if (Decided) return;
        Lost = true;
        FailReason = reason;
        // Nothing that was under way goes on behind the failure: the opening, the contact's scene, a pause.
        _introRun?.Stop();
        _chartRun?.Stop();
        Skip.SetActive(false);
        Skip2.SetActive(false);
        DropPause();
        StartSequence(_onLvlFail.Next());
    }

    /// <summary>Paid before any wait, so leaving during the closing scene keeps it.</summary>
    private void PayReward()
    {
        var prefs = Runtime.Prefs;
        using (PreferenceGroup.Begin(prefs))
        {
            // A balance near the top stops at the largest value instead of wrapping negative.
            long cash = (long)prefs.GetInt(PrefKeys.TotalCash) + Reward;
            prefs.SetInt(PrefKeys.TotalCash, (int)Math.Clamp(cash, int.MinValue, int.MaxValue));
            prefs.SetInt(PrefKeys.UnlockLevel(N), 1);
        }
    }

    private IEnumerator<Wait> OnLvlComp()
    {
        while (true)
        {
            PayReward();
            yield return Wait.ForSeconds(2);
            double cut = Rules.ClosingCutScene;
            if (cut > 0)
            {
                Tps.SetActive(false);
                CutSeenPos[N].SetActive(true);
                yield return Wait.ForSeconds(cut);
                CutSeenPos[N].SetActive(false);
            }
            Tps.SetActive(false);
            SetVehicleCamera(true);
            yield return Wait.ForSequence(_loadingBreak.Next());
            Loading.SetActive(false);
            LvlCom.SetActive(true);
            yield return Wait.ToRunAgain;
        }
    }

    private IEnumerator<Wait> OnLvl3Comp()
    {
        while (true)
        {
            PayReward();
            Vehicle.SetActive(false);
            VehicleCntrl.SetActive(false);
            LvlEndAnim[N].SetActive(true);
            LvlItems[N].SetActive(false);
            SetMusic(0);
            foreach (var seconds in Rules.EndScene) yield return Wait.ForSeconds(seconds);
            LvlEndAnim[N].SetActive(false);
            SetVehicleCamera(true);
            SetMusic(PlayVolume);
            yield return Wait.ForSequence(_loadingBreak.Next());
            LvlCom.SetActive(true);
            Loading.SetActive(false);
            yield return Wait.ToRunAgain;
        }
    }

    private IEnumerator<Wait> OnLvlFail()
    {
        while (true)
        {
            EneDie.Play();
            yield return Wait.ForSeconds(2);
            Vehicle.SetActive(false);
            Tps.SetActive(false);
            // A cut scene the failure broke into ends with the picture, so its camera gives way too.
            LvlStrtAnim[N].SetActive(false);
            CutSeen[Garage._index].Child(N).SetActive(false);
            LvlEndAnim[N].SetActive(false);
            SetVehicleCamera(true);
            yield return Wait.ForSequence(_loadingBreak.Next());
            LvlFail.SetActive(true);
            Loading.SetActive(false);
            yield return Wait.ToRunAgain;
        }
    }

    // ---------- the breaks every ending and exit goes through ----------

    /// <summary>The loading card and the banner, then the interstitial break.</summary>
    private IEnumerator<Wait> LoadingBreak()
    {
        while (true)
        {
            Loading.SetActive(true);
            Runtime.Ads.ShowRectangleBanner();
            yield return Wait.ForSequence(_interstitial3.Next());
            yield return Wait.ToRunAgain;
        }
    }

    /// <summary>The interstitial 3 s in, then <paramref name="afterSeconds"/> more.</summary>
    private IEnumerator<Wait> Interstitial(double afterSeconds)
    {
        while (true)
        {
            yield return Wait.ForSeconds(3);
            Runtime.Ads.ShowInterstitial();
            yield return Wait.ForSeconds(afterSeconds);
            yield return Wait.ToRunAgain;
        }
    }

    // ---------- pause and exits ----------

    public void Pause()
    {
        Loading.SetActive(true);
        Vehicle.Require<RigidBody>().IsKinematic = true;
        Click();
        _pauseRun = StartSequence(_delayPause.Next());
    }

    private IEnumerator<Wait> Delay_Puase()
    {
        while (true)
        {
            yield return Wait.ForSequence(_loadingBreak.Next()); // the card is already up
            Loading.SetActive(false);
            PauPan.SetActive(true);
            // Enter on a fresh pause goes back to the game, never to a restart.
            Runtime.Ui.Navigation.FocusOn(FirstButtonIn(PauPan));
            yield return Wait.ToRunAgain;
        }
    }

    public void resume()
    {
        Vehicle.Require<RigidBody>().IsKinematic = false;
        PauPan.SetActive(false);
        Click();
        Runtime.Ads.HideRectangleBanner();
    }

    public void Restrt()
    {
        Loading.SetActive(true);
        Click();
        StartSequence(_restrtDly.Next());
    }

    private IEnumerator<Wait> RestrtDly()
    {
        while (true)
        {
            Runtime.Scenes.Expect(SceneNames.GamePlay);
            yield return Wait.ForSequence(_interstitial3.Next());
            Runtime.Scenes.ReloadCurrent();
            yield return Wait.ToRunAgain;
        }
    }

    public void Next()
    {
        Loading.SetActive(true);
        Click();
        StartSequence(_nxtDly.Next());
    }

    private IEnumerator<Wait> NxtDly()
    {
        while (true)
        {
            bool another = N < Levels.Length - 1;
            Runtime.Scenes.Expect(another ? SceneNames.GamePlay : SceneNames.MainMenu);
            yield return Wait.ForSequence(_interstitial3.Next());
            if (another)
            {
                LevelSelection.LevelNo++;
                Runtime.Scenes.ReloadCurrent();
            }
            else
            {
                Runtime.Scenes.Load(SceneNames.MainMenu);
                Runtime.Ads.HideRectangleBanner();
            }
            yield return Wait.ToRunAgain;
        }
    }

    public void home()
    {
        Loading.SetActive(true);
        Click();
        BgMm();
        StartSequence(_homDly.Next());
    }

    private IEnumerator<Wait> HomDly()
    {
        while (true)
        {
            Runtime.Scenes.Expect(SceneNames.MainMenu);
            yield return Wait.ForSequence(_interstitial2.Next());
            Runtime.Ads.HideRectangleBanner();
            yield return Wait.ForSeconds(1);
            Runtime.Scenes.Load(SceneNames.MainMenu);
            yield return Wait.ToRunAgain;
        }
    }

    public void HornBtn() => Horn.Play();

    /// <summary>Flips between steering wheel and touch buttons; from tilt it goes to the wheel.</summary>
    public void CntrlChg()
    {
        ControlScheme.Choose(Runtime, ControlScheme.Stored(Runtime) != 0 ? ControllerMode.SteeringWheel : ControllerMode.TouchButtons);
        Click();
    }

    public void MusicOn() => SetMusic(PlayVolume);

    public void MusicOff() => SetMusic(0);
}
