using Xunit;

namespace CityMissions.Engine.Tests;

/// <summary>Menu focus by keyboard and gamepad over a small screen: three buttons in a column, a slider, a field and a covering panel.</summary>
public class KeyNavigationTests
{
    public sealed class Presses : Script
    {
        public List<string> Log { get; } = new();
        public void Hit(string name) => Log.Add(name);
    }

    private const string Scene = """
    { "objects": [
      { "name": "P", "components": [ { "type": "Presses" } ] },
      { "name": "Top", "components": [ { "type": "Button", "Anchor": [0,0,0,0], "Offsets": [540,100,740,160], "OnClick": { "target": "/P", "method": "Presses.Hit", "arg": "top" } } ] },
      { "name": "Mid", "components": [ { "type": "Button", "Anchor": [0,0,0,0], "Offsets": [540,300,740,360], "OnClick": { "target": "/P", "method": "Presses.Hit", "arg": "mid" } } ] },
      { "name": "Low", "components": [ { "type": "Button", "Anchor": [0,0,0,0], "Offsets": [540,500,740,560], "OnClick": { "target": "/P", "method": "Presses.Hit", "arg": "low" } } ] },
      { "name": "Side", "components": [ { "type": "Slider", "Anchor": [0,0,0,0], "Offsets": [900,320,1100,340] } ] },
      { "name": "Field", "components": [ { "type": "TextField", "Anchor": [0,0,0,0], "Offsets": [100,320,300,360] } ] },
      { "name": "Cover", "active": false, "components": [ { "type": "Panel", "Anchor": [0,0,1,1], "Offsets": [0,0,0,0] } ], "children": [
        { "name": "Ok", "components": [ { "type": "Button", "Anchor": [0,0,0,0], "Offsets": [540,600,740,660], "OnClick": { "target": "/P", "method": "Presses.Hit", "arg": "ok" } } ] } ] }
    ] }
    """;

    private static (GameRig w, Presses p) Make()
    {
        var w = GameRig.EngineOnly(typeof(Presses));
        w.Start(Scene);
        return (w, w.Script<Presses>());
    }

    private static void Tap(GameRig w, Key key, bool shift = false)
    {
        w.Runtime.Input.SetKey(Key.LeftShift, shift);
        w.Runtime.Input.SetKey(key, true);
        w.Host.Step();
        w.Runtime.Input.SetKey(key, false);
        w.Runtime.Input.SetKey(Key.LeftShift, false);
        w.Host.Step();
    }

    private static string? FocusName(GameRig w) => w.Runtime.Ui.Navigation.Focused?.Object.Name;

    [Fact]
    public void Arrows_move_to_the_nearest_widget_that_way_Tab_cycles_and_Enter_presses_as_a_click()
    {
        var (w, p) = Make();
        Tap(w, Key.Down); // the first key only shows the focus, on what is nearest the middle
        Assert.Equal("Mid", FocusName(w));
        Assert.Empty(p.Log);
        Assert.True(w.Runtime.Ui.Navigation.Visible);

        Tap(w, Key.Down);
        Assert.Equal("Low", FocusName(w));
        Tap(w, Key.Down); // nothing further down: stays
        Assert.Equal("Low", FocusName(w));
        Tap(w, Key.Up);
        Tap(w, Key.Right);
        Assert.Equal("Side", FocusName(w));
        var slider = w.Find("/Side").Require<Slider>();
        Tap(w, Key.Right);
        Assert.Equal(0.05f, slider.Value, 3); // a focused slider moves instead
        Tap(w, Key.Tab);
        Assert.Equal("Field", FocusName(w));
        Tap(w, Key.Tab, shift: true);
        Assert.Equal("Side", FocusName(w));

        Tap(w, Key.Up);
        Tap(w, Key.Enter);
        Assert.Equal(new[] { "top" }, p.Log);

        // The gamepad does the same with its D-pad and south button.
        w.Runtime.Input.GamepadConnected = true;
        w.Runtime.Input.SetGamepadButton(GamepadButton.DpadDown, true);
        w.Host.Step();
        w.Runtime.Input.SetGamepadButton(GamepadButton.DpadDown, false);
        w.Runtime.Input.SetGamepadButton(GamepadButton.South, true);
        w.Host.Step();
        Assert.Equal(new[] { "top", "mid" }, p.Log);
    }

    [Fact]
    public void A_panel_over_the_screen_keeps_the_focus_and_a_typed_field_owns_the_keys()
    {
        var (w, p) = Make();
        Tap(w, Key.Down);
        w.Find("/Cover").SetActive(true);
        w.Host.Step();
        Assert.False(w.Runtime.Ui.Navigation.Visible); // its ring is not drawn over the cover
        Tap(w, Key.Up); // the focus under the cover is gone: the first key finds the cover's button
        Assert.Equal("Ok", FocusName(w));
        Tap(w, Key.Tab);
        Assert.Equal("Ok", FocusName(w)); // nothing else can be reached
        Tap(w, Key.Enter);
        Assert.Equal(new[] { "ok" }, p.Log);

        w.Find("/Cover").SetActive(false);
        var field = w.Find("/Field").Require<TextField>();
        w.Runtime.Ui.Navigation.FocusOn(field);
        Tap(w, Key.Enter); // starts typing
        Assert.Same(field, w.Runtime.Ui.FocusedField);
        Tap(w, Key.Down); // moves nothing while typing
        Assert.Equal("Field", FocusName(w));
        Tap(w, Key.Enter); // ends typing, presses nothing
        Assert.Null(w.Runtime.Ui.FocusedField);
        Assert.Equal(new[] { "ok" }, p.Log);

        w.Runtime.Ui.Navigation.Enabled = false;
        Tap(w, Key.Up);
        Assert.Equal("Field", FocusName(w));
        Assert.False(w.Runtime.Ui.Navigation.Visible);
    }
}
