namespace CityMissions.Engine;

public enum TextAlign { Left, Center, Right }
