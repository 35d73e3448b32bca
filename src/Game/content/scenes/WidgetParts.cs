using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;

namespace CityMissions.Game.Content.Scenes;

/// <summary>The widget parts the scenes are built from, with the field names taken from the widget classes.</summary>
internal static class WidgetParts
{
    public static DraftObject Obj(string name, params DraftPart[] parts) => new DraftObject(name).With(parts);

    public static DraftPart Panel(DraftPlace place, string color) =>
        DraftPart.Of<Panel>().Set(nameof(Engine.UI.Panel.Color), color).Placed(place);

    public static DraftPart Label(DraftPlace place, string text, double size, string color, TextAlign? align = TextAlign.Center) =>
        Label(text, size, color, align).Placed(place);

    /// <summary>A label with its text fields first and no place yet (the gameplay HUD places its labels after them).</summary>
    public static DraftPart Label(string text, double size, string color, TextAlign? align)
    {
        var part = DraftPart.Of<Label>()
            .Set(nameof(Engine.UI.Label.Text), text)
            .Set(nameof(Engine.UI.Label.FontSize), size)
            .Set(nameof(Engine.UI.Label.Color), color);
        return align is { } a ? part.Set(nameof(Engine.UI.Label.Align), a.ToString()) : part;
    }

    public static DraftPart Rounded(this DraftPart part, double roundness) => part.Set(nameof(Engine.UI.Panel.Roundness), roundness);

    public static DraftPart Edged(this DraftPart part, string color, double width) =>
        part.Set(nameof(Engine.UI.Panel.BorderColor), color).Set(nameof(Engine.UI.Panel.BorderWidth), width);

    /// <summary>The pointer goes through to what lies under the widget.</summary>
    public static DraftPart PassThrough(this DraftPart part) => part.Set(nameof(Widget.BlocksPointer), false);

    public static DraftPart Wrapped(this DraftPart part) => part.Set(nameof(Engine.UI.Label.Wrap), true);
}
