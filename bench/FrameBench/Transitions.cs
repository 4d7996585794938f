using Rotorstrike.Engine;
using Rotorstrike.Engine.Raylib;
using Rotorstrike.Game;

namespace Rotorstrike.Bench;

/// <summary>
/// The frames a player meets at the moves between screens: one game in the window goes from the
/// main menu to the hangar (and its FREE CASH panel), into a mission, pauses and resumes, completes
/// it, goes on to the next, back to the menu and into the first mission again. For each move it
/// prints the frame that made it and the three after it, with what happened in them, against the
/// median of the screen's settled frames; then the worst settled frame of each screen.
/// </summary>
internal static partial class Transitions
{
    private sealed record Step(string Label, Action<GameInstance>? Act, int Frames, bool Mission = false);

    private static readonly Step[] Script = [.. FirstRound(), .. MoreMoves()];

    private static Step[] FirstRound() =>
    [
        new("start: mainmenu", null, 120),
        new("mainmenu -> hangar", g => g.Scenes.Load(GameScenes.Store), 120),
        new("hangar: FREE CASH panel", g => UiRun.ClickButton(g, "FREE CASH"), 90),
        new("hangar -> GamePlay1", g => g.Scenes.Load("GamePlay1"), 180, Mission: true),
        new("pause", g => g.Input.SetKey(Key.Escape, true), 90),
        new("resume", g => g.Input.SetKey(Key.Escape, true), 120),
        new("mission complete", UiRun.DestroyTargets, 150),
        new("complete -> GamePlay2", g => g.Scenes.Load("GamePlay2"), 180, Mission: true),
        new("GamePlay2 -> mainmenu", g => g.Scenes.Load(GameScenes.MainMenu), 120),
        new("mainmenu -> GamePlay1", g => g.Scenes.Load("GamePlay1"), 180, Mission: true),
    ];

    /// <summary>
    /// One move in a line: the frame that made it (its time, collections by generation and their
    /// pause, methods compiled), the collections in every frame after it until the next move, the
    /// settled median and the worst settled frame against it.
    /// </summary>
    private static string Row(string label, SpikeTrace.FrameCounts[] counts, double median, int worst)
    {
        ref var c = ref counts[0];
        int g0 = 0, g1 = 0, g2 = 0;
        double pause = 0;
        for (int i = 1; i < counts.Length; i++) (g0, g1, g2, pause) = (g0 + counts[i].Gc0, g1 + counts[i].Gc1, g2 + counts[i].Gc2, pause + counts[i].GcPauseMs);
        string ratio = worst < counts.Length ? $"{counts[worst].Ms / median:F2}×" : "-";
        return $"  {label,-28} {c.Ms,8:F1} {$"{c.Gc0}/{c.Gc1}/{c.Gc2}",7} {c.GcPauseMs,6:F1} {c.JitMethods,4} {$"{g0}/{g1}/{g2}",9} {pause,6:F1} {median,7:F2} {ratio,6}";
    }

    /// <summary>Settled frames of a screen: from a second after the move to the next move.</summary>
    private const int Settle = 60;

    /// <summary>
    /// The collection at the end of a load's frame, by name: the game's own ("full"), the young
    /// generations only ("young"), every generation without compacting ("sweep"), or none ("none",
    /// the collector left to itself), to weigh what each costs the move and saves the play after it.
    /// </summary>
    public static Action LoadCollection(string name) => name switch
    {
        "full" => LoadGarbage.Collect,
        "young" => static () => GC.Collect(1, GCCollectionMode.Forced, blocking: true),
        "sweep" => static () => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false),
        "none" => static () => { },
        _ => throw new ArgumentException($"--load-collection: \"{name}\" is none of full, young, sweep, none"),
    };

    /// <param name="prepare">False: scenes are not prepared at load (what preparing saves; run it in a process of its own, as the GPU keeps what it compiled).</param>
    /// <param name="collect">What the game does at the end of a load's frame (<see cref="LoadCollection"/>).</param>
    public static int Run(int repetitions, bool prepare, Action collect)
    {
        using var window = new RaylibHost("FrameBench", 1280, 720, resizable: false) { TargetFps = 0 };
        using var jit = new JitNames();
        Console.WriteLine($"transitions: {repetitions} repetition(s){(prepare ? "" : ", scenes not prepared at load")}, {Environment.ProcessorCount} cores, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}");
        Console.WriteLine("per move: the frame that made it (0) and the three after, ms (update / draw calls / swap) and what happened, against the screen's settled median");
        for (int rep = 1; rep <= repetitions; rep++) RunOnce(window, rep, prepare, collect, jit);
        window.Renderer.PrepareLoadedScenes = true;
        return 0;
    }

    private static void RunOnce(RaylibHost window, int rep, bool prepare, Action collect, JitNames jit)
    {
        window.Renderer.PrepareLoadedScenes = prepare;
        string dir = Path.Combine(Path.GetTempPath(), $"framebench-transitions-{Environment.ProcessId}-{rep}");
        try
        {
            using var log = new Log();
            using var file = new FileStore(dir, log);
            var store = new SpikeTrace.CountingStore(file);
            using var game = new GameInstance(new GameOptions { Store = store, Log = log });
            GameScenes.Register(game);
            game.Scenes.CollectLoadGarbage = collect;
            game.LoadSceneNow(GameScenes.MainMenu);
            if (prepare) window.Renderer.PrepareScene(game);
            var probe = new SpikeTrace.FrameProbe(window, game, store);
            Console.WriteLine();
            Console.WriteLine($"repetition {rep}");
            var worst = new List<string>();
            var table = new List<string>();
            var lines = new List<(string Text, DateTime From, DateTime To, bool Move)>();
            foreach (var step in Script)
            {
                var counts = new SpikeTrace.FrameCounts[step.Frames + 1];
                bool released = false;
                for (int i = 0; i <= step.Frames; i++)
                {
                    Action<GameInstance>? before = i == 0 ? step.Act : null;
                    // A key pressed by the move goes up on the next frame, as a tap does.
                    if (i == 1 && !released) { before = g => g.Input.SetKey(Key.Escape, false); released = true; }
                    Action<GameInstance>? after = step.Mission && i == 1 ? Crowds.DismissBriefing : null;
                    probe.Measure(ref counts[i], before, after);
                }
                var settled = counts.Skip(Settle).Select(c => c.Ms).Order().ToArray();
                double median = settled.Length == 0 ? double.NaN : settled[settled.Length / 2];
                lines.Add(($"  {step.Label}: settled median {median:F2} ms", default, default, false));
                for (int i = 0; i <= 3; i++)
                {
                    ref var c = ref counts[i];
                    lines.Add(($"    {i}: {c.Ms,6:F1} ms ({c.UpdateMs:F1} / {c.DrawMs:F1} / {c.SwapMs:F1}) {c.Ms / median,5:F2}×  {SpikeTrace.Causes(c)}",
                        c.JitMethods > 0 ? c.Start : default, c.End, i == 0));
                }
                int w = Settle;
                for (int i = Settle; i < counts.Length; i++) if (counts[i].Ms > counts[w].Ms) w = i;
                if (w < counts.Length)
                    worst.Add($"    {step.Label,-26} worst settled frame {w,4}: {counts[w].Ms,6:F1} ms {counts[w].Ms / median,5:F2}×  {SpikeTrace.Causes(counts[w])}");
                table.Add(Row(step.Label, counts, median, w));
            }
            Thread.Sleep(500); // the runtime hands its events over a little later
            foreach (var (text, from, to, move) in lines)
            {
                Console.WriteLine(text);
                if (from == default || jit.Between(from, to) is not { Length: > 0 } names) continue;
                Console.WriteLine($"      compiled: {names}");
                if (move && names.Contains('…')) Console.WriteLine($"      by type: {jit.ByType(from, to)}");
            }
            Console.WriteLine("  worst settled frames:");
            foreach (var line in worst) Console.WriteLine(line);
            Console.WriteLine($"  {"move",-28} {"frame 0",8} {"0: gc",7} {"gc ms",6} {"jit",4} {"play: gc",9} {"gc ms",6} {"median",7} {"worst",6}");
            foreach (var line in table) Console.WriteLine(line);
            if (game.Errors.Count > 0) Console.WriteLine($"  {game.Errors.Count} error(s) in game code");
            game.Renderer = null;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
