using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Timing;
using CityMissions.Game.Menus;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// Turns the mission volumes the player's body meets into mission steps. Each contact runs its own
/// sequence; the steps act on the level controller's objects, never on the body that entered.
/// </summary>
public sealed class Player : Script
{
    private const float BrakeDrag = 12f;
    private const float CruiseDrag = 0.01f;
    private const float HoldStillDrag = 100f;

    public GamePlay Gm = null!;

    private static int N => LevelSelection.LevelNo;

    // The steps are made with the scene, so reaching a volume mid-level makes no garbage; two at
    // once, as a second volume may be reached while the first one's step still waits.
    private Rerun? _steps;
    private SceneObject _reached = null!;

    protected override void Loaded() => _steps = new Rerun(this, Steps, ready: 2);

    protected override void OnTriggerEntered(in TriggerEvent e) => Reached(e.OtherObject);

    /// <summary>True while one of its mission steps is under way (a volume braking the car for its cut scene, say).</summary>
    public bool StepUnderWay => Runtime.Sequences.CountOwnedBy(this) > 0;

    /// <summary>Runs the mission step of a volume the body has entered (the engine's trigger call lands here).</summary>
    public void Reached(SceneObject volume)
    {
        _reached = volume;
        _steps ??= new Rerun(this, Steps, ready: 2);
        StartSequence(_steps.Next());
    }

    private IEnumerator<Wait> Steps()
    {
        while (true)
        {
            var volume = _reached; // taken as the step starts
            // Once the level is won or lost, a volume met (a car rolling on, a body pushed) starts nothing.
            if (Gm.Decided) goto Done;
            // One tag per volume, so one step runs; each test waits for the step before it to end.
            if (volume.Tag == "MidTrigger")
            {
                volume.SetActive(false);
                GamePlay.SetDrag(Gm.Vehicle, BrakeDrag);
                yield return Wait.ForSeconds(2);
                if (Gm.Decided) goto Done;
                Gm.Vehicle.PlaceAt(Gm.CutSeenPos[N]);
                GamePlay.SetMusic(0.03f);
                var cut = Gm.CutSeen[Garage._index].Child(N);
                cut.SetActive(true);
                Gm.SetVehicleCamera(false);
                Gm.VehicleCntrl.SetActive(false);
                yield return Wait.ForSeconds(LevelRules.MidCutScene);
                if (Gm.Decided) goto Done;
                cut.SetActive(false);
                Gm.SetVehicleCamera(true);
                GamePlay.SetDrag(Gm.Vehicle, CruiseDrag);
                Gm.VehicleCntrl.SetActive(true);
                GamePlay.SetMusic(GamePlay.PlayVolume);
            }
            if (volume.Tag == "EndTrigger")
            {
                volume.SetActive(false);
                GamePlay.SetDrag(Gm.Vehicle, BrakeDrag);
                yield return Wait.ForSeconds(1);
                if (Gm.Decided) goto Done;
                Gm.Vehicle.PlaceAt(Gm.LvlEndPos[N]);
                yield return Wait.ForSeconds(1);
                if (Gm.Decided) goto Done;
                Gm.LvlComFun();
            }
            if (volume.Tag == "Character")
            {
                volume.SetActive(false);
                GamePlay.SetDrag(Gm.Tpc.Child(0), HoldStillDrag);
                yield return Wait.ForSeconds(1);
                if (Gm.Decided) goto Done;
                Gm.Tpc.Child(2).SetActive(false);
                Gm.CharctTrig();
            }
            if (volume.Tag == "CarSit")
            {
                volume.SetActive(false);
                GamePlay.SetDrag(Gm.Tpc.Child(0), HoldStillDrag);
                Gm.Tpc.SetActive(false);
                Gm.Vehicle.SetActive(true);
                Gm.Vehicle.PlaceAt(Gm.LvlStrtPos[N]);
                Gm.SetVehicleCamera(true);
                Gm.VehicleCntrl.SetActive(true);
            }
            if (volume.Tag == "EndAnimTrigger")
            {
                volume.SetActive(false);
                GamePlay.SetDrag(Gm.Vehicle, BrakeDrag);
                yield return Wait.ForSeconds(1);
                if (Gm.Decided) goto Done;
                Gm.Vehicle.PlaceAt(Gm.LvlEndPos[N]);
                yield return Wait.ForSeconds(1);
                if (Gm.Decided) goto Done;
                Gm.Driver.SetActive(false);
                GamePlay.SetMusic(0);
                Gm.LvlEndAnim[N].SetActive(true);
                Gm.SetVehicleCamera(false);
                Gm.VehicleCntrl.SetActive(false);
                foreach (var seconds in LevelRules.All[N].BeforeShooting)
                {
                    yield return Wait.ForSeconds(seconds);
                    if (Gm.Decided) goto Done;
                }
                Gm.LvlEndAnim[N].SetActive(false);
                GamePlay.SetMusic(GamePlay.PlayVolume);
                Gm.Tps.SetActive(true);
                Gm.Tps.Child(0).PlaceAt(Gm.TpsPos[N]);
                Gm.Enemy[N].SetActive(true);
            }
            if (volume.Tag == "Fail")
            {
                volume.SetActive(false);
                var cause = volume.GetComponent<FailCause>();
                var car = Object.GetComponent<Vehicle>();
                if (cause is { SinksVehicle: true }) car?.Sink();
                Gm.FailFor(cause?.ReasonFor(onFoot: car == null) ?? "");
            }
        Done:
            yield return Wait.ToRunAgain;
        }
    }
}
