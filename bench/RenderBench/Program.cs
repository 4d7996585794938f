/*
 * Compares the engine's frame cost with that of bare raylib calls on the same 500 meshes, and
 * prints both medians, the managed bytes per frame and their ratio. Plain and Ours each open a
 * window, prepare their scene and hand one frame's work to Measure, which runs and times it. They
 * run one after the other, because raylib keeps a single window per process and Plain must close
 * its own before Ours opens another. The engine side also draws the gallery, so its figure covers
 * more than the shared models.
 */
using System.Diagnostics;
using System.Numerics;
using Rotorstrike.Bench;
using Rotorstrike.Engine;
using Rotorstrike.Engine.Raylib;
using Rotorstrike.Game;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;

// The gallery with 500 extra models through the engine, against a plain raylib program drawing
// the same 500 meshes; both windowed, uncapped, 600 frames. Run under a virtual screen:
//   xvfb-run -s "-screen 0 1280x720x24" dotnet run --project bench/RenderBench -c Release
const int Width = 1280, Height = 720, Frames = 600, Warmup = 120;

var plain = Plain();
var ours = Ours();
Console.WriteLine($"plain raylib, 500 meshes:     median {plain.Median:F3} ms/frame  ({plain.Alloc:F0} managed bytes/frame)");
Console.WriteLine($"engine, gallery + 500 models: median {ours.Median:F3} ms/frame  ({ours.Alloc:F0} managed bytes/frame)");
Console.WriteLine($"ratio engine / plain: {ours.Median / plain.Median:F2} (goal: at most 1.25); engine allocation goal: 0 bytes/frame");
return 0;

// Runs the frame 600 times and leaves the first 120 out of both results, so the median and the
// byte average rest on 480 frames. Only allocations made on the calling thread are counted.
static (double Median, double Alloc) Measure(Action frame)
{
    // Sized up front so that adding a time never grows the list and shows up as allocation of the
    // measured frames.
    var times = new List<double>(Frames);
    var sw = new Stopwatch();
    long alloc = 0;
    for (int i = 0; i < Frames; i++)
    {
        if (i == Warmup) alloc = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        frame();
        sw.Stop();
        if (i >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
    }
    double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - alloc) / (Frames - Warmup);
    times.Sort();
    // With 480 sorted times this takes index 240, the upper of the two middle values.
    return (times[times.Count / 2], bytes);
}

static unsafe (double Median, double Alloc) Plain()
{
    R.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
    R.InitWindow(Width, Height, "plain");
    R.SetTargetFPS(0);
    var shapes = BenchModels.Shapes();
    var meshes = new Rl.Mesh[shapes.Length];
    // Needs the window opened above, since uploading requires its graphics context.
    for (int s = 0; s < shapes.Length; s++) meshes[s] = Upload(shapes[s]);
    var material = R.LoadMaterialDefault();
    var placements = new Matrix4x4[BenchModels.Count];
    var kinds = new int[BenchModels.Count];
    for (int i = 0; i < BenchModels.Count; i++)
    {
        var (world, shape) = BenchModels.Placement(i);
        // The plain program lives in raylib's right-handed world: mirror z, and transpose for raylib.
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        // Model 0 moves from z = 16 to z = -16, in front of the camera below, which looks towards
        // negative z.
        placements[i] = Matrix4x4.Transpose(world * flip);
        kinds[i] = shape;
    }
    var camera = new Rl.Camera3D(new Vector3(0, 7.5f, 19), new Vector3(0, 3.2f, -6), Vector3.UnitY, 55f, Rl.CameraProjection.Perspective);
    var result = Measure(() =>
    {
        R.BeginDrawing();
        R.ClearBackground(new Rl.Color(180, 200, 230, 255));
        R.BeginMode3D(camera);
        for (int i = 0; i < placements.Length; i++) R.DrawMesh(meshes[kinds[i]], material, placements[i]);
        R.EndMode3D();
        R.EndDrawing();
    });
    // Must come before CloseWindow, which destroys the context that holds the buffers.
    foreach (var m in meshes) R.UnloadMesh(m);
    R.CloseWindow();
    return result;
}

// Copies an engine mesh into unmanaged arrays and sends it to the GPU. The arrays come from
// raylib's allocator because UnloadMesh later frees them with it. Indices are 16-bit, so a mesh
// may have at most 65,536 vertices.
static unsafe Rl.Mesh Upload(Mesh m)
{
    int n = m.Vertices.Length;
    var rm = new Rl.Mesh
    {
        VertexCount = n,
        TriangleCount = m.Triangles.Length / 3,
        Vertices = (float*)R.MemAlloc((uint)(n * 12)),
        Normals = (float*)R.MemAlloc((uint)(n * 12)),
        TexCoords = (float*)R.MemAlloc((uint)(n * 8)),
        Colors = (byte*)R.MemAlloc((uint)(n * 4)),
        Indices = (ushort*)R.MemAlloc((uint)(m.Triangles.Length * 2)),
    };
    // TexCoords isn't filled: MemAlloc returns zeroed memory, so each vertex has coordinates (0,
    // 0).
    for (int i = 0; i < n; i++)
    {
        rm.Vertices[i * 3] = m.Vertices[i].X; rm.Vertices[i * 3 + 1] = m.Vertices[i].Y; rm.Vertices[i * 3 + 2] = m.Vertices[i].Z;
        rm.Normals[i * 3] = m.Normals[i].X; rm.Normals[i * 3 + 1] = m.Normals[i].Y; rm.Normals[i * 3 + 2] = m.Normals[i].Z;
        var (r, g, b, a) = m.Colors[i].ToBytes();
        rm.Colors[i * 4] = r; rm.Colors[i * 4 + 1] = g; rm.Colors[i * 4 + 2] = b; rm.Colors[i * 4 + 3] = a;
    }
    // Mirrored into raylib's right-handed world the winding turns: swap two corners.
    for (int i = 0; i < m.Triangles.Length; i += 3)
    {
        // Corners 0, 1, 2 become 0, 2, 1.
        rm.Indices[i] = (ushort)m.Triangles[i];
        rm.Indices[i + 1] = (ushort)m.Triangles[i + 2];
        rm.Indices[i + 2] = (ushort)m.Triangles[i + 1];
    }
    R.UploadMesh(ref rm, false);
    return rm;
}

static (double Median, double Alloc) Ours()
{
    using var game = new GameInstance();
    var shapes = BenchModels.Shapes();
    // Only registers the scene; the callback runs when LoadSceneNow is called, after the host has
    // opened its window.
    game.Scenes.Add("Bench", g =>
    {
        GalleryScene.Build(g);
        BenchModels.AddTo(g, shapes);
    });
    using var host = new RaylibHost("Rotorstrike bench", Width, Height, fullscreen: false, resizable: false) { TargetFps = 0 };
    game.LoadSceneNow("Bench");
    // Times RunFrame alone, inside the whole frame that Measure times. Unlike Measure it keeps the
    // warm-up frames, so its median is over all 600. The preset capacity keeps Add from allocating
    // during measured frames.
    var run = new List<double>(Frames);
    var sw = new Stopwatch();
    var result = Measure(() =>
    {
        host.BeginFrame(game);
        sw.Restart();
        game.RunFrame(1 / 60.0);
        sw.Stop();
        host.EndFrame(game, null);
        run.Add(sw.Elapsed.TotalMilliseconds);
    });
    run.Sort();
    Console.WriteLine($"engine: game frame (update and draw calls) median {run[run.Count / 2]:F3} ms; the rest is presenting (the GPU finishing)");
    Console.WriteLine($"engine: {host.Renderer.LastDrawnMeshes} meshes drawn, {host.Renderer.LastCulledMeshes} culled in the last pass; {host.Renderer.MeshUploads} mesh uploads, {host.Renderer.TextureUploads} texture uploads in all");
    return result;
}
