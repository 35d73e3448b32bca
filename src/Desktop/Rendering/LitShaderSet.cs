using System.Numerics;
using CityMissions.Engine.Rendering;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// The lit shader in the few forms the 3D view needs, so no pixel does work it does not show:
/// with or without a texture to read, with the fog per vertex or, on the ground, per pixel.
/// </summary>
public sealed class LitShaderSet : IDisposable
{
    private readonly LitShader[] _forms = new LitShader[4];

    public LitShaderSet()
    {
        for (int i = 0; i < _forms.Length; i++) _forms[i] = new LitShader(fogPerPixel: (i & 2) != 0, textured: (i & 1) != 0);
    }

    public bool IsValid => Array.TrueForAll(_forms, f => f.IsValid);

    /// <summary>The form for a material (one with a texture reads it) on a shape, or on the ground.</summary>
    public Shader For(CityMissions.Engine.Rendering.Material? material, bool ground) =>
        _forms[(ground ? 2 : 0) | (material?.MainTexture != null ? 1 : 0)].Shader;

    /// <summary>The hour's sun, shade, sky and fog, for every form.</summary>
    public void SetSky(SkyLight sky, Vector3 viewPosition, float far)
    {
        foreach (var f in _forms) f.SetSky(sky, viewPosition, far);
    }

    public void Dispose()
    {
        foreach (var f in _forms) f.Dispose();
    }
}
