using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;

namespace CityMissions.Kits.Character;

/// <summary>
/// Shows a walker's <see cref="Animator"/> on the shapes of its own object: a bob and a sway while
/// "Walk" is on, a forward lean from the feet while "Stumble" is on, the head glancing left and right
/// while "Look" is on. Shapes off the body's centre line are limbs: they swing from their top ends
/// while walking, arms against the legs, and lean with the body. The pose eases between states and
/// holds while the animator is switched off. It only moves shapes; what the walker does is up to its
/// other scripts.
/// </summary>
public sealed class MotionPose : Script
{
    /// <summary>Steps per second at the animator's normal speed.</summary>
    public float StepRate = 1.9f;

    /// <summary>Lean while stumbling, degrees.</summary>
    public float StumbleLean = 32f;

    private ShapeRenderer[] _shapes = Array.Empty<ShapeRenderer>();
    /// <summary>Largest swing of a limb while walking, degrees.</summary>
    public float LimbSwing = 32f;

    // Below this height a limb is a leg; above it, an arm.
    private const float Hips = 0.95f;

    private Vector3[] _rest = Array.Empty<Vector3>();
    private float[] _swingSign = Array.Empty<float>();
    private float[] _halfLength = Array.Empty<float>();
    private int _head = -1;
    private Animator? _animator;
    private float _walk, _stumble, _look;

    private bool _made;

    // Made with the scene: a figure that first shows mid-level (a cut scene's gunman) makes no garbage then.
    protected override void Loaded() => MakeParts();

    protected override void OnStart() => MakeParts();

    private void MakeParts()
    {
        if (_made) return;
        _made = true;
        _animator = Object.GetComponent<Animator>();
        int n = 0;
        var all = Object.Components;
        for (int i = 0; i < all.Count; i++) if (all[i] is ShapeRenderer) n++;
        _shapes = new ShapeRenderer[n];
        _rest = new Vector3[n];
        _swingSign = new float[n];
        _halfLength = new float[n];
        n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not ShapeRenderer s) continue;
            _shapes[n] = s;
            _rest[n] = s.Offset;
            _halfLength[n] = s.Size.Y / 2;
            // Left leg with right arm, and the other way round.
            if (MathF.Abs(s.Offset.X) > 0.05f) _swingSign[n] = MathF.Sign(s.Offset.X) * (s.Offset.Y < Hips ? 1f : -1f);
            // The highest shape is the head.
            if (_head < 0 || s.Offset.Y > _rest[_head].Y) _head = n;
            n++;
        }
    }

    protected override void OnFrame()
    {
        var a = _animator;
        float dt = (float)Runtime.Clock.DeltaSeconds;
        if (a == null || !a.Enabled || dt <= 0 || _shapes.Length == 0) return;

        float ease = KitMath.Ease(6f, dt);
        _walk += ((a.GetBool("Walk") ? 1f : 0f) - _walk) * ease;
        _stumble += ((a.GetBool("Stumble") ? 1f : 0f) - _stumble) * KitMath.Ease(10f, dt);
        _look += ((a.GetBool("Look") ? 1f : 0f) - _look) * ease;

        float t = (float)a.Time;
        float step = t * StepRate * MathF.Tau;
        float bob = MathF.Abs(MathF.Sin(step)) * 0.07f * _walk;
        float sway = MathF.Sin(step) * 4f * _walk;
        float lean = StumbleLean * _stumble + 6f * _walk;
        var turn = Quaternion.CreateFromYawPitchRoll(0, lean * KitMath.DegToRad, sway * KitMath.DegToRad);
        float glance = MathF.Sin(t * 2.4f) * 0.09f * _look;

        float swing = MathF.Sin(step * 0.5f) * LimbSwing * KitMath.DegToRad * _walk;
        for (int i = 0; i < _shapes.Length; i++)
        {
            var rest = _rest[i];
            var own = turn;
            if (_swingSign[i] != 0)
            {
                // A limb hangs from its top end: swing it there, then lean it with the body.
                var limb = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * _swingSign[i]);
                var top = new Vector3(0, _halfLength[i], 0);
                rest = rest + top - Vector3.Transform(top, limb);
                own = Quaternion.Concatenate(limb, turn);
            }
            // Turned about the feet, so the body leans over rather than spinning in place.
            var offset = Vector3.Transform(rest, turn) + new Vector3(0, bob, 0);
            if (i == _head) offset.X += glance;
            _shapes[i].Offset = offset;
            _shapes[i].Turn = own;
        }
    }
}
