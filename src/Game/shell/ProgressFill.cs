using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.UI;

namespace CityMissions.Game.Shell;

/// <summary>Grows a bar's fill from empty to full over a number of seconds of game time, from the moment it appears.</summary>
public sealed class ProgressFill : Script
{
    public Panel Fill = null!;
    public double Seconds = 16;

    private double _elapsed;

    protected override void OnStart()
    {
        _elapsed = 0;
        Show(0);
    }

    protected override void OnFrame()
    {
        _elapsed += Runtime.Clock.DeltaSeconds;
        Show(Seconds > 0 ? (float)Math.Clamp(_elapsed / Seconds, 0, 1) : 1f);
    }

    private void Show(float fraction) => Fill.Anchor = new Vector4(0, 0, fraction, 1);
}
