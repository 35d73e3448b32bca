using CityMissions.Engine.Objects;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// The line the player reads while a mission volume (or a level's enemies) is what they are after:
/// "Drive to the depot", "Two smugglers: take them down". The level designer's words, kept with the
/// object they name.
/// </summary>
public sealed class Objective : Component
{
    public string Text = "";
}
