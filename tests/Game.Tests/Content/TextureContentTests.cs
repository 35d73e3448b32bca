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

    /// <summary>
    /// Shapes of plain materials are drawn solid, without mixing with what is behind; a texture with
    /// clear pixels on such a material shows them black (the soft shadows once came out as black slabs).
    /// </summary>
    [Fact]
    public void A_material_whose_texture_has_clear_pixels_is_drawn_mixed()
    {
        var assets = new AssetLibrary();
        TextureContent.Register(assets);
        VehiclePaint.Register(assets);
        CityTextures.Register(assets);
        int clear = 0;
        foreach (var m in assets.Materials)
        {
            if (m.MainTexture == null || !HasClearPixels(m.MainTexture)) continue;
            clear++;
            Assert.True(m.LetsLightThrough, $"{m.Name} wears {m.MainTexture.Name}, which has clear pixels, but is drawn solid");
        }
        Assert.True(clear > 0, "no material wears a texture with clear pixels: the test shows nothing");
    }

    private static bool HasClearPixels(TextureAsset t)
    {
        var p = t.Pixels;
        for (int i = 3; i < p.Length; i += 4)
            if (p[i] < 255) return true;
        return false;
    }
}
