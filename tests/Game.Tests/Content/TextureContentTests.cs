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
    /// The window draws a shape whose colour and material are both opaque without blending, so a
    /// material whose texture fades out (the blob shadow) must say so by its tint, or its see-through
    /// pixels come out as a solid dark patch.
    /// </summary>
    [Fact]
    public void A_material_whose_texture_has_see_through_pixels_is_tinted_to_let_light_through()
    {
        var assets = new AssetLibrary();
        VehiclePaint.Register(assets);
        CityTextures.Register(assets);
        foreach (var m in assets.Materials)
        {
            var px = m.MainTexture?.Pixels;
            if (px == null) continue;
            bool seeThrough = false;
            for (int i = 3; i < px.Length && !seeThrough; i += 4) seeThrough = px[i] < 255;
            if (seeThrough) Assert.True(m.Tint.A < 255, $"{m.Name}: its texture has see-through pixels but its tint is opaque");
        }
    }
}
