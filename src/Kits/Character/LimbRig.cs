using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;

namespace CityMissions.Kits.Character;

/// <summary>
/// Arms and legs made of boxes below a body, swinging with the distance walked. Shared by the on-foot
/// character, the shooter and the enemies.
/// </summary>
public sealed class LimbRig
{
    private readonly SceneObject _leftArm, _rightArm, _leftLeg, _rightLeg;
    private float _phase;
    private float _swing;

    private LimbRig(SceneObject la, SceneObject ra, SceneObject ll, SceneObject rl)
    {
        _leftArm = la; _rightArm = ra; _leftLeg = ll; _rightLeg = rl;
    }

    /// <summary>Adds the limbs (and a torso and head when the body has no shapes of its own).</summary>
    public static LimbRig Build(SceneObject body, ColorRgba clothes, ColorRgba skin)
    {
        var holder = body.FindChild("Limbs");
        if (holder != null)
            return new LimbRig(holder.FindChild("LeftArm")!, holder.FindChild("RightArm")!, holder.FindChild("LeftLeg")!, holder.FindChild("RightLeg")!);
        var shapes = new List<ShapeRenderer>();
        body.GetComponentsInChildren(shapes);
        holder = new SceneObject("Limbs");
        if (shapes.Count == 0)
        {
            Part(holder, "Torso", new Vector3(0, 1.15f, 0), new Vector3(0.5f, 0.65f, 0.28f), clothes, Vector3.Zero);
            Part(holder, "Head", new Vector3(0, 1.68f, 0), new Vector3(0.3f, 0.3f, 0.3f), skin, Vector3.Zero, ShapeKind.Sphere);
        }
        // Pivots at the shoulders and hips; the shapes hang below them.
        var la = Part(holder, "LeftArm", new Vector3(-0.33f, 1.42f, 0), new Vector3(0.14f, 0.6f, 0.14f), skin, new Vector3(0, -0.3f, 0));
        var ra = Part(holder, "RightArm", new Vector3(0.33f, 1.42f, 0), new Vector3(0.14f, 0.6f, 0.14f), skin, new Vector3(0, -0.3f, 0));
        var ll = Part(holder, "LeftLeg", new Vector3(-0.13f, 0.82f, 0), new Vector3(0.18f, 0.8f, 0.2f), clothes.Scale(0.6f), new Vector3(0, -0.4f, 0));
        var rl = Part(holder, "RightLeg", new Vector3(0.13f, 0.82f, 0), new Vector3(0.18f, 0.8f, 0.2f), clothes.Scale(0.6f), new Vector3(0, -0.4f, 0));
        holder.AddChild(la); holder.AddChild(ra); holder.AddChild(ll); holder.AddChild(rl);
        body.AddChild(holder);
        return new LimbRig(la, ra, ll, rl);
    }

    private static SceneObject Part(SceneObject holder, string name, Vector3 pos, Vector3 size, ColorRgba color, Vector3 offset, ShapeKind kind = ShapeKind.Box)
    {
        var o = new SceneObject(name) { LocalPosition = pos };
        o.AddComponent(new ShapeRenderer { Shape = kind, Size = size, Color = color, Offset = offset });
        if (offset == Vector3.Zero) holder.AddChild(o); // torso and head: fixed parts
        return o;
    }

    /// <summary>Swings the limbs for a ground speed (m/s) over a frame of dt seconds.</summary>
    public void Animate(float speed, float dt)
    {
        if (dt <= 0) return;
        float target = Math.Clamp(speed / 4f, 0f, 1f);
        _swing += (target - _swing) * KitMath.Ease(8f, dt);
        _phase += dt * (3f + speed * 1.6f);
        if (_phase > MathF.Tau) _phase -= MathF.Tau;
        float a = MathF.Sin(_phase) * 0.75f * _swing;
        Swing(_leftArm, -a);
        Swing(_rightArm, a);
        Swing(_leftLeg, a);
        Swing(_rightLeg, -a);
    }

    private static void Swing(SceneObject o, float radians) => o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
}
