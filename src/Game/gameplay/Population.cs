using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.Timing;
using CityMissions.Kits.Paths;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// A pedestrian that, run into by the player, stumbles with a cry, stops, looks around and walks on.
/// Every hit starts its own reaction, also while an earlier one is running; their steps interleave.
/// </summary>
public class Population : Script
{
    private const string PlayerTag = "Player";
    private const double StumbleSeconds = 3;
    private const double LookSeconds = 3;

    private WaypointFollower _follower = null!;
    private Animator _animator = null!;
    private AudioSource _cry = null!;

    protected override void CheckFields(FieldChecks checks)
    {
        checks.Require(Object.GetComponent<WaypointFollower>() != null, "WaypointFollower", "a pedestrian needs a WaypointFollower");
        checks.Require(Object.GetComponent<Animator>() != null, "Animator", "a pedestrian needs an Animator with Walk, Look and Stumble");
        checks.Require(Object.GetComponent<AudioSource>() != null, "AudioSource", "a pedestrian needs an AudioSource for its stumble sound");
    }

    protected override void OnStart()
    {
        _follower = Object.Require<WaypointFollower>();
        _animator = Object.Require<Animator>();
        _cry = Object.Require<AudioSource>();
    }

    // The other party is the object of the touching collider's rigid body when it has one, so a vehicle
    // tagged on its root counts even when an untagged child collider makes the contact.
    protected override void OnContactStarted(in ContactEvent e)
    {
        if (e.OtherParty.Tag == PlayerTag) StartSequence(Stumble());
    }

    private IEnumerator<Wait> Stumble()
    {
        // The source starts its clip when switched on; switching it off ends the cry.
        _cry.Enabled = true;
        _animator.SetBool("Stumble", true);
        _animator.SetBool("Walk", false);
        _follower.Enabled = false;
        yield return Wait.ForSeconds(StumbleSeconds);

        _cry.Enabled = false;
        _animator.SetBool("Stumble", false);
        _animator.SetBool("Look", true);
        yield return Wait.ForSeconds(LookSeconds);

        _animator.SetBool("Look", false);
        _animator.SetBool("Walk", true);
        _follower.Enabled = true;
    }
}
