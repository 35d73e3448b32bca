namespace CityMissions.TestSupport;

/// <summary>What a <see cref="GameRig"/> is made with; every part has a plain default.</summary>
public sealed class RigOptions
{
    /// <summary>The save store; an empty in-memory one when not given.</summary>
    public IPreferenceStore? Prefs { get; set; }

    /// <summary>The machine; a fresh fake when not given (hand the same one to a restarted game).</summary>
    public FakePlatform? Platform { get; set; }

    /// <summary>Whether the fake machine says the network is reachable.</summary>
    public bool Online { get; set; } = true;

    /// <summary>
    /// The gameplay scene's text: the build list is then this scene beside empty start, splash and menu
    /// scenes. Without it the game's own scene files are used.
    /// </summary>
    public string? SceneText { get; set; }

    /// <summary>The level and the vehicle selected when the rig boots (the game's cross-scene selections).</summary>
    public int? Level { get; set; }
    public int? Vehicle { get; set; }

    /// <summary>Frame length of the stepped clock.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>The desktop's ad service (house promotions that hold game time) instead of the recorder.</summary>
    public bool Promotions { get; set; }

    /// <summary>
    /// Only these scripts on a bare engine runtime: none of the game's scripts, content or scenes
    /// (scenes come from <see cref="GameRig.AddScene"/>).
    /// </summary>
    public Type[]? EngineOnly { get; set; }
}
