/*
 * Gives scene files something to set and tests something to call: a scene fills the public fields,
 * and the public methods act on them through the runtime's services. Starting needs Caption to be
 * set, because OnStart writes the saved cash to it.
 */
namespace CityMissions.Engine.Tests;

/// <summary>A script with one field of each kind a scene file can set, for loader and scenario tests.</summary>
public sealed class Holder : Script
{
    /// <summary>
    /// Static, so the count carries over from one runtime to the next in the same process.
    /// </summary>
    public static int Counter;
    public static Holder? instance;

    public int Number;
    public string Title = "";
    public SceneObject Target = null!;
    public AudioSource Music = null!;
    public Label Caption = null!;
    public TextField Field = null!;
    public Slider Volume = null!;
    [ArrayLength(2)] public SceneObject[] Panels = Array.Empty<SceneObject>();

    public EventLog Log => Runtime.Services.Get<EventLog>();

    protected override void OnStart()
    {
        instance = this;
        Caption.Text = "cash " + Runtime.Prefs.GetInt("TotalCash");
    }

    public void KeepMe() => Runtime.Scenes.KeepAcrossLoads(Object);
    public void KeepMusic() => Runtime.Scenes.KeepAcrossLoads(Music.Object);
    public void Ads() { Runtime.Ads.ShowTopLeftBanner(); Runtime.Ads.ShowInterstitial(); }
    public void SetVolume() => Music.Volume = Volume.Value;
    public void Named() => Log.Add("named=" + Field.Text);
    public void Bump(int by) => Counter += by;
    public void Boom() => throw new InvalidOperationException("boom");
}
