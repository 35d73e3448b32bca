using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.UI;

namespace CityMissions.Game.Menus;

/// <summary>Keeps exactly one of a few toggles on: the one last picked.</summary>
public sealed class ToggleGroup : Script
{
    [ArrayLength(2)]
    public Toggle[] Options = Array.Empty<Toggle>();

    /// <summary>Handler of each option's change, with the option's own index.</summary>
    public void Pick(int index)
    {
        for (int i = 0; i < Options.Length; i++) Options[i].IsOn = i == index;
    }
}
