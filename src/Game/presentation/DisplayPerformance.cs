using System.Globalization;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;

namespace CityMissions.Game.Presentation;

/// <summary>
/// A developer overlay with a smoothed frames-per-second readout. Hidden until F3 is pressed (F3 again
/// hides it); the average keeps running while hidden, so the readout is settled when it appears. It
/// counts real frame time: an advert holding game time still must not make it read millions.
/// </summary>
public sealed class DisplayPerformance : Script
{
    private const string Prefix = "FPS: ";
    private static readonly ColorRgba PureGreen = ColorRgba.FromFloats(0f, 1f, 0f, 1f);

    private float deltaTime;
    private bool _shown;

    // Room for "FPS: " and the largest float with one decimal; reused so a frame formats without allocating.
    private readonly char[] _text = new char[64];

    public DisplayPerformance() => Prefix.CopyTo(_text);

    /// <summary>The smoothed frame time in seconds the readout is worked out from.</summary>
    public float FrameSeconds => deltaTime;

    /// <summary>Whether the readout is drawn.</summary>
    public bool Shown => _shown;

    protected override void OnFrame()
    {
        float frame = (float)Runtime.Clock.FrameSeconds;
        deltaTime += (frame - deltaTime) * 0.1f;
        if (Runtime.Input.WasPressed(Key.F3)) _shown = !_shown;
    }

    protected override void OnGui(IGuiPainter gui)
    {
        if (!_shown || deltaTime <= 0) return;
        float fps = 1.0f / deltaTime;
        var digits = _text.AsSpan(Prefix.Length);
        if (!fps.TryFormat(digits, out int written, "0.0", CultureInfo.InvariantCulture)) written = 0;
        gui.Label(600, 140, 300, 40, _text.AsSpan(0, Prefix.Length + written), 27, PureGreen);
    }
}
