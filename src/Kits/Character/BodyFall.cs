using System.Numerics;
using CityMissions.Engine.Objects;

namespace CityMissions.Kits.Character;

/// <summary>
/// A figure falling over backwards as one body: every part below the body turns about its feet
/// together, quickening as it goes, and ends lying on the ground.
/// </summary>
internal sealed class BodyFall
{
    private const float Seconds = 0.45f;
    private const float LieHeight = 0.15f; // half a torso's depth: it rests on its back, not in the ground

    private readonly SceneObject _body;
    private readonly SceneObject? _leaveOut;
    private SceneObject[] _parts = Array.Empty<SceneObject>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Quaternion[] _rotations = Array.Empty<Quaternion>();
    private bool _falling;
    private float _t;

    /// <summary>
    /// The fall of the body's parts, leaving out one that stays upright (a health bar), if given. Made
    /// ahead with the figure, so a death mid-level makes no garbage; <see cref="Begin"/> starts it.
    /// </summary>
    public BodyFall(SceneObject body, SceneObject? leaveOut = null)
    {
        _body = body;
        _leaveOut = leaveOut;
        Size(PartCount());
    }

    private int PartCount()
    {
        int n = 0;
        for (int i = 0; i < _body.ChildCount; i++) if (_body.Child(i) != _leaveOut) n++;
        return n;
    }

    private void Size(int n)
    {
        _parts = new SceneObject[n];
        _positions = new Vector3[n];
        _rotations = new Quaternion[n];
    }

    /// <summary>Starts the fall from the pose the parts have now.</summary>
    public void Begin()
    {
        int count = PartCount();
        if (count != _parts.Length) Size(count);
        int n = 0;
        for (int i = 0; i < _body.ChildCount; i++)
        {
            var c = _body.Child(i);
            if (c == _leaveOut) continue;
            _parts[n] = c;
            _positions[n] = c.LocalPosition;
            _rotations[n] = c.LocalRotation;
            n++;
        }
        _t = 0;
        _falling = true;
    }

    public bool Down => _t >= Seconds;

    public void Step(float dt)
    {
        if (!_falling || Down || dt <= 0) return;
        _t = MathF.Min(Seconds, _t + dt);
        float k = _t / Seconds;
        k *= k;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 * k);
        var lift = new Vector3(0, LieHeight * k, 0);
        for (int i = 0; i < _parts.Length; i++)
        {
            _parts[i].LocalPosition = Vector3.Transform(_positions[i], turn) + lift;
            _parts[i].LocalRotation = turn * _rotations[i];
        }
    }
}
