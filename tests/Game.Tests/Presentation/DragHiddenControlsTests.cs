/*
 * Checks that the on-screen controls vanish during a drag and come back when it ends. The scene
 * holds a controls panel and a transparent drag area whose HideUIOnDrag points at that panel by
 * its path. The test feeds one pointer position per frame and notes after each frame whether the
 * controls are active.
 */
using System.Numerics;
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Presentation;

[Collection(SharedStatics.Collection)]
public class DragHiddenControlsTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Controls", "components": [ { "type": "Panel", "Anchor": [0, 1, 0, 1], "Offsets": [20, -220, 220, -20] } ] },
          { "name": "DragArea", "components": [
            { "type": "Panel", "Anchor": [0.3, 0, 1, 1], "Offsets": [0, 0, 0, 0], "Color": "#00000000" },
            { "type": "HideUIOnDrag", "uiElements": "/Controls" } ] }
        ] }
        """;

    // Pointer x per frame (null: released), and whether the controls show after each frame.
    [Theory]
    [InlineData("a press that hardly moves", new[] { 640f, 642f, 644f, float.NaN }, new[] { true, true, true, true })]
    [InlineData("a drag", new[] { 640f, 643f, 660f, 700f, 700f, float.NaN, float.NaN }, new[] { true, true, false, false, false, true, true })]
    public void Controls_hide_while_a_drag_moves_and_return_when_it_ends(string because, float[] xs, bool[] shown)
    {
        var rig = GameplayFixture.OnScene(Scene).Boot("GamePlay");
        var controls = rig.Find("/Controls");
        var seen = new bool[xs.Length];
        // Keeps the last held position, so that a release happens where the pointer was and NaN
        // never reaches the input.
        float last = xs[0];
        for (int i = 0; i < xs.Length; i++)
        {
            bool held = !float.IsNaN(xs[i]);
            if (held) last = xs[i];
            rig.Input.SetPointer(new Vector2(last, 360), held);
            rig.Frames(1);
            seen[i] = controls.ActiveSelf;
        }
        // Four units of movement in all, 640 to 644, leave the controls showing, while the jump to
        // 660 hides them. Holding still at 700 keeps them hidden, and the first released frame
        // brings them back. SequenceEqual also fails if a row's two arrays differ in length.
        Assert.True(shown.AsSpan().SequenceEqual(seen), because + ": " + string.Join(",", seen));
    }
}
