using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.UI;

namespace CityMissions.Game.Shell;

/// <summary>
/// Shown when an address could not be opened (no browser could be started): the address on screen,
/// put on the clipboard, with an OK button. It builds its widgets itself, on the scenes that open links.
/// </summary>
public sealed class LinkNotice : Script
{
    private Label _address = null!, _note = null!;

    /// <summary>The address shown last.</summary>
    public string Address => _address.Text;

    protected override void Loaded()
    {
        var layer = UiParts.Overlay(Object, "Layer", 700, 280, out var card);
        UiParts.Text(card, "Head", "Could not open a browser", 30, ColorRgba.White, TextAlign.Center).At(20, 20, 660, 44);
        _address = UiParts.Text(card, "Address", "", 22, UiParts.Gold, TextAlign.Center).At(20, 80, 660, 60);
        _address.Wrap = true;
        _note = UiParts.Text(card, "Note", "", 20, UiParts.Soft, TextAlign.Center).At(20, 150, 660, 30);
        UiParts.Button(card, "Ok", "OK", 26, this, nameof(Ok), null, Ok, strong: true).button.At(250, 200, 200, 60);
        layer.SetActive(false);
    }

    public void Show(string address, bool copied)
    {
        _address.Text = address;
        _note.Text = copied ? "The address was copied to the clipboard." : "Type this address into your browser.";
        Object.Child(0).SetActive(true);
    }

    public void Ok()
    {
        Object.Child(0).SetActive(false);
        Splash.instance?.SndPlay();
    }
}
