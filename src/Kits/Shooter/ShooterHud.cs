using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.UI;

namespace CityMissions.Kits.Shooter;

/// <summary>
/// The shooter's head-up display, reading the live <see cref="Tps"/>: crosshair in the screen's centre,
/// a hit marker that flashes when a shot lands, the bullet count, a health bar and a radar with the
/// enemies around the player. Each part goes on the object given for it (the game's HUD objects, which
/// the game switches on); a part with no object is built below this one. A red mark round the
/// crosshair points where the last hit came from, and a line across the top announces the fight.
/// </summary>
public sealed class ShooterHud : Script
{
    private const int RadarDots = 8;
    private const float RadarRange = 40f;
    private const double HitMarkerSeconds = 0.25;
    private const double KillMarkerSeconds = 0.6;
    private const double HitFromSeconds = 2.0;
    private const float HitFromRing = 110f;
    private const double HurtSeconds = 0.5;
    private const float LowHealth = 0.3f;

    [OptionalField] public SceneObject? CrossHair;
    [OptionalField] public SceneObject? HitMarker;
    [OptionalField] public SceneObject? BulletCount;
    [OptionalField] public SceneObject? Health;
    [OptionalField] public SceneObject? Radar;

    private static readonly ColorRgba TickColor = new(255, 255, 255, 230);
    private static readonly ColorRgba OnTargetColor = new(255, 70, 50, 255);
    private static readonly ColorRgba HitColor = new(255, 255, 255, 255);
    private static readonly ColorRgba KillColor = new(255, 60, 40, 255);

    private readonly Panel[] _hitMarks = new Panel[4];
    private readonly Panel[] _ticks = new Panel[4];
    private bool _shownOnTarget;
    private readonly Panel[] _dots = new Panel[RadarDots];
    private Label _bullets = null!;
    private Panel _healthFill = null!;
    private Panel _radar = null!;
    private Panel _hitFrom = null!;
    private Panel _hurtFrame = null!;
    private Label _callout = null!;
    private double _calloutEnds = -1;
    private int _shownAmmo = -1, _shownReserve = -1;
    private bool _shownReloading;
    // Every "ammo / reserve" line the player can reach, made with the scene, so firing makes no text.
    private string[] _ammoTexts = Array.Empty<string>();
    private int _ammoRows, _ammoColumns;
    private float _shownHealth = -1;

    public string BulletText => _bullets.Text;
    public bool HitMarkerShown => _hitMarks[0].Color.A > 0;

    /// <summary>The hit marker shows that the last shot brought its enemy down.</summary>
    public bool KillMarkerShown => _hitMarks[0].Color == KillColor;

    /// <summary>How strongly the red frame round the screen shows (0 to 1): just hit, or low on health.</summary>
    public float HurtShown => _hurtFrame.BorderColor.A / 255f;

    /// <summary>The crosshair shows that a shot now would hit.</summary>
    public bool CrossHairOnTarget => _shownOnTarget;
    public bool HitFromShown => _hitFrom.Color.A > 0;

    /// <summary>Degrees clockwise from straight up at which the hit-direction mark stands.</summary>
    public float HitFromAngle => _hitFrom.Rotation - 90f;

    /// <summary>The line across the top while it is up, else empty.</summary>
    public string CalloutShown => _callout.Object.ActiveSelf ? _callout.Text : "";

    /// <summary>Puts a line across the top of the screen for a few seconds ("Two smugglers: take them down").</summary>
    public void Announce(string text, double seconds = 3.5)
    {
        _callout.Text = text;
        _callout.Object.SetActive(text.Length > 0);
        _calloutEnds = Runtime.Clock.GameTime + seconds;
    }

    private void MakeAmmoTexts(Tps p)
    {
        _ammoRows = Math.Max(p.MagazineSize, 0) + 1;
        _ammoColumns = Math.Max(p.ReserveAmmo, 0) + 1;
        _ammoTexts = new string[_ammoRows * _ammoColumns];
        for (int i = 0; i < _ammoTexts.Length; i++) _ammoTexts[i] = $"{i / _ammoColumns} / {i % _ammoColumns}";
    }

    private string AmmoText(Tps p)
    {
        if (_ammoRows != p.MagazineSize + 1 || _ammoColumns != p.ReserveAmmo + 1) MakeAmmoTexts(p);
        bool known = p.Ammo >= 0 && p.Ammo < _ammoRows && p.Reserve >= 0 && p.Reserve < _ammoColumns;
        return known ? _ammoTexts[p.Ammo * _ammoColumns + p.Reserve] : $"{p.Ammo} / {p.Reserve}";
    }

    /// <summary>The scene's shooter, live or not yet, for the texts made ahead of play.</summary>
    private Tps? FindShooter()
    {
        var found = new List<Tps>();
        foreach (var root in Runtime.Roots())
        {
            root.GetComponentsInChildren(found);
            if (found.Count > 0) return found[0];
        }
        return null;
    }

    /// <summary>Fraction of the health bar filled.</summary>
    public float HealthShown => _shownHealth;

    protected override void OnStart()
    {
        var cross = Holder(CrossHair, "CrossHair");
        for (int i = 0; i < 4; i++)
        {
            float dx = i == 0 ? -14 : i == 1 ? 14 : 0, dy = i == 2 ? -14 : i == 3 ? 14 : 0;
            var tick = KitWidgets.Add(cross, "Tick" + i, new Panel { Color = TickColor, BlocksPointer = false });
            tick.PlaceCentered(0.5f, 0.5f, dx, dy, i < 2 ? 12 : 3, i < 2 ? 3 : 12);
            _ticks[i] = tick;
        }
        var hit = Holder(HitMarker, "HitMarker");
        for (int i = 0; i < 4; i++)
        {
            float dx = i % 2 == 0 ? -11 : 11, dy = i < 2 ? -11 : 11;
            var m = KitWidgets.Add(hit, "Mark" + i, new Panel { Color = ColorRgba.Clear, BlocksPointer = false, Rotation = 45 });
            m.PlaceCentered(0.5f, 0.5f, dx, dy, 12, 3);
            m.Rotation = (i == 0 || i == 3) ? 45 : -45;
            _hitMarks[i] = m;
        }
        _hitFrom = KitWidgets.Add(hit, "From", new Panel { Color = ColorRgba.Clear, Roundness = 1f, BlocksPointer = false });
        _hitFrom.PlaceCentered(0.5f, 0.5f, 0, -HitFromRing, 80, 14);
        _hurtFrame = KitWidgets.Add(hit, "Hurt", new Panel { Color = ColorRgba.Clear, BorderColor = ColorRgba.Clear, BorderWidth = 26, BlocksPointer = false });
        _hurtFrame.Stretch();
        _callout = KitWidgets.Add(Object, "Callout", new Label { FontSize = 36, Shadow = true, Color = new ColorRgba(255, 220, 120) });
        _callout.PlaceCentered(0.5f, 0, 0, 170, 900, 50);
        _callout.Object.SetActive(false);

        var shooter = ShooterWorld.Of(Runtime).Player ?? FindShooter();
        if (shooter != null) MakeAmmoTexts(shooter);

        var ammo = Holder(BulletCount, "BulletCount");
        _bullets = ammo.GetComponent<Label>() ?? KitWidgets.Add(ammo, "Text", new Label { FontSize = 34, Align = TextAlign.Right, Shadow = true });
        if (_bullets.Object != ammo) _bullets.PlaceCentered(1, 1, -120, -50, 200, 44);

        var health = Holder(Health, "Health");
        var back = KitWidgets.Add(health, "Back", new Panel { Color = new ColorRgba(20, 20, 24, 180), Roundness = 0.4f, BlocksPointer = false });
        back.PlaceCentered(0, 1, 170, -50, 280, 26);
        _healthFill = KitWidgets.Add(back.Object, "Fill", new Panel { Color = new ColorRgba(70, 200, 90, 230), Roundness = 0.4f, BlocksPointer = false });
        _healthFill.Anchor = new Vector4(0, 0, 1, 1);
        var hp = KitWidgets.Add(back.Object, "Label", new Label { Text = "HEALTH", FontSize = 16 });
        hp.Stretch();

        var radar = Holder(Radar, "Radar");
        _radar = KitWidgets.Add(radar, "Disc", new Panel { Color = new ColorRgba(10, 30, 20, 170), Roundness = 1f, BorderColor = new ColorRgba(90, 200, 120, 200), BorderWidth = 2, BlocksPointer = false });
        _radar.PlaceCentered(1, 0, -100, 100, 160, 160);
        var me = KitWidgets.Add(_radar.Object, "Me", new Panel { Color = new ColorRgba(255, 255, 255), Roundness = 1f, BlocksPointer = false });
        me.PlaceCentered(0.5f, 0.5f, 0, 0, 8, 8);
        for (int i = 0; i < RadarDots; i++)
        {
            _dots[i] = KitWidgets.Add(_radar.Object, "Dot" + i, new Panel { Color = ColorRgba.Clear, Roundness = 1f, BlocksPointer = false });
            _dots[i].PlaceCentered(0.5f, 0.5f, 0, 0, 9, 9);
        }
    }

    protected override void OnFrame()
    {
        var world = ShooterWorld.Of(Runtime);
        var p = world.Player;
        if (p == null || !p.Started) return;

        if (p.Ammo != _shownAmmo || p.Reserve != _shownReserve || p.Reloading != _shownReloading)
        {
            _shownAmmo = p.Ammo;
            _shownReserve = p.Reserve;
            _shownReloading = p.Reloading;
            _bullets.Text = p.Reloading ? "reloading" : AmmoText(p);
        }

        float f = Math.Clamp(p.Health / p.MaxHealth, 0f, 1f);
        if (f != _shownHealth)
        {
            _shownHealth = f;
            _healthFill.Offsets = new Vector4(0, 0, -(1 - f) * 280, 0);
            _healthFill.Color = f > 0.5f ? new ColorRgba(70, 200, 90, 230) : f > 0.25f ? new ColorRgba(230, 180, 50, 230) : new ColorRgba(220, 60, 50, 230);
        }

        if (p.OnTarget != _shownOnTarget)
        {
            _shownOnTarget = p.OnTarget;
            for (int i = 0; i < 4; i++) _ticks[i].Color = _shownOnTarget ? OnTargetColor : TickColor;
        }

        double now = Runtime.Clock.GameTime;
        bool showKill = p.LastKillTime >= 0 && now - p.LastKillTime < KillMarkerSeconds;
        bool showHit = p.LastHitTime >= 0 && now - p.LastHitTime < HitMarkerSeconds;
        var hitColor = showKill ? KillColor : showHit ? HitColor : ColorRgba.Clear;
        for (int i = 0; i < 4; i++) _hitMarks[i].Color = hitColor;
        ShowHurt(p, f, now);

        if (_callout.Object.ActiveSelf && Runtime.Clock.GameTime >= _calloutEnds) _callout.Object.SetActive(false);

        // Radar: up is where the player aims.
        var me = p.Body.Position;
        var heading = KitMath.Heading(p.AimYaw);
        var right = KitMath.ScreenRight(heading);
        ShowHitFrom(p, me, heading, right);
        int n = 0;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var enemies = world.Enemies;
        for (int k = 0; k < enemies.Count; k++)
        {
            var e = enemies[k];
            if (n >= RadarDots) break;
            if (e.IsDead || !e.IsLive) continue;
            var d = e.Object.Position - me;
            var d2 = new Vector2(d.X, d.Z);
            if (d2.Length() > RadarRange) d2 = Vector2.Normalize(d2) * RadarRange;
            float x = Vector2.Dot(d2, right) / RadarRange * 72f;
            float y = -Vector2.Dot(d2, heading) / RadarRange * 72f;
            var dot = _dots[n++];
            dot.Color = new ColorRgba(240, 60, 50);
            dot.Offsets = new Vector4(x - 4.5f, y - 4.5f, x + 4.5f, y + 4.5f);
        }
        for (; n < RadarDots; n++) _dots[n].Color = ColorRgba.Clear;
    }

    /// <summary>
    /// A red frame round the screen: bright for a moment after each hit taken, and beating softly
    /// while health is low, so the player feels the danger without looking at the bar.
    /// </summary>
    private void ShowHurt(Tps p, float health, double now)
    {
        double age = p.LastDamageTime < 0 ? double.MaxValue : now - p.LastDamageTime;
        float flash = age < HurtSeconds ? 0.8f * (float)(1 - age / HurtSeconds) : 0f;
        float low = !p.IsDead && health < LowHealth ? 0.25f + 0.15f * MathF.Sin((float)(now * Math.PI * 2.4)) : 0f;
        byte a = (byte)(255 * MathF.Max(flash, low));
        if (_hurtFrame.BorderColor.A != a) _hurtFrame.BorderColor = new ColorRgba(200, 20, 20, a);
    }

    /// <summary>The mark stands on a ring round the crosshair on the side the shot came from, and fades.</summary>
    private void ShowHitFrom(Tps p, System.Numerics.Vector3 me, Vector2 heading, Vector2 right)
    {
        double age = p.LastDamageTime < 0 ? double.MaxValue : Runtime.Clock.GameTime - p.LastDamageTime;
        if (age >= HitFromSeconds)
        {
            if (_hitFrom.Color.A != 0) _hitFrom.Color = ColorRgba.Clear;
            return;
        }
        var d = new Vector2(p.LastDamageFrom.X - me.X, p.LastDamageFrom.Z - me.Z);
        float angle = MathF.Atan2(Vector2.Dot(d, right), Vector2.Dot(d, heading));
        float x = MathF.Sin(angle) * HitFromRing, y = -MathF.Cos(angle) * HitFromRing;
        _hitFrom.Offsets = new Vector4(x - 40, y - 7, x + 40, y + 7);
        _hitFrom.Rotation = angle * KitMath.RadToDeg + 90f; // the bar lies along the ring
        _hitFrom.Color = new ColorRgba(230, 40, 30, (byte)(230 * (1 - age / HitFromSeconds)));
    }

    private SceneObject Holder(SceneObject? given, string name)
    {
        if (given != null) return given;
        var o = new SceneObject(name);
        Object.AddChild(o);
        return o;
    }
}
