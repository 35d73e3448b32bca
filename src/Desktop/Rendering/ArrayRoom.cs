namespace CityMissions.Desktop.Rendering;

/// <summary>Room in the arrays the mesh builders fill, grown by doubling so building stays linear.</summary>
internal static class ArrayRoom
{
    /// <summary>Makes the array hold at least <paramref name="needed"/> items, keeping what it holds.</summary>
    public static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
