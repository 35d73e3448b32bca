namespace CityMissions.Game.Gameplay;

/// <summary>Points along a car's centre line, where another car's lane strip is tested against it.</summary>
internal static class BodyLine
{
    /// <summary>No more than this apart, so a bus standing across a lane is not missed.</summary>
    public const float Spacing = 2f;

    /// <summary>Offsets along the car's heading from tail to nose, for a body <paramref name="length"/> long centred at <paramref name="middle"/>.</summary>
    public static float[] Points(float middle, float length)
    {
        int n = (int)MathF.Ceiling(length / Spacing) + 1;
        var points = new float[n];
        for (int i = 0; i < n; i++) points[i] = middle - length / 2 + length * i / (n - 1);
        return points;
    }
}
