using System.Numerics;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;

namespace CityMissions.Kits.Character;

/// <summary>
/// The on-foot third-person character. Child 0 is the body (rigid body and collider), child 1 its follow
/// camera, child 2 a part the game hides while the character is held still; that part is worn: it
/// goes and turns with the body, its shapes placed in the body's frame. W/S walk (Shift runs),
/// A/D and the mouse's sideways movement turn; the gamepad's left stick does both. It moves the body by
/// setting its velocity before each physics step, so the body's drag decides: 0 walks freely, 100
/// holds it where it stands.
/// </summary>
public sealed class Tpc : Script
{
    public float WalkSpeed = 2.4f;
    public float RunSpeed = 5.5f;

    /// <summary>Turn with A/D, Q/E or the stick at full hold, degrees per second; a held key eases in (<see cref="TurnEase"/>).</summary>
    public float TurnSpeed = 120f;

    /// <summary>Degrees turned per unit of the "Mouse X" axis.</summary>
    public float MouseTurn = 2.5f;

    public float CameraDistance = 4.2f;
    public float CameraHeight = 2.3f;
    public bool BuildLimbs = true;

    private SceneObject _body = null!;
    private RigidBody _rb = null!;
    private SceneObject? _camera;
    private SceneObject? _worn;
    private LimbRig? _limbs;
    private Footsteps? _steps;
    private bool _snapCamera = true;
    private TurnEase _turnEase;

    public SceneObject Body => _body;

    // Its parts are made with the scene (the walker comes on mid-level); one added in code makes them as it starts.
    protected override void Loaded() => MakeParts();

    private void MakeParts()
    {
        if (_steps != null) return;
        var body = Object.Child(0);
        _steps = new Footsteps(body);
        if (BuildLimbs) _limbs = LimbRig.Build(body, new ColorRgba(60, 90, 160), new ColorRgba(230, 190, 150));
    }

    protected override void OnStart()
    {
        _body = Object.Child(0);
        _rb = _body.Require<RigidBody>();
        _rb.FreezeRotation = true;
        MakeParts();
        if (Object.ChildCount > 1)
        {
            _camera = Object.Child(1);
            var cam = _camera.GetComponent<Camera>();
            if (cam != null && cam.Priority == 0) cam.Priority = 10;
        }
        if (Object.ChildCount > 2) _worn = Object.Child(2);
        Wear();
    }

    protected override void OnSwitchedOn()
    {
        _snapCamera = true;
        Wear();
    }

    // The worn part is a sibling of the body (the game hides it on its own), so it is carried along here.
    private void Wear()
    {
        if (_worn == null) return;
        _worn.Position = _body.Position;
        _worn.Rotation = _body.Rotation;
    }

    protected override void OnFrame()
    {
        float dt = (float)Runtime.Clock.DeltaSeconds;
        var input = Runtime.Input;
        if (dt > 0) input.AskPointerCapture(); // the mouse looks round while walking
        float move = KitKeys.Forward(input);
        float turnKeys = _turnEase.Apply(Math.Clamp(KitKeys.Sideways(input) + KitKeys.AimTurn(input), -1f, 1f), dt);

        float speed = input.IsDown(GameAction.Run) && move > 0 ? RunSpeed : WalkSpeed;
        if (move < 0) speed *= 0.6f;
        var heading = KitMath.Heading(_body.Yaw);
        var v = heading * (move * speed);
        _rb.Velocity = new Vector3(v.X, 0, v.Y);

        if (dt > 0)
        {
            // The same hold as the drag applies to linear motion: a body held still does not turn either.
            float free = Math.Clamp(1f - _rb.Drag * (float)PhysicsWorld.StepSeconds, 0f, 1f);
            float degPerSecond = turnKeys * TurnSpeed + input.LookX * MouseTurn / dt;
            _rb.AngularVelocity = degPerSecond * free; // right raises the yaw
        }

        _limbs?.Animate(_rb.Speed, dt);
        _steps?.Walk(_rb.Speed, dt);
        Wear();
        FollowCamera();
    }

    private void FollowCamera()
    {
        if (_camera == null) return;
        var target = _body.Position;
        var heading = KitMath.Heading(_body.Yaw);
        var back = new Vector3(heading.X, 0, heading.Y);
        var desired = target - back * CameraDistance + new Vector3(0, CameraHeight, 0);
        float dt = (float)Runtime.Clock.FrameSeconds;
        var pos = _snapCamera || Vector3.DistanceSquared(_camera.Position, desired) > 400f
            ? desired
            : Vector3.Lerp(_camera.Position, desired, KitMath.Ease(8f, dt));
        _snapCamera = false;
        _camera.Position = pos;
        _camera.Rotation = KitMath.LookRotation(pos, target + back * 2f + new Vector3(0, 1.4f, 0));
    }
}
