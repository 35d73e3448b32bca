using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// A car that is not traffic (parked, or driven by a cut scene): traffic sees its body and waits
/// behind it as it waits for another traffic car. Width and length are its footprint in metres.
/// </summary>
public sealed class StreetCar : Component
{
    public float Width = 1.9f;
    public float Length = 4.6f;

    private float[] _points = Array.Empty<float>();

    internal float[] Points => _points;

    /// <summary>How far the body reaches from its centre, front or back.</summary>
    internal float Reach => Length / 2;

    protected override void CheckFields(FieldChecks checks) =>
        checks.Require(Width > 0 && Length > 0, nameof(Width), "a street car needs a footprint above 0");

    protected override void Loaded()
    {
        if (Length > 0) _points = BodyLine.Points(0, Length);
    }
}
