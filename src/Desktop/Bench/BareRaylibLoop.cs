/*
 * Measures a baseline: the time and allocation per frame of drawing a level's shapes with plain
 * raylib calls. Measure first walks the shapes once, baking static ones into merged chunks and
 * giving each moving one a shared unit mesh with its own matrix and colour. It then redraws that
 * frozen snapshot for the warm-up and measured frames, and frees the meshes at the end. It needs
 * an open window, since it uploads meshes and draws.
 */
using System.Diagnostics;
using System.Numerics;
using CityMissions.Engine;
using Raylib_cs;

namespace CityMissions.Desktop.Bench;

/// <summary>
/// The library alone drawing one level's geometry as it stands: static shapes merged into meshes,
/// moving shapes one mesh each at their current place, the default material, the same camera.
/// </summary>
public static class BareRaylibLoop
{
    public static FrameStats Measure(GameRuntime runtime, int warmFrames, int frames)
    {
        var buffer = new GeometryBuffer();
        var chunks = new List<Mesh>();
        var moving = new List<(Mesh Mesh, Matrix4x4 M, Color C)>();
        var units = new Dictionary<ShapeKind, Mesh>();
        foreach (var s in runtime.Shapes)
        {
            if (!s.IsLive) continue;
            var m = StaticBatcher.ShapeMatrix(s);
            if (s.IsStatic)
            {
                // Closes the chunk before a shape that would pass the limit, so no shape is split
                // between meshes.
                if (buffer.VertexCount + ShapeGeometry.VertexCount(s.Shape) > GeometryBuffer.MaxVertices)
                {
                    chunks.Add(buffer.Upload(withColors: true));
                    buffer.Clear();
                }
                buffer.SetTransform(m);
                buffer.SetColor(s.Color);
                ShapeGeometry.Append(buffer, s.Shape);
                continue;
            }
            // One untransformed mesh per shape kind, shared by all moving shapes of that kind;
            // place and colour come at draw time.
            if (!units.TryGetValue(s.Shape, out var unit))
            {
                var g = new GeometryBuffer();
                ShapeGeometry.Append(g, s.Shape);
                unit = g.Upload(withColors: false);
                units[s.Shape] = unit;
            }
            // System.Numerics keeps translation in the last row while raylib expects it in the
            // last column, hence the transpose. The matrix is taken once, so nothing moves during
            // the run.
            moving.Add((unit, Matrix4x4.Transpose(m), new Color(s.Color.R, s.Color.G, s.Color.B, s.Color.A)));
        }
        if (buffer.VertexCount > 0) chunks.Add(buffer.Upload(withColors: true));

        var cam = runtime.ActiveCamera;
        var pos = cam?.Object.Position ?? new Vector3(0, 8, -20);
        var fwd = cam != null ? Vector3.Transform(Vector3.UnitZ, cam.Object.Rotation) : Vector3.UnitZ;
        var up = cam != null ? Vector3.Transform(Vector3.UnitY, cam.Object.Rotation) : Vector3.UnitY;
        // The scene is drawn with X negated by Scalef, so the camera needs the same flip to see
        // the same view: (3, 8, -20) becomes (-3, 8, -20).
        static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
        var view = new Camera3D(Mirror(pos), Mirror(pos + fwd), Mirror(up), cam?.FieldOfView ?? 60f, CameraProjection.Perspective);
        var material = Raylib.LoadMaterialDefault();
        var white = Color.White;

        var sampler = new FrameSampler(frames);
        try
        {
            for (int i = 0; i < warmFrames + frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(SceneRenderer.Sky);
                Raylib.BeginMode3D(view);
                Rlgl.Scalef(-1, 1, 1);
                // Static colours are baked into the vertices and multiplied by the material
                // colour, so it must return to white after the previous frame's last moving shape.
                unsafe { material.Maps[0].Color = white; }
                for (int k = 0; k < chunks.Count; k++) Raylib.DrawMesh(chunks[k], material, Matrix4x4.Identity);
                for (int k = 0; k < moving.Count; k++)
                {
                    unsafe { material.Maps[0].Color = moving[k].C; }
                    Raylib.DrawMesh(moving[k].Mesh, material, moving[k].M);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                long t1 = Stopwatch.GetTimestamp();
                // Warm-up frames are drawn in full but not recorded.
                if (i >= warmFrames) sampler.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
            }
        }
        finally
        {
            foreach (var c in chunks) Raylib.UnloadMesh(c);
            // Frees the shared meshes once per kind; going through the moving list would free the
            // same mesh repeatedly.
            foreach (var u in units.Values) Raylib.UnloadMesh(u);
        }
        return sampler.Summarize();
    }
}
