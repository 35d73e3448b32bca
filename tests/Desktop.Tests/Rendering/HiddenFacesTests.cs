using System.Numerics;
using CityMissions.Engine.Objects;
using Xunit;

namespace CityMissions.Desktop.Tests.Rendering;

/// <summary>What no camera sees is left out of the merged city, and what is left draws as before.</summary>
public sealed class HiddenFacesTests
{
    private static readonly Material Facade = new("facade") { Tile = new Vector2(3, 3) };

    /// <summary>A building on its pavement, with shop fronts round its foot and a roof slab; a lamp on the pavement, a sign in the air and a hill far off.</summary>
    private static List<ShapeRenderer> Street(Material? shops = null, Quaternion? buildingTurn = null)
    {
        var shapes = new List<ShapeRenderer>();
        void Add(string name, Vector3 at, Vector3 size, Material? material = null, Quaternion? turn = null)
        {
            var o = new SceneObject(name) { LocalPosition = at };
            shapes.Add(o.AddComponent(new ShapeRenderer { Size = size, IsStatic = true, Material = material, Turn = turn ?? Quaternion.Identity }));
        }
        Add("pavement", new(36, 0.1f, 36), new(24, 0.2f, 24));
        Add("building", new(36, 10.2f, 36), new(10, 20, 8), Facade, buildingTurn);
        Add("shops", new(36, 2.2f, 36), new(10.3f, 4, 8.3f), shops);
        Add("roof", new(36, 20.45f, 36), new(10.4f, 0.5f, 8.4f));
        Add("lamp", new(46, 2.7f, 46), new(0.2f, 5, 0.2f));
        Add("sign", new(46, 3, 40), new(1.4f, 0.4f, 0.1f));
        shapes.Add(new SceneObject("hill") { LocalPosition = new(36, 0, 300) }.AddComponent(
            new ShapeRenderer { Shape = ShapeKind.Sphere, Size = new(100, 40, 80), IsStatic = true }));
        return shapes;
    }

    /// <summary>The shape as merged: appended in place, then cut as the batcher cuts it.</summary>
    private static GeometryBuffer Merged(List<ShapeRenderer> shapes, string name)
    {
        var hidden = new HiddenFaces();
        hidden.Open(0L);
        for (int i = 0; i < shapes.Count; i++) hidden.Offer(0L, shapes[i], i);
        hidden.Close(0L);
        int k = shapes.FindIndex(s => s.Object.Name == name);
        var g = new GeometryBuffer();
        StaticBatcher.AppendShape(g, shapes[k]);
        if (hidden.Decide(shapes[k], k, 0L, out var cut)) HiddenFaces.Apply(g, 0, 0, cut);
        else g.DropUnseen(0, HiddenFaces.LensFloor, HiddenFaces.Underground);
        return g;
    }

    private static float Lowest(GeometryBuffer g)
    {
        float y = float.MaxValue;
        for (int i = 0; i < g.IndexCount; i++) y = MathF.Min(y, g.Position(g.Index(i)).Y);
        return y;
    }

    [Theory]
    // The foot on the pavement and the top under the slab go; the facade starts above the shop fronts.
    [InlineData("building", 8, 4.2f)]
    // Its underside lies on the ground; its top is hidden only where buildings stand, so it stays.
    [InlineData("pavement", 10, 0f)]
    [InlineData("shops", 10, 0.2f)]
    // The slab overhangs: its underside is seen from the street.
    [InlineData("roof", 12, 20.2f)]
    [InlineData("lamp", 10, 0.2f)]
    [InlineData("sign", 12, 2.8f)]
    // A hill is half a ball: the rings wholly under the ground go, the one across it stays.
    [InlineData("hill", 144, -7.654f)]
    public void A_face_against_a_solid_or_looking_down_at_the_ground_is_left_out(string name, int triangles, float lowest)
    {
        var g = Merged(Street(), name);
        Assert.Equal(triangles, g.IndexCount / 3);
        Assert.Equal(lowest, Lowest(g), 3);
    }

    [Fact]
    public void Behind_see_through_shop_fronts_and_when_turned_the_facade_is_whole()
    {
        var glass = new Material("glass") { SeeThrough = true };
        Assert.Equal(0.2f, Lowest(Merged(Street(shops: glass), "building")), 3);
        // A turned box is not looked at against the others; only its underside on the ground goes.
        var turned = Merged(Street(buildingTurn: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f)), "building");
        Assert.Equal(10, turned.IndexCount / 3);
        Assert.Equal(0.2f, Lowest(turned), 3);
    }

    [Fact]
    public void A_facade_cut_back_wears_its_windows_where_they_were()
    {
        var shapes = Street();
        var cut = Merged(shapes, "building");
        var whole = new GeometryBuffer();
        StaticBatcher.AppendShape(whole, shapes[1]);
        Assert.True(cut.VertexCount < whole.VertexCount);
        for (int i = 0; i < cut.VertexCount; i++)
        {
            var p = cut.Position(i);
            // The face of the whole box it came from: the same way out, through the same plane.
            int face = Enumerable.Range(0, 6).Single(f =>
                Vector3.Dot(whole.Normal(4 * f), cut.Normal(i)) > 0.99f && MathF.Abs(Vector3.Dot(p - whole.Position(4 * f), whole.Normal(4 * f))) < 1e-3f);
            Vector3 a = whole.Position(4 * face), b = whole.Position(4 * face + 1), e = whole.Position(4 * face + 3);
            float s = Vector3.Dot(p - a, b - a) / (b - a).LengthSquared(), t = Vector3.Dot(p - a, e - a) / (e - a).LengthSquared();
            var uv = whole.Uv(4 * face) + s * (whole.Uv(4 * face + 1) - whole.Uv(4 * face)) + t * (whole.Uv(4 * face + 3) - whole.Uv(4 * face));
            Assert.True(Vector2.Distance(uv, cut.Uv(i)) < 1e-4f, $"corner {i} at {p}: {cut.Uv(i)}, the whole face has {uv} there");
        }
    }
}
