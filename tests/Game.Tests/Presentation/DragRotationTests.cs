/*
 * Checks how far camerascript turns its object in each frame while the pointer drags, rests or has
 * been let go. A row's frame list is played by Drive, which returns the change in yaw per frame,
 * and AssertTurns compares that with the expected degrees. The turns must depend on frames alone,
 * so one test repeats the rule with another frame time and with the clock's time scale at 0.
 */
using System.Numerics;
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Presentation;

[Collection(SharedStatics.Collection)]
public class DragRotationTests
{
    private const string TurntableScene = """
        { "objects": [ { "name": "Turntable", "components": [ { "type": "camerascript" } ] } ] }
        """;

    // Frames: P = the pointer goes down, H<dx> = held and moved dx canvas units (Mouse X = dx / 10),
    // R = not held. Expected: the turn of each frame in degrees.
    [Theory]
    [InlineData("sum of the two latest values", "P H10 H20", new[] { 0, 1, 3f })]
    [InlineData("turning the other way", "P H-10 H-10", new[] { 0, -1, -2f })]
    [InlineData("moving then holding still", "P H10 H0 H0 R R", new[] { 0, 1, 1, 0, 0, 0f })]
    [InlineData("coasting after release", "P H10 H10 R R R", new[] { 0, 1, 2, 0.1f, 0.1f, 0.1f })]
    [InlineData("coasting the other way", "P H-10 R R", new[] { 0, -1, -0.1f, -0.1f })]
    [InlineData("a press stops coasting", "P H10 R R P R R", new[] { 0, 1, 0.1f, 0.1f, 0, 0, 0 })]
    [InlineData("a new drag adds the last value of the previous one", "P H10 R P H5", new[] { 0, 1, 0.1f, 0, 1.5f })]
    [InlineData("press and two still frames leave it still", "P H10 R P H0 H0 R R", new[] { 0, 1, 0.1f, 0, 1, 0, 0, 0f })]
    public void Each_frame_turns_by_the_drag_rule(string because, string frames, float[] turns)
    {
        var rig = GameplayFixture.OnScene(TurntableScene).Boot("GamePlay");
        // For "P H10 R P H5" the last turn is 1.5: H5 gives 0.5, and the 1 left from H10 is added,
        // since a press stops the turning but does not clear that value. A still frame pushes it
        // out, which is why two H0 frames turn by 1 and then 0.
        AssertTurns(turns, Drive(rig, frames), because);
    }

    [Theory]
    [InlineData(1.0 / 30.0, 1.0)]
    [InlineData(1.0 / 60.0, 0.0)]
    public void Angles_are_per_frame_whatever_the_frame_time_or_time_scale(double frameSeconds, double timeScale)
    {
        var rig = GameplayFixture.OnScene(TurntableScene, frameSeconds).Boot("GamePlay");
        rig.Runtime.Clock.TimeScale = timeScale;
        // H20 gives 2 per frame, so the second drag frame turns by 2 + 2 = 4. Coasting still runs
        // at 0.1, as after slower drags: it takes only its direction from the drag.
        AssertTurns(new[] { 0, 2, 4, 0.1f, 0.1f }, Drive(rig, "P H20 H20 R R"), "per frame");
    }

    /// <summary>
    /// Plays one step per frame and returns the turn each frame caused. The position carries over
    /// between steps, so P and R leave the pointer where the last H put it.
    /// </summary>
    private static float[] Drive(GameRig rig, string frames)
    {
        var table = rig.Find("/Turntable");
        var pos = new Vector2(640, 360);
        var steps = frames.Split(' ');
        var turns = new float[steps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            if (s[0] == 'H') pos.X += float.Parse(s.AsSpan(1));
            rig.Input.SetPointer(pos, s[0] != 'R');
            // Yaw is a running total, so the turn of a frame is the difference around it.
            float before = table.Yaw;
            rig.Frames(1);
            turns[i] = table.Yaw - before;
        }
        return turns;
    }

    /// <summary>
    /// Allows a difference below 0.001 degrees, because the turns come from subtracting float yaws
    /// and are rarely exact.
    /// </summary>
    private static void AssertTurns(float[] expected, float[] actual, string because)
    {
        bool same = expected.Length == actual.Length;
        // The loop ends at the first mismatch and is not entered when the lengths differ, so it
        // cannot read past the shorter array.
        for (int i = 0; same && i < expected.Length; i++) same = MathF.Abs(expected[i] - actual[i]) < 1e-3f;
        Assert.True(same, $"{because}: expected [{string.Join(", ", expected)}], turned [{string.Join(", ", actual)}]");
    }
}
