namespace CityMissions.Engine.Platform;
/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatformServices
{
    /// <summary>Opens an absolute http or https address; anything else is refused (false) and reported on standard error.</summary>
    bool OpenAddress(string address);

    /// <summary>Asks the application to end after this frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>This application's identifier, as the store knows it.</summary>
    string ApplicationId { get; }

    /// <summary>Whether any network is reachable right now.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>Frames per second the window aims for; 0 is the platform's default.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Text on the clipboard, or null.</summary>
    string? ClipboardText { get; }
}
