using System.Diagnostics;
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Engine.Raylib;
using Rotorstrike.Game;
using Rl = Raylib_cs;

namespace Rotorstrike.Bench;

/// <summary>A screen to weigh the UI of: a scene, what is set before it loads and what is done once it runs.</summary>
internal sealed record UiView(string Label, string Scene, Action<GameInstance>? BeforeLoad = null, Action<GameInstance>? Once = null, Key Press = Key.None);

/// <summary>
/// What the UI (canvases, text, immediate-mode GUI) costs in whole frames: each screen runs in a
/// window with the UI drawn and not drawn in alternating blocks of frames, so both halves see the
/// same machine load; the difference of the means is the UI's share. Also counts, from one frame's
/// recorded 2D quads, the quads and the draw calls they make in raylib's batch (a new call at
/// each texture change or pass), the calls the renderer's UI batch made, and the pixels covered.
/// </summary>
internal static class UiRun
{
    public static readonly UiView[] Views =
    [
        new("mainmenu", GameScenes.MainMenu),
        new("settings", GameScenes.MainMenu, Once: g => ClickButton(g, "SETTINGS")),
        new("hangar", GameScenes.Store),
        new("GamePlay1", "GamePlay1"),
        new("GamePlay1 desktop", "GamePlay1", BeforeLoad: Desktop),
        new("pause", "GamePlay1", Press: Key.Escape),
        new("pause desktop", "GamePlay1", BeforeLoad: Desktop, Press: Key.Escape),
        new("mission complete", "GamePlay1", Once: DestroyTargets),
        new("Level10", "Level10"),
        new("Simulator", GameScenes.Simulator),
    ];

    private const double FrameSeconds = 1.0 / 60.0;
    private const int Block = 60, Warmup = 120, SetupFrame = 30;

    /// <summary>Times every view (or only those named); with a shot folder, writes one PNG per view after a fixed number of frames instead.</summary>
    public static int Run(int width, int height, int blocks, string? shotDir, IReadOnlyList<string> only)
    {
        var views = only.Count == 0 ? Views : Views.Where(v => only.Contains(v.Label, StringComparer.OrdinalIgnoreCase)).ToArray();
        if (views.Length == 0) { Console.Error.WriteLine("FrameBench: no such UI view; views: " + string.Join(", ", Views.Select(v => v.Label))); return 2; }
        using var window = new RaylibHost("FrameBench", width, height, resizable: false) { TargetFps = 0 };
        if (shotDir is not null)
        {
            Directory.CreateDirectory(shotDir);
            foreach (var view in views) Shoot(view, window, Path.Combine(shotDir, $"{Slug(view.Label)}-{width}x{height}.png"));
            return 0;
        }
        Console.WriteLine($"UI cost: {blocks} blocks of {Block} frames with the UI and as many without, alternating, after {Warmup} warm-up frames; " +
            $"{width}×{height}, {Environment.ProcessorCount} cores, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}");
        Console.WriteLine($"{"view",-18} {"with UI",8} {"without",8} {"UI ms",7} {"quads",6} {"UI draws",8} {"textures",8} {"calls",5} {"screens",7} {"uploads",7} {"B/frame",8}");
        foreach (var view in views)
        {
            using var game = Start(view, window);
            var quads = new QuadCounter();
            var on = new List<double>(blocks * Block);
            var off = new List<double>(blocks * Block);
            int frame = 0;
            for (; frame < Warmup; frame++) Frame(view, game, window, frame);
            window.Renderer.Recorder = quads;
            Frame(view, game, window, frame++);
            window.Renderer.Recorder = null;
            // The batch's own count of the recorded frame's calls (it reports the frame before the one started).
            Frame(view, game, window, frame++);
            int calls = window.Renderer.FrameUiDrawCalls;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int uploads0 = window.Renderer.UiAtlasUploads;
            for (int b = 0; b < 2 * blocks; b++)
            {
                bool visible = b % 2 == 0;
                window.Renderer.UiVisible = visible;
                for (int i = 0; i < Block; i++, frame++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Frame(view, game, window, frame);
                    (visible ? on : off).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            int uploads = window.Renderer.UiAtlasUploads - uploads0;
            window.Renderer.UiVisible = true;
            double withUi = on.Average(), without = off.Average();
            Console.WriteLine($"{view.Label,-18} {withUi,8:F2} {without,8:F2} {withUi - without,7:F2} {quads.Quads,6} {quads.Runs,8} {quads.Textures.Count,8} {calls,5} {quads.Area / (width * height),7:F2} {uploads,7} {(double)bytes / (on.Count + off.Count),8:F1}" +
                (game.Errors.Count > 0 ? $"  {game.Errors.Count} error(s) in game code" : ""));
            game.Renderer = null;
        }
        return 0;
    }

    private static GameInstance Start(UiView view, RaylibHost window)
    {
        var game = new GameInstance(new GameOptions { Store = new MemoryStore(), Log = new Log(), ScreenWidth = Rl.Raylib.GetRenderWidth(), ScreenHeight = Rl.Raylib.GetRenderHeight() });
        GameScenes.Register(game);
        view.BeforeLoad?.Invoke(game);
        game.LoadSceneNow(view.Scene);
        Crowds.KeepPlayerFlying(game);
        return game;
    }

    private static void Shoot(UiView view, RaylibHost window, string path)
    {
        using var game = Start(view, window);
        const int frames = 150;
        for (int i = 0; i < frames; i++)
        {
            window.BeginFrame(game);
            Setup(view, game, i);
            game.RunFrame(FrameSeconds);
            window.EndFrame(game, i == frames - 1 ? path : null);
        }
        game.Renderer = null;
        Console.WriteLine($"{view.Label}: {path}");
    }

    private static void Frame(UiView view, GameInstance game, RaylibHost window, int frame)
    {
        window.BeginFrame(game);
        Setup(view, game, frame);
        game.RunFrame(FrameSeconds);
        window.EndFrame(game, null);
    }

    private static void Setup(UiView view, GameInstance game, int frame)
    {
        if (frame == 1) Crowds.DismissBriefing(game);
        if (frame == SetupFrame) view.Once?.Invoke(game);
        if (view.Press != Key.None && (frame == SetupFrame || frame == SetupFrame + 1)) game.Input.SetKey(view.Press, frame == SetupFrame);
    }

    private static void Desktop(GameInstance game) => game.Store.SetInt(ControlScheme.StoreKey, ControlScheme.DesktopFlight);

    internal static void DestroyTargets(GameInstance game)
    {
        foreach (var target in game.FindGameObjectsWithTag(MissionCompleteController.TargetTag)) game.Destroy(target);
    }

    /// <summary>Clicks the canvas button whose label reads <paramref name="caption"/>.</summary>
    internal static void ClickButton(GameInstance game, string caption)
    {
        foreach (var button in game.FindObjectsOfType<UiButton>())
            if (button.GameObject.GetComponentInChildren<UiText>() is { } text && text.Text == caption) { button.SimulateClick(); return; }
        throw new InvalidOperationException($"no button \"{caption}\"");
    }

    private static string Slug(string label) => new(label.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());

    /// <summary>Counts the 2D quads of a frame and the draw calls they take: a run of quads with one texture is one call.</summary>
    private sealed class QuadCounter : IDrawRecorder
    {
        public int Quads, Runs;
        /// <summary>Pixels covered by the quads (overlaps counted each time).</summary>
        public double Area;
        public readonly HashSet<uint> Textures = new();
        private uint _last = uint.MaxValue;

        public void BeginPass(int x, int y, int width, int height, in Matrix4x4 projection, in Matrix4x4 modelView) => _last = uint.MaxValue;
        public void Draw(in Rl.Mesh mesh, in Matrix4x4 transform, bool twoSided) => _last = uint.MaxValue;

        public void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvTopLeft, Vector2 uvBottomRight, bool flip, Rl.Color color)
        {
            Quads++;
            double area = Math.Abs((c.X - a.X) * (d.Y - b.Y) - (c.Y - a.Y) * (d.X - b.X)) * 0.5;
            Area += area;
            if (Environment.GetEnvironmentVariable("RS_UI_BIG") is not null && area > 50000) Console.WriteLine($"  big quad {area:F0} px tex {texture} uv {uvTopLeft}-{uvBottomRight} colour {color.R},{color.G},{color.B},{color.A} at {a} {c}");
            Textures.Add(texture);
            if (texture != _last) Runs++;
            _last = texture;
        }
    }
}
