/*
 * Horizontal text placements; a Label starts with Center unless set otherwise.
 */
namespace CityMissions.Engine.UI;
public enum TextAlign { Left, Center, Right }
