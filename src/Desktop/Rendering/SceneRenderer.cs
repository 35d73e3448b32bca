using System.Numerics;
using CityMissions.Engine;
using Raylib_cs;
using Camera = CityMissions.Engine.Camera;
using Material = Raylib_cs.Material;

namespace CityMissions.Desktop;

/// <summary>
/// The 3D view from the runtime's active camera: merged static shapes, then each moving shape with
/// its own transform, lit by one sun and fading into the sky with distance.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    public static readonly Color Sky = Colour(SkyLight.NoonSky);
    public static readonly Vector3 SunDirection = SkyLight.NoonSun;

    private static Color Colour(ColorRgba c) => new(c.R, c.G, c.B, (byte)255);
    private static Vector3 Unit(ColorRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private readonly LitShader _shader;
    private readonly TextureCache _textures;
    private readonly StaticBatcher _static = new();
    private readonly Mesh[] _unitMeshes = new Mesh[Enum.GetValues<ShapeKind>().Length];
    private readonly bool[] _unitReady = new bool[Enum.GetValues<ShapeKind>().Length];
    private readonly GeometryBuffer _scratch = new();
    private Material _material;
    private Camera3D _view;
    private Vector3 _viewPosition = new(0, 8, -20);
    private float _near = 0.1f, _far = 600f;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsValid) _material.Shader = _shader.Shader;
        _view = new Camera3D(Mirror(_viewPosition), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    public StaticBatcher Static => _static;

    /// <summary>The sky of the scene drawn last; the window clears to it.</summary>
    public Color SkyColor { get; private set; } = Sky;

    /// <summary>Static chunks and moving shapes drawn last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The library's x runs the other way from the game's; the view mirrors the world.</summary>
    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private void TakeView(Camera? cam)
    {
        // No camera this frame: keep the last view.
        if (cam == null) return;
        var o = cam.Object;
        var pos = o.Position;
        var rot = o.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        if (!float.IsFinite(pos.X + pos.Y + pos.Z + forward.X + forward.Y + forward.Z)) return;
        _viewPosition = pos;
        _view = new Camera3D(Mirror(pos), Mirror(pos + forward), Mirror(up), Math.Clamp(cam.FieldOfView, 5f, 150f), CameraProjection.Perspective);
        _near = Math.Max(0.01f, cam.Near);
        _far = Math.Max(_near + 1f, cam.Far);
    }

    public void Draw(GameRuntime runtime)
    {
        TakeView(runtime.ActiveCamera);
        _static.Sync(runtime.Shapes);

        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_view);
        Rlgl.Scalef(-1, 1, 1);
        var sky = runtime.Sky;
        SkyColor = Colour(sky.SkyColor);
        _shader.SetFrame(sky.SunDirection, _viewPosition, Unit(sky.SkyColor), new Vector2(_far * Math.Clamp(sky.FogStart, 0f, 0.95f), _far));
        _shader.SetLight(Unit(sky.SunColor), Unit(sky.ShadeColor));

        int calls = 0;
        var chunks = _static.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            Bind(c.Material, ColorRgba.White);
            Raylib.DrawMesh(c.Mesh, _material, Matrix4x4.Identity);
            calls++;
        }

        var shapes = runtime.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.IsStatic || !s.IsLive) continue;
            var m = StaticBatcher.ShapeMatrix(s);
            Bind(s.Material, s.Color);
            // The library wants column-major matrices; System.Numerics keeps rows.
            Raylib.DrawMesh(UnitMesh(s.Shape), _material, Matrix4x4.Transpose(m));
            calls++;
        }
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
        DrawCalls = calls;
    }

    private void Bind(CityMissions.Engine.Material? material, ColorRgba color)
    {
        var tint = material?.Tint ?? ColorRgba.White;
        _material.Maps[0].Color = new Color(
            (byte)(color.R * tint.R / 255), (byte)(color.G * tint.G / 255),
            (byte)(color.B * tint.B / 255), (byte)(color.A * tint.A / 255));
        // Read every frame: a material's main texture may be swapped while the game runs.
        _material.Maps[0].Texture = _textures.Get(material?.MainTexture);
    }

    private Mesh UnitMesh(ShapeKind kind)
    {
        int k = (int)kind;
        if (!_unitReady[k])
        {
            _scratch.Clear();
            ShapeGeometry.Append(_scratch, kind);
            _unitMeshes[k] = _scratch.Upload(withColors: false);
            _unitReady[k] = true;
        }
        return _unitMeshes[k];
    }

    public void Dispose()
    {
        _static.Dispose();
        for (int i = 0; i < _unitMeshes.Length; i++) if (_unitReady[i]) Raylib.UnloadMesh(_unitMeshes[i]);
        _shader.Dispose();
    }
}
