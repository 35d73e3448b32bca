using CityMissions.Engine;

namespace CityMissions.Engine.Tests;

/// <summary>A script with one field of each kind a scene file can set, for loader and scenario tests.</summary>
public sealed class Holder : Script
{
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

    public void SetVolume() => Music.Volume = Volume.Value;
    public void Named() => Log.Add("named=" + Field.Text);
    public void Bump(int by) => Counter += by;
    public void Boom() => throw new InvalidOperationException("boom");
}
