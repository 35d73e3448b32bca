namespace CityMissions.Engine.Scenes.Building;
/// <summary>
/// One object of a scene written in code: the same fields a scene file gives an object, set in any
/// order and written in the file's usual order.
/// </summary>
public sealed class DraftObject
{
    private readonly List<DraftPart> _parts = new();
    private readonly List<DraftObject> _children = new();

    public DraftObject(string name) => Name = name;

    public string Name { get; }
    public string? Tag { get; private set; }
    public bool? Active { get; private set; }
    public double[]? Position { get; private set; }
    public double[]? Rotation { get; private set; }
    public double[]? Scale { get; private set; }
    public IReadOnlyList<DraftPart> Parts => _parts;
    public IReadOnlyList<DraftObject> Children => _children;

    public DraftObject Tagged(string tag) { Tag = tag; return this; }

    /// <summary>Writes the object's "active" flag; objects without one start active.</summary>
    public DraftObject Shown(bool active) { Active = active; return this; }

    public DraftObject Hidden() => Shown(false);

    public DraftObject At(double x, double y, double z) { Position = new[] { x, y, z }; return this; }

    public DraftObject At(double[] xyz) => At(xyz[0], xyz[1], xyz[2]);

    /// <summary>Turn in degrees about X, Y and Z.</summary>
    public DraftObject Turned(double x, double y, double z) { Rotation = new[] { x, y, z }; return this; }

    public DraftObject Sized(double x, double y, double z) { Scale = new[] { x, y, z }; return this; }

    public DraftObject With(params DraftPart[] parts) { _parts.AddRange(parts); return this; }

    public DraftObject With(IEnumerable<DraftPart> parts) { _parts.AddRange(parts); return this; }

    public DraftObject Holding(params DraftObject[] children) { _children.AddRange(children); return this; }

    public DraftObject Holding(IEnumerable<DraftObject> children) { _children.AddRange(children); return this; }

    /// <summary>The child of that name (for a scene that adjusts a shared piece after building it).</summary>
    public DraftObject Child(string name) =>
        _children.Find(c => c.Name == name) ?? throw new ArgumentException($"'{Name}' has no child '{name}'", nameof(name));
}
