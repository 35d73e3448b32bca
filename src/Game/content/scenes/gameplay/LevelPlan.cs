namespace CityMissions.Game.Content.Scenes.Gameplay;
/// <summary>
/// Where a level happens: the vehicle's start, the mid cut scene's place, the end, the on-foot and
/// shooter starts (each a point and a heading), and the route's trigger volumes in the order met.
/// </summary>
internal sealed record LevelPlan(
    (double[] Pos, double Yaw) Start,
    (double[] Pos, double Yaw) Cut,
    (double[] Pos, double Yaw) End,
    (double[] Pos, double Yaw) Tpc,
    (double[] Pos, double Yaw) Tps,
    (string Name, string Tag, double[] Pos)[] Route);
