using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;

namespace CityMissions.Kits.Shooter;

/// <summary>
/// What a shot looks like: a flash at the muzzle, a tracer along its path and a mark where it struck,
/// each up for a moment. Built once per gun on an object that does not move with the shooter, so the
/// mark stays where the shot landed.
/// </summary>
public sealed class ShotTrace
{
    private const double FlashSeconds = 0.06;
    private const double TracerSeconds = 0.08;
    private const double MarkSeconds = 0.4;

    private readonly SceneObject _flash, _tracer, _mark;
    private readonly ShapeRenderer _tracerShape, _markShape;
    private double _flashEnds, _tracerEnds, _markEnds;

    internal ShotTrace(SceneObject holder, ColorRgba tracerColor)
    {
        _flash = Part(holder, "MuzzleFlash", new ShapeRenderer { Shape = ShapeKind.Sphere, Size = new Vector3(0.32f), Color = new ColorRgba(255, 236, 150) });
        _tracerShape = new ShapeRenderer { Size = new Vector3(0.04f, 0.04f, 1f), Color = tracerColor };
        _tracer = Part(holder, "Tracer", _tracerShape);
        _markShape = new ShapeRenderer { Shape = ShapeKind.Sphere, Size = new Vector3(0.22f), Color = new ColorRgba(60, 56, 50) };
        _mark = Part(holder, "Impact", _markShape);
    }

    private static SceneObject Part(SceneObject holder, string name, ShapeRenderer shape)
    {
        var o = new SceneObject(name);
        o.AddComponent(shape);
        o.SetActive(false);
        holder.AddChild(o);
        return o;
    }

    /// <summary>Shows a shot from the muzzle to where it ended; a hit on someone marks red, a wall grey, a miss nothing.</summary>
    internal void Show(Vector3 muzzle, Vector3 end, bool struckSomething, bool struckSomeone, double now)
    {
        _flash.Position = muzzle;
        _flash.SetActive(true);
        _flashEnds = now + FlashSeconds;

        var along = end - muzzle;
        float length = along.Length();
        if (length > 0.5f)
        {
            // The tracer starts a little ahead of the gun, so it reads as a streak and not a stick.
            _tracer.Position = muzzle + along * 0.5f;
            _tracer.Rotation = KitMath.LookRotation(muzzle, end);
            _tracerShape.Size = new Vector3(0.04f, 0.04f, length * 0.8f);
            _tracer.SetActive(true);
            _tracerEnds = now + TracerSeconds;
        }
        if (struckSomething)
        {
            _mark.Position = end;
            _markShape.Color = struckSomeone ? new ColorRgba(200, 30, 30) : new ColorRgba(60, 56, 50);
            _mark.SetActive(true);
            _markEnds = now + MarkSeconds;
        }
    }

    /// <summary>Takes down what has been up long enough.</summary>
    internal void Fade(double now)
    {
        if (_flash.ActiveSelf && now >= _flashEnds) _flash.SetActive(false);
        if (_tracer.ActiveSelf && now >= _tracerEnds) _tracer.SetActive(false);
        if (_mark.ActiveSelf && now >= _markEnds) _mark.SetActive(false);
    }

    /// <summary>Takes everything down at once.</summary>
    internal void Hide()
    {
        _flash.SetActive(false);
        _tracer.SetActive(false);
        _mark.SetActive(false);
    }

    public bool FlashShown => _flash.ActiveSelf;
    public bool TracerShown => _tracer.ActiveSelf;
    public bool MarkShown => _mark.ActiveSelf;
}
