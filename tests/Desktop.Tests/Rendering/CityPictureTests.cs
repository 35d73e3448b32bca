using Xunit;
using Xunit.Abstractions;

namespace CityMissions.Desktop.Tests.Rendering;

/// <summary>
/// A level drawn in the real window looks like a city, not like its triangles thrown about: the
/// window library draws a mesh that lost its index copy as a plain list of triangles, which tears
/// holes in the ground and the buildings, and the sky shows through them.
/// </summary>
public sealed class CityPictureTests
{
    private readonly ITestOutputHelper _out;

    public CityPictureTests(ITestOutputHelper output) => _out = output;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(5)]
    public async Task The_city_below_the_horizon_is_whole(int level)
    {
        using var tmp = new TempFolder();
        var png = tmp.File("city.png");
        // The intro flies over the city, looking down on it: the lower half of the picture is ground.
        var run = await GameProcess.InWindowAsync(new[] { "--scene", "GamePlay", "--level", level.ToString(), "--screenshot", png, "--after", "6", "--data-dir", tmp.File("data"), "--windowed" });
        Assert.True(run.ExitCode == 0 && File.Exists(png), run.Text);

        var image = Png.Read(png);
        int sky = image.CommonestColor(0, image.Height / 10);
        double skyBelow = image.ShareNear(sky, image.Height / 2, image.Height);
        _out.WriteLine($"level {level}: sky #{sky:x6}, {skyBelow:P2} of the lower half shows it");
        Assert.True(skyBelow < 0.01, $"{skyBelow:P1} of the lower half of level {level}'s picture is sky: the ground or the buildings have holes");
        Assert.True(image.DistinctColors() >= 200, $"only {image.DistinctColors()} colours: the city looks flat");
    }
}
