/*
 * Adds two scenario commands that finish parts of a level by driving simulated player input. Both
 * find the controller of the level in play, build a helper that writes input, then loop: test the
 * goal, let the helper set this frame's keys and pointer, step one frame. The loop ends when the
 * goal holds, a frame step fails or the time limit, converted to a frame count, is used up. The
 * helper's input is released on the way out in each case.
 */
using System.Globalization;
using System.Numerics;
using CityMissions.Engine.Automation;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;
using CityMissions.Game.Gameplay;

namespace CityMissions.Game.Automation;

/// <summary>
/// Scenario commands that play a level through the player's own inputs:
/// <c>goto TAG [TIMEOUT]</c> steers whatever the player controls to the nearest active object
/// tagged TAG until that volume fires (its step switches it off); <c>fight [TIMEOUT]</c> aims and
/// fires at the nearest enemy still standing until none is left.
/// </summary>
public static class MissionCommands
{
    public const double DefaultGotoSeconds = 120;
    public const double DefaultFightSeconds = 120;

    /// <summary>
    /// The argument checks yield null when there is nothing to object to, which includes an omitted
    /// timeout, and a message otherwise.
    /// </summary>
    public static void Register(ScenarioCommands commands)
    {
        commands.Add(new ScenarioCommand("goto", 1, 2, Goto, a => a.Count > 1 ? Seconds(a[1]) : null, RunsFrames: true, Usage: "goto TAG [TIMEOUT]"));
        commands.Add(new ScenarioCommand("fight", 0, 1, Fight, a => a.Count > 0 ? Seconds(a[0]) : null, RunsFrames: true, Usage: "fight [TIMEOUT]"));
    }

    /// <summary>
    /// NaN fails the test v &gt; 0 and infinity fails IsFinite, so a timeout that passes gives a
    /// finite, positive limit.
    /// </summary>
    private static string? Seconds(ScenarioArgument a) =>
        double.TryParse(a.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v) ? null : $"'{a.Text}' is not a number of seconds";

    /// <summary>
    /// Parse throws on malformed text, so this relies on Seconds having accepted the argument
    /// beforehand.
    /// </summary>
    private static double Limit(IReadOnlyList<ScenarioArgument> a, int at, double fallback) =>
        a.Count > at ? double.Parse(a[at].Text, CultureInfo.InvariantCulture) : fallback;

    /// <summary>
    /// The instance is static and can outlive its scene, so it counts only if its object belongs to
    /// the scene running now.
    /// </summary>
    private static GamePlay? Controller(ScenarioContext ctx)
    {
        var gm = GamePlay.instance;
        return gm != null && gm.Object.Scene == ctx.Runtime.CurrentScene ? gm : null;
    }

    private static StepResult Goto(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        string tag = a[0].Text;
        double limit = Limit(a, 1, DefaultGotoSeconds);
        var gm = Controller(ctx);
        if (gm == null) return StepResult.Fail("no level is being played");
        var pilot = new MissionPilot(ctx.Runtime, gm);
        // With no body under control, as in a cut scene, "nearest" is measured from the world
        // origin.
        var from = pilot.Controlled?.Position ?? Vector3.Zero;
        // The target is chosen once, so the command waits for this very object even if another
        // with the same tag comes closer later.
        var target = Nearest(ctx.Runtime, tag, from);
        if (target == null) return StepResult.Fail($"no active object tagged \"{tag}\"");
        pilot.KeepOff(OtherSteps(ctx.Runtime, target));

        // The small subtraction absorbs floating-point error: 120 s at 60 frames a second gives
        // 7200 frames, even if the quotient lands a hair above that.
        long frames = (long)Math.Ceiling(limit / ctx.Host.FrameSeconds - 1e-9);
        try
        {
            for (long i = 0; i < frames; i++)
            {
                if (!target.ActiveInScene) return StepResult.Pass;
                pilot.SteerTo(target.Position);
                var r = ctx.StepFrame();
                if (!r.Passed) return r;
            }
        }
        finally
        {
            // Without this, keys held by the last SteerTo would stay down for whatever the
            // scenario does next.
            pilot.Release();
        }
        // The loop tests before stepping, so the effect of its last frame is seen only here.
        if (!target.ActiveInScene) return StepResult.Pass;
        var body = pilot.Controlled;
        string where = body == null ? "nothing under control" : $"{body.Path} at {Show(body.Position)}, {Vector3.Distance(body.Position, target.Position):0.#} m away";
        return StepResult.Fail($"\"{tag}\" at {target.Path} not reached within {limit} s: {where}");
    }

    /// <summary>
    /// Passes without stepping a frame if nobody is standing at the start, for instance when the
    /// enemy group is empty or inactive.
    /// </summary>
    private static StepResult Fight(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        double limit = Limit(a, 0, DefaultFightSeconds);
        var gm = Controller(ctx);
        if (gm == null) return StepResult.Fail("no level is being played");
        var gunner = new MissionGunner(ctx.Runtime, gm);
        long frames = (long)Math.Ceiling(limit / ctx.Host.FrameSeconds - 1e-9);
        try
        {
            for (long i = 0; i < frames; i++)
            {
                if (!gunner.AnyStanding()) return StepResult.Pass;
                gunner.Engage();
                var r = ctx.StepFrame();
                if (!r.Passed) return r;
            }
        }
        finally
        {
            gunner.Release();
        }
        return gunner.AnyStanding() ? StepResult.Fail($"{gunner.Standing()} enemies still standing after {limit} s") : StepResult.Pass;
    }

    // The volumes that move a level on; driving through one on the way to another would change the level under the scenario.
    private static readonly string[] StepTags = { "MidTrigger", "EndTrigger", "EndAnimTrigger" };

    /// <summary>Where the level's other active step volumes stand.</summary>
    private static List<Vector3> OtherSteps(GameRuntime rt, SceneObject target)
    {
        var places = new List<Vector3>();
        foreach (var root in rt.Roots()) Visit(root);
        return places;

        void Visit(SceneObject o)
        {
            // An inactive object ends the descent, so its children are not visited either.
            if (!o.ActiveInScene) return;
            if (o != target && Array.IndexOf(StepTags, o.Tag) >= 0) places.Add(o.Position);
            for (int i = 0; i < o.ChildCount; i++) Visit(o.Child(i));
        }
    }

    /// <summary>The nearest object with the tag that is active in the scene.</summary>
    public static SceneObject? Nearest(GameRuntime rt, string tag, Vector3 from)
    {
        // Squared distances order the same way as real ones. On a tie the strict comparison keeps
        // the object visited first, and null remains if nothing matches.
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var root in rt.Roots()) Visit(root);
        return best;

        void Visit(SceneObject o)
        {
            if (!o.ActiveInScene) return;
            if (o.Tag == tag)
            {
                float d = Vector3.DistanceSquared(o.Position, from);
                if (d < bestDistance) { bestDistance = d; best = o; }
            }
            for (int i = 0; i < o.ChildCount; i++) Visit(o.Child(i));
        }
    }

    /// <summary>
    /// Shows ground position only, leaving out the height Y, with a decimal point whatever the
    /// machine's culture.
    /// </summary>
    private static string Show(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Z:0.#})");
}
