namespace CityMissions.Engine.Recording;
/// <summary>The first byte of each record in a recording's body.</summary>
internal static class RecordTag
{
    public const byte End = 0;
    public const byte Frame = 1;
    public const byte Action = 2;
    public const byte Boot = 3;
    public const byte Check = 4;
    public const byte Digest = 5;
}
