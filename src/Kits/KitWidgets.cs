using CityMissions.Engine.Objects;
using CityMissions.Engine.UI;

namespace CityMissions.Kits;

/// <summary>Building help for the kits' own widgets.</summary>
internal static class KitWidgets
{
    /// <summary>Puts a widget on a new child object of the given name and hands the widget back.</summary>
    public static T Add<T>(SceneObject parent, string name, T widget) where T : Widget
    {
        var o = new SceneObject(name);
        o.AddComponent(widget);
        parent.AddChild(o);
        return widget;
    }
}
