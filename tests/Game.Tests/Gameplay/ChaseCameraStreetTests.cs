using System.Numerics;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>The chase camera in the shipped city, behind the car anywhere on its streets.</summary>
[Collection(SharedStatics.Collection)]
public class ChaseCameraStreetTests
{
    /// <summary>
    /// Along every street, in both lanes and hard by either kerb, driving straight or turned into a
    /// turn: the lens, and the room just round it, is never inside a tree, a lamp, a sign or an awning.
    /// </summary>
    [Fact]
    public void Anywhere_on_the_streets_the_chase_camera_keeps_out_of_trees_lamps_and_signs()
    {
        var w = GameplayRig.Open(0, sceneText: GameplayFixture.ShippedScene);
        w.Gm.StrtSkip();
        w.Host.Step();
        var city = w.Find("/City").Require<CityBlocks>();
        var blockers = w.Runtime.Services.Find<ICameraBlockers>()!;
        var car = w.Vehicle;
        Assert.NotNull(VehicleInput.Of(w.Runtime).ActiveVehicle);
        var cam = w.Gm.VehicleCam;
        var marker = new SceneObject("Spot");
        float kerb = city.Tile / 2 - 1.5f;
        var inside = new List<string>();
        int placed = 0;
        for (int r = 0; r < city.Rows; r++)
        for (int c = 0; c < city.Columns; c++)
        {
            if (city.At(c, r) != '.') continue;
            var centre = city.TileCentre(c, r);
            foreach (float heading in new[] { 0f, 90f, 180f, 270f })
            {
                var along = new Vector3(MathF.Sin(heading * MathF.PI / 180), 0, MathF.Cos(heading * MathF.PI / 180));
                // Only along the way the street runs.
                if (!city.TileAt(centre + along * city.Tile, out int nc, out int nr) || city.At(nc, nr) != '.') continue;
                var right = new Vector3(along.Z, 0, -along.X);
                foreach (float across in new[] { -kerb, -3f, 3f, kerb })
                foreach (float turn in new[] { -30f, 0f, 30f })
                {
                    marker.Position = centre + right * across;
                    marker.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (heading + turn) * MathF.PI / 180);
                    car.PlaceAt(marker);
                    w.Host.Step();
                    w.Host.Step();
                    placed++;
                    var p = cam.Position;
                    const float Near = 0.3f; // the lens's near plane: closer than this a shape is cut open
                    bool hit = blockers.Inside(p);
                    for (int k = 0; k < 3 && !hit; k++)
                    {
                        var d = k == 0 ? Vector3.UnitX * Near : k == 1 ? Vector3.UnitY * Near : Vector3.UnitZ * Near;
                        hit = blockers.Inside(p + d) || blockers.Inside(p - d);
                    }
                    if (hit) inside.Add($"tile {c},{r} heading {heading + turn} at {across:F1} m: lens at ({p.X:F1}, {p.Y:F1}, {p.Z:F1})");
                }
            }
        }
        Assert.True(placed > 300, $"only {placed} places tried");
        Assert.True(inside.Count == 0, $"{inside.Count} of {placed}:\n" + string.Join("\n", inside.Take(20)));
    }
}
