using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace CityMissions.Bench;

/// <summary>
/// The library alone drawing one level's geometry as it stands: static shapes merged into meshes
/// per material, moving shapes one mesh each at their current place, the game's lit, fogged shader
/// with the same sun, fog, clip range, camera, colours and textures. The same picture, so the
/// ratio is what the engine adds.
/// </summary>
public sealed class BareRaylibLoop : IDisposable
{
    private readonly List<(Mesh Mesh, Color Tint, Texture2D Texture)> _chunks = new();
    private readonly List<(Mesh Mesh, Matrix4x4 M, Color C, Texture2D Texture)> _moving = new();
    private readonly Dictionary<ShapeKind, Mesh> _units = new();
    private readonly Camera3D _view;
    private Raylib_cs.Material _material;
    private readonly LitShader _shader = new();
    private readonly Vector3 _viewPosition;
    private readonly float _near, _far;

    /// <summary>Takes the level's shapes and camera as they are now.</summary>
    public BareRaylibLoop(GameRuntime runtime, TextureCache textures)
    {
        var buffer = new GeometryBuffer();
        var materials = new List<CityMissions.Engine.Rendering.Material?>();
        foreach (var s in runtime.Shapes)
            if (s.IsLive && s.IsStatic && !materials.Contains(s.Material)) materials.Add(s.Material);
        foreach (var material in materials)
        {
            var tint = Multiply(ColorRgba.White, material);
            var texture = textures.Get(material?.MainTexture);
            buffer.Clear();
            foreach (var s in runtime.Shapes)
            {
                if (!s.IsLive || !s.IsStatic || !ReferenceEquals(s.Material, material)) continue;
                if (buffer.VertexCount + ShapeGeometry.VertexCount(s.Shape) > GeometryBuffer.MaxVertices)
                {
                    _chunks.Add((buffer.Upload(withColors: true), tint, texture));
                    buffer.Clear();
                }
                buffer.SetTransform(StaticBatcher.ShapeMatrix(s));
                buffer.SetColor(s.Color);
                ShapeGeometry.Append(buffer, s.Shape);
            }
            if (buffer.VertexCount > 0) _chunks.Add((buffer.Upload(withColors: true), tint, texture));
        }
        foreach (var s in runtime.Shapes)
        {
            if (!s.IsLive || s.IsStatic) continue;
            if (!_units.TryGetValue(s.Shape, out var unit))
            {
                var g = new GeometryBuffer();
                ShapeGeometry.Append(g, s.Shape);
                unit = g.Upload(withColors: false);
                _units[s.Shape] = unit;
            }
            _moving.Add((unit, Matrix4x4.Transpose(StaticBatcher.ShapeMatrix(s)), Multiply(s.Color, s.Material), textures.Get(s.Material?.MainTexture)));
        }

        var cam = runtime.ActiveCamera;
        var pos = cam?.Object.Position ?? new Vector3(0, 8, -20);
        var fwd = cam != null ? Vector3.Transform(Vector3.UnitZ, cam.Object.Rotation) : Vector3.UnitZ;
        var up = cam != null ? Vector3.Transform(Vector3.UnitY, cam.Object.Rotation) : Vector3.UnitY;
        _view = new Camera3D(Mirror(pos), Mirror(pos + fwd), Mirror(up), Math.Clamp(cam?.FieldOfView ?? 60f, 5f, 150f), CameraProjection.Perspective);
        _viewPosition = pos;
        _near = Math.Max(0.01f, cam?.Near ?? 0.3f);
        _far = Math.Max(_near + 1f, cam?.Far ?? 1000f);
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsValid) _material.Shader = _shader.Shader;
    }

    private static readonly Vector3 Fog = new(SceneRenderer.Sky.R / 255f, SceneRenderer.Sky.G / 255f, SceneRenderer.Sky.B / 255f);

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Color Multiply(ColorRgba c, CityMissions.Engine.Rendering.Material? m)
    {
        var t = m?.Tint ?? ColorRgba.White;
        return new Color((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255));
    }

    /// <summary>Draws frames into the sampler: clear, the 3D view, swap.</summary>
    public void Draw(FrameSampler sampler, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.Sky);
            DrawView();
            Raylib.EndDrawing();
            long t1 = Stopwatch.GetTimestamp();
            sampler.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
    }

    /// <summary>The 3D view alone, inside a frame someone else began.</summary>
    public unsafe void DrawView()
    {
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_view);
        Rlgl.Scalef(-1, 1, 1);
        _shader.SetFrame(SceneRenderer.SunDirection, _viewPosition, Fog, new Vector2(_far * 0.3f, _far));
        for (int k = 0; k < _chunks.Count; k++)
        {
            _material.Maps[0].Color = _chunks[k].Tint;
            _material.Maps[0].Texture = _chunks[k].Texture;
            Raylib.DrawMesh(_chunks[k].Mesh, _material, Matrix4x4.Identity);
        }
        for (int k = 0; k < _moving.Count; k++)
        {
            _material.Maps[0].Color = _moving[k].C;
            _material.Maps[0].Texture = _moving[k].Texture;
            Raylib.DrawMesh(_moving[k].Mesh, _material, _moving[k].M);
        }
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    public void Dispose()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.Mesh);
        foreach (var u in _units.Values) Raylib.UnloadMesh(u);
        _chunks.Clear();
        _units.Clear();
        _shader.Dispose();
    }
}
