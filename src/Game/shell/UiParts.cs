/*
 * Builds the text, buttons and overlays of a screen under a parent object, passing each widget
 * through Add, which gives it a scene object of its own. Colours come from the shared palette at
 * the top, and the button and overlay builders choose from it themselves. Nothing is remembered
 * between calls, so callers keep the returned widgets or objects if they want to change them
 * later.
 */
using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.UI;

namespace CityMissions.Game.Shell;

/// <summary>Widgets made in code for the desktop's own screens, in the menus' colours.</summary>
internal static class UiParts
{
    public static readonly ColorRgba Navy = new(18, 26, 43);
    public static readonly ColorRgba Card = new(27, 37, 64, 240);
    public static readonly ColorRgba CardEdge = new(58, 74, 117);
    /// <summary>
    /// Alpha 192 of 255, about three quarters opaque, so the screen behind an overlay stays faintly
    /// visible.
    /// </summary>
    public static readonly ColorRgba Dim = new(5, 8, 15, 192);
    public static readonly ColorRgba Gold = new(246, 201, 69);
    public static readonly ColorRgba Soft = new(199, 208, 230);
    public static readonly ColorRgba Grey = new(64, 74, 100);
    public static readonly ColorRgba GreyHi = new(84, 96, 128);
    public static readonly ColorRgba GreyLo = new(44, 52, 72);
    public static readonly ColorRgba Orange = new(240, 140, 40);
    public static readonly ColorRgba OrangeHi = new(250, 165, 70);
    public static readonly ColorRgba OrangeLo = new(200, 110, 30);
    public static readonly ColorRgba Red = new(214, 66, 66);
    public static readonly ColorRgba RedHi = new(232, 92, 92);

    /// <summary>
    /// Handing the widget back with its own type lets a call chain straight into At.
    /// </summary>
    public static T Add<T>(SceneObject parent, string name, T widget) where T : Widget
    {
        var o = new SceneObject(name);
        o.AddComponent(widget);
        parent.AddChild(o);
        return widget;
    }

    /// <summary>A box at (x, y) of the parent's top left corner.</summary>
    public static T At<T>(this T w, float x, float y, float width, float height) where T : Widget
    {
        // A zero anchor ties all four edges to the parent's top left corner, so Offsets holds
        // edges, not a size: At(10, 20, 100, 30) stores (10, 20, 110, 50).
        w.Anchor = Vector4.Zero;
        w.Offsets = new Vector4(x, y, x + width, y + height);
        return w;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, ColorRgba color, TextAlign align = TextAlign.Left) =>
        Add(parent, name, new Label { Text = text, FontSize = size, Color = color, Align = align });

    /// <summary>A button with a centred label child named "Text"; the label is handed back too.</summary>
    public static (Button button, Label label) Button(SceneObject parent, string name, string text, float size,
        Script owner, string method, object? argument, Action click, bool strong = false)
    {
        // The binding takes the handler both by name with its argument and as a delegate, so keep
        // the two on the same action.
        var b = Add(parent, name, new Button
        {
            Color = strong ? Orange : Grey, HoverColor = strong ? OrangeHi : GreyHi, PressedColor = strong ? OrangeLo : GreyLo,
            Roundness = 0.25f,
            OnClick = new HandlerBinding(owner, method, argument, click),
        });
        // Stretched over the button, the label follows whatever size the caller gives the button
        // afterwards.
        var l = Add(b.Object, "Text", new Label { Text = text, FontSize = size });
        l.Stretch();
        return (b, l);
    }

    /// <summary>A full-window dimmed layer holding a centred card of the given size.</summary>
    public static SceneObject Overlay(SceneObject parent, string name, float width, float height, out SceneObject card)
    {
        // The card is a child of the layer, so switching the returned layer off takes the card
        // with it; content belongs on the card.
        var layer = Add(parent, name, new Panel { Color = Dim });
        layer.Stretch();
        var c = Add(layer.Object, "Card", new Panel { Color = Card, Roundness = 0.04f, BorderColor = CardEdge, BorderWidth = 2 });
        c.PlaceCentered(0.5f, 0.5f, 0, 0, width, height);
        card = c.Object;
        return layer.Object;
    }
}
