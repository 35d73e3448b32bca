using CityMissions.Engine.Objects;
using CityMissions.Engine.UI;

namespace CityMissions.Engine.Scenes.Building;

/// <summary>
/// One component of an object written in code: the component's type name and its fields in the
/// order given. Field values are texts, numbers, true/false, <see cref="DraftHandler"/>s or arrays of those.
/// </summary>
public sealed class DraftPart
{
    private readonly List<KeyValuePair<string, object>> _fields = new();

    public DraftPart(string type) => Type = type;

    /// <summary>A part for component class T, named as the loader's catalog names it.</summary>
    public static DraftPart Of<T>() where T : Component => new(typeof(T).Name);

    public string Type { get; }
    public bool? Enabled { get; private set; }
    public IReadOnlyList<KeyValuePair<string, object>> Fields => _fields;

    /// <summary>Sets a field; setting it again replaces the value where it first stood.</summary>
    public DraftPart Set(string field, object value)
    {
        int at = _fields.FindIndex(f => f.Key == field);
        if (at >= 0) _fields[at] = new(field, value);
        else _fields.Add(new(field, value));
        return this;
    }

    /// <summary>Sets a widget's anchors and offsets.</summary>
    public DraftPart Placed(DraftPlace place) =>
        Set(nameof(Widget.Anchor), place.Anchor).Set(nameof(Widget.Offsets), place.Offsets);

    /// <summary>Writes the component's "enabled" flag; components without one start enabled.</summary>
    public DraftPart Switched(bool enabled) { Enabled = enabled; return this; }
}
