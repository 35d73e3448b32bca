/*
 * Activates a fixed set of scene objects once, in OnStart, and does nothing per frame.
 */
using CityMissions.Engine.Objects;

namespace CityMissions.Game.Presentation;

/// <summary>Switches the shooter's head-up display on the first time its object becomes active.</summary>
public sealed class TPS_Player : Script
{
    /// <summary>
    /// These references must be assigned before OnStart runs; null! only quiets the compiler, and
    /// an unset one throws there, leaving the objects after it untouched.
    /// </summary>
    public SceneObject CrossHair = null!;
    public SceneObject HB = null!;
    public SceneObject HitMarker = null!;
    public SceneObject BulletCount = null!;
    public SceneObject TPS_JS = null!;
    public SceneObject TPS_PI = null!;
    public SceneObject TPS_WI = null!;
    public SceneObject PW = null!;
    public SceneObject Radar = null!;

    protected override void OnStart()
    {
        CrossHair.SetActive(true);
        HB.SetActive(true);
        HitMarker.SetActive(true);
        BulletCount.SetActive(true);
        TPS_JS.SetActive(true);
        TPS_PI.SetActive(true);
        TPS_WI.SetActive(true);
        PW.SetActive(true);
        Radar.SetActive(true);
    }
}
