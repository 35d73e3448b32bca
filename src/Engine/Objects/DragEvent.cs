using System.Numerics;

namespace CityMissions.Engine.Objects;

/// <summary>A pointer drag over a widget, in canvas units.</summary>
public readonly struct DragEvent
{
    public DragEvent(Vector2 position, Vector2 delta) { Position = position; Delta = delta; }
    public Vector2 Position { get; }
    public Vector2 Delta { get; }
}
