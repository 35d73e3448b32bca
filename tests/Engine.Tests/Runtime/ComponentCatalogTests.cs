using Xunit;

namespace CityMissions.Engine.Tests.Runtime;

public class ComponentCatalogTests
{
    /// <summary>A script that shares its class name with the test support's probe.</summary>
    public static class Elsewhere
    {
        public sealed class Probe : Script { }
    }

    [Fact]
    public void A_second_class_of_a_taken_name_is_refused_and_the_first_stays()
    {
        var catalog = new ComponentCatalog();
        catalog.Add(typeof(Tests.Probe));
        catalog.Add(typeof(Tests.Probe)); // the same class again is no clash
        var e = Assert.Throws<InvalidOperationException>(() => catalog.Add(typeof(Elsewhere.Probe)));
        Assert.Contains("'Probe'", e.Message);
        Assert.Contains(typeof(Elsewhere.Probe).FullName!, e.Message);
        Assert.Same(typeof(Tests.Probe), catalog.Find("Probe"));
    }
}
