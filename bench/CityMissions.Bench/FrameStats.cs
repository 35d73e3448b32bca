namespace CityMissions.Bench;

/// <summary>What a run of frames cost: time, managed bytes and collections.</summary>
public sealed record FrameStats
{
    public int Frames { get; init; }
    public double MedianMs { get; init; }
    public double P99Ms { get; init; }
    public double MaxMs { get; init; }
    public double MeanMs { get; init; }
    public double BytesPerFrame { get; init; }
    public int FramesAllocating { get; init; }

    /// <summary>Of <see cref="BytesPerFrame"/>, what the physics library allocated in its steps (new contacts).</summary>
    public double PhysicsLibraryBytesPerFrame { get; init; }
    public long MaxBytesInAFrame { get; init; }
    /// <summary>Frames in which our own code (all but the physics library's steps) allocated.</summary>
    public int OurFramesAllocating { get; init; }
    public long OurMaxBytesInAFrame { get; init; }

    /// <summary>The first frames in which our code allocated: which frame of the run, at what scene time, how many bytes.</summary>
    public List<AllocatingFrame> OurAllocatingFrames { get; init; } = new();

    public int Gen0 { get; init; }
    public int Gen1 { get; init; }
    public int Gen2 { get; init; }

    /// <summary>Collections of any generation per minute of play (game time at 60 frames a second).</summary>
    public double GcPerMinute { get; init; }
}
