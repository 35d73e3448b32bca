/*
 * Checks how MotionPose moves a figure's shapes by reading each ShapeRenderer's Offset and Turn
 * while the Animator's Walk, Stumble and Look flags change. A test sets a flag, runs frames so
 * that the pose can follow, then compares with the rest offsets written in the scene. Swaying
 * motions are sampled over many frames and judged by their extremes, so no test depends on where
 * in a stride it starts.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Kits.Tests;

public class MotionPoseTests
{
    private static (GameRig World, Animator Animator, ShapeRenderer Body, ShapeRenderer Head) Make()
    {
        var w = GameRig.EngineOnly();
        // Must come before Start, which needs the assembly's types to build the components the
        // scene names.
        w.Runtime.Catalog.AddAssembly(typeof(MotionPose).Assembly);
        w.Start("""
            { "objects": [
              { "name": "Walker", "components": [
                { "type": "Animator", "Motion": "walk" },
                { "type": "ShapeRenderer", "Shape": "Cylinder", "Size": [0.5, 1.2, 0.5], "Offset": [0, 0.6, 0] },
                { "type": "ShapeRenderer", "Shape": "Sphere", "Size": [0.35, 0.35, 0.35], "Offset": [0, 1.45, 0] },
                { "type": "MotionPose" } ] } ] }
            """);
        var o = w.Find("/Walker");
        var shapes = new List<ShapeRenderer>();
        // The shapes come back in the order the scene lists them, cylinder then sphere, and the
        // returned tuple relies on it.
        o.GetComponentsInChildren(shapes);
        return (w, o.Require<Animator>(), shapes[0], shapes[1]);
    }

    [Fact]
    public void Walking_bobs_stumbling_leans_forward_from_the_feet_and_looking_moves_the_head()
    {
        var (w, a, body, head) = Make();
        w.Host.RunSeconds(1);
        Assert.Equal(1.45f, head.Offset.Y, 3); // standing still: at rest
        Assert.True(head.Turn.IsIdentity);

        a.SetBool("Walk", true);
        // Both start outside any offset the head can reach, so the first frame replaces them.
        float low = 9, high = -9;
        for (int i = 0; i < 90; i++)
        {
            w.Host.Step();
            low = MathF.Min(low, head.Offset.Y);
            high = MathF.Max(high, head.Offset.Y);
        }
        Assert.InRange(high - low, 0.03f, 0.2f);

        a.SetBool("Walk", false);
        a.SetBool("Stumble", true);
        w.Host.RunSeconds(1);
        // Leaning over the feet: the head moves forward (+Z) and down, further than the body.
        Assert.InRange(head.Offset.Z, 0.5f, 1.2f);
        // For a lean about the feet, forward travel is height times the sine of the angle. The
        // head at 1.45 m therefore goes further than the body at 0.6 m, and the range above stands
        // for a lean of roughly 20 to 56 degrees.
        Assert.True(head.Offset.Z > body.Offset.Z);
        Assert.True(head.Offset.Y < 1.45f);
        // Equal turns mean the figure tilts as one piece, with no bend at the neck.
        Assert.Equal(body.Turn, head.Turn);

        a.SetBool("Stumble", false);
        a.SetBool("Look", true);
        w.Host.RunSeconds(1);
        Assert.InRange(head.Offset.Z, -0.05f, 0.05f); // upright again
        float left = 9, right = -9;
        for (int i = 0; i < 180; i++)
        {
            w.Host.Step();
            left = MathF.Min(left, head.Offset.X);
            right = MathF.Max(right, head.Offset.X);
        }
        Assert.True(right - left > 0.1f);
        // Looking about belongs to the head alone; the body stays on its middle line.
        Assert.Equal(0f, body.Offset.X, 3);
    }

    [Fact]
    public void The_pose_holds_while_the_animator_is_switched_off()
    {
        var (w, a, _, head) = Make();
        a.SetBool("Stumble", true);
        w.Host.RunSeconds(0.2);
        a.Enabled = false;
        var held = head.Offset;
        // Stumble is still set, so a pose that went on following the flags could move in this
        // second. The comparison is exact, with no tolerance.
        w.Host.RunSeconds(1);
        Assert.Equal(held, head.Offset);
    }

    [Fact]
    public void Limbs_swing_from_their_tops_while_walking_arms_against_legs_and_still_when_standing()
    {
        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(MotionPose).Assembly);
        w.Start("""
            { "objects": [
              { "name": "Walker", "components": [
                { "type": "Animator", "Motion": "walk" },
                { "type": "ShapeRenderer", "Size": [0.17, 0.8, 0.2], "Offset": [-0.11, 0.4, 0] },
                { "type": "ShapeRenderer", "Size": [0.17, 0.8, 0.2], "Offset": [0.11, 0.4, 0] },
                { "type": "ShapeRenderer", "Size": [0.46, 0.6, 0.26], "Offset": [0, 1.1, 0] },
                { "type": "ShapeRenderer", "Size": [0.12, 0.6, 0.14], "Offset": [-0.3, 1.1, 0] },
                { "type": "MotionPose" } ] } ] }
            """);
        var o = w.Find("/Walker");
        var s = new List<ShapeRenderer>();
        o.GetComponentsInChildren(s);
        // Again in scene order. Negative X is the left side, and there is only one arm.
        var (leftLeg, rightLeg, torso, leftArm) = (s[0], s[1], s[2], s[3]);
        w.Host.RunSeconds(1);
        Assert.Equal(0f, leftLeg.Offset.Z, 3);

        o.Require<Animator>().SetBool("Walk", true);
        float widest = 0;
        for (int i = 0; i < 120; i++)
        {
            w.Host.Step();
            // Where each limb points, against the torso (which only bobs and leans): the legs go
            // opposite ways, the left arm with the right leg.
            float Swing(ShapeRenderer r) => Vector3.Transform(-Vector3.UnitY, r.Turn).Z - Vector3.Transform(-Vector3.UnitY, torso.Turn).Z;
            // Opposite swings have a product of zero or less, such as 0.2 times -0.2. The small
            // allowance covers rounding as the limbs pass through the middle.
            Assert.True(Swing(leftLeg) * Swing(rightLeg) <= 1e-6f);
            Assert.True(Swing(leftArm) * Swing(leftLeg) <= 1e-6f);
            widest = MathF.Max(widest, MathF.Abs(Swing(leftLeg) - Swing(rightLeg)));
            // Swung from the hip: the top of the leg stays near the hip while its middle moves.
            var top = leftLeg.Offset + Vector3.Transform(new Vector3(0, 0.4f, 0), leftLeg.Turn);
            // At rest the top is 0.4 + 0.4 = 0.8 m up; the range leaves room for the bob.
            Assert.InRange(top.Y, 0.75f, 0.95f);
        }
        // Each swing is the sine of an angle when the torso is upright, so legs swinging equally
        // reach about 9 to 37 degrees each way.
        Assert.InRange(widest, 0.3f, 1.2f);
    }
}
