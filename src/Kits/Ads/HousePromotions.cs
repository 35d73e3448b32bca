using CityMissions.Engine.Ads;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.UI;

namespace CityMissions.Kits.Ads;

/// <summary>
/// The desktop ad service: the publisher's own promotions drawn with widgets, nothing downloaded or
/// sent. It takes every call and decides what to show, as an advert network lets its publisher do:
/// at most one full-screen card (interstitial or rewarded "video") per <see cref="FullScreenGapSeconds"/>
/// of play, a request inside the gap showing nothing and holding nothing; a card can be closed after
/// <see cref="CloseAfterSeconds"/>, closes by itself after a few seconds of real time, and holds the
/// time scale at 0 while up, putting back the value it found. Banners go to the free spot nearest their
/// corner where they cover nothing the player reads or presses, and wait off screen while there is
/// none. With no network reachable, or with the promotions switched off, nothing is shown. Every call
/// returns at once. One object made before the first call, kept across scene loads, drawn over all.
/// </summary>
public sealed class HousePromotions : Script, IAdService
{
    private static readonly string[] Titles = { "Harbour Run", "Night Courier", "Skyline Taxi" };
    private static readonly string[] Lines =
    {
        "Race the tides along the old docks.",
        "Deliver before dawn through a city that never sleeps.",
        "Pick up, drop off, top the rooftop charts.",
    };
    private static readonly string[] Countdown = { "closing", "closes in 1 s", "closes in 2 s", "closes in 3 s", "closes in 4 s", "closes in 5 s", "closes in 6 s", "closes in 7 s", "closes in 8 s", "closes in 9 s" };

    /// <summary>Real seconds the interstitial stays up unless closed.</summary>
    public double InterstitialSeconds = 5;

    /// <summary>Real seconds the rewarded card stays up unless closed.</summary>
    public double RewardedSeconds = 6;

    /// <summary>Real seconds a banner stays in its corner unless closed.</summary>
    public double BannerSeconds = 30;

    /// <summary>Seconds of play between two full-screen cards.</summary>
    public double FullScreenGapSeconds = 180;

    /// <summary>Real seconds before a full-screen card's close button appears.</summary>
    public double CloseAfterSeconds = 2;

    /// <summary>The player's switch: off, calls are still taken and nothing is shown.</summary>
    public bool PromotionsOn { get; set; } = true;

    private double _playSeconds;
    private double _lastFullScreenAt = double.NegativeInfinity;
    private readonly RectF[] _taken = new RectF[3];

    private readonly List<string> _calls = new();
    private GameRuntime _rt = null!;
    private Card _topLeft = null!, _topRight = null!, _rectangle = null!, _interstitial = null!, _rewarded = null!;
    private bool _holding;
    private double _scaleFound = 1;
    private int _promo;

    /// <summary>The calls received, by the names the scenario runner uses.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool InterstitialShown => _interstitial.Up;
    public bool RewardedShown => _rewarded.Up;
    public bool RectangleShown => _rectangle.OnScreen;
    public bool TopLeftShown => _topLeft.OnScreen;
    public bool TopRightShown => _topRight.OnScreen;

    /// <summary>The banners' objects, for checks of where they sit.</summary>
    public IEnumerable<SceneObject> BannerObjects => new[] { _topLeft.Object, _topRight.Object, _rectangle.Object };

    /// <summary>Makes the promotions object, keeps it across loads and makes it the runtime's ad service.</summary>
    public static HousePromotions Install(GameRuntime runtime)
    {
        var o = new SceneObject("HousePromotions");
        var p = o.AddComponent(new HousePromotions());
        p._rt = runtime;
        p.Build(o);
        runtime.Scenes.AddSurvivor(o);
        runtime.Ads = p;
        runtime.Ui.TopLayer = o;
        runtime.Scenes.SceneStarted += _ => p.KeepHolding();
        return p;
    }

    public void ShowTopLeftBanner() => Show(AdCall.TopLeft, _topLeft, BannerSeconds);
    public void ShowTopRightBanner() => Show(AdCall.TopRight, _topRight, BannerSeconds);
    public void ShowRectangleBanner() => Show(AdCall.Rectangle, _rectangle, double.PositiveInfinity);

    public void HideRectangleBanner()
    {
        _calls.Add(AdCall.HideRectangle);
        _rectangle.Close();
    }

    public void ShowInterstitial() => Show(AdCall.Interstitial, _interstitial, InterstitialSeconds);
    public void ShowRewardedVideo() => Show(AdCall.Rewarded, _rewarded, RewardedSeconds);

    private void Show(string call, Card card, double seconds)
    {
        _calls.Add(call);
        if (!PromotionsOn || !_rt.Platform.IsNetworkReachable) return;
        if (card.FullScreen)
        {
            // One card per gap: also never two around one screen change.
            if (_playSeconds - _lastFullScreenAt < FullScreenGapSeconds) return;
            _lastFullScreenAt = _playSeconds;
        }
        _promo = (_promo + 1) % Titles.Length;
        card.Open(Titles[_promo], Lines[_promo], seconds, CloseAfterSeconds);
        if (card.FullScreen) Hold();
        else Place();
    }

    /// <summary>Puts each banner that is up on a free spot, keeping the one it has while that stays free.</summary>
    private void Place()
    {
        int taken = 0;
        taken = PlaceOne(_rectangle, 300, 250, 0, 1, taken);
        taken = PlaceOne(_topLeft, 320, 50, 0, 0, taken);
        PlaceOne(_topRight, 320, 50, 1, 0, taken);
    }

    private int PlaceOne(Card card, float w, float h, float preferX, float preferY, int taken)
    {
        if (!card.Up) return taken;
        var ui = _rt.Ui;
        RectF? spot = card.OnScreen && !BannerPlaces.Covers(ui, card.Spot) && !Clashes(card.Spot, taken)
            ? card.Spot : BannerPlaces.Find(ui, w, h, preferX, preferY, _taken, taken);
        card.PlaceAt(spot);
        if (spot is { } r) _taken[taken++] = r;
        return taken;
    }

    private bool Clashes(RectF r, int taken)
    {
        for (int i = 0; i < taken; i++) if (BannerPlaces.Overlap(r, _taken[i])) return true;
        return false;
    }

    private void Hold()
    {
        if (!_holding)
        {
            _holding = true;
            _scaleFound = _rt.Clock.TimeScale;
        }
        _rt.Clock.TimeScale = 0;
    }

    private void KeepHolding()
    {
        if (_holding) _rt.Clock.TimeScale = 0;
    }

    private void ReleaseIfDone()
    {
        if (!_holding || _interstitial.Up || _rewarded.Up) return;
        _holding = false;
        _rt.Clock.TimeScale = _scaleFound;
    }

    protected override void OnFrame()
    {
        double dt = _rt.Clock.FrameSeconds;
        if (!_interstitial.Up && !_rewarded.Up) _playSeconds += dt;
        if (!PromotionsOn) CloseAll();
        _topLeft.Tick(dt);
        _topRight.Tick(dt);
        _interstitial.Tick(dt);
        _rewarded.Tick(dt);
        Place();
        KeepHolding();
        ReleaseIfDone();
    }

    private void CloseAll()
    {
        _topLeft.Close();
        _topRight.Close();
        _rectangle.Close();
        _interstitial.Close();
        _rewarded.Close();
    }

    /// <summary>Closes the interstitial (its close button).</summary>
    public void CloseInterstitial()
    {
        _interstitial.Close();
        ReleaseIfDone();
    }

    /// <summary>Closes the rewarded card (its close button).</summary>
    public void CloseRewarded()
    {
        _rewarded.Close();
        ReleaseIfDone();
    }

    // ---------- widgets ----------

    private void Build(SceneObject root)
    {
        _topLeft = Card.Banner(this, root, "TopLeft", 0f, 10 + 170, "CloseTopLeft");
        _topRight = Card.Banner(this, root, "TopRight", 1f, -10 - 170, "CloseTopRight");
        _rectangle = Card.Rectangle(root);
        _interstitial = Card.FullScreenCard(this, root, "Interstitial", "More from Quillmar Inc.", "CloseInterstitial", CloseInterstitial);
        _rewarded = Card.FullScreenCard(this, root, "Rewarded", "Thanks for watching!", "CloseRewarded", CloseRewarded);
    }

    public void CloseTopLeft() => _topLeft.Close();
    public void CloseTopRight() => _topRight.Close();

    /// <summary>One promotion surface and its countdown.</summary>
    private sealed class Card
    {
        private SceneObject _object = null!;
        private Label _title = null!, _line = null!;
        private Label? _countdown;
        private SceneObject? _close;
        private double _left, _closableIn;
        private int _shownSecond = -1;

        public bool FullScreen { get; private set; }
        public bool Up { get; private set; }
        public SceneObject Object => _object;
        public bool OnScreen => Up && _object.ActiveSelf;
        public RectF Spot { get; private set; }

        public void Open(string title, string line, double seconds, double closableAfter)
        {
            _title.Text = title;
            _line.Text = line;
            _left = seconds;
            _closableIn = FullScreen ? closableAfter : 0;
            _close?.SetActive(_closableIn <= 0);
            _shownSecond = -1;
            Up = true;
            // A banner waits for a free spot; a full-screen card shows at once.
            _object.SetActive(FullScreen);
            Tick(0);
        }

        /// <summary>A banner at a canvas rectangle, or off screen while there is no room.</summary>
        public void PlaceAt(RectF? spot)
        {
            if (spot is { } r)
            {
                if (!_object.ActiveSelf || r != Spot)
                {
                    Spot = r;
                    var panel = _object.GetComponent<Panel>()!;
                    panel.Anchor = default;
                    panel.Offsets = new System.Numerics.Vector4(r.X, r.Y, r.Right, r.Bottom);
                }
                if (!_object.ActiveSelf) _object.SetActive(true);
            }
            else if (_object.ActiveSelf) _object.SetActive(false);
        }

        public void Close()
        {
            Up = false;
            _object.SetActive(false);
        }

        public void Tick(double dt)
        {
            if (!Up) return;
            _left -= dt;
            if (_left <= 1e-9)
            {
                Close();
                return;
            }
            if (_close != null && _closableIn > 0)
            {
                _closableIn -= dt;
                if (_closableIn <= 1e-9) _close.SetActive(true);
            }
            if (_countdown == null) return;
            int s = Math.Min(Countdown.Length - 1, (int)Math.Ceiling(_left));
            if (s != _shownSecond)
            {
                _shownSecond = s;
                _countdown.Text = Countdown[s];
            }
        }

        public static Card Banner(HousePromotions owner, SceneObject root, string name, float anchorX, float x, string closeMethod)
        {
            var card = new Card();
            var panel = KitWidgets.Add(root, name, new Panel { Color = new ColorRgba(250, 204, 60, 240), Roundness = 0.15f });
            panel.PlaceCentered(anchorX, 0, x, 10 + 25, 320, 50);
            card._object = panel.Object;
            card._title = KitWidgets.Add(panel.Object, "Title", new Label { FontSize = 22, Color = new ColorRgba(30, 30, 40), Align = TextAlign.Left });
            card._title.Stretch(12, 4, 40, 26);
            card._line = KitWidgets.Add(panel.Object, "Line", new Label { FontSize = 14, Color = new ColorRgba(60, 50, 30), Align = TextAlign.Left });
            card._line.Stretch(12, 28, 40, 2);
            CloseButton(owner, panel.Object, closeMethod, 30, owner.CloseFor(closeMethod));
            panel.Object.SetActive(false);
            return card;
        }

        public static Card Rectangle(SceneObject root)
        {
            var card = new Card();
            var panel = KitWidgets.Add(root, "Rectangle", new Panel { Color = new ColorRgba(40, 120, 200, 240), Roundness = 0.08f });
            panel.PlaceCentered(0, 1, 10 + 150, -10 - 125, 300, 250);
            card._object = panel.Object;
            var tag = KitWidgets.Add(panel.Object, "Tag", new Label { Text = "Quillmar Inc.", FontSize = 14, Color = new ColorRgba(220, 230, 255) });
            tag.PlaceCentered(0.5f, 0, 0, 18, 280, 20);
            card._title = KitWidgets.Add(panel.Object, "Title", new Label { FontSize = 30 });
            card._title.PlaceCentered(0.5f, 0.4f, 0, 0, 280, 40);
            card._line = KitWidgets.Add(panel.Object, "Line", new Label { FontSize = 16, Wrap = true });
            card._line.PlaceCentered(0.5f, 0.72f, 0, 0, 270, 60);
            panel.Object.SetActive(false);
            return card;
        }

        public static Card FullScreenCard(HousePromotions owner, SceneObject root, string name, string heading, string closeMethod, Action close)
        {
            var card = new Card { FullScreen = true };
            var panel = KitWidgets.Add(root, name, new Panel { Color = new ColorRgba(16, 20, 34, 245) });
            panel.Stretch();
            card._object = panel.Object;
            var head = KitWidgets.Add(panel.Object, "Heading", new Label { Text = heading, FontSize = 30, Color = new ColorRgba(250, 204, 60) });
            head.PlaceCentered(0.5f, 0.22f, 0, 0, 900, 50);
            card._title = KitWidgets.Add(panel.Object, "Title", new Label { FontSize = 64 });
            card._title.PlaceCentered(0.5f, 0.42f, 0, 0, 1000, 90);
            card._line = KitWidgets.Add(panel.Object, "Line", new Label { FontSize = 26, Color = new ColorRgba(210, 215, 230) });
            card._line.PlaceCentered(0.5f, 0.56f, 0, 0, 1000, 40);
            card._countdown = KitWidgets.Add(panel.Object, "Countdown", new Label { FontSize = 20, Color = new ColorRgba(160, 170, 190) });
            card._countdown.PlaceCentered(0.5f, 0.85f, 0, 0, 400, 30);
            card._close = CloseButton(owner, panel.Object, closeMethod, 56, close);
            panel.Object.SetActive(false);
            return card;
        }

        private static SceneObject CloseButton(HousePromotions owner, SceneObject parent, string method, float size, Action close)
        {
            var b = KitWidgets.Add(parent, "Close", new Button { Color = new ColorRgba(20, 20, 24, 200), HoverColor = new ColorRgba(60, 60, 70, 220), Roundness = 1f });
            b.PlaceCentered(1, 0, -size / 2 - 6, size / 2 + 6, size, size);
            b.OnClick = new HandlerBinding(owner, method, null, close);
            var x = KitWidgets.Add(b.Object, "X", new Label { Text = "x", FontSize = size * 0.55f });
            x.Stretch();
            return b.Object;
        }
    }

    private Action CloseFor(string method) => method == "CloseTopLeft" ? CloseTopLeft : CloseTopRight;
}
