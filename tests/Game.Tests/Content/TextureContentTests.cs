using Xunit;

namespace CityMissions.Game.Tests.Content;

[Collection(SharedStatics.Collection)]
public class TextureContentTests
{
    /// <summary>
    /// The window uploads shape textures before a level starts; one left unmarked is uploaded on the
    /// level's first frame instead, a hitch of a few milliseconds each. A material's own texture and
    /// the ones swapped into it (named after it: its dusk look, wave frames, a level's paint) count.
    /// </summary>
    [Fact]
    public void Every_texture_a_material_wears_is_marked_for_the_3D_view_and_interface_art_is_not()
    {
        var assets = new AssetLibrary();
        TextureContent.Register(assets);
        VehiclePaint.Register(assets);
        CityTextures.Register(assets);
        var worn = new HashSet<TextureAsset>(ReferenceEqualityComparer.Instance);
        foreach (var m in assets.Materials)
        {
            if (m.MainTexture != null) worn.Add(m.MainTexture);
            foreach (var t in assets.Textures)
                if (t.Name.StartsWith(m.Name + "_", StringComparison.Ordinal)) worn.Add(t);
        }
        Assert.True(worn.Count > assets.Materials.Count, "the swapped-in looks were not found by their names");
        foreach (var t in assets.Textures) Assert.True(worn.Contains(t) == t.OnShapes, $"{t.Name}: worn by a material {worn.Contains(t)}, marked {t.OnShapes}");
    }
}
