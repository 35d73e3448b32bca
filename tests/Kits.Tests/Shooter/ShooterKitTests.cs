using System.Numerics;
using Xunit;

namespace CityMissions.Kits.Tests;

public class ShooterKitTests
{
    private static string Scene(string enemyNames, float distance, bool wall = false)
    {
        var names = enemyNames.Split(',');
        var placed = new (string, float, float)[names.Length];
        for (int i = 0; i < names.Length; i++) placed[i] = (names[i], (i - (names.Length - 1) / 2f) * 8f, distance);
        return Scene(placed, wall);
    }

    /// <summary>The shooter at the origin looking along +Z, the enemies where given (x, z), facing it; a wall across at z 5 (or where given).</summary>
    private static string Scene((string Name, float X, float Z)[] placed, bool wall = false, float wallZ = 5, float wallWidth = 30)
    {
        var enemies = new List<string>();
        foreach (var (name, x, z) in placed)
            enemies.Add($$"""{ "name": "{{name}}", "position": [{{x}}, 0, {{z}}], "rotation": [0, 180, 0], "components": [ { "type": "RigidBody", "Drag": 0, "Mass": 80 }, { "type": "Collider", "Shape": "Circle", "Size": [0.8, 1.8, 0.8] }, { "type": "Enemy" } ] }""");
        string wallJson = wall ? $$"""{ "name": "Wall", "position": [0, 0, {{wallZ}}], "components": [ { "type": "Collider", "Size": [{{wallWidth}}, 3, 1] } ] },""" : "";
        return $$"""
            { "objects": [
              {{wallJson}}
              { "name": "Tps", "components": [ { "type": "Tps" } ], "children": [
                { "name": "Body", "tag": "Player", "components": [ { "type": "RigidBody", "Drag": 0, "Mass": 80 }, { "type": "Collider", "Shape": "Circle", "Size": [0.8, 1.8, 0.8] } ] },
                { "name": "Cam", "components": [ { "type": "Camera" } ] } ] },
              { "name": "Hud", "components": [ { "type": "ShooterHud" } ] },
              { "name": "Enemies", "children": [ {{string.Join(",", enemies)}} ] } ] }
            """;
    }

    /// <summary>
    /// Two guards side by side; and the park's six as the player meets them, by a newcomer who takes
    /// a few seconds to find them before the first shot: one who aims straight at a figure, a few
    /// degrees off, and one who steers a mouse onto it by eye, over- and undershooting, looking five
    /// times a second, or only every half second or second and then seeing the figure where it was
    /// a third or half a second before.
    /// </summary>
    public static TheoryData<string, double, int, double, string> Fights => new()
    {
        { "two", 0, 7, 90, "aims" },
        { "six", 8, 7, 180, "aims" },
        { "six", 8, 6, 180, "mouse" },
        { "six", 8, 8, 180, "slow mouse" },
        { "six", 8, 8, 180, "slower mouse" },
    };

    private static bool Plays(string player, GameRig w, int seed, double findSeconds, double limitSeconds) => player switch
    {
        "aims" => Newcomer.AimsRoughly(w, seed, findSeconds, limitSeconds),
        "mouse" => Newcomer.SteersTheMouse(w, seed, findSeconds, limitSeconds),
        "slow mouse" => Newcomer.SteersTheMouse(w, seed, findSeconds, limitSeconds, lookFrames: 30, lagFrames: 18),
        _ => Newcomer.SteersTheMouse(w, seed, findSeconds, limitSeconds, lookFrames: 60, lagFrames: 30),
    };

    private static string FightScene(string fight, int seed) => fight == "two"
        ? Scene($"Guard{seed}a,Guard{seed}b", 22)
        : Scene(new (string, float, float)[]
        {
            ($"P{seed}a", -14, 30), ($"P{seed}b", 14, 30), ($"P{seed}c", 0, 48),
            ($"P{seed}d", -32, 16), ($"P{seed}e", 32, 16), ($"P{seed}f", 0, 62),
        });

    /// <summary>The crosshair this many degrees to the right of a point, turned about the shooter.</summary>
    private static void Beside(Tps tps, Vector3 point, float degrees) =>
        tps.AimAt(tps.Body.Position + Vector3.Transform(point - tps.Body.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * KitMath.DegToRad)));

    private static GameRig Make(string scene)
    {
        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(Tps).Assembly);
        w.Start(scene);
        return w;
    }

    [Theory]
    [MemberData(nameof(Fights))]
    public void A_newcomer_wins_most_fights_but_takes_damage(string fight, double findSeconds, int leastWins, double limitSeconds, string player)
    {
        int wins = 0, hurt = 0;
        for (int i = 0; i < 10; i++)
        {
            var w = Make(FightScene(fight, i));
            if (Plays(player, w, i, findSeconds, limitSeconds)) wins++;
            if (w.Script<Tps>().Health < 100) hurt++;
        }
        Assert.True(wins >= leastWins, $"won {wins} of 10");
        Assert.True(hurt >= 7, $"hurt in only {hurt} of 10: the enemies do not shoot back");
    }

    [Fact]
    public void A_crowd_fires_a_couple_at_a_time_and_hands_the_turns_on()
    {
        // A player who cannot fall, so the crowd goes on through its turns.
        var w = Make(FightScene("six", 0).Replace("""{ "type": "Tps" }""", """{ "type": "Tps", "MaxHealth": 100000 }"""));
        var tps = w.Script<Tps>();
        var world = ShooterWorld.Of(w.Runtime);
        var enemies = new List<Enemy>();
        w.Find("/Enemies").GetComponentsInChildren(enemies);
        int most = 0;
        for (int i = 0; i < 40 * 60 && !tps.IsDead; i++)
        {
            w.Host.Step();
            most = Math.Max(most, world.Firing);
        }
        Assert.Equal(world.FiringTurns, most);
        int fired = enemies.Count(e => e.ShotsFired > 0);
        Assert.True(fired >= 4, $"only {fired} of six ever fired: turns are not handed on");
    }

    [Fact]
    public void Each_enemy_death_hides_its_bar_before_telling_the_game_and_the_player_death_comes_after_its_own_handling()
    {
        var w = Make(Scene("A,B", 15));
        var seen = new List<string>();
        var events = ShooterEvents.Of(w.Runtime);
        var tps = w.Script<Tps>();
        events.EnemyDied += () =>
        {
            foreach (var e in ShooterWorld.Of(w.Runtime).Enemies)
                if (e.IsDead) seen.Add($"{e.Object.Name} bar {(e.HealthBar.ActiveSelf ? "shown" : "hidden")}");
        };
        events.PlayerDied += () => seen.Add($"player dead={tps.IsDead} health<=0={tps.Health <= 0}");
        w.Host.Step();
        var a = (Enemy)w.Find("/Enemies/A").Require<Enemy>();
        a.TakeDamage(60);
        Assert.Empty(seen);
        a.TakeDamage(60);
        a.TakeDamage(60); // already dead: nothing more
        Assert.Equal(new[] { "A bar hidden" }, seen);

        seen.Clear();
        tps.TakeDamage(99);
        Assert.Empty(seen);
        tps.TakeDamage(1); // exactly 0 counts
        tps.TakeDamage(5);
        Assert.Equal(new[] { "player dead=True health<=0=True" }, seen);
    }

    [Fact]
    public void Shots_empty_the_magazine_reload_by_themselves_and_a_wall_stops_them()
    {
        var w = Make(Scene("A", 20, wall: true));
        var tps = w.Script<Tps>();
        var hud = w.Script<ShooterHud>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        w.Host.Step();
        for (int i = 0; i < 24 * 20; i++)
        {
            tps.AimAt(enemy.Object.Position);
            tps.PullTrigger();
            w.Host.Step();
            if (tps.Reloading) break;
        }
        Assert.Equal(0, tps.Ammo);
        Assert.Equal(24, tps.ShotsFired);
        Assert.Equal(100f, enemy.Health); // every shot hit the wall
        w.Host.Step();
        Assert.Equal("reloading", hud.BulletText);
        w.Host.RunSeconds(tps.ReloadSeconds + 0.05);
        Assert.Equal(24, tps.Ammo);
        Assert.Equal(tps.ReserveAmmo - 24, tps.Reserve);
        Assert.Equal($"24 / {tps.ReserveAmmo - 24}", hud.BulletText);

        w.Find("/Wall").SetActive(false);
        w.Host.Step();
        tps.AimAt(enemy.Object.Position);
        tps.PullTrigger();
        w.Host.Step();
        Assert.True(enemy.Health < 100f);
        Assert.True(hud.HitMarkerShown || tps.LastHitTime >= 0);
        w.Runtime.Input.SetKey(Key.R, true);
        w.Host.Step();
        Assert.True(tps.Reloading);
    }

    /// <summary>
    /// Degrees beside a figure 25 m away (its half width is a little over one, and a shot counts within
    /// two), with a wall 5 m before it as wide as given (none: 0). A post just wide enough to hide the
    /// figure keeps it safe from a shot that passes beside the post.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.8f, 0f, true)]
    [InlineData(-0.8f, 0f, true)]
    [InlineData(1.7f, 0f, true)]
    [InlineData(-1.7f, 0f, true)]
    [InlineData(2.6f, 0f, false)]
    [InlineData(0f, 30f, false)]
    [InlineData(1.7f, 0.3f, false)]
    public void The_crosshair_says_before_the_shot_whether_it_will_hit(float besideDegrees, float wallWidth, bool hits)
    {
        var w = Make(Scene(new (string, float, float)[] { ("A", 0, 25) }, wall: wallWidth > 0, wallZ: 20, wallWidth: wallWidth));
        var tps = w.Script<Tps>();
        var hud = w.Script<ShooterHud>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        w.Host.Step();
        Beside(tps, enemy.Object.Position, besideDegrees);
        w.Host.Step();
        Assert.Equal(hits, hud.CrossHairOnTarget);
        tps.PullTrigger();
        w.Host.Step();
        Assert.Equal(hits, enemy.Health < 100f);
    }

    [Fact]
    public void The_aim_turns_slower_over_an_enemy_so_it_stays_on_the_figure()
    {
        var w = Make(Scene("A", 25));
        var tps = w.Script<Tps>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        w.Host.Step();
        float Turned(float besideDegrees)
        {
            Beside(tps, enemy.Object.Position, besideDegrees);
            float before = tps.AimYaw;
            w.Runtime.Input.SetKey(Key.E, true);
            w.Host.Step();
            w.Runtime.Input.SetKey(Key.E, false);
            float turned = KitMath.DeltaAngle(before, tps.AimYaw);
            w.Host.Step(); // let go for a frame, so each press starts its own ease
            return turned;
        }
        float over = Turned(0), away = Turned(30);
        Assert.True(away > 0);
        Assert.Equal(away * tps.AimFriction, over, 3);
    }

    /// <summary>A figure 25 m off steps sideways under the aim, with the trigger held or not, starting on it or beside it.</summary>
    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 6f, false)] // out past the friction: a figure the aim is not on pulls nothing
    public void A_held_trigger_follows_a_figure_that_runs_sideways(bool held, float besideDegrees, bool follows)
    {
        var w = Make(Scene("A", 25).Replace("""{ "type": "Enemy" }""", """{ "type": "Enemy", "AwareDistance": 5 }"""));
        var tps = w.Script<Tps>();
        var enemy = w.Find("/Enemies/A");
        w.Host.Step();
        Beside(tps, enemy.Position, besideDegrees);
        float aimBefore = tps.AimYaw, bearingBefore = KitMath.YawOf(new Vector2(enemy.Position.X, enemy.Position.Z));
        for (int i = 0; i < 20; i++)
        {
            enemy.Position += new Vector3(0.05f, 0, 0);
            if (held) tps.PullTrigger();
            w.Host.Step();
        }
        float ran = KitMath.DeltaAngle(bearingBefore, KitMath.YawOf(new Vector2(enemy.Position.X, enemy.Position.Z)));
        float turned = KitMath.DeltaAngle(aimBefore, tps.AimYaw);
        Assert.InRange(ran, 1.5f, 3f);
        if (follows) Assert.InRange(turned, ran * tps.AimFollow * 0.85f, ran * tps.AimFollow * 1.1f);
        else Assert.Equal(0f, turned, 3);
    }

    [Fact]
    public void A_hit_stops_an_enemy_for_a_moment_but_a_burst_does_not_pin_it()
    {
        var w = Make(Scene("A", 40));
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        w.Host.RunSeconds(1);
        Assert.Equal("Approach", enemy.State);
        float Walked(double seconds)
        {
            var from = enemy.Object.Position;
            w.Host.RunSeconds(seconds);
            return Vector3.Distance(from, enemy.Object.Position);
        }
        enemy.TakeDamage(1);
        Assert.InRange(Walked(enemy.FlinchSeconds - 0.05), 0f, 0.05f);
        Assert.InRange(Walked(0.3), 0.5f, 1f);

        // A hit every shot for two seconds: it flinches at most twice and walks on between.
        var from = enemy.Object.Position;
        for (int shot = 0; shot < 11; shot++)
        {
            enemy.TakeDamage(1);
            w.Host.RunSeconds(0.18);
        }
        Assert.InRange(Vector3.Distance(from, enemy.Object.Position), 2.5f, 5f);
    }

    [Fact]
    public void An_enemys_first_shots_and_its_shots_from_outside_the_view_land_less_often()
    {
        // An enemy 10 m before the player and one 10 m behind, against a player who cannot fall and looks
        // ahead; the first shots start at a fifth as sure, so the difference stands out of the chance.
        int[] shots = new int[3], hits = new int[3]; // ahead in its first 3 s of fire, ahead later, behind later
        for (int seed = 0; seed < 16; seed++)
        {
            var w = Make(Scene(new (string, float, float)[] { ($"F{seed}", 0, 10), ($"B{seed}", 0, -10) })
                .Replace("""{ "type": "Tps" }""", """{ "type": "Tps", "MaxHealth": 100000 }""")
                .Replace("""{ "type": "Enemy" }""", """{ "type": "Enemy", "FirstShotsAccuracy": 0.2 }"""));
            var tps = w.Script<Tps>();
            var ahead = w.Find($"/Enemies/F{seed}").Require<Enemy>();
            var behind = w.Find($"/Enemies/B{seed}").Require<Enemy>();
            double aheadFirst = -1, behindFirst = -1;
            int aheadShots = 0, behindShots = 0;
            for (int frame = 0; frame < 40 * 60; frame++)
            {
                float health = tps.Health;
                w.Host.Step();
                double now = w.Runtime.Clock.GameTime;
                bool hit = tps.Health < health;
                bool fromAhead = tps.LastDamageFrom.Z > 0;
                if (ahead.ShotsFired > aheadShots)
                {
                    aheadShots = ahead.ShotsFired;
                    if (aheadFirst < 0) aheadFirst = now;
                    int row = now - aheadFirst < 3 ? 0 : now - aheadFirst > ahead.WarmUpSeconds ? 1 : -1;
                    if (row >= 0) { shots[row]++; if (hit && fromAhead) hits[row]++; }
                }
                if (behind.ShotsFired > behindShots)
                {
                    behindShots = behind.ShotsFired;
                    if (behindFirst < 0) behindFirst = now;
                    if (now - behindFirst > behind.WarmUpSeconds) { shots[2]++; if (hit && !fromAhead) hits[2]++; }
                }
            }
        }
        float Rate(int row) => hits[row] / (float)Math.Max(1, shots[row]);
        Assert.True(shots.All(n => n >= 40), $"too few shots to tell: {string.Join(", ", shots)}");
        Assert.True(Rate(0) < Rate(1) * 0.85f, $"first shots {Rate(0):F2} against later {Rate(1):F2}");
        Assert.True(Rate(2) < Rate(1) * 0.8f, $"from behind {Rate(2):F2} against ahead {Rate(1):F2}");
    }

    /// <summary>A wall 2 m before an enemy 12 m off, reaching past the line of fire on one side (metres, - left).</summary>
    [Theory]
    [InlineData(-3f)]
    [InlineData(3f)]
    public void An_enemy_whose_shots_hit_cover_steps_out_to_where_it_sees_the_player(float wallCentre)
    {
        var scene = Scene(new (string, float, float)[] { ("A", 0, 12) }, wall: true, wallZ: 10, wallWidth: 8)
            .Replace("\"position\": [0, 0, 10]", $"\"position\": [{wallCentre}, 0, 10]")
            .Replace("""{ "type": "Tps" }""", """{ "type": "Tps", "MaxHealth": 100000 }""");
        var w = Make(scene);
        var tps = w.Script<Tps>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        for (int i = 0; i < 20 * 60 && tps.Health == tps.MaxHealth; i++) w.Host.Step();
        Assert.True(tps.Health < tps.MaxHealth, "never hit the player from behind the wall");
        // Two shots into the wall, then the first few from its new place found the player.
        Assert.InRange(enemy.ShotsFired, 3, 5);
    }

    [Fact]
    public void A_hit_and_a_kill_are_marked_apart()
    {
        var w = Make(Scene("A", 15).Replace("""{ "type": "Enemy" }""", """{ "type": "Enemy", "MaxHealth": 50 }"""));
        var tps = w.Script<Tps>();
        var hud = w.Script<ShooterHud>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        w.Host.Step();
        var marks = new List<(bool Hit, bool Kill)>();
        for (int shot = 0; shot < 2; shot++)
        {
            tps.AimAt(enemy.Object.Position);
            tps.PullTrigger();
            w.Host.Step();
            marks.Add((hud.HitMarkerShown, hud.KillMarkerShown));
            w.Host.RunSeconds(tps.FireInterval);
        }
        Assert.Equal(new[] { (true, false), (true, true) }, marks);
        w.Host.RunSeconds(0.7);
        Assert.False(hud.HitMarkerShown);
    }

    [Fact]
    public void A_kill_tops_the_reserve_up_but_never_past_what_it_started_with()
    {
        var w = Make(Scene("A", 15).Replace("""{ "type": "Enemy" }""", """{ "type": "Enemy", "MaxHealth": 75 }""")
            .Replace("""{ "type": "Tps" }""", """{ "type": "Tps", "MagazineSize": 2, "ReserveAmmo": 100, "RoundsPerKill": 10 }"""));
        var tps = w.Script<Tps>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        w.Host.Step();
        var reserves = new List<int>();
        for (int shot = 0; shot < 3; shot++)
        {
            tps.AimAt(enemy.Object.Position);
            tps.PullTrigger();
            w.Host.Step();
            w.Host.RunSeconds(tps.ReloadSeconds + 0.1); // the second shot empties the magazine
            reserves.Add(tps.Reserve);
        }
        Assert.True(enemy.IsDead);
        Assert.Equal(new[] { 100, 98, 100 }, reserves);
    }

    [Fact]
    public void The_last_enemy_standing_out_of_sight_comes_at_the_sound_of_gunfire()
    {
        // Two far off, past the distance they see, behind the shooter's back; none comes before a shot.
        var w = Make(Scene(new (string, float, float)[] { ("A", -4, -70), ("B", 4, -70) }));
        var tps = w.Script<Tps>();
        var a = w.Find("/Enemies/A").Require<Enemy>();
        var b = w.Find("/Enemies/B").Require<Enemy>();
        w.Host.RunSeconds(1);
        Assert.Equal(("Waiting", "Waiting"), (a.State, b.State));
        tps.PullTrigger();
        w.Host.RunSeconds(1);
        Assert.Equal(("Waiting", "Waiting"), (a.State, b.State)); // the crowd is not drawn in by one shot
        a.TakeDamage(1000);
        w.Host.Step();
        Assert.Equal("Approach", b.State); // the last one has heard the fight
    }

    [Fact]
    public void An_enemy_held_up_by_a_trunk_out_of_range_steps_round_it()
    {
        var w = Make(Scene(new (string, float, float)[] { ("A", 0, 44) }, wall: true, wallZ: 42, wallWidth: 2));
        var tps = w.Script<Tps>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        w.Host.RunSeconds(20);
        Assert.InRange(Vector3.Distance(enemy.Object.Position, tps.Body.Position), 0f, enemy.Range);
    }

    /// <summary>A wall this far behind the shooter's back (none: 0).</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void The_camera_never_stands_behind_a_wall_at_the_shooters_back(float wallBehind)
    {
        var w = Make(Scene(new (string, float, float)[] { ("A", 0, 30) }, wall: wallBehind > 0, wallZ: -wallBehind));
        var tps = w.Script<Tps>();
        w.Host.Step();
        var cam = w.Find("/Tps/Cam").Position;
        float back = tps.Body.Position.Z - cam.Z;
        if (wallBehind == 0) Assert.Equal(tps.CameraDistance, back, 2);
        else Assert.InRange(back, 0.5f, wallBehind - 0.5f - 0.1f);
    }

    /// <summary>
    /// A figure straight ahead, near or far, and a wall close at the shooter's right (none: 0): the
    /// camera sees the figure past the shooter's head and shoulder, never from inside the wall, and
    /// the crosshair laid on the figure is what the shot hits.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(12f, 0f)]
    [InlineData(28f, 0f)]
    [InlineData(5f, 0.6f)]
    public void A_figure_close_ahead_is_seen_past_the_shooter_and_the_crosshair_on_it_hits(float distance, float wallRight)
    {
        string scene = Scene(new (string, float, float)[] { ("A", 0, distance) });
        if (wallRight > 0)
            scene = scene.Replace("""{ "name": "Tps",""", $$"""{ "name": "Side", "position": [{{wallRight + 0.2f}}, 0, 0], "components": [ { "type": "Collider", "Size": [0.4, 3, 6] } ] }, { "name": "Tps",""");
        var w = Make(scene.Replace("""{ "type": "Enemy" }""", """{ "type": "Enemy", "AwareDistance": 1 }"""));
        var tps = w.Script<Tps>();
        var hud = w.Script<ShooterHud>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        var cam = w.Find("/Tps/Cam");
        w.Host.Step();
        tps.AimAt(enemy.Object.Position);
        w.Host.Step();
        var eye = cam.Position;
        Assert.True(eye.X < wallRight || wallRight == 0, $"the lens at x {eye.X:F2} is in the wall at the shooter's right");
        // The lines of sight to the figure's head and chest keep clear of the shooter, 0.3 m round its middle, up to its crown.
        foreach (float height in new[] { 1.7f, 1.25f })
        {
            var at = enemy.Object.Position + new Vector3(0, height, 0);
            for (float f = 0; f <= 1; f += 0.01f)
            {
                var p = Vector3.Lerp(eye, at, f);
                float across = new Vector2(p.X - tps.Body.Position.X, p.Z - tps.Body.Position.Z).Length();
                Assert.False(across < 0.3f && p.Y < 1.85f, $"at {distance} m the figure's {height} m mark hides behind the shooter, seen from {eye}");
            }
        }
        // The screen's centre runs over the figure.
        var look = Vector3.Transform(Vector3.UnitZ, cam.Rotation);
        var toFigure = enemy.Object.Position - eye;
        float along = toFigure.X * look.X + toFigure.Z * look.Z;
        float flat = MathF.Sqrt(look.X * look.X + look.Z * look.Z);
        float beside = MathF.Abs(toFigure.X * look.Z - toFigure.Z * look.X) / flat;
        Assert.True(along > 0 && beside < Enemy.HitRadius, $"the crosshair passes {beside:F2} m beside the figure");
        float drop = eye.Y + look.Y / flat * along;
        Assert.InRange(drop, 0.2f, 1.85f);
        Assert.True(hud.CrossHairOnTarget);
        tps.PullTrigger();
        w.Host.Step();
        Assert.True(enemy.Health < 100f, "the shot missed what the crosshair lay on");
    }

    /// <summary>Four tree crowns round the origin, one every quarter turn: 2.2 to 5 m out, 2 m wide, 1.5 to 4.5 m up.</summary>
    private sealed class CrownsAround : ICameraBlockers
    {
        public bool Inside(Vector3 p)
        {
            for (int i = 0; i < 4; i++)
            {
                var h = KitMath.Heading(45 + 90 * i);
                float along = p.X * h.X + p.Z * h.Y, across = p.X * h.Y - p.Z * h.X;
                if (along > 2.2f && along < 5f && MathF.Abs(across) < 1f && p.Y > 1.5f && p.Y < 4.5f) return true;
            }
            return false;
        }
    }

    [Fact]
    public void Turning_among_trees_the_camera_keeps_out_of_the_crowns_and_glides_without_popping()
    {
        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(Tps).Assembly);
        var trees = new CrownsAround();
        w.Runtime.Services.Set<ICameraBlockers>(trees);
        w.Start(Scene(new (string, float, float)[] { ("A", 0, 60) }));
        var tps = w.Script<Tps>();
        var cam = w.Find("/Tps/Cam");
        w.Host.Step();
        float last = float.NaN, lastHeight = 0, most = 0, nearest = float.MaxValue;
        int inside = 0;
        // A full turn and a half at a brisk sweep of the mouse, 90 degrees a second.
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            var h = KitMath.Heading(frame * 1.5f);
            tps.AimAt(tps.Body.Position + new Vector3(h.X, 0, h.Y) * 10f);
            w.Host.Step();
            var d = tps.Body.Position - cam.Position;
            float back = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (!float.IsNaN(last)) most = MathF.Max(most, MathF.Max(MathF.Abs(back - last), MathF.Abs(d.Y - lastHeight)));
            (last, lastHeight) = (back, d.Y);
            nearest = MathF.Min(nearest, back);
            if (trees.Inside(cam.Position)) inside++;
        }
        // Metres per frame the camera comes in, goes out, rises or sinks relative to the shooter.
        Assert.True(most < 0.3f, $"the camera popped {most} m in a frame");
        Assert.Equal(0, inside);
        Assert.True(nearest < 2.5f, $"the camera came in under the crowns (nearest {nearest} m)");
    }

    [Fact]
    public void A_shot_shows_its_flash_and_tracer_and_marks_where_it_struck_for_a_moment()
    {
        var w = Make(Scene("A", 20, wall: true));
        var tps = w.Script<Tps>();
        w.Host.Step();
        tps.AimAt(w.Find("/Enemies/A").Position);
        tps.PullTrigger();
        w.Host.Step();
        var trace = tps.Trace!;
        Assert.True(trace.FlashShown && trace.TracerShown && trace.MarkShown);
        w.Host.RunSeconds(0.2);
        Assert.False(trace.FlashShown || trace.TracerShown);
        Assert.True(trace.MarkShown);
        w.Host.RunSeconds(0.3);
        Assert.False(trace.MarkShown);
    }

    [Fact]
    public void Enemies_hold_fire_for_a_moment_and_a_hit_from_the_right_is_marked_on_the_right()
    {
        var w = Make(Scene("A", 12));
        var tps = w.Script<Tps>();
        var hud = w.Script<ShooterHud>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        w.Host.RunSeconds(enemy.HoldFireSeconds - 0.1);
        Assert.Equal(0, enemy.ShotsFired);
        Assert.Equal(100f, tps.Health);
        Assert.False(hud.HitFromShown);

        // Looking along +Z, +X is on the screen's right.
        tps.TakeDamage(5, tps.Body.Position + new Vector3(10, 0, 0));
        w.Host.Step();
        Assert.True(hud.HitFromShown);
        Assert.InRange(hud.HitFromAngle, 80f, 100f);
        Assert.InRange(hud.HurtShown, 0.6f, 1f);
        w.Host.RunSeconds(2.1);
        Assert.False(hud.HitFromShown);
        Assert.Equal(0f, hud.HurtShown);

        // Low on health, the red frame beats on after the hit's flash is gone.
        tps.TakeDamage(75, tps.Body.Position + new Vector3(10, 0, 0));
        w.Host.RunSeconds(0.6);
        var beat = new List<float>();
        for (int i = 0; i < 30; i++) { w.Host.Step(); beat.Add(hud.HurtShown); }
        Assert.InRange(beat.Min(), 0.05f, 0.2f);
        Assert.InRange(beat.Max(), 0.3f, 0.45f);

        hud.Announce("Two smugglers: take them down");
        w.Host.Step();
        Assert.Equal("Two smugglers: take them down", hud.CalloutShown);
        w.Host.RunSeconds(4);
        Assert.Equal("", hud.CalloutShown);
    }

    /// <summary>
    /// One enemy 12 m off, ahead of the aim or behind it, holding fire 2 s and then 4 s more from outside
    /// the view; the fight held (a pause) for its first 3 s or not. Whether it has fired by the given second.
    /// </summary>
    [Theory]
    [InlineData(12f, false, 2.5, true)]
    [InlineData(-12f, false, 2.5, false)]
    [InlineData(-12f, false, 5.5, false)]
    [InlineData(-12f, false, 7.5, true)]
    [InlineData(12f, true, 4.5, false)] // the pause did not use up the hold
    [InlineData(12f, true, 5.5, true)]
    public void Out_of_view_an_enemy_holds_its_fire_longer_and_a_pause_does_not_use_the_hold_up(float z, bool held, double seconds, bool fired)
    {
        var w = Make(Scene(new (string, float, float)[] { ("A", 0, z) })
            .Replace("""{ "type": "Enemy" }""", """{ "type": "Enemy", "HoldFireSeconds": 2, "UnseenHoldSeconds": 4, "FightDistance": 30 }"""));
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        var world = ShooterWorld.Of(w.Runtime);
        world.Held = held;
        w.Host.RunSeconds(held ? 3 : 0);
        world.Held = false;
        w.Host.RunSeconds(seconds - (held ? 3 : 0));
        Assert.Equal(fired, enemy.ShotsFired > 0);
    }

    /// <summary>
    /// An enemy 30 m off against a player who never shoots, or who fires into the air every few
    /// seconds, with or without the fight held (a pause) for 15 s on the way.
    /// </summary>
    [Theory]
    [InlineData(false, false, 7f, 10f)]
    [InlineData(true, false, 15f, 18f)]
    [InlineData(true, true, 15f, 18f)] // the pause is not counted as time the player did not fight back
    public void An_enemy_rushes_a_player_who_does_not_fight_back(bool fires, bool held, float nearest, float furthest)
    {
        var w = Make(Scene(new (string, float, float)[] { ("A", 0, 30) })
            .Replace("""{ "type": "Tps" }""", """{ "type": "Tps", "MaxHealth": 100000 }""")
            .Replace("""{ "type": "Enemy" }""", """{ "type": "Enemy", "HoldFireSeconds": 1, "UnopposedSeconds": 5 }"""));
        var tps = w.Script<Tps>();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        var world = ShooterWorld.Of(w.Runtime);
        float closest = float.MaxValue;
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            world.Held = held && frame >= 10 * 60 && frame < 25 * 60;
            tps.AimAt(tps.Body.Position + new Vector3(10, 0, -10));
            if (fires && !world.Held && frame % 180 == 0) tps.PullTrigger();
            w.Host.Step();
            if (frame > 25 * 60) closest = MathF.Min(closest, Vector3.Distance(enemy.Object.Position, tps.Body.Position));
        }
        Assert.InRange(closest, nearest, furthest);
    }

    [Fact]
    public void A_dead_enemy_falls_and_lies_as_one_body()
    {
        var w = Make(Scene("A", 30));
        w.Host.Step();
        var enemy = w.Find("/Enemies/A").Require<Enemy>();
        enemy.TakeDamage(1000);
        w.Host.RunSeconds(1);
        var shapes = new List<ShapeRenderer>();
        enemy.Object.GetComponentsInChildren(shapes);
        float top = 0;
        foreach (var s in shapes)
            if (s.Object.ActiveInScene) top = MathF.Max(top, s.Object.Position.Y);
        Assert.True(shapes.Count >= 4);
        Assert.InRange(top, 0f, 0.5f); // nothing left standing or hanging in the air
    }
}
