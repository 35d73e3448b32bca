/*
 * Checks that StateHasher notices a change in a game's state, both when the work is spread over
 * frames (TakeStep) and when done in one go (Take). Two games are built from the same scene and
 * stepped alike, each with its own hasher, and their checks must agree on each frame. Then one
 * game is changed, and the part of the check that covers the change must differ within a bounded
 * number of frames.
 */
using System.Numerics;
using System.Text;
using Xunit;

namespace CityMissions.Engine.Tests;

public class StateHasherTests
{
    // Rows of 30 objects with 20 children each: 630 objects, a pass over three frames.
    private static GameRig City()
    {
        // The probe object comes first and gives the script-field case something to alter.
        var json = new StringBuilder("""{ "objects": [ { "name": "P", "components": [ { "type": "Probe", "Id": "p" } ] }""");
        for (int r = 0; r < 30; r++)
        {
            json.Append($$""", { "name": "R{{r}}", "children": [""");
            for (int c = 0; c < 20; c++) json.Append(c == 0 ? "" : ",").Append($$"""{ "name": "C{{c}}" }""");
            json.Append("] }");
        }
        json.Append("] }");
        var w = GameRig.EngineOnly(typeof(Probe));
        w.AddScene("A", json.ToString());
        Assert.True(w.Runtime.Boot());
        return w;
    }

    /// <summary>
    /// The scene and the object must exist; a mistyped path fails as a null reference.
    /// </summary>
    private static SceneObject Find(GameRig w, string path) => w.Runtime.CurrentScene!.Find(path)!;

    /// <summary>Each change, made at one frame to one of two games stepped alike, and the part of the check it must show in.</summary>
    public static TheoryData<string, int, Action<GameRig>> Changes => new()
    {
        { "an object moved late in the tree", 1, w => Find(w, "/R29/C19").Position += new Vector3(0, 0, 0.001f) },
        { "an object switched off early in the tree", 1, w => Find(w, "/R0/C1").SetActive(false) },
        { "an object renamed in the middle", 1, w => Find(w, "/R15").Name = "R15b" },
        { "a script's field", 2, w => Find(w, "/P").Require<Probe>().Id = "q" },
    };

    /// <summary>
    /// The part number picks which hash must differ: 1 in the object cases, 2 in the script-field
    /// case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_spread_check_shows_a_change_within_one_pass_and_twins_match_every_frame(string what, int part, Action<GameRig> change)
    {
        var a = City();
        var b = City();
        var ha = new StateHasher();
        var hb = new StateHasher();
        const int Before = 10;
        for (int f = 0; f < Before; f++)
        {
            a.Host.Step();
            b.Host.Step();
            // Agreement up to here means a later difference can only come from the change made
            // below.
            Assert.Equal(ha.TakeStep(a.Runtime), hb.TakeStep(b.Runtime));
        }
        change(b);
        int seen = -1;
        // Tries FramesPerPass + 2 steps at most, because the change may fall in the middle of a
        // pass, after its object has been visited.
        for (int f = 0; f <= StateHasher.FramesPerPass + 1 && seen < 0; f++)
        {
            a.Host.Step();
            b.Host.Step();
            var ca = ha.TakeStep(a.Runtime);
            var cb = hb.TakeStep(b.Runtime);
            if (ca.Part(part) != cb.Part(part)) seen = f;
        }
        Assert.True(seen >= 0, $"{what}: not seen within a pass");
        // The whole check, taken at once, sees it at once.
        Assert.NotEqual(ha.Take(a.Runtime).Part(part), hb.Take(b.Runtime).Part(part));
    }
}
