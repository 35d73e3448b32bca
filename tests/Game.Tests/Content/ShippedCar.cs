using System.Reflection;
using CityMissions.Game.Tests.Gameplay;

namespace CityMissions.Game.Tests.Content;

/// <summary>One garage car with the handling, mass and drag the shipped scene gives it, alone on open ground.</summary>
internal static class ShippedCar
{
    private static readonly string RealScene = File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json"));

    /// <summary>The rig, with the car at /Car heading north (+z) at the origin.</summary>
    public static GameRig Open(int vehicle)
    {
        var shipped = GameplayRig.Open(0, vehicle, sceneText: RealScene).Gm.Players[vehicle];
        var handling = shipped.Require<Vehicle>();
        var body = shipped.Require<RigidBody>();
        var box = shipped.Require<Collider>();

        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(Vehicle).Assembly);
        w.Start(FormattableString.Invariant($$"""
            { "objects": [
              { "name": "Car", "components": [ { "type": "RigidBody", "Mass": {{body.Mass}}, "Drag": {{body.Drag}}, "AngularDrag": {{body.AngularDrag}} },
                  { "type": "Collider", "Size": [{{box.Size.X}}, {{box.Size.Y}}, {{box.Size.Z}}] }, { "type": "Vehicle" } ] },
              { "name": "Controls", "components": [ { "type": "VehicleCntrl" } ] }
            ] }
            """));
        var here = w.Find("/Car").Require<Vehicle>();
        foreach (var f in typeof(Vehicle).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(float)) f.SetValue(here, f.GetValue(handling));
        return w;
    }
}
