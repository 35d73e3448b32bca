using System.Numerics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;
using Raylib_cs;
using Camera = CityMissions.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// The 3D view from the runtime's active camera, lit by one sun and fading into the sky with
/// distance: the merged static blocks in view, nearest first and the ground last (so hidden pixels
/// are skipped early), each drawn only as far down its shapes (largest first) as can be seen from
/// there; then the moving shapes merged per material, all without blending; then the static
/// blocks that let light through, and the moving shapes that do, merged too.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    public static readonly Color Sky = Colour(SkyLight.NoonSky);
    public static readonly Vector3 SunDirection = SkyLight.NoonSun;

    private static Color Colour(ColorRgba c) => new(c.R, c.G, c.B, (byte)255);

    private readonly LitShaderSet _shaders;
    private readonly bool _lit;
    private readonly TextureCache _textures;
    private readonly StaticBatcher _static;
    private readonly bool _ownsStatic;
    private readonly MovingShapeBatch _moving = new();
    private readonly MovingShapeBatch _movingClear = new(seeThrough: true);
    private Scene? _scene;
    private readonly List<ShapeRenderer> _allShapes = new();
    // Room for a big city's chunks from the start: growing them on a rebuild mid-play would allocate.
    private int[] _visible = new int[4096];
    private float[] _distances = new float[4096];
    private Material _material;
    private Camera3D _view;
    private Vector3 _viewPosition = new(0, 8, -20);
    private float _near = 0.1f, _far = 600f;

    /// <param name="statics">Merged static shapes kept by the caller across renderers (a host that plays several games in turn); by default the renderer's own.</param>
    public SceneRenderer(TextureCache textures, StaticBatcher? statics = null)
    {
        _ownsStatic = statics == null;
        _static = statics ?? new StaticBatcher();
        _textures = textures;
        _shaders = new LitShaderSet();
        _lit = _shaders.IsValid;
        _material = Raylib.LoadMaterialDefault();
        _view = new Camera3D(Mirror(_viewPosition), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    public StaticBatcher Static => _static;

    /// <summary>The sky of the scene drawn last; the window clears to it.</summary>
    public Color SkyColor { get; private set; } = Sky;

    /// <summary>Static chunks and moving shapes drawn last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent last frame (static chunks and moving shapes), and the static chunks among the calls.</summary>
    public int TrianglesDrawn { get; private set; }
    public int ChunksDrawn { get; private set; }

    /// <summary>Told around every draw call when set; null in play.</summary>
    public IDrawWatch? Watch { get; set; }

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
        if (!ReferenceEquals(runtime.CurrentScene, _scene))
        {
            _scene = runtime.CurrentScene;
            _textures.Prepare(runtime.Assets);
            // Every shape of the scene, shown or not yet, so later arrivals find their batch made.
            _allShapes.Clear();
            var roots = runtime.Roots();
            for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(_allShapes);
            _moving.Prepare(_allShapes);
            _movingClear.Prepare(_allShapes);
            _allShapes.Clear();
        }
        _static.Sync(runtime.Shapes);

        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_view);
        Rlgl.Scalef(-1, 1, 1);
        var sky = runtime.Sky;
        SkyColor = Colour(sky.SkyColor);
        _shaders.SetSky(sky, _viewPosition, _far);

        int calls = 0;
        _triangles = 0;
        _chunksDrawn = 0;
        var frustum = Frustum();
        var chunks = _static.Chunks;
        if (_visible.Length < chunks.Count)
        {
            _visible = new int[chunks.Count * 2];
            _distances = new float[chunks.Count * 2];
        }
        int visible = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.LetsLightThrough || !frustum.Touches(MirrorMin(c.Min, c.Max), MirrorMax(c.Min, c.Max))) continue;
            _visible[visible] = i;
            // The ground goes last and the blocks' floors before it: what stands on them hides much of
            // them, and hidden pixels are only tested. Floors among themselves go nearest first too.
            float near = Vector3.DistanceSquared(_viewPosition, Vector3.Clamp(_viewPosition, c.Min, c.Max));
            _distances[visible] = c.Large ? float.MaxValue : c.Floor ? FloorsAfter + near : near;
            visible++;
        }
        Array.Sort(_distances, _visible, 0, visible);
        // Solid shapes cover what is behind them: mixing with it would only cost every pixel a read.
        Rlgl.DisableColorBlend();
        float detail = DetailScale();
        for (int v = 0; v < visible; v++)
        {
            var c = chunks[_visible[v]];
            calls += DrawChunk(c, Vector3.Distance(_viewPosition, Vector3.Clamp(_viewPosition, c.Min, c.Max)), detail);
        }

        var shapes = runtime.Shapes;
        Batch(_moving, shapes, frustum, detail);
        calls += DrawBatch(_moving);
        Rlgl.EnableColorBlend();

        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.LetsLightThrough && frustum.Touches(MirrorMin(c.Min, c.Max), MirrorMax(c.Min, c.Max)))
                calls += DrawChunk(c, Vector3.Distance(_viewPosition, Vector3.Clamp(_viewPosition, c.Min, c.Max)), detail);
        }
        // Soft shadows and the like, merged too: blended in the order of the list within a material.
        Batch(_movingClear, shapes, frustum, detail);
        calls += DrawBatch(_movingClear);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
        DrawCalls = calls;
        TrianglesDrawn = _triangles;
        ChunksDrawn = _chunksDrawn;
    }

    private int _triangles, _chunksDrawn;

    // Past every squared distance in view, and small enough that the distances still order the floors.
    private const float FloorsAfter = 1e9f;

    /// <summary>This frame's moving shapes of the batch's kind that can be seen, merged and sent to the GPU.</summary>
    private void Batch(MovingShapeBatch batch, List<ShapeRenderer> shapes, in ViewFrustum frustum, float detail)
    {
        batch.Begin();
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.IsStatic || !s.IsLive || !batch.Takes(s)) continue;
            var m = StaticBatcher.ShapeMatrix(s);
            var centre = new Vector3(m.M41, m.M42, m.M43);
            float distance = Vector3.Distance(centre, _viewPosition);
            if (Shows(m, frustum, detail, distance)) batch.Add(s, m, far: CoarseFor(m, distance, detail));
        }
        batch.End();
    }

    private int DrawBatch(MovingShapeBatch batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            Bind(batch.MaterialOf(i), ColorRgba.White);
            var mesh = batch.Mesh(i);
            Watch?.Before(batch.SeeThrough ? DrawPart.SeeThrough : DrawPart.Moving);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            Watch?.After();
            _triangles += mesh.TriangleCount;
        }
        return batch.Count;
    }

    /// <summary>
    /// Draws a chunk from this far away (metres to its nearest point), leaving out its shapes
    /// thinner than a pixel there: they are laid in from the largest down, so that is its tail.
    /// </summary>
    private int DrawChunk(in StaticBatcher.Chunk c, float distance, float detail)
    {
        var mesh = MeshSeen(c, distance, detail);
        if (mesh.TriangleCount == 0) return 0;
        Bind(c.Material, ColorRgba.White, c.FogPerPixel);
        Watch?.Before(c.LetsLightThrough ? DrawPart.SeeThrough : !c.Large ? DrawPart.Blocks : c.FogPerPixel ? DrawPart.Ground : DrawPart.Hills);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        Watch?.After();
        _triangles += mesh.TriangleCount;
        _chunksDrawn++;
        return 1;
    }

    /// <summary>
    /// The mesh of a chunk to draw from this far away (metres to its nearest point), set to the
    /// triangles worth drawing there: its far form once its round shapes' outlines would stray by
    /// less than <see cref="CoarseStrayPixels"/>, and only its shapes a pixel thick or more.
    /// </summary>
    public static Mesh MeshSeen(in StaticBatcher.Chunk c, float distance, float detail)
    {
        bool coarse = c.Far is { } far && CoarseEnough(far.RoundSize, distance, detail);
        var mesh = coarse ? c.Far!.Value.Mesh : c.Mesh;
        var steps = coarse ? c.Far!.Value.Steps : c.Steps;
        if (steps != null) mesh.TriangleCount = steps.TrianglesFrom(SmallestSeen * distance / detail);
        return mesh;
    }

    /// <summary>How far, in pixels, a far static chunk's coarser round outlines may stray from the full ones.</summary>
    public const float CoarseStrayPixels = 1f;

    /// <summary>On-screen thickness, in pixels, under which a far static shape is left out.</summary>
    public const float SmallestSeen = 1f;

    /// <summary>Pixels across, on screen, of a thing one metre wide one metre away.</summary>
    private float DetailScale() => DetailScale(Rlgl.GetFramebufferHeight(), _view.FovY);

    public static float DetailScale(int pictureHeight, float fovY) => Math.Max(1, pictureHeight) * 0.5f / MathF.Tan(fovY * MathF.PI / 360f);

    /// <summary>Whether a moving shape placed so, this far off, can take its coarse form (only round ones have one): by the same rule as a far static chunk.</summary>
    public static bool CoarseFor(in Matrix4x4 m, float distance, float detail) =>
        CoarseEnough(ShapeGeometry.WidestOf(m), distance, detail);

    /// <summary>Whether round shapes up to this size (metres across) drawn coarse from this far off stray by no more than <see cref="CoarseStrayPixels"/>.</summary>
    public static bool CoarseEnough(float roundSize, float distance, float detail) =>
        roundSize * ShapeGeometry.CoarseStray * detail <= CoarseStrayPixels * distance;

    /// <summary>
    /// Whether a moving shape can be seen: in the view (which ends where the fog is whole), and no
    /// thinner than a pixel; a walker's arm a long way off is not worth its vertices.
    /// </summary>
    private bool Shows(in Matrix4x4 m, in ViewFrustum frustum, float detail, float distance) =>
        Seen(m, detail, distance, out float radius) && frustum.Touches(Mirror(new Vector3(m.M41, m.M42, m.M43)), radius);

    /// <summary>Whether a moving shape placed so, this far from the camera, is thick enough to draw; and the ball that holds it.</summary>
    public static bool Seen(in Matrix4x4 m, float detail, float distance, out float radius)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        // Every unit shape fits a 1 m cube: half its diagonal, as placed, holds it.
        radius = 0.5f * MathF.Sqrt(x * x + y * y + z * z);
        // Judged at its nearest: a long thin shot trace reaching the camera stays.
        return SizeSteps.SizeOf(x, y, z) * detail >= SmallestSeen * (distance - radius);
    }

    /// <summary>What the camera sees, in the library's mirrored space, as the library will project it.</summary>
    private ViewFrustum Frustum()
    {
        float aspect = Math.Max(1, Rlgl.GetFramebufferWidth()) / (float)Math.Max(1, Rlgl.GetFramebufferHeight());
        var view = Matrix4x4.CreateLookAt(_view.Position, _view.Target, _view.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(_view.FovY * MathF.PI / 180f, aspect, _near, _far);
        return new ViewFrustum(view * projection);
    }

    private static Vector3 MirrorMin(Vector3 min, Vector3 max) => new(-max.X, min.Y, min.Z);
    private static Vector3 MirrorMax(Vector3 min, Vector3 max) => new(-min.X, max.Y, max.Z);

    /// <summary>A shape's colour under its material's tint, as the shader takes it.</summary>
    public static Color Tinted(ColorRgba color, CityMissions.Engine.Rendering.Material? material)
    {
        var tint = material?.Tint ?? ColorRgba.White;
        return new Color(
            (byte)(color.R * tint.R / 255), (byte)(color.G * tint.G / 255),
            (byte)(color.B * tint.B / 255), (byte)(color.A * tint.A / 255));
    }

    private void Bind(CityMissions.Engine.Rendering.Material? material, ColorRgba color, bool fogPerPixel = false)
    {
        if (_lit) _material.Shader = _shaders.For(material, fogPerPixel);
        _material.Maps[0].Color = Tinted(color, material);
        // Read every frame: a material's main texture may be swapped while the game runs.
        _material.Maps[0].Texture = _textures.Get(material?.MainTexture);
    }

    public void Dispose()
    {
        if (_ownsStatic) _static.Dispose();
        _moving.Dispose();
        _movingClear.Dispose();
        _shaders.Dispose();
    }
}
