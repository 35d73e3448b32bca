/*
 * Checks the Tpc component by playing it: each test starts a fresh rig from a small scene, presses
 * keys or moves the pointer through the runtime's input, steps the host, then reads where the body
 * ended up. Input stays set until changed, so a key counts as held for all the frames run in
 * between. Results are ranges because movement and turning build up over frames.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Kits.Tests;

public class TpcTests
{
    private static GameRig Make()
    {
        var w = GameRig.EngineOnly();
        // Must come before Start: the scene text names Tpc only as a string, so its assembly has
        // to be in the catalog by then.
        w.Runtime.Catalog.AddAssembly(typeof(Tpc).Assembly);
        w.Start("""
            { "objects": [
              { "name": "Tpc", "components": [ { "type": "Tpc" } ], "children": [
                { "name": "Body", "tag": "Player", "position": [0, 0, 0],
                  "components": [ { "type": "RigidBody", "Drag": 0, "Mass": 70 }, { "type": "Collider", "Shape": "Circle", "Size": [0.6, 1.8, 0.6] } ] },
                { "name": "Cam", "components": [ { "type": "Camera" } ] },
                { "name": "Hat" } ] } ] }
            """);
        return w;
    }

    /// <summary>
    /// The run lasts one second, so the metres along Z also read as average speed in metres per
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 2.2f, 2.6f)]   // walks
    [InlineData(0f, true, 5.2f, 5.8f)]    // runs with Shift
    [InlineData(100f, true, 0f, 0.001f)]  // held still however hard it is pushed
    public void Drag_decides_whether_the_character_moves(float drag, bool run, float minMetres, float maxMetres)
    {
        var w = Make();
        var body = w.Find("/Tpc/Body");
        body.Require<RigidBody>().Drag = drag;
        w.Runtime.Input.SetKey(Key.W, true);
        w.Runtime.Input.SetKey(Key.LeftShift, run);
        w.Runtime.Input.SetKey(Key.D, drag > 50); // and turning is held too
        w.Host.RunSeconds(1);
        Assert.InRange(body.Position.Z, minMetres, maxMetres);
        if (drag > 50) Assert.Equal(0f, body.Yaw, 2);
    }

    /// <summary>A tap of E turns a few degrees for a small correction; held, the turn comes up to its full speed.</summary>
    [Theory]
    [InlineData(0.1, 2f, 7f)]
    [InlineData(1.5, 140f, 170f)]
    public void A_held_turn_key_eases_in(double seconds, float minDegrees, float maxDegrees)
    {
        var w = Make();
        var body = w.Find("/Tpc/Body");
        w.Runtime.Input.SetKey(Key.E, true);
        w.Host.RunSeconds(seconds);
        w.Runtime.Input.SetKey(Key.E, false);
        w.Host.RunFrames(2);
        Assert.InRange(body.Yaw, minDegrees, maxDegrees);
    }

    [Fact]
    public void Mouse_turns_it_the_keys_stop_it_and_the_camera_follows_behind()
    {
        var w = Make();
        var body = w.Find("/Tpc/Body");
        // Gives the pointer a known starting place, so the 30 moves of 10 px below add up to a
        // turn of 75 degrees.
        w.Runtime.Input.SetPointerPosition(new Vector2(640, 360));
        w.Host.Step();
        for (int i = 0; i < 30; i++)
        {
            w.Runtime.Input.SetPointerPosition(new Vector2(640 + (i + 1) * 10, 360)); // to the right
            w.Host.Step();
        }
        w.Host.Step();
        Assert.InRange(body.Yaw, 70f, 80f); // 300 px at 0.25 degree a pixel, to the right
        w.Runtime.Input.SetKey(Key.W, true);
        w.Host.RunSeconds(1);
        w.Runtime.Input.SetKey(Key.W, false);
        w.Host.RunFrames(2);
        // Taken two frames after W is let go, so the check is that the body has stopped, not how
        // quickly it stops.
        var at = body.Position;
        w.Host.RunSeconds(1);
        Assert.True(Vector3.Distance(at, body.Position) < 0.01f);
        var cam = w.Find("/Tpc/Cam");
        var toBody = body.Position - cam.Position;
        // Height is dropped first, so only the bearing counts; a dot product above 0.9 allows
        // about 25 degrees off straight behind.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toBody.X, 0, toBody.Z)), body.Forward) > 0.9f);
        // The scene gives Body no children, so these limbs must have been built at run time.
        Assert.NotNull(body.FindPath("Limbs/LeftLeg"));
        // The worn part walked and turned with it.
        var hat = w.Find("/Tpc/Hat");
        Assert.True(Vector3.Distance(body.Position, hat.Position) < 0.001f);
        Assert.Equal(body.Yaw, hat.Yaw, 2);
    }
}
