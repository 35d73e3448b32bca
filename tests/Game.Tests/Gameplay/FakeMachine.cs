/*
 * Answers the game's platform calls from memory: addresses report success without being opened,
 * and Quit only sets a flag that a test can read.
 */
using CityMissions.Engine;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>A machine whose network a test switches on and off.</summary>
public sealed class FakeMachine : IPlatformServices
{
    public bool OpenAddress(string address) => true;
    public void Quit() => QuitRequested = true;
    public bool QuitRequested { get; private set; }
    public string ApplicationId => "com.test.citymissions";
    public bool IsNetworkReachable { get; set; } = true;
    public int TargetFrameRate { get; set; } = 60;
    public string? ClipboardText => null;
}
