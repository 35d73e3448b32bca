using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.UI;
using CityMissions.Kits.Shooter;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// The in-level buttons' keyboard side and their visibility: the pause button stays hidden while a
/// skip button is up, so a skip's stop-all can never cancel a pause that is on its way, and once the
/// level is won or lost. Esc, the rebound pause key or the window losing the focus presses the pause
/// button (once a cut scene has handed back), and the horn key the horn, as a player's click would. The horn button shows only while
/// driving with the pointer, the shooter's display only with the shooter; the menu focus works only
/// over a panel, the driving help or a skip, and the first key finds the skip.
/// While a panel is up the pointer is the player's, not the look's, and a fight is held still. The
/// failure panel says why.
/// </summary>
public sealed class LevelHud : Script
{
    public GamePlay Gm = null!;
    public Button PauseButton = null!;
    public Button HornButton = null!;

    /// <summary>The shooter's head-up display: shown only while the shooter is in play.</summary>
    [OptionalField] public SceneObject? ShooterHud;

    /// <summary>The pause panel's Resume: the pause key presses it, as on any desktop game.</summary>
    [OptionalField] public Button? ResumeButton;

    /// <summary>The failure panel's line for the reason the level was lost.</summary>
    [OptionalField] public Label? FailReason;

    private Button? _skipButton, _skip2Button;
    // Every body's mission steps, found once: few, and the same for the whole level.
    private readonly List<Player> _steps = new();
    private bool _pauseAfterScene;

    protected override void OnFrame()
    {
        // Once won or lost there is nothing left to pause, and a pause panel would stand beside the outcome's.
        bool noPause = Gm.Skip.ActiveSelf || Gm.Skip2.ActiveSelf || Gm.Decided;
        var pauseObject = PauseButton.Object;
        if (pauseObject.ActiveSelf == noPause) pauseObject.SetActive(!noPause);
        // The fight's display goes with the fight: once it is won the closing scene shows clean.
        bool fighting = Gm.Tps.ActiveInScene && !Gm.Decided;
        if (ShooterHud != null && ShooterHud.ActiveSelf != fighting) ShooterHud.SetActive(fighting);

        if (FailReason != null && Gm.LvlFail.ActiveSelf && FailReason.Text != Gm.FailReason) FailReason.Text = Gm.FailReason;

        var input = Runtime.Input;
        if (PanelUp || Gm.Instruction.Child(0).ActiveSelf) input.KeepPointerFree();
        // Nobody fights on behind the pause, its adverts or an outcome's panel.
        ShooterWorld.Of(Runtime).Held = PanelUp;
        // The arrows and Enter move the menu focus only where there is something to choose: a panel,
        // the driving help or a cut scene's skip, which the first key finds. Anywhere else an Enter
        // (one hammered through a loading card too) would land on the music or control buttons.
        bool skipping = Gm.Skip.ActiveSelf || Gm.Skip2.ActiveSelf;
        var nav = Runtime.Ui.Navigation;
        nav.Enabled = PanelUp || Gm.Instruction.Child(0).ActiveSelf || skipping;
        _skipButton ??= Gm.Skip.GetComponent<Button>();
        _skip2Button ??= Gm.Skip2.GetComponent<Button>();
        var choice = Gm.Skip2.ActiveSelf ? _skip2Button : Gm.Skip.ActiveSelf ? _skipButton : null;
        if (nav.FirstChoice != choice) nav.FirstChoice = choice;

        // The horn is a driving control: on screen only at the wheel, and only while the pointer is in use.
        bool horn = VehicleInput.Of(Runtime).Driving && input.LastDevice == InputDevice.Pointer;
        if (HornButton.Object.ActiveSelf != horn) HornButton.Object.SetActive(horn);

        // Leaving the window pauses as Esc does, so nobody drives on unseen.
        bool pauseKey = input.WasPressed(GameAction.Pause) || input.WasPressed(Key.Escape);
        bool pause = pauseKey || input.FocusLost;
        if (pauseKey && ResumeButton is { IsLive: true } resume && Runtime.Ui.Reachable(resume)) resume.Click();
        else if (pause && CanPause() && SceneShowing()) _pauseAfterScene = true;
        else if ((pause || _pauseAfterScene) && CanPause() && !SceneShowing())
        {
            _pauseAfterScene = false;
            PauseButton.Click();
        }
        if (Gm.Decided) _pauseAfterScene = false;
        if (input.WasPressed(GameAction.Horn))
        {
            // The key keeps sounding the horn while its button is off screen.
            if (HornButton.IsLive) HornButton.Click();
            else HornButton.OnClick?.Invoke();
        }
    }

    protected override void OnSwitchedOff()
    {
        Runtime.Ui.Navigation.Enabled = true;
        Runtime.Ui.Navigation.FirstChoice = null;
        ShooterWorld.Of(Runtime).Held = false;
    }

    /// <summary>
    /// A cut scene's camera is on, or a mission step is bringing the car to one. The game's time runs
    /// on behind a pause's 6 s card, so a pause asked for by key or by leaving the window waits for
    /// the scene to hand back, and the scene is not lost behind the card.
    /// </summary>
    private bool SceneShowing()
    {
        var cam = Runtime.ActiveCamera;
        if (cam != null && cam.Priority >= MissionBeacon.CutSceneCameraPriority) return true;
        if (_steps.Count == 0)
            foreach (var root in Runtime.Roots()) root.GetComponentsInChildren(_steps);
        foreach (var steps in _steps)
            if (steps.StepUnderWay) return true;
        return false;
    }

    /// <summary>Not over a panel or the loading overlay, where the pause button cannot be reached either.</summary>
    private bool CanPause() => PauseButton.IsLive && !PanelUp;

    private bool PanelUp => Gm.Loading.ActiveSelf || Gm.PauPan.ActiveSelf || Gm.LvlCom.ActiveSelf || Gm.LvlFail.ActiveSelf;
}
