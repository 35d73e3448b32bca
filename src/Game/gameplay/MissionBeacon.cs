using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.UI;
using CityMissions.Game.Automation;
using CityMissions.Game.Content.City;
using CityMissions.Game.Menus;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// Shows the player where to go: a tall beacon stands on the next active mission volume of the
/// level (the first active one in the level's tree order, which the designer lays out as the
/// route). The way there follows the streets to the nearest part of that volume: the on-screen
/// arrow points at the route's next turn with the metres left along it (and says to brake when the
/// car comes up to the turn too fast to take it), and a small radar shows the route ahead. With no volume left, a
/// shooting phase points the arrow at the nearest standing enemy in front, else the nearest (without the post, which
/// would hide it). All are hidden while a cut scene camera is showing.
/// </summary>
public sealed class MissionBeacon : Script
{
    /// <summary>Cameras at or above this priority belong to cut scenes.</summary>
    public const int CutSceneCameraPriority = 20;

    private static readonly string[] RouteTags = { "MidTrigger", "EndTrigger", "Character", "CarSit", "EndAnimTrigger" };

    public GamePlay Gm = null!;
    public SceneObject Beacon = null!;
    public Widget Arrow = null!;

    /// <summary>A head that rides on the tip of the turned arrow.</summary>
    [OptionalField] public Widget? ArrowHead;

    /// <summary>Distance of the head from the arrow's centre, canvas units.</summary>
    public float HeadDistance = 30f;

    /// <summary>The metres left along the route (built below the arrow when not given).</summary>
    [OptionalField] public Label? Distance;

    /// <summary>The route radar's disc (built at the top right when not given).</summary>
    [OptionalField] public Panel? Radar;

    /// <summary>The objective's line, shown large for a while each time the objective changes, then kept small at the top left.</summary>
    [OptionalField] public Label? ObjectiveLine;

    public float ObjectiveSeconds = 9f;

    /// <summary>
    /// Where the objective stays once its big moment is over, canvas units from the top left, under
    /// the buttons there: a player who missed it, or comes back from a wrong turn, can still read
    /// what they are after. Not at the top centre, where the beacon's post often stands behind it.
    /// </summary>
    public System.Numerics.Vector4 ReminderOffsets = new(22, 70, 640, 98);

    public float ReminderFontSize = 22f;

    /// <summary>Metres from the radar's centre to its rim.</summary>
    public float RadarRange = 110f;

    private const int RouteDots = 14;
    private const float DotSpacing = 12f;
    private const float CornerReach = 9f;
    private const float PostClearance = 2.5f; // metres from the post's axis; it is 1.6 m across
    private const float PostNear = 12f; // a driving goal's edge is 10 m from its post: a car sees it until its nose is there
    private const float RadarRadius = 66f;

    /// <summary>
    /// Seconds of travel before a corner from which the arrow bends into the turn, so a driver at
    /// speed is told in time to see it, brake and turn; a walker is told a few metres before.
    /// </summary>
    public float TurnWarningSeconds = 3f;

    /// <summary>
    /// Seconds of travel before a corner where the street runs out, from which the player is told:
    /// missing that turn is the wall, the kerb or the harbour, and a car at full speed needs a good
    /// way to brake into it.
    /// </summary>
    public float EndWarningSeconds = 5f;

    /// <summary>
    /// The least distance before a corner, metres, from which a moving car is told of it: crawling out
    /// of one corner with the next a block on, a driver saw the arrow swing to that corner with no
    /// word of a turn, took it for "turn now" and mounted the pavement.
    /// </summary>
    public float PullAwayWarningMetres = 40f;

    private const float PullingAway = 1f; // m/s: a car standing still is going nowhere yet

    /// <summary>How far along the street after a corner the bent arrow points, metres.</summary>
    private const float IntoTurn = 12f;

    /// <summary>
    /// A car whose tightest circle at its speed is wider than this cannot take a street corner, so
    /// the turn's line tells the driver to brake for it, metres.
    /// </summary>
    public float CornerRadius = 10f;

    /// <summary>Seconds of pressing on against something without moving before the player is told to back out.</summary>
    public float StuckSeconds = 1.5f;

    /// <summary>Said under the arrow while the car is pinned against a wall or a kerb with the gas down.</summary>
    public const string StuckText = "Stuck? Brake to back out";

    /// <summary>Said instead of the metres once the player meets the goal's edge.</summary>
    public const string HereText = "Here";

    /// <summary>Said with the metres left when the way on lies behind the player.</summary>
    public const string TurnAroundText = "Turn around: ";

    /// <summary>
    /// The way on lies further than this off the player's heading, degrees: a driver who overran a
    /// turn sees the arrow point down and is told in words to turn, not only by its angle.
    /// </summary>
    public float TurnAroundDegrees = 120f;

    /// <summary>Nearer than this, metres, a point behind is a corner just overrun or a goal beside the player: the arrow alone says it.</summary>
    private const float TurnAroundReach = 15f;

    /// <summary>An enemy within 40 degrees of the view is in front of the player: the cosine of that.</summary>
    private static readonly float InView = MathF.Cos(40f * (MathF.PI / 180f));

    /// <summary>Closer than this, metres, no block can stand between the player and the goal's edge.</summary>
    private const float NearGoal = 12f;

    /// <summary>How far inside a goal volume's edge the route aims, metres.</summary>
    private const float InsideEdge = 1.5f;

    private readonly List<SceneObject> _volumes = new();
    private readonly Panel[] _dots = new Panel[RouteDots];
    private Panel _goalDot = null!;
    private StreetRoute _route = null!;
    private System.Numerics.Vector4 _headOffsets;
    private int _collectedFor = -1;
    private int _next;
    private Vector3 _planFacing;
    // The corner last told of: braking to a stop short of it, the player is still told which way.
    private Vector3 _toldCorner = new(float.NaN);
    private int _shownStep = -1;
    private const int FineSteps = 10, TensShown = 399;
    private int _shownSide;
    private bool _shownBrake;
    private bool _shownEnd;
    private bool _shownTurnAround;
    private static string[]? _metres, _leftIn, _rightIn, _endLeftIn, _endRightIn, _brakeLeft, _brakeRight, _turnAround, _leftNow, _rightNow;
    private static readonly ColorRgba EndColour = new(255, 150, 100);
    private static readonly ColorRgba BrakeColour = new(255, 90, 70);
    private ColorRgba _plainColour = new(255, 226, 120);
    private Objective? _objective;
    private double _objectiveShownAt = double.MinValue;
    private System.Numerics.Vector4 _bigOffsets, _bigAnchor;
    private float _bigFontSize;
    private TextAlign _bigAlign;
    private static readonly System.Numerics.Vector4 TopLeft = new(0, 0, 0, 0);
    private bool _objectiveSmall;
    private bool _wasCut;
    private CityBlocks? _city;
    private SceneObject? _boxOf;
    private Collider? _box;
    private SceneObject? _carOf;
    private Vehicle? _car;
    private Vehicle? _cornerSpeedOf;
    private float _cornerSpeed;
    private SceneObject? _shapeOf;
    private Collider? _shape;
    private float _pressingStill;
    private Vector3 _stillAt;
    private const float StuckRoom = 2f; // metres a held car may rock about in, nosing at a wall

    /// <summary>Where the player is heading now, or null.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>The point the arrow shows: the route's next turn, or the target itself.</summary>
    public Vector3 NextPoint { get; private set; }

    /// <summary>Metres left along the route, as last shown.</summary>
    public float MetresLeft { get; private set; }

    /// <summary>The way the route turns at the corner the arrow bends into: -1 left, 1 right, 0 no turn is near.</summary>
    public int TurnSide { get; private set; }

    /// <summary>The way the route turns at its next corner, told all along the street that leads there: -1 left, 1 right, 0 none.</summary>
    public int TurnAhead { get; private set; }

    /// <summary>Metres to that corner.</summary>
    public float MetresToTurn { get; private set; }

    /// <summary>The street runs out past that corner: the turn must be made.</summary>
    public bool TurnForced { get; private set; }

    /// <summary>True while the car has been held against something with the gas down: the line says how to get free.</summary>
    public bool Stuck { get; private set; }

    /// <summary>In a crossing with the way on to the side: -1 left, 1 right, else 0; the line says to turn now.</summary>
    public int TurnNow { get; private set; }

    /// <summary>True while the way on lies behind the player.</summary>
    public bool TurnAround { get; private set; }

    /// <summary>True while the car comes up to that corner too fast to take it.</summary>
    public bool BrakeForTurn { get; private set; }

    /// <summary>The route's corners still ahead, then its goal.</summary>
    public IReadOnlyList<Vector3> RoutePoints => _route.Points;

    /// <summary>Where the route ends: the nearest part of the target volume, not its middle.</summary>
    public Vector3 GoalPoint { get; private set; }

    public string DistanceText => Distance!.Text;

    protected override void OnStart()
    {
        if (ArrowHead != null) _headOffsets = ArrowHead.Offsets;
        if (ObjectiveLine != null)
        {
            _bigOffsets = ObjectiveLine.Offsets;
            _bigAnchor = ObjectiveLine.Anchor;
            _bigFontSize = ObjectiveLine.FontSize;
            _bigAlign = ObjectiveLine.Align;
        }
        _city = Gm.City.GetComponent<CityBlocks>() ?? StreetRoute.FindCity(Runtime);
        _route = new StreetRoute(_city);
        var hud = Arrow.Object.Parent ?? Arrow.Object;
        if (Distance == null)
        {
            Distance = AddWidget(hud, "Distance", new Label { FontSize = 24, Shadow = true, Color = _plainColour });
            Distance.Anchor = new System.Numerics.Vector4(0.5f, 0, 0.5f, 0);
            Distance.Offsets = new System.Numerics.Vector4(-190, 140, 190, 170);
        }
        _plainColour = Distance.Color;
        if (Radar == null)
        {
            Radar = AddWidget(hud, "RouteRadar", new Panel { Color = new ColorRgba(12, 22, 34, 225), Roundness = 1f, BorderColor = new ColorRgba(255, 210, 60, 200), BorderWidth = 2, BlocksPointer = false });
            Radar.Anchor = new System.Numerics.Vector4(1, 0, 1, 0);
            Radar.Offsets = new System.Numerics.Vector4(-180, 20, -30, 170);
        }
        var me = AddWidget(Radar.Object, "Me", new Panel { Color = ColorRgba.White, Roundness = 1f, BlocksPointer = false });
        Centre(me, 0, 0, 9);
        for (int i = 0; i < RouteDots; i++)
            _dots[i] = AddWidget(Radar.Object, "Dot" + i, new Panel { Color = ColorRgba.Clear, Roundness = 1f, BlocksPointer = false });
        _goalDot = AddWidget(Radar.Object, "Goal", new Panel { Color = ColorRgba.Clear, Roundness = 1f, BlocksPointer = false });
        // Made with the scene rather than on the first frame the guidance shows.
        MakeTexts();
        CollectOnce();
    }

    private static T AddWidget<T>(SceneObject parent, string name, T widget) where T : Widget
    {
        var o = new SceneObject(name);
        o.AddComponent(widget);
        parent.AddChild(o);
        return widget;
    }

    private static void Centre(Widget w, float x, float y, float size)
    {
        w.Anchor = new System.Numerics.Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        w.Offsets = new System.Numerics.Vector4(x - size / 2, y - size / 2, x + size / 2, y + size / 2);
    }

    /// <summary>The level's route volumes, in tree order, gathered once for the level played.</summary>
    private void CollectOnce()
    {
        int n = LevelSelection.LevelNo;
        if (n == _collectedFor) return;
        _collectedFor = n;
        _volumes.Clear();
        if (n < Gm.Levels.Length) Collect(Gm.Levels[n]);
    }

    /// <summary>
    /// Whether a point is within this many metres of the post, on the ground. A lens that close would
    /// see the post's inside; a player a few steps from it needs it no more, and it stood in front of
    /// what it marks (level 2's walker saw a yellow column where the car to get into was parked).
    /// </summary>
    private bool NearPost(Vector3 at, float metres)
    {
        var d = at - Target!.Position;
        return d.X * d.X + d.Z * d.Z < metres * metres;
    }

    private void Collect(SceneObject o)
    {
        if (Array.IndexOf(RouteTags, o.Tag) >= 0) _volumes.Add(o);
        for (int i = 0; i < o.ChildCount; i++) Collect(o.Child(i));
    }

    protected override void OnFrame()
    {
        CollectOnce();
        var from = ControlledBody();
        Target = from == null ? null : NextTarget(from.Position);
        TellObjective();
        var cam = Runtime.ActiveCamera;
        bool show = Target != null && cam != null && cam.Priority < CutSceneCameraPriority;
        // In a fight the post would stand on the very enemy being aimed at; its health bar marks it.
        Show(Beacon, show && !Gm.Tps.ActiveInScene && !NearPost(cam!.Object.Position, PostClearance) && !NearPost(from!.Position, PostNear));
        Show(Arrow.Object, show);
        Show(Distance!.Object, show);
        // The shooter has a radar of its own in the same corner.
        Show(Radar!.Object, show && !Gm.Tps.ActiveInScene);
        if (Target != null) Beacon.Position = Target.Position;
        if (!show) return;
        var at = from!.Position;
        // A fight is on open ground (the park, a crossing): the way to an enemy is straight at it.
        if (Gm.Tps.ActiveInScene) PointStraight(at, Target!.Position);
        else FollowRoute(at, GoalOf(Target!, at), FlatSpeed(from), from.Forward, from);
        TurnAround = !Gm.Tps.ActiveInScene && Behind(NextPoint - at, from.Forward);
        TurnNow = Gm.Tps.ActiveInScene || TurnAhead != 0 || TurnAround || _city == null || !_city.IsJunction(at) ? 0 : SideOf(NextPoint - at, from.Forward);
        var view = cam!.Object;
        Stuck = PressingStill(from);
        ShowDistance();
        if (Radar.Object.ActiveSelf) DrawRadar(at, view);
        var to = NextPoint - at;
        // Measured in the view's own axes, clockwise from straight ahead, as the arrow turns.
        float ahead = to.X * view.Forward.X + to.Z * view.Forward.Z;
        float right = to.X * view.Right.X + to.Z * view.Right.Z;
        float turn = MathF.Atan2(right, ahead);
        Arrow.Rotation = turn * (180f / MathF.PI);
        if (ArrowHead == null) return;
        // Widgets turn about their own centres: the head is moved round to the arrow's tip.
        float dx = MathF.Sin(turn) * HeadDistance, dy = -MathF.Cos(turn) * HeadDistance;
        ArrowHead.Offsets = _headOffsets + new System.Numerics.Vector4(dx, dy, dx, dy);
        ArrowHead.Rotation = Arrow.Rotation;
    }

    /// <summary>
    /// The line of what the player is after now: the target volume's own, or in a fight the enemies'.
    /// Shown whenever it changes, then left to fade from view.
    /// </summary>
    private void TellObjective()
    {
        if (ObjectiveLine == null) return;
        Objective? now = null;
        if (Target != null)
        {
            now = Target.GetComponent<Objective>();
            int n = LevelSelection.LevelNo;
            if (now == null && Gm.Tps.ActiveInScene && n < Gm.Enemy.Length) now = Gm.Enemy[n].GetComponent<Objective>();
        }
        double t = Runtime.Clock.GameTime;
        if (now != _objective)
        {
            _objective = now;
            if (now != null && now.Text.Length > 0)
            {
                ObjectiveLine.Text = now.Text;
                _objectiveShownAt = t;
            }
        }
        var cam = Runtime.ActiveCamera;
        // The instructions panel hides the line as a cut scene does: it is read once the panel is gone.
        bool cut = cam == null || cam.Priority >= CutSceneCameraPriority || Gm.Instruction.Child(0).ActiveSelf;
        // Told again when a cut scene or the panel hands back, so it is read in play and not under them.
        if (_wasCut && !cut) _objectiveShownAt = t;
        _wasCut = cut;
        bool shown = _objective != null && !cut;
        Show(ObjectiveLine.Object, shown);
        if (shown) Enlarge(ObjectiveLine, t - _objectiveShownAt < ObjectiveSeconds);
    }

    /// <summary>The line large low over the road while it is news, small at the top left after.</summary>
    private void Enlarge(Label line, bool big)
    {
        if (_objectiveSmall != big) return;
        _objectiveSmall = !big;
        line.Anchor = big ? _bigAnchor : TopLeft;
        line.Offsets = big ? _bigOffsets : ReminderOffsets;
        line.FontSize = big ? _bigFontSize : ReminderFontSize;
        line.Align = big ? _bigAlign : TextAlign.Left;
    }

    /// <summary>
    /// -1 or 1 when a way on lies well to the left or right of the heading, else 0: standing in the
    /// crossing where the route turns, the corner's words are spent and the arrow alone pointed aside.
    /// </summary>
    private static int SideOf(Vector3 to, Vector3 facing)
    {
        float length = Flat(to), across = Flat(facing);
        if (length < 1e-3f || across < 1e-3f) return 0;
        if (to.X * facing.X + to.Z * facing.Z > MathF.Cos(MathF.PI / 4) * length * across) return 0;
        // x east, z north: the right of heading (x, z) is (z, -x).
        float side = to.X * facing.Z - to.Z * facing.X;
        return side > 0 ? 1 : -1;
    }

    /// <summary>Whether a way on lies far round from the heading, and not just a step off.</summary>
    private bool Behind(Vector3 to, Vector3 facing)
    {
        float length = Flat(to), across = Flat(facing);
        if (length < TurnAroundReach || across < 1e-3f) return false;
        return to.X * facing.X + to.Z * facing.Z < MathF.Cos(TurnAroundDegrees * (MathF.PI / 180f)) * length * across;
    }

    /// <summary>
    /// The next turn not yet reached: corners passed within a few metres count as taken. Coming up to
    /// a corner, the arrow points a little way into the street the route turns into.
    /// </summary>
    private void PointStraight(Vector3 at, Vector3 goal)
    {
        NextPoint = goal;
        GoalPoint = goal;
        MetresLeft = Flat(goal - at);
        TurnSide = TurnAhead = 0;
        BrakeForTurn = false;
    }

    /// <summary>
    /// The point of the target's volume nearest the player, a little inside its edge: a goal that
    /// spans the street ahead is reached by driving on, not by a turn into its middle. Measured from
    /// the middle of the player's tile, so the route is planned again only on a new tile.
    /// </summary>
    private Vector3 GoalOf(SceneObject target, Vector3 at)
    {
        if (target != _boxOf)
        {
            _boxOf = target;
            _box = target.GetComponent<Collider>();
            if (_box is { IsTrigger: false } or { Shape: not ColliderShape.Box }) _box = null;
        }
        var centre = target.Position;
        if (_box == null) return centre;
        if (_city != null && _city.TileAt(at, out int c, out int r)) at = _city.TileCentre(c, r);
        var right = target.Right;
        var fwd = target.Forward;
        var d = at - centre;
        float hx = MathF.Max(0, _box.Size.X / 2 - InsideEdge), hz = MathF.Max(0, _box.Size.Z / 2 - InsideEdge);
        float x = Math.Clamp(d.X * right.X + d.Z * right.Z, -hx, hx);
        float z = Math.Clamp(d.X * fwd.X + d.Z * fwd.Z, -hz, hz);
        return new Vector3(centre.X + right.X * x + fwd.X * z, centre.Y, centre.Z + right.Z * x + fwd.Z * z);
    }

    /// <summary>Pointing more than 45 degrees away from the way it pointed, in the ground plane.</summary>
    private static bool TurnedFrom(Vector3 was, Vector3 now)
    {
        float a = Flat(was), b = Flat(now);
        if (a < 1e-3f || b < 1e-3f) return false;
        return was.X * now.X + was.Z * now.Z < MathF.Cos(MathF.PI / 4) * a * b;
    }

    /// <summary>The radius of the circle the car drives on full lock at this speed, or 0 for a walker.</summary>
    private float TightestCircle(SceneObject body, float speed)
    {
        var car = CarOf(body);
        if (car == null || speed < 0.5f) return 0;
        float radians = car.TurnPerSecond(speed) * (MathF.PI / 180f);
        return radians <= 1e-4f ? float.MaxValue : speed / radians;
    }

    private void FollowRoute(Vector3 at, Vector3 goal, float speed, Vector3 facing, SceneObject body)
    {
        GoalPoint = goal;
        BrakeForTurn = false;
        int before = _route.Count;
        var first = before > 0 ? _route[0] : default;
        int plans = _route.Plans;
        _route.Follow(at, goal, facing);
        if (_route.Plans != plans) _planFacing = facing;
        else if (TurnedFrom(_planFacing, facing))
        {
            // The tile was met mid-turn, so the way was planned for where the car pointed then: a
            // left turn just taken was answered by a route back round to the right.
            _route.Plan(at, goal, facing);
            _planFacing = facing;
        }
        if (_route.Count != before || (before > 0 && _route[0] != first)) _next = 0;
        while (_next < _route.Count - 1 && Flat(_route[_next] - at) < CornerReach) _next++;
        // A goal a few steps off (across the road from a pavement) is pointed at, not by way of the next crossing.
        if (_next < _route.Count - 1 && Flat(goal - at) < NearGoal && Flat(goal - at) < Flat(_route[_next] - at)) _next = _route.Count - 1;
        var corner = _route[_next];
        NextPoint = corner;
        MetresLeft = GapLeft(at, body);
        TurnSide = TurnAhead = 0;
        var toCorner = corner - at;
        MetresToTurn = Flat(toCorner);
        TurnForced = _route.EndsPast(_next);
        if (_next >= _route.Count - 1) return;
        var after = _route[_next + 1] - corner;
        float leg = Flat(after);
        if (leg <= 1e-3f) return;
        // The way is told as soon as the player is on the street that leads to the turn; the arrow
        // bends into it, and the words grow urgent, only once the turn is near for the speed.
        bool near = MetresToTurn <= CornerReach + WarningMetres(speed, body, TurnForced) || corner == _toldCorner;
        if (near)
        {
            _toldCorner = corner;
            NextPoint = corner + after * (MathF.Min(IntoTurn, leg) / leg);
        }
        // Left or right of the way in (x east, z north: the right of heading (x, z) is (z, -x)), told
        // only while the player does not face back from that way, so the words never disagree with the arrow.
        var way = MetresToTurn > 1f ? toCorner : corner - (_next > 0 ? _route[_next - 1] : at);
        float wayLength = Flat(way);
        if (wayLength < 1e-3f || (way.X * facing.X + way.Z * facing.Z) < MathF.Cos(MathF.PI / 4) * wayLength * Flat(facing)) return;
        float side = way.Z * after.X - way.X * after.Z;
        if (MathF.Abs(side) > 0.3f * wayLength * leg) TurnAhead = side > 0 ? 1 : -1;
        // A warning too fast for the corner says brake at once: players answer it a second or more late.
        TurnSide = near ? TurnAhead : 0;
        BrakeForTurn = TurnSide != 0 && TightestCircle(body, speed) > CornerRadius;
    }

    /// <summary>
    /// Metres before a corner from which a player at this speed is warned of it: the seconds to see and
    /// act, then the car's braking down to a speed it can take the corner at. A car pulling away or
    /// crawling out of a corner gathers speed faster than its present speed tells, so it is told a
    /// block off at least.
    /// </summary>
    private float WarningMetres(float speed, SceneObject body, bool forced)
    {
        float metres = speed * (forced ? EndWarningSeconds : TurnWarningSeconds) + BrakingMetres(speed, body);
        if (speed >= PullingAway && CarOf(body) != null) metres = MathF.Max(metres, PullAwayWarningMetres);
        return metres;
    }

    /// <summary>Metres the car needs to brake from this speed down to a corner's, or 0 for a walker.</summary>
    private float BrakingMetres(float speed, SceneObject body)
    {
        var car = CarOf(body);
        if (car == null) return 0;
        float corner = CornerSpeed(body, car);
        return speed <= corner ? 0 : (speed * speed - corner * corner) / (2f * MathF.Max(1f, car.BrakeDeceleration));
    }

    /// <summary>The fastest this car can take a street corner, found once per car.</summary>
    private float CornerSpeed(SceneObject body, Vehicle car)
    {
        if (car == _cornerSpeedOf) return _cornerSpeed;
        // The tightest circle only widens with speed, so halving the range finds where it passes the corner's.
        float low = 0, high = MathF.Max(1f, car.TopSpeed);
        for (int i = 0; i < 24; i++)
        {
            float mid = (low + high) / 2;
            if (TightestCircle(body, mid) > CornerRadius) high = mid; else low = mid;
        }
        _cornerSpeedOf = car;
        _cornerSpeed = low;
        return low;
    }

    /// <summary>
    /// Metres from the player's own edge to the goal volume's edge, along the route: zero comes only
    /// where the two meet and the volume fires, not a car's length short of it.
    /// </summary>
    private float GapLeft(Vector3 at, SceneObject body)
    {
        var target = Target!;
        var centre = target.Position;
        Vector3 away;
        float outside;
        if (_box != null)
        {
            var right = target.Right;
            var fwd = target.Forward;
            var d = at - centre;
            float x = d.X * right.X + d.Z * right.Z, z = d.X * fwd.X + d.Z * fwd.Z;
            float ox = MathF.Max(0, MathF.Abs(x) - _box.Size.X / 2), oz = MathF.Max(0, MathF.Abs(z) - _box.Size.Z / 2);
            outside = MathF.Sqrt(ox * ox + oz * oz);
            away = right * (MathF.Sign(x) * ox) + fwd * (MathF.Sign(z) * oz);
        }
        else
        {
            away = at - centre;
            outside = Flat(away);
        }
        if (_next < _route.Count - 1)
        {
            // Still corners to go: the route's length, less the way it runs inside the volume.
            var last = _route[_route.Count - 1];
            away = _route[_route.Count - 2] - last;
            outside = _route.LengthFrom(at, _next) - (_box == null ? 0 : InsideEdge);
        }
        return MathF.Max(0, outside - Reach(body, away));
    }

    /// <summary>How far the player's own shape reaches from its middle towards a direction on the ground.</summary>
    private float Reach(SceneObject body, Vector3 towards)
    {
        if (body != _shapeOf)
        {
            _shapeOf = body;
            _shape = null;
            var c = body.GetComponent<Collider>();
            if (c is { IsTrigger: false }) _shape = c;
        }
        if (_shape == null) return 0;
        if (_shape.Shape == ColliderShape.Circle) return _shape.Size.X / 2;
        float length = Flat(towards);
        if (length < 1e-4f) return MathF.Min(_shape.Size.X, _shape.Size.Z) / 2;
        float along = MathF.Abs(towards.X * body.Forward.X + towards.Z * body.Forward.Z) / length;
        float across = MathF.Abs(towards.X * body.Right.X + towards.Z * body.Right.Z) / length;
        return along * _shape.Size.Z / 2 + across * _shape.Size.X / 2;
    }

    /// <summary>
    /// A car pushed on against a wall does not roll, so it does not turn either: the way out is to
    /// back off, which a newcomer holding the gas does not think of.
    /// </summary>
    private bool PressingStill(SceneObject body)
    {
        var car = CarOf(body);
        var input = VehicleInput.Of(Runtime);
        var at = body.Position;
        // A mission step under way (a volume braking the car for its cut scene) holds the car on purpose.
        if (car == null || !input.Driving || (input.Throttle < 0.5f && input.Brake < 0.1f) || StepUnderWay(body)) _pressingStill = 0;
        else if (input.Throttle >= 0.5f)
        {
            if (_pressingStill == 0 || Flat(at - _stillAt) > StuckRoom) { _stillAt = at; _pressingStill = 1e-3f; }
            else _pressingStill += (float)Runtime.Clock.DeltaSeconds;
        }
        // Backing out: told until the car is clear of where it was held.
        else if (Flat(at - _stillAt) > 2 * StuckRoom) _pressingStill = 0;
        return _pressingStill >= StuckSeconds;
    }

    private Player? _stepsOf;

    private bool StepUnderWay(SceneObject body)
    {
        if (_stepsOf == null || _stepsOf.Object != body) _stepsOf = body.GetComponent<Player>();
        return _stepsOf is { StepUnderWay: true };
    }

    private Vehicle? CarOf(SceneObject body)
    {
        if (body != _carOf)
        {
            _carOf = body;
            _car = body.GetComponent<Vehicle>();
        }
        return _car;
    }

    private static float FlatSpeed(SceneObject body)
    {
        var v = body.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    /// <summary>
    /// Tens of metres left (single metres on the last ten, "Here" once at the goal's edge), or with a
    /// turn ahead, the way and the metres to it ("Left in 30 m"), from texts made once, so the figure
    /// changes without making new text every frame.
    /// </summary>
    private void ShowDistance()
    {
        MakeTexts();
        if (Stuck)
        {
            if (!ReferenceEquals(Distance!.Text, StuckText)) Distance.Text = StuckText;
            _shownStep = -1;
            return;
        }
        bool turn = TurnAhead != 0;
        int step = turn ? Tens(MetresToTurn) : MetresStep(MetresLeft);
        bool end = TurnSide != 0 && TurnForced;
        bool brake = turn && BrakeForTurn;
        bool back = !turn && TurnAround;
        int side = turn ? TurnAhead + 3 * TurnSide : 5 * TurnNow;
        if (step == _shownStep && side == _shownSide && end == _shownEnd && brake == _shownBrake && back == _shownTurnAround) return;
        _shownStep = step;
        _shownSide = side;
        _shownEnd = end;
        _shownBrake = brake;
        _shownTurnAround = back;
        // Too fast for the turn, the words say brake; a road's end still shows in its colour.
        var texts = back ? _turnAround!
            : TurnNow != 0 && !turn ? (TurnNow < 0 ? _leftNow! : _rightNow!)
            : !turn ? _metres!
            : brake ? (TurnAhead < 0 ? _brakeLeft! : _brakeRight!)
            : end ? (TurnAhead < 0 ? _endLeftIn! : _endRightIn!)
            : TurnAhead < 0 ? _leftIn! : _rightIn!;
        Distance!.Text = texts[step];
        Distance.Color = brake ? BrakeColour : end || back ? EndColour : _plainColour;
    }

    private static int Tens(float metres) => FineSteps + Math.Clamp((int)MathF.Round(metres / 10f), 1, TensShown);

    /// <summary>Whole metres, rounded up, under ten: the figure reaches 0 ("Here") only at the edge itself.</summary>
    private static int MetresStep(float metres) => metres > FineSteps ? Tens(metres) : (int)MathF.Ceiling(metres);

    private static void MakeTexts()
    {
        _metres ??= MakeMetres("");
        _leftIn ??= MakeMetres("Left in ");
        _rightIn ??= MakeMetres("Right in ");
        _endLeftIn ??= MakeMetres("Road ends: left in ");
        _endRightIn ??= MakeMetres("Road ends: right in ");
        _brakeLeft ??= MakeMetres("Brake! Left in ");
        _brakeRight ??= MakeMetres("Brake! Right in ");
        _turnAround ??= MakeMetres(TurnAroundText);
        _leftNow ??= MakeMetres("Turn left: ");
        _rightNow ??= MakeMetres("Turn right: ");
    }

    /// <summary>The texts by step: "Here" (only the metres to the goal come down to it), single metres up to nine, then tens from 10 m.</summary>
    private static string[] MakeMetres(string before)
    {
        var m = new string[FineSteps + TensShown + 1];
        m[0] = HereText;
        for (int i = 1; i < FineSteps; i++) m[i] = $"{before}{i} m";
        for (int i = 1; i <= TensShown; i++) m[FineSteps + i] = $"{before}{i * 10} m";
        m[FineSteps] = m[FineSteps + 1];
        return m;
    }

    /// <summary>The radar turns with the view: up is where the camera looks. Dots mark the route ahead every few metres.</summary>
    private void DrawRadar(Vector3 at, SceneObject view)
    {
        var fwd = Vector2.Normalize(new Vector2(view.Forward.X, view.Forward.Z));
        var right = new Vector2(fwd.Y, -fwd.X);
        int dot = 0;
        float along = DotSpacing;
        var from = at;
        for (int i = _next; i < _route.Count && dot < RouteDots; i++)
        {
            var to = _route[i];
            float leg = Flat(to - from);
            while (along <= leg && dot < RouteDots)
            {
                var p = from + (to - from) * (along / leg);
                if (!Place(_dots[dot], p - at, fwd, right, 7, clampToRim: false)) { dot = RouteDots; break; }
                _dots[dot++].Color = new ColorRgba(255, 210, 60, 230);
                along += DotSpacing;
            }
            along -= leg;
            from = to;
        }
        for (int i = dot; i < RouteDots; i++) _dots[i].Color = ColorRgba.Clear;
        Place(_goalDot, Target!.Position - at, fwd, right, 14, clampToRim: true);
        _goalDot.Color = new ColorRgba(255, 120, 40);
    }

    /// <summary>Puts a mark for a ground offset on the radar; false when it lies past the rim (unless held on the rim).</summary>
    private bool Place(Panel mark, Vector3 offset, Vector2 fwd, Vector2 right, float size, bool clampToRim)
    {
        var d = new Vector2(offset.X, offset.Z);
        float x = Vector2.Dot(d, right) / RadarRange * RadarRadius;
        float y = -Vector2.Dot(d, fwd) / RadarRange * RadarRadius;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > RadarRadius)
        {
            if (!clampToRim) return false;
            x *= RadarRadius / r;
            y *= RadarRadius / r;
        }
        Centre(mark, x, y, size);
        return true;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    /// <summary>The body the player moves now: the vehicle while its controls are up, else the walker or the shooter.</summary>
    public SceneObject? ControlledBody()
    {
        // Handed over but not yet driving (the instructions are still up) also counts here.
        var vehicle = Gm.Vehicle;
        return Gm.PlayerBody() ?? (vehicle.ActiveInScene ? vehicle : null);
    }

    private SceneObject? NextTarget(Vector3 from)
    {
        foreach (var v in _volumes) if (v.ActiveInScene) return v;
        int n = LevelSelection.LevelNo;
        if (!Gm.Tps.ActiveInScene || n >= Gm.Enemy.Length) return null;
        var view = Runtime.ActiveCamera?.Object;
        return view == null ? MissionGunner.NearestStanding(Gm.Enemy[n], from) : NearestInFront(Gm.Enemy[n], from, view.Forward);
    }

    /// <summary>
    /// The nearest standing enemy in front of the player, or with none there the nearest of all: the
    /// one to shoot next. The nearest of all could stand out of sight while another is under the
    /// crosshair, and the arrow would lead the player away from it. The radar still shows them all.
    /// </summary>
    private static SceneObject? NearestInFront(SceneObject group, Vector3 from, Vector3 look)
    {
        SceneObject? best = null, bestInView = null;
        float bestDistance = float.MaxValue, bestInViewDistance = float.MaxValue;
        float lookLength = Flat(look);
        for (int i = 0; i < group.ChildCount; i++)
        {
            var e = group.Child(i);
            if (!MissionGunner.IsStanding(e)) continue;
            var to = e.Position - from;
            float distance = Flat(to);
            if (distance < bestDistance) { bestDistance = distance; best = e; }
            bool ahead = distance * lookLength < 1e-3f || to.X * look.X + to.Z * look.Z >= InView * distance * lookLength;
            if (ahead && distance < bestInViewDistance) { bestInViewDistance = distance; bestInView = e; }
        }
        return bestInView ?? best;
    }

    private static void Show(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
    }
}
