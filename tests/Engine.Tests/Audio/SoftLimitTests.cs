/*
 * Checks that SoftLimit leaves quiet samples alone and bends louder ones smoothly below 1.
 */
using Xunit;

namespace CityMissions.Engine.Tests.Audio;

public class SoftLimitTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.75f, -0.75f)]
    public void Sound_under_the_knee_passes_as_it_is(float x, float expected) => Assert.Equal(expected, SoftLimit.Apply(x));

    [Fact]
    public void Louder_sound_bends_under_full_scale_without_a_step_and_keeps_its_order_and_sign()
    {
        float last = SoftLimit.Apply(SoftLimit.Knee);
        for (float x = SoftLimit.Knee + 0.01f; x < 20f; x += 0.01f)
        {
            float y = SoftLimit.Apply(x);
            // Inputs are 0.01 apart, so the output may rise by at most that much; the extra 0.0001
            // allows for float rounding.
            Assert.True(y > last && y - last <= 0.0101f && y < 1f, $"{x} -> {y}");
            Assert.Equal(-y, SoftLimit.Apply(-x));
            last = y;
        }
    }
}
