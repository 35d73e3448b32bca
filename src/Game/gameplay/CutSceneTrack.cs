using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.UI;
using CityMissions.Game.Shell;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// Moves its object through a row of marker objects while it is switched on, from the first to the
/// last in <see cref="Seconds"/>, easing at both ends; a camera on a track can keep a target in view.
/// It may also show a caption: lines separated by '|' share the run time evenly. A figure it moves
/// walks only while it is on the way, not while it waits at either end.
/// Switching the track on starts it over from the first marker.
/// </summary>
public sealed class CutSceneTrack : Script
{
    public SceneObject[] Points = null!;
    public float Seconds = 10f;

    /// <summary>Seconds to hold at the first marker before moving.</summary>
    public float Delay;

    /// <summary>Start over at the first marker after the last.</summary>
    public bool Loop;

    /// <summary>Face this object instead of taking the markers' rotations.</summary>
    [OptionalField] public SceneObject? LookAt;

    /// <summary>
    /// On a camera: how far round what it looks at the street traffic keeps clear while it is live,
    /// in metres, for a shot that sees down a street; 0 works it out from the lens.
    /// </summary>
    public float ClearReach;

    /// <summary>The caption label this track writes to while it runs.</summary>
    [OptionalField] public Label? Caption;

    public string Text = "";

    private string[] _lines = Array.Empty<string>();
    private int _shownLine = -1;
    private double _time;

    public double Elapsed => _time;

    private float _captionSize;
    private Animator? _animator;

    /// <summary>The animator state a walker moved by a track shows while it is on the way.</summary>
    public const string Walk = "Walk";

    protected override void Loaded()
    {
        _animator = Object.GetComponent<Animator>();
        _lines = Text.Length == 0 ? Array.Empty<string>() : Text.Split('|', StringSplitOptions.TrimEntries);
        _captionSize = Caption?.FontSize ?? 0;
    }

    protected override void CheckFields(FieldChecks checks)
    {
        checks.Require(Points.Length > 0, nameof(Points), "needs at least one marker");
        checks.Require(Seconds > 0, nameof(Seconds), "must be more than 0");
        checks.Require(_lines.Length == 0 || Caption != null, nameof(Caption), "a track with a text needs a caption label");
    }

    protected override void OnSwitchedOn()
    {
        _time = 0;
        _shownLine = -1;
        Pose(0);
        ShowCaption();
    }

    protected override void OnSwitchedOff()
    {
        if (_shownLine >= 0 && Caption != null && Caption.Text == _lines[_shownLine]) Caption.Object.SetActive(false);
        _shownLine = -1;
    }

    protected override void OnFrame()
    {
        _time += Runtime.Clock.DeltaSeconds;
        double moving = _time - Delay;
        if (Loop && moving > Seconds) _time -= Seconds;
        Pose(Math.Clamp(moving / Seconds, 0, 1));
        ShowCaption();
    }

    private void ShowCaption()
    {
        if (_lines.Length == 0 || Caption == null) return;
        int line = Math.Min(_lines.Length - 1, (int)(Math.Max(0, _time) / (Delay + Seconds) * _lines.Length));
        if (line == _shownLine) return;
        _shownLine = line;
        Caption.Text = _lines[line];
        // The player's caption size from the options.
        Caption.FontSize = _captionSize * DesktopChoices.Display(Runtime).CaptionPercent / 100f;
        Caption.Object.SetActive(true);
    }

    /// <summary>Puts the object where the track is at a fraction of its run.</summary>
    private void Pose(double fraction)
    {
        Object.Position = PositionAt(fraction, out var a, out var b, out float t);
        _animator?.SetBool(Walk, Loop || (fraction > 0 && fraction < 1));
        if (LookAt != null) Object.Rotation = Facing(LookAt.Position - Object.Position);
        else Object.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
    }

    /// <summary>Where the track is at a fraction of its run (eased), between which two markers and how far between them.</summary>
    public Vector3 PositionAt(double fraction, out SceneObject from, out SceneObject to, out float between)
    {
        int last = Points.Length - 1;
        float f = (float)Math.Clamp(fraction, 0, 1);
        f = f * f * (3 - 2 * f);
        float along = f * last;
        int i = Math.Min((int)along, Math.Max(0, last - 1));
        between = last == 0 ? 0 : along - i;
        from = Points[i];
        to = Points[Math.Min(i + 1, last)];
        return Vector3.Lerp(from.Position, to.Position, between);
    }

    /// <summary>The rotation that looks along a direction (yaw about up, then pitch; positive pitch looks down).</summary>
    public static Quaternion Facing(Vector3 direction)
    {
        float flat = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        if (flat < 1e-5f && MathF.Abs(direction.Y) < 1e-5f) return Quaternion.Identity;
        float yaw = MathF.Atan2(direction.X, direction.Z);
        float pitch = MathF.Atan2(-direction.Y, flat);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
