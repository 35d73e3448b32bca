/*
 * Fingerprints a box with its placement and texture repeats, then does the same for a second,
 * equal box after one change to its shape, matrix or repeats. The unchanged case shows that equal
 * contents in separate instances give the same value; each other case must give a different one.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Desktop.Tests;

/// <summary>A kept block mesh is drawn again only when its shapes would give the same vertices.</summary>
public sealed class ShapeSignatureTests
{
    public enum Change { Nothing, Kind, Colour, Alpha, Moved, Turned, Resized, Repeats }

    [Theory]
    [InlineData(Change.Nothing, true)]
    [InlineData(Change.Kind, false)]
    [InlineData(Change.Colour, false)]
    [InlineData(Change.Alpha, false)]
    [InlineData(Change.Moved, false)]
    [InlineData(Change.Turned, false)]
    [InlineData(Change.Resized, false)]
    [InlineData(Change.Repeats, false)]
    public void A_shape_keeps_its_fingerprint_only_while_it_looks_the_same(Change change, bool same)
    {
        var placement = Matrix4x4.CreateScale(4, 9, 6) * Matrix4x4.CreateTranslation(30, 0, -12);
        var repeats = new Vector3(1, 3, 1.5f);
        // A default shape goes in first, so the shape under test is added to a running fingerprint
        // and not straight to Empty.
        ulong Of(ShapeRenderer s, Matrix4x4 m, Vector3 r) =>
            ShapeSignature.Add(ShapeSignature.Add(ShapeSignature.Empty, new ShapeRenderer(), Matrix4x4.Identity, Vector3.Zero), s, m, r);
        ShapeRenderer Building() => new() { Shape = ShapeKind.Box, Color = new ColorRgba(120, 110, 100) };

        ulong before = Of(Building(), placement, repeats);
        var other = Building();
        var m = placement;
        var r = repeats;
        switch (change)
        {
            case Change.Kind: other.Shape = ShapeKind.Cylinder; break;
            case Change.Colour: other.Color = new ColorRgba(120, 110, 101); break;
            case Change.Alpha: other.Color = new ColorRgba(120, 110, 100, 200); break;
            case Change.Moved: m *= Matrix4x4.CreateTranslation(0.01f, 0, 0); break;
            // Multiplied on the left, the turn acts before the scale and the move, so the box
            // stays centred at (30, 0, -12).
            case Change.Turned: m = Matrix4x4.CreateRotationY(0.1f) * m; break;
            case Change.Resized: m = Matrix4x4.CreateScale(1, 1.5f, 1) * m; break;
            case Change.Repeats: r.Y = 4; break;
        }
        Assert.Equal(same, Of(other, m, r) == before);
    }
}
