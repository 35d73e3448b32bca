using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>The splash screen and the shared audio holder (music and click) that outlives every scene.</summary>
public sealed class Splash : Script
{
    public static Splash? instance;

    public SceneObject[] panel = Array.Empty<SceneObject>();
    public AudioSource BtnSnd = null!;
    public AudioSource Bg = null!;
    public AudioClip GpBg = null!;
    public AudioClip MmBg = null!;
    public AudioClip[] clips = Array.Empty<AudioClip>();

    /// <summary>The click sound: plays the click from its start.</summary>
    public void SndPlay() => BtnSnd.Play();
}
