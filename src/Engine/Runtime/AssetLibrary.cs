using CityMissions.Engine.Audio;
using CityMissions.Engine.Rendering;

namespace CityMissions.Engine.Runtime;

/// <summary>Clips, textures and materials by name, registered by the game's content at start-up.</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureAsset> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AudioClip> Clips => _clips.Values;
    public IReadOnlyCollection<TextureAsset> Textures => _textures.Values;
    public IReadOnlyCollection<Material> Materials => _materials.Values;

    public AudioClip Add(AudioClip clip) { _clips[clip.Name] = clip; return clip; }
    public TextureAsset Add(TextureAsset t) { _textures[t.Name] = t; return t; }
    public Material Add(Material m) { _materials[m.Name] = m; return m; }

    /// <summary>
    /// Draws every texture's pixels on a few worker threads and returns at once: whoever needs one
    /// first still gets it (drawing it, or waiting for the worker that is).
    /// </summary>
    public Task DrawTexturesAhead()
    {
        var all = new TextureAsset[_textures.Count];
        _textures.Values.CopyTo(all, 0);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 2, 1, 4) };
        return Task.Run(() => Parallel.ForEach(all, options, t => _ = t.Pixels));
    }

    public AudioClip? Clip(string name) => _clips.GetValueOrDefault(name);
    public TextureAsset? Texture(string name) => _textures.GetValueOrDefault(name);
    public Material? Material(string name) => _materials.GetValueOrDefault(name);
}
