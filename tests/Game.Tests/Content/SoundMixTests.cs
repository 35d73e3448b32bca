/*
 * Drives a car through small scenes one frame at a time and checks its sounds by measuring the
 * samples of an offline mix. Make builds a fresh rig with its own mix, so no run hears another.
 * Hold works the throttle and returns a sample position, which the tests use to cut the mix into
 * stretches. Crossings and Peak measure such stretches, while other tests read the mix's level for
 * each clip. Most checks compare two measurements by ratio, with a small floor where silence could
 * otherwise pass.
 */
using Xunit;

namespace CityMissions.Game.Tests;

/// <summary>What a player hears, measured on the offline mix of the game's own clips through the kits.</summary>
[Collection(SharedStatics.Collection)]
public sealed class SoundMixTests
{
    /// <summary>
    /// Not valid JSON until Make fills in WALL and ENGINE. ENGINE follows the last component with
    /// no comma, so its replacement must bring its own comma or be empty.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Car", "tag": "Player", "position": [0, 0, 0],
            "components": [ { "type": "RigidBody", "Drag": 0.01, "Mass": 1200 }, { "type": "Collider", "Size": [2, 1, 4.2] }, { "type": "Vehicle" } ENGINE ] },
          { "name": "Wall", "position": [0, 0, WALL], "components": [ { "type": "Collider", "Size": [30, 3, 1] } ] },
          { "name": "Cam", "position": [0, 8, -10], "components": [ { "type": "Camera" } ] },
          { "name": "Controls", "components": [ { "type": "VehicleCntrl" } ] }
        ] }
        """;

    private static (GameRig Rig, AudioMixdown Mix) Make(bool engine)
    {
        var w = GameRig.EngineOnly();
        // The scene names the Vehicle type and the engine clip, so the catalog and the assets are
        // filled before Start.
        w.Runtime.Catalog.AddAssembly(typeof(Vehicle).Assembly);
        AudioContent.Register(w.Runtime.Assets);
        var mix = new AudioMixdown(w.Runtime, SoundEffects.SampleRate, expectSeconds: 20);
        w.Start(Scene.Replace("WALL", engine ? "900" : "60").Replace("ENGINE", engine ? ", { \"type\": \"AudioSource\", \"Clip\": \"engine\", \"Loop\": true }" : ""));
        return (w, mix);
    }

    // The engine's car has the road to itself; the other meets a wall 60 m on.
    /// <summary>Holds the throttle to a speed for a while; returns where the mix stood when it began.</summary>
    private static int Hold(GameRig w, AudioMixdown mix, float speed, double seconds)
    {
        var car = w.Find("/Car").Require<Vehicle>();
        int from = mix.Length;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            // Pressing W only below the target makes the speed hover there. The key keeps its last
            // state on return, so a caller that wants to coast must release it.
            w.Runtime.Input.SetKey(Key.W, car.ForwardSpeed < speed);
            w.Host.Step();
        }
        return from;
    }

    /// <summary>Sign changes a second: for one note and its overtones it rises as the note does.</summary>
    private static double Crossings(ReadOnlySpan<float> s, int sampleRate)
    {
        int n = 0;
        // Zero counts as positive. A pure 100 Hz tone changes sign about 200 times a second.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n * (double)sampleRate / s.Length;
    }

    /// <summary>
    /// The largest swing to either side of zero; an empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    [Fact]
    public void The_engine_note_heard_in_the_mix_climbs_with_the_speed()
    {
        var (w, mix) = Make(engine: true);
        var car = w.Find("/Car").Require<Vehicle>();
        Hold(w, mix, 0.5f, 1);
        int slowAt = Hold(w, mix, 8f, 3);
        int fastAt = Hold(w, mix, 25f, 6);
        var all = mix.Mix;
        int second = mix.SampleRate;
        // Each position marks where the next hold began, so the half second before it is the end
        // of the previous hold, when the speed has had time to settle.
        double idle = Crossings(all.Slice(slowAt - second / 2, second / 2), second);
        double slow = Crossings(all.Slice(fastAt - second / 2, second / 2), second);
        double fast = Crossings(all.Slice(mix.Length - second / 2, second / 2), second);
        Assert.True(car.ForwardSpeed > 20f, $"only {car.ForwardSpeed} m/s");
        // An idle of 100 needs a slow figure above 130, and a slow figure of 140 then needs a fast
        // one above 210.
        Assert.True(idle * 1.3 < slow && slow * 1.5 < fast, $"crossings a second {idle:F0} -> {slow:F0} -> {fast:F0}");
    }

    [Fact]
    public void A_crash_is_louder_the_faster_the_car_hits()
    {
        var peaks = new List<float>();
        foreach (float speed in new[] { 5f, 10f, 20f })
        {
            var (w, mix) = Make(engine: false);
            var car = w.Find("/Car").Require<Vehicle>();
            // At 5 m/s the road to the wall takes nearly all of the twelve seconds, so a shorter
            // hold could end before the slowest crash.
            int from = Hold(w, mix, speed, 12);
            // W stays down against the wall after the crash, and that pushing must not count as
            // further bumps.
            Assert.Equal(1, car.Bumps);
            // The accepted ranges, 3 to 6, 8 to 11 and 18 to 21 m/s, do not overlap, so the three
            // peaks belong to distinct impact speeds.
            Assert.InRange(car.LastBumpSpeed, speed - 2f, speed + 1f);
            peaks.Add(Peak(mix.Mix[from..]));
        }
        Assert.True(peaks[0] > 0.01f && peaks[0] * 1.5f < peaks[1] && peaks[1] * 1.3f < peaks[2], string.Join(" < ", peaks));
    }

    /// <summary>Squeal heard over two seconds after reaching 14 m/s with one key held, or 0 when none was.</summary>
    private static float SquealAt14(Key held)
    {
        var (w, mix) = Make(engine: true); // the open road
        var car = w.Find("/Car").Require<Vehicle>();
        Hold(w, mix, 14f, 4);
        w.Runtime.Input.SetKey(Key.W, false);
        w.Runtime.Input.SetKey(held, true);
        w.Host.RunSeconds(2);
        Assert.True(car.Bumps == 0, "met the wall");
        return mix.Levels.TryGetValue("squeal", out var l) ? l.Rms : 0f;
    }

    [Fact]
    public void The_handbrake_squeals_louder_than_a_gentle_turn()
    {
        float turn = SquealAt14(Key.A), handbrake = SquealAt14(Key.Space);
        // The floor matters when the turn is silent, as any faint squeal would then pass the
        // ratio.
        Assert.True(handbrake > 0.05f && handbrake > turn * 2f, $"squeal rms: turn {turn:F3}, handbrake {handbrake:F3}");
    }

    [Fact]
    public void The_sound_level_scales_play_but_not_the_music_nor_the_click_that_sets_it()
    {
        var rms = new List<(float Engine, float Music, float Click)>();
        foreach (float level in new[] { 1f, 0.5f })
        {
            var (w, mix) = Make(engine: true);
            var car = w.Find("/Car");
            var music = car.AddComponent(new AudioSource { Clip = w.Runtime.Assets.Clip("music_gameplay"), Loop = true, Volume = 0.4f });
            var click = car.AddComponent(new AudioSource { Clip = w.Runtime.Assets.Clip("click"), FollowsEffectsVolume = false });
            // Set before the drive, so the whole hold is heard at one level.
            w.Runtime.EffectsVolume = level;
            music.Play();
            Hold(w, mix, 8f, 2);
            click.Play();
            w.Host.RunSeconds(0.2);
            rms.Add((mix.Levels["engine"].Rms, mix.Levels["music_gameplay"].Rms, mix.Levels["click"].Rms));
        }
        // Dividing the runs cancels each clip's own loudness: an engine at 0.2 in full must fall
        // to between 0.09 and 0.11.
        Assert.InRange(rms[1].Engine / rms[0].Engine, 0.45f, 0.55f);
        Assert.InRange(rms[1].Music / rms[0].Music, 0.99f, 1.01f);
        Assert.InRange(rms[1].Click / rms[0].Click, 0.99f, 1.01f);
    }

    [Fact]
    public void A_one_shot_finishes_in_the_mix_when_its_clip_runs_out()
    {
        var (w, mix) = Make(engine: false);
        var car = w.Find("/Car");
        var splash = car.AddComponent(new AudioSource { Clip = w.Runtime.Assets.Clip("splash") });
        splash.Play();
        // The two checks, at 1.3 and 1.5 seconds, bracket the moment the clip runs out.
        w.Host.RunSeconds(1.3);
        Assert.True(splash.Playing);
        w.Host.RunSeconds(0.2);
        Assert.False(splash.Playing);
        // Shows that the splash reached the mix, not just that its playing state ended.
        Assert.True(Peak(mix.Mix) > 0.1f);
    }
}
