namespace CityMissions.Engine.Rendering;
/// <summary>A texture made in code: RGBA pixels, generated on first use.</summary>
public sealed class TextureAsset
{
    private readonly Func<TextureAsset, byte[]> _generate;
    private byte[]? _pixels;
    private readonly object _gate = new();

    public TextureAsset(string name, int width, int height, Func<TextureAsset, byte[]> generate)
    {
        Name = name;
        Width = width;
        Height = height;
        _generate = generate;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Worn by shapes in the 3D view (a material's texture or one swapped into it), so a window can upload it before a level needs it.</summary>
    public bool OnShapes { get; init; }

    /// <summary>Whether the pixels are drawn already, so asking for them will not wait.</summary>
    public bool IsDrawn => Volatile.Read(ref _pixels) != null;

    /// <summary>Width x height x 4 bytes, rows from the top; drawn once, on whichever thread asks first.</summary>
    public byte[] Pixels
    {
        get
        {
            var p = Volatile.Read(ref _pixels);
            if (p != null) return p;
            lock (_gate) return _pixels ??= _generate(this);
        }
    }

    public override string ToString() => Name;
}
