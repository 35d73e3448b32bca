namespace CityMissions.Kits;

/// <summary>
/// Eases a held turn key in: a tap turns a few degrees, a hold comes up to full speed. Turning at
/// full speed from the first frame made small corrections on foot overshoot.
/// </summary>
internal struct TurnEase
{
    /// <summary>Share of the full turn rate on the first frame of a hold.</summary>
    public const float Start = 0.3f;

    /// <summary>Seconds of holding to reach the full rate.</summary>
    public const float RampSeconds = 0.6f;

    private float _held;
    private float _sign;

    /// <summary>The turn input (-1 to 1) with the ease applied; a change of side or a let-go starts again.</summary>
    public float Apply(float turn, float dt)
    {
        float sign = MathF.Sign(turn);
        if (sign == 0 || sign != _sign) _held = 0;
        _sign = sign;
        if (sign == 0) return 0;
        float share = Start + (1 - Start) * Math.Clamp(_held / RampSeconds, 0f, 1f);
        _held += dt;
        return turn * share;
    }
}
