using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace CityMissions.Bench;

/// <summary>
/// The library alone drawing one level's geometry as it stands: static shapes merged into the
/// engine's chunks, moving shapes one mesh each at their current place, the game's lit, fogged
/// shaders with the level's sun, sky and fog, the same clip range, camera, colours and textures,
/// solid shapes without blending and the rest after them. The same picture, so the ratio is what
/// the engine adds.
/// </summary>
public sealed class BareRaylibLoop : IDisposable
{
    private readonly record struct Piece(Mesh Mesh, Matrix4x4 Place, Color Tint, Texture2D Texture, Shader Shader);

    private readonly List<Piece> _solid = new();
    private readonly List<Piece> _clear = new();
    private readonly StaticBatcher _statics = new();
    private readonly List<Mesh> _owned = new();
    private readonly Camera3D _view;
    private Raylib_cs.Material _material;
    private readonly LitShaderSet _shaders = new();

    /// <summary>The sky the level clears to.</summary>
    public Color SkyColor { get; }

    /// <summary>Takes the level's shapes, camera and hour as they are now.</summary>
    public BareRaylibLoop(GameRuntime runtime, TextureCache textures)
    {
        var cam = runtime.ActiveCamera;
        var pos = cam?.Object.Position ?? new Vector3(0, 8, -20);
        var fwd = cam != null ? Vector3.Transform(Vector3.UnitZ, cam.Object.Rotation) : Vector3.UnitZ;
        var up = cam != null ? Vector3.Transform(Vector3.UnitY, cam.Object.Rotation) : Vector3.UnitY;
        float fov = Math.Clamp(cam?.FieldOfView ?? 60f, 5f, 150f);
        _view = new Camera3D(Mirror(pos), Mirror(pos + fwd), Mirror(up), fov, CameraProjection.Perspective);
        // As much of each shape as the engine draws from this camera: far chunks down to their
        // shapes a pixel thick, movers thinner than that left out and far round ones coarser.
        float detail = SceneRenderer.DetailScale(Rlgl.GetFramebufferHeight(), fov);
        _statics.Sync(runtime.Shapes);
        foreach (var c in _statics.Chunks)
        {
            var mesh = SceneRenderer.MeshSeen(c, Vector3.Distance(pos, Vector3.Clamp(pos, c.Min, c.Max)), detail);
            if (mesh.TriangleCount == 0) continue;
            Add(c.LetsLightThrough, new Piece(mesh, Matrix4x4.Identity, SceneRenderer.Tinted(ColorRgba.White, c.Material), textures.Get(c.Material?.MainTexture), _shaders.For(c.Material, c.FogPerPixel)));
        }
        var buffer = new GeometryBuffer();
        foreach (var s in runtime.Shapes)
        {
            if (!s.IsLive || s.IsStatic) continue;
            var place = StaticBatcher.ShapeMatrix(s);
            float distance = Vector3.Distance(place.Translation, pos);
            if (!SceneRenderer.Seen(place, detail, distance, out _)) continue;
            // Placed and coloured on the CPU as the engine's moving batches are, but one mesh each.
            buffer.Clear();
            buffer.SetTransform(place);
            buffer.SetColor(s.Color);
            buffer.Append(SceneRenderer.CoarseFor(place, distance, detail) ? ShapeGeometry.Coarse(s.Shape) : ShapeGeometry.Unit(s.Shape));
            Add(MovingShapeBatch.LetsLightThrough(s), new Piece(Keep(buffer.Upload(withColors: true)), Matrix4x4.Identity,
                SceneRenderer.Tinted(ColorRgba.White, s.Material), textures.Get(s.Material?.MainTexture), _shaders.For(s.Material, false)));
        }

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
        _statics.Dispose();
        _shaders.Dispose();
    }
}
