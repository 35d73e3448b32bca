namespace CityMissions.Engine.Recording;
/// <summary>The game's state at the end of one frame, as hashes of its parts.</summary>
public readonly record struct StateCheck(long Frame, ulong Scene, ulong Objects, ulong Fields, ulong Saves, ulong Clock)
{
    public static readonly string[] PartNames =
    {
        "the open scene", "objects' places and active flags", "the fields of scripts and components (the level controller's among them)",
        "the saves", "the clock (time, time scale)",
    };

    /// <summary>One byte of the whole state, kept for every frame so a replay finds the frame where it parts.</summary>
    public byte Digest => (byte)StateHash.Mix(Scene ^ (Objects * 3) ^ (Fields * 5) ^ (Saves * 7) ^ (Clock * 11));

    public ulong Part(int i) => i switch { 0 => Scene, 1 => Objects, 2 => Fields, 3 => Saves, _ => Clock };

    /// <summary>The parts that differ from another check, in words.</summary>
    public string Differences(StateCheck other)
    {
        var parts = new List<string>();
        for (int i = 0; i < PartNames.Length; i++) if (Part(i) != other.Part(i)) parts.Add(PartNames[i]);
        return parts.Count == 0 ? "nothing" : string.Join("; ", parts);
    }

    public void Write(ByteSink sink)
    {
        sink.Varint((ulong)Frame);
        for (int i = 0; i < PartNames.Length; i++) sink.UInt64(Part(i));
    }

    public static StateCheck Read(ByteSource source) =>
        new((long)source.Varint(), source.UInt64(), source.UInt64(), source.UInt64(), source.UInt64(), source.UInt64());
}
