using System.Numerics;
using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Rendering;

/// <summary>
/// A low-poly primitive drawn at its object's transform. Static shapes never move and may be
/// merged with their neighbours into one draw call.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Shape { get; set; } = ShapeKind.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }

    /// <summary>A turn of the shape about its own centre, before the offset (a lean, a nod).</summary>
    public Quaternion Turn { get; set; } = Quaternion.Identity;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public Material? Material { get; set; }
    public bool IsStatic { get; set; }

    /// <summary>Bumped when something that changes the merged geometry changes.</summary>
    public int Version { get; private set; }

    public void Touch() => Version++;

    protected internal override void BecameLive() => Object.Runtime.Shapes.Add(this);
    protected internal override void BecameDead() => Object.Runtime.Dropped(Object.Runtime.Shapes, this);
}
