using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>
/// The in-level buttons' keyboard side and their visibility: the pause button stays hidden while a
/// skip button is up, so a skip's stop-all can never cancel a pause that is on its way. Esc presses
/// the pause button and H the horn, as a player's click would. The shooter's display leaves with the shooter.
/// While a panel is up the pointer is the player's, not the look's. The failure panel says why.
/// </summary>
public sealed class LevelHud : Script
{
    public GamePlay Gm = null!;
    public Button PauseButton = null!;
    public Button HornButton = null!;

    /// <summary>The shooter's head-up display: shown only while the shooter is in play.</summary>
    [OptionalField] public SceneObject? ShooterHud;

    /// <summary>The failure panel's line for the reason the level was lost.</summary>
    [OptionalField] public Label? FailReason;

    protected override void OnFrame()
    {
        bool skipping = Gm.Skip.ActiveSelf || Gm.Skip2.ActiveSelf;
        var pauseObject = PauseButton.Object;
        if (pauseObject.ActiveSelf == skipping) pauseObject.SetActive(!skipping);
        if (ShooterHud != null && ShooterHud.ActiveSelf != Gm.Tps.ActiveInScene) ShooterHud.SetActive(Gm.Tps.ActiveInScene);

        if (FailReason != null && Gm.LvlFail.ActiveSelf && FailReason.Text != Gm.FailReason) FailReason.Text = Gm.FailReason;

        var input = Runtime.Input;
        if (PanelUp || Gm.Instruction.Child(0).ActiveSelf) input.KeepPointerFree();
        if (input.WasPressed(Key.Escape) && CanPause()) PauseButton.Click();
        if (input.WasPressed(Key.H)) HornButton.Click();
    }

    /// <summary>Not over a panel or the loading overlay, where the pause button cannot be reached either.</summary>
    private bool CanPause() => PauseButton.IsLive && !PanelUp;

    private bool PanelUp => Gm.Loading.ActiveSelf || Gm.PauPan.ActiveSelf || Gm.LvlCom.ActiveSelf || Gm.LvlFail.ActiveSelf;
}
