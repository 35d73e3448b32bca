using System.Reflection;
using Xunit;

namespace CityMissions.Game.Tests;

/// <summary>
/// Nearly every test here boots the game, whose selections are statics: a class left out of the
/// statics collection runs beside the others and fails now and then. Only the classes named here are
/// free to run beside them.
/// </summary>
public sealed class StaticsCollectionTests
{
    private static readonly Type[] Free = { typeof(AudioContentTests), typeof(StaticsCollectionTests) };

    [Fact]
    public void Every_test_class_that_may_touch_the_statics_is_in_their_collection()
    {
        var outside = typeof(StaticsCollectionTests).Assembly.GetTypes()
            .Where(SharedStatics.IsTestClass)
            .Where(t => !SharedStatics.InCollection(t))
            .Except(Free)
            .Select(t => t.FullName)
            .ToList();
        Assert.True(outside.Count == 0, "add [Collection(SharedStatics.Collection)] to: " + string.Join(", ", outside));
    }
}
