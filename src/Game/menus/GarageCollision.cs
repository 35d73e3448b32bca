using CityMissions.Engine.Objects;
using CityMissions.Engine.Timing;

namespace CityMissions.Game.Menus;

/// <summary>A one-off flash in the showroom, shortly after its object first appears.</summary>
public sealed class GarageCollision : Script
{
    public SceneObject particle = null!;

    protected override void OnStart() => StartSequence(Dly());

    private IEnumerator<Wait> Dly()
    {
        yield return Wait.ForSeconds(0.5);
        particle.SetActive(true);
        yield return Wait.ForSeconds(1);
        particle.SetActive(false);
    }
}
