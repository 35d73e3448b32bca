/*
 * Loaded makes the rows and boxes once and hides them; the open handlers show a screen, fill its
 * labels and move the focus. The other handlers write to the live settings, save them, then read
 * them back through ShowValues or ShowBindings, so a label never decides a value. Rebinding spans
 * frames: Rebind records the box in _capture, OnFrame hands the following frames to Capture, and
 * EndCapture turns menu navigation back on. OnFrame also rewrites the labels when the window mode
 * or the bindings changed elsewhere.
 */
using System.Globalization;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Platform;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.UI;
using CityMissions.Game.Presentation;
using CityMissions.Game.Shell;
using CityMissions.Kits.Ads;

namespace CityMissions.Game.Menus;

/// <summary>
/// The desktop options, opened from the settings: window mode, vsync, frame cap, render scale, caption
/// size, mouse sensitivity and invert, the promotions switch, and a controls screen where every action
/// is rebound on the keyboard and the gamepad, with conflicts shown and a reset. Every change applies
/// at once and is stored. It builds its rows itself below its object (child 0 the options, child 1 the controls).
/// </summary>
public sealed class OptionsScreen : Script
{
    /// <summary>
    /// Count sizes the tables and bounds the loops, so the actions must run from zero without gaps,
    /// with Count after the last one.
    /// </summary>
    private const int Actions = (int)GameAction.Count;
    private const int Columns = ActionBindings.Slots * 2;
    private const float RowHeight = 52;

    private SceneObject _options = null!, _controls = null!;
    private Label _mode = null!, _vsync = null!, _cap = null!, _scale = null!, _caption = null!, _lookValue = null!, _invert = null!, _promos = null!;
    private Slider _look = null!;
    private Button _first = null!, _firstControl = null!;
    private readonly Button[] _bindButtons = new Button[Actions * Columns];
    private readonly Label[] _bindLabels = new Label[Actions * Columns];
    private Label _conflicts = null!;
    private int _capture = -1;
    /// <summary>
    /// First frame whose presses count for the capture; it means something only while _capture is
    /// not -1.
    /// </summary>
    private long _captureFrom;
    /// <summary>
    /// Version of the bindings last written to the boxes; OnFrame compares it to know when they are
    /// out of date.
    /// </summary>
    private int _shownVersion = -1;

    public bool OptionsShown => _options.ActiveSelf;
    public bool ControlsShown => _controls.ActiveSelf;

    /// <summary>The binding waiting for a key or control, as action * 4 + column, or -1.</summary>
    public int Capturing => _capture;

    private DisplayOptions Display => DesktopChoices.Display(Runtime);

    private static void Click() => Splash.instance?.SndPlay();

    // ---------- handlers ----------

    public void OpenOptions()
    {
        _options.SetActive(true);
        ShowValues();
        Runtime.Ui.Navigation.FocusOn(_first);
        Click();
    }

    public void CloseOptions()
    {
        _options.SetActive(false);
        Click();
    }

    public void OpenControls()
    {
        _controls.SetActive(true);
        ShowBindings();
        Runtime.Ui.Navigation.FocusOn(_firstControl);
        Click();
    }

    public void CloseControls()
    {
        // A capture left open here would keep navigation disabled after the screen has gone.
        EndCapture();
        _controls.SetActive(false);
        // The options were never hidden, so the focus goes back to their first row.
        Runtime.Ui.Navigation.FocusOn(_first);
        Click();
    }

    public void WindowModeNext()
    {
        // Steps through the values 0, 1, 2 and back to 0; a fourth window mode would need a larger
        // divisor.
        Display.Mode = (WindowMode)(((int)Display.Mode + 1) % 3);
        Changed();
    }

    public void VSyncFlip()
    {
        Display.VSync = !Display.VSync;
        Changed();
    }

    public void FrameCapNext()
    {
        Display.FrameCap = DisplayOptions.Next(DisplayOptions.FrameCaps, Display.FrameCap);
        Changed();
    }

    public void RenderScaleNext()
    {
        Display.RenderScalePercent = DisplayOptions.Next(DisplayOptions.RenderScales, Display.RenderScalePercent);
        Changed();
    }

    public void CaptionNext()
    {
        Display.CaptionPercent = DisplayOptions.Next(DisplayOptions.CaptionSizes, Display.CaptionPercent);
        Changed();
    }

    public void LookValue()
    {
        // Rounds to one decimal, so 1.26 becomes 13 / 10 = 1.3; ShowValues then puts the slider
        // itself on the rounded value.
        Runtime.Input.LookSensitivity = MathF.Round(_look.Value * 10f) / 10f;
        DesktopChoices.SaveLook(Runtime);
        ShowValues();
    }

    public void InvertFlip()
    {
        Runtime.Input.LookInverted = !Runtime.Input.LookInverted;
        DesktopChoices.SaveLook(Runtime);
        ShowValues();
        Click();
    }

    public void PromotionsFlip()
    {
        bool on = !DesktopChoices.PromotionsOn(Runtime.Prefs);
        // The preference holds the opposite of the switch: 0 when promotions are on, 1 when they
        // are off.
        Runtime.Prefs.SetInt(DesktopChoices.PromotionsOff, on ? 0 : 1);
        // Passes the new state to the running promotions as well; with another kind of ad service
        // only the preference changes.
        if (Runtime.Ads is HousePromotions promos) promos.PromotionsOn = on;
        ShowValues();
        Click();
    }

    /// <summary>Waits for the key or control to bind: <paramref name="code"/> is action * 4 + column (keys 0-1, gamepad 2-3).</summary>
    public void Rebind(int code)
    {
        if (code < 0 || code >= Actions * Columns) return;
        // Clicking a second box while one is waiting drops the first capture, so one box at most
        // is being bound.
        EndCapture();
        _capture = code;
        // The key that pressed this button is not the one to bind.
        _captureFrom = Runtime.Clock.FrameNumber + 1;
        // Arrows, Enter and the like must reach Capture without also moving the focus or pressing
        // a button; EndCapture undoes this.
        Runtime.Ui.Navigation.Enabled = false;
        _bindLabels[code].Text = code % Columns < ActionBindings.Slots ? "press a key (Esc: cancel)" : "press a control (Select: cancel)";
        Click();
    }

    public void ResetBindings()
    {
        EndCapture();
        Runtime.Input.Bindings.ResetToDefaults();
        DesktopChoices.SaveBindings(Runtime);
        ShowBindings();
        Click();
    }

    /// <summary>
    /// Common ending of the display handlers, called after the new value is set: saves, rewrites
    /// the labels, plays the click.
    /// </summary>
    private void Changed()
    {
        Display.Save(Runtime.Prefs);
        ShowValues();
        Click();
    }

    // ---------- every frame ----------

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (_capture >= 0)
        {
            // A box pressed in frame 100 starts listening in frame 101. Until then the frame is
            // skipped, but still counts as capturing.
            if (Runtime.Clock.FrameNumber >= _captureFrom) Capture(input);
            // Leaving here keeps the Escape that cancels a capture from closing the controls
            // screen in the same frame.
            return;
        }
        bool back = input.WasPressed(Key.Escape) || (input.GamepadConnected && input.WasPressed(GamepadButton.East));
        // One press closes one screen: the controls lie over the options, so they go first, and
        // the else keeps the options open until the next press.
        if (back && _controls.ActiveSelf) CloseControls();
        else if (back && _options.ActiveSelf) CloseOptions();
        if (_controls.ActiveSelf && _shownVersion != input.Bindings.Version) ShowBindings();
        if (_options.ActiveSelf && _modeShown != Display.Mode) ShowValues(); // F11 changes it too
    }

    /// <summary>
    /// Window mode last written by ShowValues, kept so that OnFrame notices a change made outside
    /// this screen.
    /// </summary>
    private WindowMode _modeShown;

    private void Capture(InputState input)
    {
        // Undoes action * Columns + column: with four columns, code 6 is action 1, column 2, which
        // is its first gamepad slot.
        var action = (GameAction)(_capture / Columns);
        int column = _capture % Columns;
        var bindings = input.Bindings;
        if (column < ActionBindings.Slots)
        {
            var key = input.FirstKeyPressed();
            if (key == Key.None) return;
            // Escape keeps the old key and falls through to the common ending; Backspace and
            // Delete store Key.None, which clears the slot. None of these three can therefore be
            // bound here.
            if (key != Key.Escape) bindings.SetKey(action, column, key is Key.Backspace or Key.Delete ? Key.None : key);
        }
        else
        {
            // The keyboard can cancel a gamepad capture too, so a player with no gamepad at hand
            // is not stuck waiting.
            if (input.WasPressed(Key.Escape)) { EndCapture(); ShowBindings(); return; }
            var pad = input.FirstPadPressed();
            if (pad == PadControl.None) return;
            if (pad != PadControl.Select) bindings.SetPad(action, column - ActionBindings.Slots, pad);
        }
        // Must come before EndCapture, which sets _capture to -1 and would leave no valid index.
        Runtime.Ui.Navigation.FocusOn(_bindButtons[_capture]);
        EndCapture();
        DesktopChoices.SaveBindings(Runtime);
        // Needed after a cancel as well: the bindings' version has not moved then, so OnFrame
        // would leave the prompt text in the box.
        ShowBindings();
    }

    private void EndCapture()
    {
        // Without a capture this does nothing, so callers need not check first, and navigation
        // disabled by other code is left alone.
        if (_capture < 0) return;
        _capture = -1;
        Runtime.Ui.Navigation.Enabled = true;
    }

    /// <summary>
    /// Navigation belongs to the runtime, not to this script, so it would stay disabled if the
    /// script went off in the middle of a capture.
    /// </summary>
    protected override void OnSwitchedOff() => EndCapture();

    // ---------- texts ----------

    private void ShowValues()
    {
        var d = Display;
        _modeShown = d.Mode;
        _mode.Text = d.Mode switch { WindowMode.Borderless => "Borderless full screen", WindowMode.Fullscreen => "Full screen", _ => "Windowed" };
        _vsync.Text = d.VSync ? "On" : "Off";
        // A cap of 0 means unlimited and is shown as a word.
        _cap.Text = d.FrameCap == 0 ? "None" : d.FrameCap.ToString(CultureInfo.InvariantCulture) + " fps";
        _scale.Text = d.RenderScalePercent.ToString(CultureInfo.InvariantCulture) + "%";
        _caption.Text = d.CaptionPercent switch { 125 => "Large", 150 => "Largest", _ => "Normal" };
        var input = Runtime.Input;
        _look.Value = input.LookSensitivity;
        _lookValue.Text = input.LookSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "x";
        _invert.Text = input.LookInverted ? "On" : "Off";
        _promos.Text = DesktopChoices.PromotionsOn(Runtime.Prefs) ? "On" : "Off";
    }

    private void ShowBindings()
    {
        var b = Runtime.Input.Bindings;
        _shownVersion = b.Version;
        // Each conflicting box turns red, but the line below has room for one sentence, so it
        // keeps the first conflict in action and column order.
        string? conflict = null;
        for (int a = 0; a < Actions; a++)
        {
            var action = (GameAction)a;
            for (int c = 0; c < Columns; c++)
            {
                int i = a * Columns + c;
                bool key = c < ActionBindings.Slots;
                // Slots count from 0 for each device: column 3 is gamepad slot 1.
                int slot = key ? c : c - ActionBindings.Slots;
                _bindLabels[i].Text = key ? InputNames.Of(b.KeyOf(action, slot)) : InputNames.Of(b.PadOf(action, slot));
                var other = key ? b.KeyConflict(action, slot) : b.PadConflict(action, slot);
                var button = _bindButtons[i];
                button.Color = other != null ? UiParts.Red : UiParts.Grey;
                button.HoverColor = other != null ? UiParts.RedHi : UiParts.GreyHi;
                if (other != null && conflict == null)
                    conflict = $"{_bindLabels[i].Text} does both {InputNames.Of(action)} and {InputNames.Of(other.Value)}.";
            }
        }
        _conflicts.Text = conflict ?? "Select a box and press the new key or control. Backspace clears a key.";
        _conflicts.Color = conflict != null ? new ColorRgba(255, 140, 130) : UiParts.Soft;
    }

    // ---------- widgets ----------

    /// <summary>Makes the two screens below this object once the scene's values are bound.</summary>
    protected override void Loaded()
    {
        _options = UiParts.Overlay(Object, "Options", 900, 640, out var card);
        UiParts.Text(card, "Heading", "OPTIONS", 40, ColorRgba.White).At(30, 18, 500, 56);
        float y = 90;
        (_first, _mode) = Row(card, "Window", "Window", nameof(WindowModeNext), WindowModeNext, ref y);
        (_, _vsync) = Row(card, "VSync", "Vertical sync", nameof(VSyncFlip), VSyncFlip, ref y);
        (_, _cap) = Row(card, "FrameCap", "Frame rate cap", nameof(FrameCapNext), FrameCapNext, ref y);
        (_, _scale) = Row(card, "RenderScale", "Render scale (lower is faster)", nameof(RenderScaleNext), RenderScaleNext, ref y);
        (_, _caption) = Row(card, "Caption", "Caption size", nameof(CaptionNext), CaptionNext, ref y);
        // Laid out by hand because Row makes a button; it must advance y by RowHeight itself.
        UiParts.Text(card, "LookText", "Mouse sensitivity", 24, ColorRgba.White).At(40, y + 4, 420, 36);
        _look = UiParts.Add(card, "Look", new Slider { Min = 0.2f, Max = 3f, Value = 1f }).At(480, y + 11, 260, 26);
        _look.OnChanged = new HandlerBinding(this, nameof(LookValue), null, LookValue);
        _lookValue = UiParts.Text(card, "LookValue", "", 22, UiParts.Soft).At(760, y + 6, 100, 36);
        y += RowHeight;
        (_, _invert) = Row(card, "Invert", "Invert mouse (walking and aiming)", nameof(InvertFlip), InvertFlip, ref y);
        (_, _promos) = Row(card, "Promotions", "Promotions from Quillmar Inc.", nameof(PromotionsFlip), PromotionsFlip, ref y);
        // Eight rows of 52 from 90 bring y to 506, so this hint ends at 540, above the buttons at
        // 560. A ninth row would push it into them.
        UiParts.Text(card, "Hint", "F11 switches between a window and full screen. F3 shows the frame rate.", 18, UiParts.Soft).At(40, y + 6, 820, 28);
        UiParts.Button(card, "Controls", "CONTROLS", 26, this, nameof(OpenControls), null, OpenControls).button.At(200, 560, 240, 60);
        UiParts.Button(card, "Back", "BACK", 26, this, nameof(CloseOptions), null, CloseOptions, strong: true).button.At(460, 560, 240, 60);
        _options.SetActive(false);

        _controls = UiParts.Overlay(Object, "Controls", 1200, 700, out var c2);
        UiParts.Text(c2, "Heading", "CONTROLS", 30, ColorRgba.White).At(24, 8, 300, 40);
        // Needs a heading for each column; the loop below indexes it up to Columns.
        string[] heads = { "Key", "Other key", "Gamepad", "Other gamepad" };
        for (int h = 0; h < Columns; h++) UiParts.Text(c2, "Head" + h, heads[h], 18, UiParts.Gold, TextAlign.Center).At(300 + h * 222, 16, 212, 26);
        for (int a = 0; a < Actions; a++)
        {
            // The sixteenth action's row ends at 50 + 15 * 35 + 31 = 606, just above the conflict
            // line at 616; a seventeenth would overlap it.
            float ry = 50 + a * 35;
            UiParts.Text(c2, "Action" + a, InputNames.Of((GameAction)a), 18, ColorRgba.White).At(24, ry + 2, 270, 28);
            for (int col = 0; col < Columns; col++)
            {
                // Declared inside the loop so that each lambda captures its own code; capturing a
                // and col would give every box their final values.
                int code = a * Columns + col;
                var (button, label) = UiParts.Button(c2, $"Bind{a}_{col}", "", 16, this, nameof(Rebind), code, () => Rebind(code));
                button.At(300 + col * 222, ry, 212, 31);
                label.FontSize = 16;
                _bindButtons[code] = button;
                _bindLabels[code] = label;
            }
        }
        _firstControl = _bindButtons[0];
        _conflicts = UiParts.Text(c2, "Conflicts", "", 18, UiParts.Soft).At(24, 616, 700, 26);
        UiParts.Button(c2, "Reset", "RESET TO DEFAULTS", 20, this, nameof(ResetBindings), null, ResetBindings).button.At(740, 640, 250, 48);
        UiParts.Button(c2, "Back", "BACK", 22, this, nameof(CloseControls), null, CloseControls, strong: true).button.At(1000, 640, 180, 48);
        _controls.SetActive(false);
    }

    /// <summary>
    /// Adds one option row at y and moves y down to the next. The returned label is the button's
    /// own text, empty until ShowValues fills it.
    /// </summary>
    private (Button, Label) Row(SceneObject card, string name, string text, string method, Action click, ref float y)
    {
        UiParts.Text(card, name + "Text", text, 24, ColorRgba.White).At(40, y + 4, 420, 36);
        var (button, label) = UiParts.Button(card, name, "", 22, this, method, null, click);
        button.At(480, y, 380, 44);
        y += RowHeight;
        return (button, label);
    }
}
