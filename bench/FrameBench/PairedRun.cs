using System.Diagnostics;
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Engine.Raylib;
using Rotorstrike.Game;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Bench;

/// <summary>Whole-frame times of one run: the game's or its plain reference's.</summary>
internal sealed record FrameStats(double Mean, double P50, double P99, double Max, double WorstAfterFirstSecond,
    double BytesPerFrame, int Gc0, int Gc1, int Gc2, int DrawCalls, long Triangles)
{
    public string Notes = "";
    /// <summary>Where the frame went, with <c>--split</c> (ms per measured frame).</summary>
    public SplitMs? Split;
}

internal sealed record SplitMs(double UpdateMs, double WorldMs, double OverlayMs, double CamerasMs, double PresentMs)
{
    /// <summary>CPU time per frame: the game thread's, and the rest of the process (mostly the rasteriser's threads).</summary>
    public double MainCpuMs, OtherCpuMs;
}

/// <summary>
/// The scene in a window, then, in the same window, a plain raylib loop that draws exactly the
/// meshes the scene drew (the same GPU meshes, transforms, cameras and draw calls, recorded from
/// the two frames before and the two after the measured ones) with raylib's default material.
/// The ratio of the two is what the engine and game add to the bare drawing of that load.
/// </summary>
internal static class PairedRun
{
    public static readonly PairedScene[] Defaults =
    [
        new("mainmenu", GameScenes.MainMenu),
        new("GamePlay1", "GamePlay1"),
        new("Level10", "Level10"),
        new("TestRange", GameScenes.TestRange),
        new("Simulator", GameScenes.Simulator),
        new("TestRange+64 fighters", GameScenes.TestRange, g => Crowds.Fighters(g, 64)),
        new("TestRange+64 turrets", GameScenes.TestRange, g => Crowds.Turrets(g, 64)),
    ];

    private const double FrameSeconds = 1.0 / 60.0;
    private const int CullGlFront = 0, CullGlBack = 1;

    public static int Run(BenchSettings settings, int repetitions, IReadOnlyList<PairedScene> scenes)
    {
        using var window = new RaylibHost("FrameBench", 1280, 720, resizable: false) { TargetFps = 0 };
        Console.WriteLine($"paired runs: {repetitions} repetition(s), {settings.Frames} frames after {settings.Warmup} warm-up frames, " +
            $"{R.GetRenderWidth()}×{R.GetRenderHeight()}, {Environment.ProcessorCount} cores, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}");
        Console.WriteLine($"{"rep",3} {"scene",-22} {"mean",7} {"p50",7} {"p99",7} {"max",7} {"worst/p50",9} {"ref mean",8} {"ref p99",7} {"ratio",6} {"B/frame",8} {"GC 0/1/2",9} {"draws",6} {"ref",5} {"triangles",9} {"ref",9}");
        var ratios = new Dictionary<string, List<(FrameStats Game, FrameStats Plain, double Ratio)>>();
        for (int rep = 1; rep <= repetitions; rep++)
        {
            foreach (var scene in scenes)
            {
                var (game, recording) = MeasureGame(scene, settings, window);
                var plain = MeasurePlain(recording, settings, Slug(scene.Label));
                double ratio = game.Mean / plain.Mean;
                if (!ratios.TryGetValue(scene.Label, out var list)) ratios[scene.Label] = list = new();
                list.Add((game, plain, ratio));
                Console.WriteLine($"{rep,3} {scene.Label,-22} {game.Mean,7:F2} {game.P50,7:F2} {game.P99,7:F2} {game.Max,7:F2} {game.WorstAfterFirstSecond / game.P50,9:F2} " +
                    $"{plain.Mean,8:F2} {plain.P99,7:F2} {ratio,6:F2} {game.BytesPerFrame,8:F1} {$"{game.Gc0}/{game.Gc1}/{game.Gc2}",9} {game.DrawCalls,6} {plain.DrawCalls,5} {game.Triangles,9} {plain.Triangles,9}  {game.Notes}");
                if (settings.Split)
                    Console.WriteLine($"    split ms/frame: update {game.Split!.UpdateMs:F2}, world {game.Split.WorldMs:F2}, overlay {game.Split.OverlayMs:F2}, " +
                        $"displays {game.Split.CamerasMs:F2}, present {game.Split.PresentMs:F2}, cpu main {game.Split.MainCpuMs:F2} other {game.Split.OtherCpuMs:F2} " +
                        $"| ref: draws {plain.Split!.WorldMs:F2}, present {plain.Split.PresentMs:F2}, cpu main {plain.Split.MainCpuMs:F2} other {plain.Split.OtherCpuMs:F2}");
            }
        }
        Console.WriteLine();
        Console.WriteLine("medians over the repetitions (ms; ratio = game mean / plain mean in the same repetition)");
        Console.WriteLine($"{"scene",-22} {"mean",7} {"p99",7} {"worst/p50",9} {"ref mean",8} {"ratio",6} {"B/frame",8}");
        foreach (var (label, runs) in ratios)
        {
            Console.WriteLine($"{label,-22} {Median(runs, r => r.Game.Mean),7:F2} {Median(runs, r => r.Game.P99),7:F2} " +
                $"{Median(runs, r => r.Game.WorstAfterFirstSecond / r.Game.P50),9:F2} {Median(runs, r => r.Plain.Mean),8:F2} " +
                $"{Median(runs, r => r.Ratio),6:F2} {Median(runs, r => r.Game.BytesPerFrame),8:F1}");
        }
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB");
        return 0;
    }

    private static string Slug(string label) => new(label.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());

    private static double Median<T>(List<T> runs, Func<T, double> of)
    {
        var v = runs.Select(of).Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static (FrameStats, Recording) MeasureGame(PairedScene scene, BenchSettings settings, RaylibHost window)
    {
        using var game = new GameInstance(new GameOptions { Store = new MemoryStore(), Log = new Log() });
        GameScenes.Register(game);
        if (game.Scenes.IndexOf(scene.Scene) < 0) throw new ArgumentException($"no scene named \"{scene.Scene}\"");
        game.LoadSceneNow(scene.Scene);
        Crowds.KeepPlayerFlying(game);
        scene.Extra?.Invoke(game);
        var recording = new Recording();
        int warmup = Math.Max(settings.Warmup, 2), frames = settings.Frames;
        var all = new double[warmup + frames];
        long bytes0 = 0, triangles = 0, present = 0;
        double main0 = 0, all0 = 0;
        int gc0 = 0, gc1 = 0, gc2 = 0, draws = 0;
        var split = settings.Split ? new FrameSplit(window.Renderer) : null;
        window.Renderer.PlainMaterial = settings.PlainMaterial;
        window.Renderer.Batching = !settings.Unbatched;
        for (int i = 0; i < warmup + frames; i++)
        {
            // The two frames before the measured ones are half the reference's load (an inset draws every other frame).
            window.Renderer.Recorder = i >= warmup - 2 && i < warmup ? recording.NextFrame() : null;
            if (i == warmup)
            {
                // The CPU clocks first: their first call loads the C library's binding, which
                // allocates, and that belongs to the bench, not to the frame.
                (main0, all0) = (CpuClock.ThreadMs(), CpuClock.ProcessMs());
                split?.Reset();
                present = 0;
                (gc0, gc1, gc2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                bytes0 = GC.GetAllocatedBytesForCurrentThread();
            }
            long t0 = Stopwatch.GetTimestamp();
            window.BeginFrame(game);
            if (split is not null) game.Renderer = split;
            game.RunFrame(FrameSeconds);
            if (i >= warmup)
            {
                draws = Math.Max(draws, window.Renderer.FrameDrawCalls);
                triangles = Math.Max(triangles, window.Renderer.FrameTriangles);
            }
            // A mission starts on its briefing with the clock stopped: put it away as a player would.
            if (i == 0) Crowds.DismissBriefing(game);
            long t1 = Stopwatch.GetTimestamp();
            window.EndFrame(game, null);
            present += Stopwatch.GetTimestamp() - t1;
            all[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double mainCpu = CpuClock.ThreadMs() - main0, allCpu = CpuClock.ProcessMs() - all0;
        (gc0, gc1, gc2) = (GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2);
        // Two more frames, not timed, for the reference too: a scene whose load grows while it is
        // measured (a crowd closing in, shots in the air) is replayed as it was at both ends.
        for (int i = 0; i < 2; i++)
        {
            window.Renderer.Recorder = recording.NextFrame();
            window.BeginFrame(game);
            game.RunFrame(FrameSeconds);
            window.EndFrame(game, null);
        }
        window.Renderer.Recorder = null;
        if (settings.ShotDir is { } dir)
        {
            // One more frame, not timed: writing the picture takes longer than a frame.
            window.BeginFrame(game);
            game.RunFrame(FrameSeconds);
            window.EndFrame(game, Path.Combine(dir, Slug(scene.Label) + ".png"));
            if (window.Renderer.Batching)
            {
                // The same state drawn again with every renderer on its own: the two must match.
                window.Renderer.Batching = false;
                window.BeginFrame(game);
                window.Renderer.RenderWorld(game);
                window.Renderer.RenderOverlay(game);
                window.EndFrame(game, Path.Combine(dir, Slug(scene.Label) + "-unbatched.png"));
            }
        }
        window.Renderer.Recorder = null;
        window.Renderer.PlainMaterial = false;
        window.Renderer.Batching = true;
        var stats = Stats(all, warmup, bytes, gc0, gc1, gc2, draws, triangles);
        if (split is not null)
        {
            split.Finish(frames);
            double presentMs = TicksToMs(present) / frames;
            double update = stats.Mean - split.WorldMs - split.OverlayMs - split.CamerasMs - presentMs;
            stats.Split = new SplitMs(update, split.WorldMs, split.OverlayMs, split.CamerasMs, presentMs)
                { MainCpuMs = mainCpu / frames, OtherCpuMs = (allCpu - mainCpu) / frames };
        }
        var notes = new List<string>();
        if (!string.Equals(game.Scenes.CurrentName, scene.Scene, StringComparison.OrdinalIgnoreCase)) notes.Add($"ended in {game.Scenes.CurrentName}");
        if (game.Errors.Count > 0) notes.Add($"{game.Errors.Count} error(s) in game code");
        stats.Notes = string.Join("; ", notes);
        game.Renderer = null;
        return (stats, recording);
    }

    // Draws and triangles: the most in one frame (the game's over its measured frames, the reference's over its recorded ones).
    private static FrameStats MeasurePlain(Recording recording, BenchSettings settings, string slug)
    {
        var material = R.LoadMaterialDefault();
        var instanced = InstancedMaterial();
        var camera = new Rl.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective);
        int warmup = Math.Max(settings.Warmup, 2), frames = settings.Frames;
        var all = new double[warmup + frames];
        int w = R.GetRenderWidth(), h = R.GetRenderHeight();
        long present = 0;
        double main0 = 0, all0 = 0;

        void Replay(RecordedFrame frame)
        {
            R.ClearBackground(new Rl.Color(150, 170, 200, 255));
            bool in3D = false;
            foreach (var item in frame.Items)
            {
                switch (item)
                {
                    case PassItem pass:
                        if (in3D) EndPass();
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.Viewport(pass.X, pass.Y, pass.Width, pass.Height);
                        R.BeginMode3D(camera);
                        Rlgl.SetMatrixProjection(pass.Projection);
                        Rlgl.SetMatrixModelView(pass.ModelView);
                        // The world pass's faces wind the other way round on the screen (its view flips z).
                        Rlgl.SetCullFace(CullGlFront);
                        in3D = true;
                        break;
                    case MeshItem m:
                        if (m.TwoSided) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
                        R.DrawMesh(m.Mesh, material, m.Transform);
                        if (m.TwoSided) Rlgl.EnableBackfaceCulling();
                        break;
                    case BatchItem b:
                        // As a plain raylib program draws copies of a mesh: one instanced draw.
                        R.DrawMeshInstanced(b.Mesh, instanced, b.Transforms, b.Transforms.Length);
                        break;
                    case QuadItem q:
                        if (in3D) { EndPass(); in3D = false; }
                        Rlgl.SetTexture(q.Texture);
                        Rlgl.Begin(Rl.DrawMode.Quads);
                        Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                        Quads.Corners(q.A, q.B, q.C, q.D, q.Uv0, q.Uv1, q.Flip);
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        break;
                }
            }
            if (in3D) EndPass();
        }

        void EndPass()
        {
            Rlgl.SetCullFace(CullGlBack);
            R.EndMode3D();
            Rlgl.Viewport(0, 0, w, h);
        }

        for (int i = 0; i < warmup + frames; i++)
        {
            if (i == warmup) { present = 0; (main0, all0) = (CpuClock.ThreadMs(), CpuClock.ProcessMs()); }
            long t0 = Stopwatch.GetTimestamp();
            R.BeginDrawing();
            Replay(recording.Frames[i % recording.Frames.Count]);
            long t1 = Stopwatch.GetTimestamp();
            R.EndDrawing();
            present += Stopwatch.GetTimestamp() - t1;
            all[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double mainCpu = CpuClock.ThreadMs() - main0, allCpu = CpuClock.ProcessMs() - all0;
        if (settings.ShotDir is { } dir)
        {
            // The reference's picture beside the scene's, not timed: it should show the same things.
            R.BeginDrawing();
            Replay(recording.Frames[^1]);
            Rlgl.DrawRenderBatchActive();
            var image = R.LoadImageFromScreen();
            R.ExportImage(image, Path.Combine(dir, slug + "-reference.png"));
            R.UnloadImage(image);
            R.EndDrawing();
        }
        int draws = recording.Frames.Max(f => f.Items.Count(x => x is MeshItem or BatchItem));
        long triangles = recording.Frames.Max(f => f.Items.OfType<MeshItem>().Sum(d => (long)d.Mesh.TriangleCount)
            + f.Items.OfType<BatchItem>().Sum(b => (long)b.Mesh.TriangleCount * b.Transforms.Length));
        R.UnloadMaterial(instanced); // and its shader
        var stats = Stats(all, warmup, 0, 0, 0, 0, draws, triangles);
        double presentMs = TicksToMs(present) / frames;
        if (settings.Split)
            stats.Split = new SplitMs(0, stats.Mean - presentMs, 0, 0, presentMs) { MainCpuMs = mainCpu / frames, OtherCpuMs = (allCpu - mainCpu) / frames };
        return stats;
    }

    /// <summary>
    /// raylib's default material with the shader its instancing takes: the default vertex shader
    /// with the per-copy transform, which raylib feeds through the model-matrix location.
    /// </summary>
    private static Rl.Material InstancedMaterial()
    {
        const string vertex = """
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec4 vertexColor;
            in mat4 instanceTransform;
            uniform mat4 mvp;
            out vec2 fragTexCoord;
            out vec4 fragColor;
            void main()
            {
                fragTexCoord = vertexTexCoord;
                fragColor = vertexColor;
                gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            }
            """;
        const string fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main()
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            }
            """;
        var material = R.LoadMaterialDefault();
        var shader = R.LoadShaderFromMemory(vertex, fragment);
        unsafe { shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(shader, "instanceTransform"); }
        material.Shader = shader;
        return material;
    }

    private static double TicksToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static FrameStats Stats(double[] all, int warmup, long bytes, int gc0, int gc1, int gc2, int draws, long triangles)
    {
        var measured = all[warmup..];
        var sorted = measured.Order().ToArray();
        int n = sorted.Length;
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(n * q) - 1, 0, n - 1)];
        // The first second of the scene is its load; every frame after it counts as a possible hitch.
        double worst = all.Skip(60).DefaultIfEmpty(0).Max();
        return new FrameStats(measured.Average(), P(0.5), P(0.99), sorted[^1], worst, (double)bytes / n, gc0, gc1, gc2, draws, triangles);
    }

    /// <summary>The mesh draws of a few frames, as the renderer made them.</summary>
    private sealed class Recording
    {
        public readonly List<RecordedFrame> Frames = new();

        public RecordedFrame NextFrame()
        {
            var f = new RecordedFrame();
            Frames.Add(f);
            return f;
        }
    }

    private sealed class RecordedFrame : IDrawRecorder
    {
        public readonly List<object> Items = new();

        public void BeginPass(int x, int y, int width, int height, in Matrix4x4 projection, in Matrix4x4 modelView) =>
            Items.Add(new PassItem(x, y, width, height, projection, modelView));

        public void Draw(in Rl.Mesh mesh, in Matrix4x4 transform, bool twoSided) => Items.Add(new MeshItem(mesh, transform, twoSided));

        public void DrawInstanced(in Rl.Mesh mesh, ReadOnlySpan<Matrix4x4> transforms) => Items.Add(new BatchItem(mesh, transforms.ToArray()));

        public void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvTopLeft, Vector2 uvBottomRight, bool flip, Rl.Color color) =>
            Items.Add(new QuadItem(texture, a, b, c, d, uvTopLeft, uvBottomRight, flip, color));
    }

    private sealed record PassItem(int X, int Y, int Width, int Height, Matrix4x4 Projection, Matrix4x4 ModelView);
    private sealed record MeshItem(Rl.Mesh Mesh, Matrix4x4 Transform, bool TwoSided);
    private sealed record BatchItem(Rl.Mesh Mesh, Matrix4x4[] Transforms);
    private sealed record QuadItem(uint Texture, Vector2 A, Vector2 B, Vector2 C, Vector2 D, Vector2 Uv0, Vector2 Uv1, bool Flip, Rl.Color Color);
}
