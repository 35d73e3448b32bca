using System.Numerics;
using CityMissions.Engine.Objects;

namespace CityMissions.Engine.UI;

/// <summary>
/// Base of the on-screen widgets, laid out on a 1280x720 reference canvas. The rectangle is anchored
/// to the parent widget's rectangle (or the canvas): anchors are fractions of the parent, offsets are
/// canvas units added to the anchored left/top and right/bottom edges. Widgets draw in tree order.
/// </summary>
public abstract class Widget : Component
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    /// <summary>Left, top, right, bottom anchors as fractions of the parent rectangle.</summary>
    public Vector4 Anchor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>Left, top, right, bottom offsets in canvas units from the anchored edges.</summary>
    public Vector4 Offsets { get; set; } = new(-50, -20, 50, 20);

    /// <summary>Turn of the drawn widget about its centre, degrees clockwise (hit testing ignores it).</summary>
    public float Rotation { get; set; }

    /// <summary>Whether the pointer stops at this widget (and what lies under it does not see it).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Laid-out rectangle on the canvas, updated by the UI system before input and drawing.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>Below <see cref="UiSystem.TopLayer"/>: drawn after the scripts' GUI labels.</summary>
    public bool OnTopLayer { get; internal set; }

    /// <summary>Tree order among widgets, for drawing and hit testing (higher is on top).</summary>
    public int Order { get; internal set; }

    /// <summary>Convenience for code that builds widgets: centre-anchored box.</summary>
    public void PlaceCentered(float ax, float ay, float x, float y, float w, float h)
    {
        Anchor = new Vector4(ax, ay, ax, ay);
        Offsets = new Vector4(x - w / 2, y - h / 2, x + w / 2, y + h / 2);
    }

    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        Anchor = new Vector4(0, 0, 1, 1);
        Offsets = new Vector4(left, top, -right, -bottom);
    }

    internal RectF Layout(RectF parent)
    {
        float l = parent.X + Anchor.X * parent.Width + Offsets.X;
        float t = parent.Y + Anchor.Y * parent.Height + Offsets.Y;
        float r = parent.X + Anchor.Z * parent.Width + Offsets.Z;
        float b = parent.Y + Anchor.W * parent.Height + Offsets.W;
        Rect = new RectF(l, t, MathF.Max(0, r - l), MathF.Max(0, b - t));
        return Rect;
    }

    protected internal override void BecameLive() => Object.Runtime.Ui.MarkDirty();
    protected internal override void BecameDead() => Object.Runtime.Ui.WidgetGone(this);
}
