namespace CityMissions.Game.Content.Traffic;

/// <summary>
/// What a person weighs in the physics, the player on foot, an enemy and a passer-by alike: a car of
/// a tonne and more shoves one aside and loses little speed, and nobody is blown about like paper.
/// </summary>
public static class HumanBody
{
    public const float Kilograms = 75f;
}
