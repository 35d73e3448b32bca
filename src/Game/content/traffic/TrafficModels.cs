using System.Numerics;
using CityMissions.Engine.Rendering;

namespace CityMissions.Game.Content.Traffic;

/// <summary>
/// The shapes of the cars that are not the player's: the street traffic (sedan, taxi, van, bus) and
/// what cut scenes name (a lorry, a police car). One table feeds both the traffic made at load time
/// and the cut scenes' props, so a van in a caption is the van of the streets.
/// </summary>
public static class TrafficModels
{
    public enum Kind { Sedan, Taxi, Van, Bus, Lorry, Police }

    /// <summary>What colours a part: the car's paint (darkened by a factor), or a fixed colour.</summary>
    public readonly record struct Piece(string Name, Vector3 Centre, Vector3 Size, float Paint, ColorRgba Fixed);

    public readonly record struct Model(Piece[] Body, Piece Tail, float[] Axles, float WheelSize, float Width, float Length);

    public static readonly ColorRgba Glass = new(42, 59, 85);
    public static readonly ColorRgba HeadLight = new(255, 246, 200);
    public static readonly ColorRgba TailDim = new(170, 30, 30);
    public static readonly ColorRgba TailBright = new(255, 72, 52);
    public static readonly ColorRgba Tyre = new(25, 25, 28);
    public static readonly ColorRgba TaxiYellow = new(236, 190, 36);
    public static readonly ColorRgba PoliceBlue = new(44, 79, 160);

    private static Piece P(string name, float x, float y, float z, float w, float h, float l, float paint) => new(name, new(x, y, z), new(w, h, l), paint, default);
    private static Piece F(string name, float x, float y, float z, float w, float h, float l, ColorRgba c) => new(name, new(x, y, z), new(w, h, l), 0, c);

    private static Model Car(float length, params Piece[] extra)
    {
        float half = length / 2;
        var body = new List<Piece>
        {
            P("Body", 0, 0.7f, 0, 1.9f, 0.75f, length, 1f),
            P("Cabin", 0, 1.35f, -0.2f, 1.7f, 0.6f, length * 0.5f, 0.88f),
            F("Glass", 0, 1.38f, -0.2f, 1.74f, 0.42f, length * 0.46f, Glass),
            F("Head", 0, 0.8f, half + 0.01f, 1.6f, 0.16f, 0.06f, HeadLight),
        };
        body.AddRange(extra);
        return new Model(body.ToArray(), F("Tail", 0, 0.85f, -half - 0.01f, 1.6f, 0.16f, 0.06f, TailDim),
            new[] { length * 0.31f, -length * 0.31f }, 0.7f, 1.9f, length);
    }

    public static Model Of(Kind kind) => kind switch
    {
        Kind.Taxi => Car(4.4f, F("TaxiSign", 0, 1.78f, -0.2f, 0.7f, 0.24f, 0.3f, new ColorRgba(250, 240, 200))),
        Kind.Police => Car(4.5f, F("LightBar", 0, 1.74f, -0.2f, 1.2f, 0.16f, 0.32f, new ColorRgba(60, 110, 240)),
            F("Door", 0, 0.8f, 0.1f, 1.92f, 0.3f, 1.6f, ColorRgba.White)),
        Kind.Van => new Model(new[]
            {
                P("Body", 0, 1.3f, 0, 2f, 1.9f, 4.8f, 1f),
                F("Windscreen", 0, 1.75f, 2.41f, 1.8f, 0.6f, 0.06f, Glass),
                F("CabGlass", 0, 1.75f, 1.75f, 2.04f, 0.55f, 1.1f, Glass),
                F("Head", 0, 0.8f, 2.41f, 1.7f, 0.18f, 0.06f, HeadLight),
                F("Bumper", 0, 0.45f, 2.42f, 2.02f, 0.22f, 0.1f, new ColorRgba(40, 40, 44)),
            }, F("Tail", 0, 0.9f, -2.41f, 1.8f, 0.18f, 0.06f, TailDim), new[] { 1.6f, -1.5f }, 0.76f, 2f, 4.8f),
        Kind.Bus => new Model(new[]
            {
                P("Body", 0, 1.7f, 0, 2.5f, 2.6f, 9f, 1f),
                F("Windows", 0, 2.25f, 0.1f, 2.54f, 0.8f, 8.4f, Glass),
                F("Windscreen", 0, 1.9f, 4.51f, 2.3f, 1.3f, 0.06f, Glass),
                F("Roof", 0, 3.05f, 0, 2.3f, 0.12f, 8.6f, new ColorRgba(220, 220, 214)),
                F("Head", 0, 0.8f, 4.51f, 2.2f, 0.18f, 0.06f, HeadLight),
            }, F("Tail", 0, 0.9f, -4.51f, 2.2f, 0.2f, 0.06f, TailDim), new[] { 3.1f, -2.9f }, 0.95f, 2.5f, 9f),
        Kind.Lorry => new Model(new[]
            {
                P("Cab", 0, 1.45f, 2.4f, 2.3f, 2.1f, 2f, 1f),
                F("Windscreen", 0, 1.85f, 3.41f, 2.1f, 0.8f, 0.06f, Glass),
                F("Box", 0, 1.95f, -1.1f, 2.45f, 2.9f, 4.8f, new ColorRgba(226, 226, 220)),
                F("Chassis", 0, 0.6f, 0, 2.1f, 0.4f, 6.8f, new ColorRgba(40, 40, 44)),
                F("Head", 0, 0.85f, 3.41f, 2f, 0.2f, 0.06f, HeadLight),
            }, F("Tail", 0, 0.8f, -3.51f, 2.2f, 0.18f, 0.06f, TailDim), new[] { 2.4f, -2.2f }, 0.95f, 2.45f, 7f),
        _ => Car(4.3f),
    };

    /// <summary>Which kind the i-th traffic car is: mostly sedans, some taxis and vans, now and then a bus.</summary>
    public static Kind TrafficKind(int index) => (index % 12) switch
    {
        2 or 7 => Kind.Taxi,
        4 or 10 => Kind.Van,
        11 => Kind.Bus,
        _ => Kind.Sedan,
    };

    /// <summary>The colour of a part on a car painted <paramref name="paint"/>.</summary>
    public static ColorRgba ColourOf(in Piece p, ColorRgba paint) => p.Paint > 0 ? paint.Scale(p.Paint) : p.Fixed;
}
