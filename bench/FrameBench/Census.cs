/*
 * Runs each scene frame by frame and reports what fills the picture, in two independent ways.
 * Tally walks the scene's renderers once every 60 measured frames and estimates size on screen
 * from bounding spheres, which needs no window. With a window, DrawTally also records what the
 * renderer really draws in every measured frame, and Run adds frame times and the game thread's
 * CPU time. Warm-up frames are played but enter none of the figures.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Bench;

/// <summary>
/// What a scene's main camera sees, by mesh: copies in view, triangles and the screen area their
/// bounding spheres cover (an upper bound of the fill), opaque or blended, sampled every second
/// of a headless run. Says where a crowd's triangles and fill come from.
/// </summary>
internal static class Census
{
    private sealed class Row
    {
        public string Name = "";
        public bool Transparent;
        public long Copies, Triangles, Tiny;
        public double Pixels, MinRadiusPx = double.MaxValue, MaxRadiusPx;
    }

    public static int Run(BenchSettings settings, IReadOnlyList<PairedScene> scenes, int width = 1280, int height = 720)
    {
        // Without a window the host stays null, and the frame times and draw calls are not
        // printed. One window serves all scenes, while each scene gets its own game and tallies.
        using var window = settings.Window ? new Engine.Raylib.RaylibHost("FrameBench", width, height, resizable: false) { TargetFps = 0 } : null;
        foreach (var scene in scenes)
        {
            var drawn = new DrawTally();
            using var game = new GameInstance(new GameOptions { Store = new MemoryStore(), Log = new Log() });
            GameScenes.Register(game);
            game.LoadSceneNow(scene.Scene);
            Crowds.KeepPlayerFlying(game);
            scene.Extra?.Invoke(game);
            var rows = new Dictionary<(int, bool), Row>();
            // Holds each mesh's bounding sphere in the mesh's own space, so its vertices are
            // walked only at the first sighting in a scene.
            var radii = new Dictionary<Mesh, (Vector3 Centre, float Radius)>();
            int samples = 0;
            var times = new List<double>();
            double cpu = 0;
            for (int i = 0; i < settings.Warmup + settings.Frames; i++)
            {
                bool measured = i >= settings.Warmup;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                double c0 = measured ? CpuClock.ThreadMs() : 0;
                if (window is not null)
                {
                    window.Renderer.Recorder = measured ? drawn : null;
                    // Must be raised before BeginFrame: DrawTally compares this number with the
                    // last one it saw to notice a new frame and restart its pass count.
                    drawn.Frames += measured ? 1 : 0;
                    window.BeginFrame(game);
                }
                game.RunFrame(FrameRun.FrameSeconds);
                window?.EndFrame(game, null);
                if (window is not null && measured) (drawn.DrawCalls, drawn.Triangles) = (drawn.DrawCalls + window.Renderer.FrameDrawCalls, drawn.Triangles + window.Renderer.FrameTriangles);
                if (measured)
                {
                    // Read before Tally runs, so the cost of the census itself stays out of the
                    // frame time and the CPU time.
                    double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, c = CpuClock.ThreadMs() - c0;
                    times.Add(ms);
                    cpu += c;
                }
                // Comes after the first frame and whether or not it is measured, so a run without
                // warm-up also gets past the briefing.
                if (i == 0) Crowds.DismissBriefing(game);
                // Takes measured frames 0, 60, 120 and so on; 600 measured frames give 10 samples.
                if (!measured || (i - settings.Warmup) % 60 != 0) continue;
                samples++;
                Tally(game, rows, radii, width, height);
            }
            Console.WriteLine($"{scene.Label}: per frame, mean of {samples} samples ({width}×{height}, main camera; px = bounding-sphere area)");
            Console.WriteLine($"  {"mesh",-22} {"blend",5} {"copies",8} {"triangles",10} {"px",10} {"r<2px",7} {"min r",6} {"max r",7}");
            // Sums are divided by the number of samples, but the smallest and largest radius are
            // extremes over the whole run.
            foreach (var r in rows.Values.OrderByDescending(r => r.Triangles))
                Console.WriteLine($"  {r.Name,-22} {(r.Transparent ? "yes" : ""),5} {r.Copies / (double)samples,8:F1} {r.Triangles / (double)samples,10:F0} " +
                    $"{r.Pixels / samples,10:F0} {r.Tiny / (double)samples,7:F1} {r.MinRadiusPx,6:F1} {r.MaxRadiusPx,7:F0}");
            if (window is null) continue;
            window.Renderer.Recorder = null;
            times.Sort();
            // The sorted times are indexed directly: of 600 frames, p10 is entry 60, p25 entry 150
            // and p50 entry 300.
            Console.WriteLine($"  frame ms: p10 {times[times.Count / 10]:F2}, p25 {times[times.Count / 4]:F2}, p50 {times[times.Count / 2]:F2}; game thread's CPU {cpu / times.Count:F2} ms a frame");
            Console.WriteLine($"  draw calls {drawn.DrawCalls / (double)drawn.Frames:F1}, triangles {drawn.Triangles / (double)drawn.Frames:F0} a frame; by pass (mesh = its triangles/vertices): copies, triangles");
            // Within a pass, the shapes with the most triangles in total come first, so a small
            // mesh drawn often can stand above a large one drawn once.
            foreach (var ((pass, tris, verts), n) in drawn.Copies.OrderBy(k => k.Key.Pass).ThenByDescending(k => k.Value * k.Key.Triangles))
                Console.WriteLine($"    pass {pass} {tris,6}/{verts,-6} {n / (double)drawn.Frames,8:F1} {n * tris / (double)drawn.Frames,9:F0}");
        }
        return 0;
    }

    /// <summary>Counts what the renderer draws, per camera pass of a frame and mesh shape.</summary>
    private sealed class DrawTally : Engine.Raylib.IDrawRecorder
    {
        public readonly Dictionary<(int Pass, int Triangles, int Vertices), long> Copies = new();
        public int Frames;
        public long DrawCalls, Triangles;
        /// <summary>
        /// Starts at -1, a value Frames never has, so the first pass recorded counts as the start
        /// of a new frame.
        /// </summary>
        private int _pass, _frame = -1;

        public void BeginPass(int x, int y, int width, int height, in Matrix4x4 projection, in Matrix4x4 modelView)
        {
            // The first pass of a frame is 0 and each further one adds 1, so a pass number means
            // the same camera across frames only while the cameras draw in the same order.
            if (_frame != Frames) (_frame, _pass) = (Frames, 0);
            else _pass++;
        }

        public void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 transform, bool twoSided)
        {
            // Meshes are told apart by their triangle and vertex counts alone, so two different
            // meshes with equal counts share a line.
            var key = (_pass, mesh.TriangleCount, mesh.VertexCount);
            Copies[key] = Copies.GetValueOrDefault(key) + 1;
        }

        public void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvTopLeft, Vector2 uvBottomRight, bool flip, Raylib_cs.Color color) { }
    }

    /// <summary>
    /// Adds one sample to rows: every renderer the main camera would draw, judged by its bounding
    /// sphere. Nothing is tested for being hidden behind something else. Without a main camera the
    /// sample adds nothing, though Run still counts it in the mean.
    /// </summary>
    private static void Tally(GameInstance game, Dictionary<(int, bool), Row> rows, Dictionary<Mesh, (Vector3, float)> radii, int width, int height)
    {
        var cam = game.MainCamera();
        if (cam is null) return;
        var list = new RenderList();
        list.Collect(game);
        var view = cam.WorldToViewMatrix;
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad), tanX = tanY * width / height;
        // Pixels covered by one unit at distance 1. At 720 lines and a 60° field of view, tanY is
        // 0.577 and this is about 624, so a sphere of radius 1 at distance 100 has a radius of
        // about 6 pixels.
        float pxPerUnit = height / (2f * tanY);
        foreach (var r in list.Renderers)
        {
            if (!cam.DrawsLayer(r.GameObject.Layer) || r.Mesh is null) continue;
            if (!radii.TryGetValue(r.Mesh, out var sphere))
            {
                var (min, max) = r.Mesh.Bounds;
                var c = (min + max) / 2;
                float rad = 0;
                // The farthest vertex from the centre of the bounds gives a tighter sphere than
                // half the box's diagonal would when no vertex sits in a corner.
                foreach (var v in r.Mesh.Vertices) rad = MathF.Max(rad, Vector3.Distance(v, c));
                radii[r.Mesh] = sphere = (c, rad);
            }
            var world = r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(sphere.Item1, world);
            // The longest of the three transformed axes is taken, so the sphere still encloses a
            // mesh stretched unevenly: scales of 1, 3 and 1 triple the radius. Comparing squared
            // lengths needs only one square root.
            float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            float radius = sphere.Item2 * scale;
            var p = Vector3.Transform(centre, view);
            if (p.Z + radius < cam.NearClip || p.Z - radius > cam.FarClip) continue;
            // The left side is measured along the screen axis; the true distance to the slanted
            // side plane is that times the cosine of the half angle. The factor 1.5 makes up for
            // this up to a half angle of about 48°, so spheres touching the edge are kept.
            if (MathF.Abs(p.X) - p.Z * tanX > radius * 1.5f || MathF.Abs(p.Y) - p.Z * tanY > radius * 1.5f) continue;
            // When the camera is inside the sphere or level with it, the division would give a
            // huge or negative radius, so the screen height stands in.
            float rpx = p.Z > radius ? radius / p.Z * pxPerUnit : height;
            // A mesh used with both opaque and blended materials gets two rows. The row's name
            // comes from the first object found with that key.
            var key = (r.Mesh.Id, r.Material.Transparent);
            if (!rows.TryGetValue(key, out var row)) rows[key] = row = new Row { Name = r.Mesh.Name + "/" + r.GameObject.Name, Transparent = r.Material.Transparent };
            row.Copies++;
            row.Triangles += r.Mesh.Triangles.Length / 3;
            // Each copy is capped at one full screen, but the sum is not, so overlapping copies
            // can add up to several screens.
            row.Pixels += Math.Min(MathF.PI * rpx * rpx, (double)width * height);
            if (rpx < 2) row.Tiny++;
            row.MinRadiusPx = Math.Min(row.MinRadiusPx, rpx);
            row.MaxRadiusPx = Math.Max(row.MaxRadiusPx, rpx);
        }
    }
}
