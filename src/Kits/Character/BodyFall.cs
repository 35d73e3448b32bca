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

    private readonly SceneObject[] _parts;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private float _t;

    /// <summary>Starts the fall of the body's parts, leaving out one that stays upright (a health bar), if given.</summary>
    public BodyFall(SceneObject body, SceneObject? leaveOut = null)
    {
        int n = 0;
        for (int i = 0; i < body.ChildCount; i++) if (body.Child(i) != leaveOut) n++;
        _parts = new SceneObject[n];
        _positions = new Vector3[n];
        _rotations = new Quaternion[n];
        n = 0;
        for (int i = 0; i < body.ChildCount; i++)
        {
            var c = body.Child(i);
            if (c == leaveOut) continue;
            _parts[n] = c;
            _positions[n] = c.LocalPosition;
            _rotations[n] = c.LocalRotation;
            n++;
        }
    }

    public bool Down => _t >= Seconds;

    public void Step(float dt)
    {
        if (Down || dt <= 0) return;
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
