/*
 * Builds the JSON text of a small gameplay scene and opens the game on it. SceneText first writes
 * the objects that the level controller needs, then any extra objects, and last the GM object,
 * whose fields point back at the others by path. Object names and paths are written separately, so
 * renaming an object means changing its path too. Field and Join turn an index into those paths,
 * and the two counts size the objects and the path arrays alike.
 */
using System.Text;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// A compact gameplay scene with every level controller field filled for seven levels and three
/// vehicles, plain objects in place of the kits' parts, and a body carrying the mission script.
/// Markers sit at distinct places so a test can tell where a body was put.
/// </summary>
public static class GameplayFixture
{
    /// <summary>
    /// Sizes the level objects, the cut scenes under each vehicle and the per-level path arrays
    /// together, so an index valid in one is valid in the others.
    /// </summary>
    public const int LevelCount = 7;
    public const int VehicleCount = 3;

    /// <summary>The gameplay scene the game ships, read once.</summary>
    public static string ShippedScene => _shipped ??= File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json"));

    /// <summary>
    /// Null until ShippedScene is first read; later reads return the same string, even if the file
    /// has changed since.
    /// </summary>
    private static string? _shipped;

    /// <param name="extra">More objects, each followed by a comma.</param>
    public static string SceneText(string extra = "")
    {
        // The text is joined by hand, so each piece must leave the commas and brackets right for
        // the next.
        var o = new StringBuilder();
        o.Append("{ \"objects\": [\n");
        o.Append("{ \"name\": \"Levels\", \"children\": [\n");
        for (int n = 0; n < LevelCount; n++)
        {
            // The comma goes before each item but the first, so the array never ends with one.
            if (n > 0) o.Append(",\n");
            // With two dollar signs, single braces are plain JSON and only doubled ones insert a
            // value. The tens digit of x tells the marker and the units digit the level: level 3
            // has Start at 13, CutPos at 23, End at 33, TpcPos at 43 and TpsPos at 53. The
            // rotations differ by marker too, so a test can check facing as well as place.
            o.Append($$"""
              { "name": "L{{n}}", "active": false, "children": [
                { "name": "Intro" },
                { "name": "Start", "position": [{{10 + n}}, 0, 1], "rotation": [0, 90, 0] },
                { "name": "CutPos", "active": false, "position": [{{20 + n}}, 0, 2], "rotation": [0, 45, 0] },
                { "name": "End", "position": [{{30 + n}}, 0, 3], "rotation": [0, 180, 0] },
                { "name": "Items", "active": false },
                { "name": "TpcPos", "position": [{{40 + n}}, 0, 4], "rotation": [0, 30, 0] },
                { "name": "EndAnim", "active": false },
                { "name": "Enemies", "active": false },
                { "name": "TpsPos", "position": [{{50 + n}}, 0, 5], "rotation": [0, 60, 0] }
              ] }
            """);
        }
        o.Append("] },\n");
        o.Append("{ \"name\": \"Vehicles\", \"children\": [\n");
        for (int v = 0; v < VehicleCount; v++)
        {
            if (v > 0) o.Append(",\n");
            // The vehicles share one spot at negative x, away from the level markers, so a vehicle
            // found at a marker must have been moved there.
            o.Append($$"""{ "name": "V{{v}}", "active": false, "position": [-5, 0, -5], "components": [ { "type": "RigidBody" } ] }""");
        }
        o.Append("] },\n");
        o.Append("{ \"name\": \"CutSeen\", \"children\": [\n");
        for (int v = 0; v < VehicleCount; v++)
        {
            if (v > 0) o.Append(",\n");
            o.Append($$"""{ "name": "C{{v}}", "children": [""");
            // Writes Cut0 to Cut6 under each vehicle, 21 inactive objects for three vehicles and
            // seven levels.
            for (int n = 0; n < LevelCount; n++) o.Append(n > 0 ? "," : "").Append($$"""{ "name": "Cut{{n}}", "active": false }""");
            o.Append("] }");
        }
        o.Append("] },\n");
        o.Append("""
          { "name": "VehicleCam", "components": [ { "type": "Camera", "enabled": false, "Priority": 5 } ] },
          { "name": "VehicleCntrl", "active": false },
          { "name": "Instruction", "children": [ { "name": "Panel", "active": false } ] },
          { "name": "LvlCom", "active": false },
          { "name": "LvlFail", "active": false },
          { "name": "Tpc", "active": false, "children": [
            { "name": "Body", "position": [-1, 0, -1], "components": [ { "type": "RigidBody" } ] },
            { "name": "Camera" },
            { "name": "Part" } ] },
          { "name": "TpcAnitr" },
          { "name": "Tps", "active": false, "children": [ { "name": "Body", "position": [-2, 0, -2] } ] },
          { "name": "Driver" },
          { "name": "Loading", "active": false },
          { "name": "PauPan", "active": false },
          { "name": "Skip", "active": false },
          { "name": "Net", "active": false },
          { "name": "Skip2", "active": false },
          { "name": "City" },
          { "name": "EneDie", "components": [ { "type": "AudioSource", "Clip": "enemy_death" } ] },
          { "name": "Horn", "components": [ { "type": "AudioSource", "Clip": "horn" } ] },
          { "name": "Rider", "components": [ { "type": "Player", "Gm": "/GM" } ] },
          { "name": "Volumes", "children": [
            { "name": "Mid", "tag": "MidTrigger" }, { "name": "End", "tag": "EndTrigger" },
            { "name": "Character", "tag": "Character" }, { "name": "CarSit", "tag": "CarSit" },
            { "name": "EndAnim", "tag": "EndAnimTrigger" }, { "name": "Fail", "tag": "Fail" },
            { "name": "Other", "tag": "Lamp" } ] },
          { "name": "Link", "components": [ { "type": "ShooterLink" } ] },
        """);
        // Lands between two objects, which is why each extra one needs its own trailing comma; an
        // empty string leaves the list valid.
        o.Append(extra);
        o.Append("{ \"name\": \"GM\", \"components\": [ { \"type\": \"GamePlay\"");
        // Field begins with a comma, so it can only follow a property already written, here the
        // type.
        Field(o, "Levels", n => $"/Levels/L{n}");
        // These two arrays are sized by vehicle rather than by level, so they cannot go through
        // Field.
        o.Append(", \"Players\": [").Append(Join(VehicleCount, v => $"\"/Vehicles/V{v}\"")).Append(']');
        o.Append(", \"CutSeen\": [").Append(Join(VehicleCount, v => $"\"/CutSeen/C{v}\"")).Append(']');
        Field(o, "LvlStrtAnim", n => $"/Levels/L{n}/Intro");
        Field(o, "LvlStrtPos", n => $"/Levels/L{n}/Start");
        Field(o, "CutSeenPos", n => $"/Levels/L{n}/CutPos");
        Field(o, "LvlEndPos", n => $"/Levels/L{n}/End");
        Field(o, "LvlItems", n => $"/Levels/L{n}/Items");
        Field(o, "TpcPos", n => $"/Levels/L{n}/TpcPos");
        Field(o, "LvlEndAnim", n => $"/Levels/L{n}/EndAnim");
        Field(o, "Enemy", n => $"/Levels/L{n}/Enemies");
        Field(o, "TpsPos", n => $"/Levels/L{n}/TpsPos");
        // Each name serves as both the field and the root object's path, as in "Skip": "/Skip", so
        // the two must match exactly.
        foreach (var name in new[] { "VehicleCam", "VehicleCntrl", "Instruction", "LvlCom", "LvlFail", "Tpc", "TpcAnitr", "Tps", "Driver",
                     "Loading", "PauPan", "Skip", "Net", "Skip2", "City", "EneDie", "Horn" })
            o.Append($", \"{name}\": \"/{name}\"");
        // Closes the component, its array, the GM object, the object list and the document, in
        // that order.
        o.Append(" } ] }\n] }\n");
        return o.ToString();
    }

    /// <summary>The game opened on one inline gameplay scene, offline, stepped at the frame length given.</summary>
    public static GameRig OnScene(string sceneText, double frameSeconds = 1.0 / 60.0) =>
        new(new RigOptions { SceneText = sceneText, Online = false, FrameSeconds = frameSeconds });

    /// <summary>
    /// For LvlEndPos this appends an array running from "/Levels/L0/End" to "/Levels/L6/End".
    /// </summary>
    private static void Field(StringBuilder o, string name, Func<int, string> path) =>
        o.Append($", \"{name}\": [").Append(Join(LevelCount, n => $"\"{path(n)}\"")).Append(']');

    private static string Join(int count, Func<int, string> item) => string.Join(", ", Enumerable.Range(0, count).Select(item));
}
