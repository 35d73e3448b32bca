namespace CityMissions.Desktop.Rendering;

/// <summary>What a draw call of the 3D view holds, for whoever counts its cost by part.</summary>
public enum DrawPart
{
    /// <summary>Merged static shapes of one block of the ground (buildings, streets, kerbs).</summary>
    Blocks,
    /// <summary>The flat shapes larger than a block: the country, the sea, ring roads and banks.</summary>
    Ground,
    /// <summary>Round shapes larger than a block: the hills.</summary>
    Hills,
    /// <summary>Moving solid shapes, merged per material.</summary>
    Moving,
    /// <summary>Static and moving shapes that let light through, drawn blended after the rest.</summary>
    SeeThrough,
}
