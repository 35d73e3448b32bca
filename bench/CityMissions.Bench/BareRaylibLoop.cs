using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace CityMissions.Bench;

/// <summary>
/// The library alone drawing one level's geometry as it stands: static shapes merged into meshes
/// per material, moving shapes one mesh each at their current place, the game's lit, fogged
/// shaders with the level's sun, sky and fog, the same clip range, camera, colours and textures,
/// solid shapes without blending and the rest after them. The same picture, so the ratio is what
/// the engine adds.
/// </summary>
public sealed class BareRaylibLoop : IDisposable
{
    private readonly record struct Piece(Mesh Mesh, Matrix4x4 Place, Color Tint, Texture2D Texture, Shader Shader);

    private readonly List<Piece> _solid = new();
    private readonly List<Piece> _clear = new();
    private readonly Dictionary<ShapeKind, Mesh> _units = new();
    private readonly List<Mesh> _owned = new();
    private readonly Camera3D _view;
    private Raylib_cs.Material _material;
    private readonly LitShaderSet _shaders = new();

    /// <summary>The sky the level clears to.</summary>
    public Color SkyColor { get; }

    /// <summary>Takes the level's shapes, camera and hour as they are now.</summary>
    public BareRaylibLoop(GameRuntime runtime, TextureCache textures)
    {
        var buffer = new GeometryBuffer();
        var groups = new List<(CityMissions.Engine.Rendering.Material? Material, bool Ground, bool Clear)>();
        foreach (var s in runtime.Shapes)
        {
            if (!s.IsLive || !s.IsStatic) continue;
            var g = (s.Material, StaticBatcher.FogPerPixel(s), MovingShapeBatch.LetsLightThrough(s));
            if (!groups.Contains(g)) groups.Add(g);
        }
        foreach (var (material, ground, clear) in groups)
        {
            var piece = new Piece(default, Matrix4x4.Identity, SceneRenderer.Tinted(ColorRgba.White, material), textures.Get(material?.MainTexture), _shaders.For(material, ground));
            buffer.Clear();
            foreach (var s in runtime.Shapes)
            {
                if (!s.IsLive || !s.IsStatic || !ReferenceEquals(s.Material, material)
                    || StaticBatcher.FogPerPixel(s) != ground || MovingShapeBatch.LetsLightThrough(s) != clear) continue;
                if (buffer.VertexCount + ShapeGeometry.VertexCount(s.Shape) > GeometryBuffer.MaxVertices)
                {
                    Add(clear, piece with { Mesh = Keep(buffer.Upload(withColors: true)) });
                    buffer.Clear();
                }
                StaticBatcher.AppendShape(buffer, s);
            }
            if (buffer.VertexCount > 0) Add(clear, piece with { Mesh = Keep(buffer.Upload(withColors: true)) });
        }
        foreach (var s in runtime.Shapes)
        {
            if (!s.IsLive || s.IsStatic) continue;
            var texture = textures.Get(s.Material?.MainTexture);
            if (MovingShapeBatch.LetsLightThrough(s))
            {
                if (!_units.TryGetValue(s.Shape, out var unit)) _units[s.Shape] = unit = Keep(ShapeGeometry.Unit(s.Shape).Upload(withColors: false));
                _clear.Add(new Piece(unit, Matrix4x4.Transpose(StaticBatcher.ShapeMatrix(s)), SceneRenderer.Tinted(s.Color, s.Material), texture, _shaders.For(s.Material, false)));
                continue;
            }
            // Placed and coloured on the CPU as the engine's moving batches are, but one mesh each.
            buffer.Clear();
            buffer.SetTransform(StaticBatcher.ShapeMatrix(s));
            buffer.SetColor(s.Color);
            buffer.Append(ShapeGeometry.Unit(s.Shape));
            _solid.Add(new Piece(Keep(buffer.Upload(withColors: true)), Matrix4x4.Identity, SceneRenderer.Tinted(ColorRgba.White, s.Material), texture, _shaders.For(s.Material, false)));
        }

        var cam = runtime.ActiveCamera;
        var pos = cam?.Object.Position ?? new Vector3(0, 8, -20);
        var fwd = cam != null ? Vector3.Transform(Vector3.UnitZ, cam.Object.Rotation) : Vector3.UnitZ;
        var up = cam != null ? Vector3.Transform(Vector3.UnitY, cam.Object.Rotation) : Vector3.UnitY;
        _view = new Camera3D(Mirror(pos), Mirror(pos + fwd), Mirror(up), Math.Clamp(cam?.FieldOfView ?? 60f, 5f, 150f), CameraProjection.Perspective);
        float near = Math.Max(0.01f, cam?.Near ?? 0.3f);
        _near = near;
        _far = Math.Max(near + 1f, cam?.Far ?? 1000f);
        _shaders.SetSky(runtime.Sky, pos, _far);
        var sky = runtime.Sky.SkyColor;
        SkyColor = new Color(sky.R, sky.G, sky.B, (byte)255);
        _material = Raylib.LoadMaterialDefault();
    }

    private readonly float _near, _far;

    private void Add(bool clear, Piece p) => (clear ? _clear : _solid).Add(p);

    private Mesh Keep(Mesh m)
    {
        _owned.Add(m);
        return m;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Draws frames into the sampler: clear, the 3D view, swap.</summary>
    public void Draw(FrameSampler sampler, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SkyColor);
            DrawView();
            Raylib.EndDrawing();
            long t1 = Stopwatch.GetTimestamp();
            sampler.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
    }

    /// <summary>The 3D view alone, inside a frame someone else began.</summary>
    public void DrawView()
    {
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_view);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.DisableColorBlend();
        DrawAll(_solid);
        Rlgl.EnableColorBlend();
        DrawAll(_clear);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    private unsafe void DrawAll(List<Piece> pieces)
    {
        for (int k = 0; k < pieces.Count; k++)
        {
            var p = pieces[k];
            _material.Shader = p.Shader;
            _material.Maps[0].Color = p.Tint;
            _material.Maps[0].Texture = p.Texture;
            Raylib.DrawMesh(p.Mesh, _material, p.Place);
        }
    }

    public void Dispose()
    {
        foreach (var m in _owned) Raylib.UnloadMesh(m);
        _owned.Clear();
        _units.Clear();
        _shaders.Dispose();
    }
}
