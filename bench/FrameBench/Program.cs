/*
 * Turns the command line into one mode and its settings, then either hands over to another runner
 * or measures scenes itself. Start-up and memory runs leave from inside the argument loop; census,
 * UI, transitions, spike trace and paired runs are tested after it in that order, so the first one
 * asked for wins. With none of them, the loop at the end passes each scene to FrameRun.Measure and
 * prints its FrameResult as a table row. One BenchSettings carries the options to the runners, and
 * the window and allocation sampler, when asked for, are shared by all the scenes.
 */
using System.Diagnostics;
using System.Globalization;
using Rotorstrike.Bench;
using Rotorstrike.Engine;
using Rotorstrike.Engine.Raylib;
using Rotorstrike.Game;

// Runs scenes of the real game, each in a fresh game instance, and reports per scene the mean and
// 99th-percentile frame time and the managed bytes allocated per frame after warm-up.
//   dotnet run --project bench/FrameBench -c Release -- [options] [SCENE...]
// Headless by default (the engine's frame alone). --window draws through the raylib backend as
// well (run it under a virtual screen), --audio mixes the sound each frame as the output would,
// --sample lists the allocated types (from the runtime's allocation ticks; give it many frames).
string[] defaultScenes = [GameScenes.Splash, GameScenes.MainMenu, GameScenes.TestRange, GameScenes.KitDemo, GameScenes.Simulator, "GamePlay1", GameScenes.Gallery];
var settings = new BenchSettings();
var scenes = new List<string>();
// Doubles as the switch for paired runs: a value above zero selects them when no earlier mode
// applies, so --reps alone is enough.
int repetitions = 0;
bool framesGiven = false, traceSpikes = false, transitions = false, noPrepare = false;
string loadCollection = "full";
bool ui = false, census = false;
int uiWidth = 1280, uiHeight = 720, uiBlocks = 8;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": framesGiven = true; settings.Frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--warmup": settings.Warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--window": settings.Window = true; break;
        case "--audio": settings.Audio = true; break;
        case "--sample": settings.Sample = true; break;
        case "--spikes": settings.Spikes = true; break;
        case "--pools": settings.Pools = true; break;
        case "--desktop": settings.Desktop = true; break;
        // Raises the count to 3 but keeps a higher one already read. The order counts: "--reps 5
        // --paired" gives 5, "--reps 1 --paired" gives 3 and "--paired --reps 1" gives 1.
        case "--paired": repetitions = Math.Max(repetitions, 3); break;
        case "--shots": settings.ShotDir = args[++i]; break;
        case "--split": settings.Split = true; break;
        case "--plain-material": settings.PlainMaterial = true; break;
        case "--unbatched": settings.Unbatched = true; break;
        case "--reps": repetitions = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        // The rest of the line belongs to the start-up run, which parses it itself, so options for
        // it must follow this one. The same holds for --memory.
        case "--startup": return Startup.Run(args.Skip(i + 1).ToArray());
        case "--memory": return MemoryRun.Run(args.Skip(i + 1).ToArray());
        case "--trace-spikes": traceSpikes = true; break;
        case "--transitions": transitions = true; break;
        case "--no-prepare": noPrepare = true; break;
        case "--load-collection": loadCollection = args[++i]; break;
        case "--ui": ui = true; break;
        case "--census": census = true; break;
        case "--blocks": uiBlocks = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--size":
            // "1920x1080" splits into 1920 and 1080; the separator is a lower-case x.
            var wh = args[++i].Split('x');
            (uiWidth, uiHeight) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
            break;
        case "--help":
            Console.WriteLine("FrameBench [--frames N] [--warmup N] [--window] [--audio] [--sample] [--spikes] [--pools] [--desktop] [SCENE...]");
            Console.WriteLine("FrameBench --paired [--reps N] [--frames N] [--warmup N] [--shots DIR] [--split] [--plain-material] [--unbatched] [LABEL...]   (needs a screen)");
            Console.WriteLine("FrameBench --startup [EXECUTABLE]   (needs a screen)");
            Console.WriteLine("FrameBench --memory [--reps N] [--frames N] [--size WxH] [--mute] [--exe EXECUTABLE] [SCENE...]   (needs a screen)");
            Console.WriteLine("FrameBench --trace-spikes [--reps N] [--frames N] [--warmup N] [LABEL...]   (needs a screen)");
            Console.WriteLine("FrameBench --transitions [--reps N] [--no-prepare] [--load-collection full|young|sweep|none]   (needs a screen)");
            Console.WriteLine("FrameBench --ui [--blocks N] [--size WxH] [--shots DIR] [VIEW...]   (needs a screen)");
            Console.WriteLine("FrameBench --census [--window] [--frames N] [--warmup N] [LABEL...]   (what the main camera sees, by mesh; with --window the draws per pass and frame times)");
            Console.WriteLine("default scenes: " + string.Join(' ', defaultScenes));
            return 0;
        default:
            if (args[i].StartsWith("--", StringComparison.Ordinal)) { Console.Error.WriteLine($"FrameBench: unknown option {args[i]}"); return 2; }
            scenes.Add(args[i]);
            break;
    }
}
// Runs ahead of the warm-up below. With no labels given every paired and firing scene is taken,
// otherwise those whose label matches in any case.
if (census) return Census.Run(settings, PairedRun.Defaults.Concat(Crowds.Firing).Where(p => scenes.Count == 0 || scenes.Contains(p.Label, StringComparer.OrdinalIgnoreCase)).ToList());
if (ui) return UiRun.Run(uiWidth, uiHeight, Math.Max(1, uiBlocks), settings.ShotDir, scenes);
if (traceSpikes || transitions || repetitions > 0)
{
    // The game warms its combat code after its first frame, off the game thread, and by the time
    // a mission starts (the splash alone takes ten seconds) the JIT has long tiered it up; so the
    // benchmark warms too and waits for the JIT to go quiet.
    Warmups.Run();
    // Has to come before the wait, so that the code it touches is among what the JIT is given time
    // to finish.
    RaylibRenderer.WarmUpCode();
    JitNames.WaitUntilQuiet();
}
if (transitions) return Transitions.Run(Math.Max(1, repetitions), prepare: !noPrepare, Transitions.LoadCollection(loadCollection));
if (traceSpikes)
{
    var traced = SpikeLabels.Select(scenes);
    if (traced.Length == 0) { Console.Error.WriteLine("FrameBench: no such scene; labels: " + SpikeLabels.Known); return 2; }
    return SpikeTrace.Run(settings, Math.Max(1, repetitions), traced);
}
if (repetitions > 0)
{
    // Paired runs measure 1200 frames unless told otherwise. The flag is needed because an
    // explicit --frames 600 looks the same as the default.
    if (!framesGiven) settings.Frames = 1200;
    // Filtering the defaults keeps their order, not that of the command line. A label that matches
    // nothing drops out, and it is an error only if no scene is left.
    var chosen = scenes.Count == 0 ? PairedRun.Defaults
        : PairedRun.Defaults.Where(p => scenes.Contains(p.Label, StringComparer.OrdinalIgnoreCase)).ToArray();
    if (chosen.Length == 0) { Console.Error.WriteLine("FrameBench: no such paired scene; labels: " + string.Join(", ", PairedRun.Defaults.Select(p => p.Label))); return 2; }
    return PairedRun.Run(settings, repetitions, chosen);
}
if (scenes.Count == 0) scenes.AddRange(defaultScenes);
// The average and the percentile need at least one measured frame; a warm-up of zero is allowed.
if (settings.Frames < 1 || settings.Warmup < 0) { Console.Error.WriteLine("FrameBench: --frames must be ≥ 1 and --warmup ≥ 0"); return 2; }

using var sampler = settings.Sample ? new AllocationSampler() : null;
using var window = settings.Window ? new RaylibHost("FrameBench", 1280, 720, resizable: false) { TargetFps = 0 } : null;
Console.WriteLine($"{settings.Frames} frames of 1/60 s after {settings.Warmup} warm-up frames, {(window is null ? "headless" : "windowed")}{(settings.Audio ? ", mixing audio" : "")}");
Console.WriteLine($"{"scene",-12} {"mean ms",9} {"p99 ms",9} {"bytes/frame",12} {"load ms",8} {"1st ms",7}  notes");
int failures = 0;
foreach (var name in scenes)
{
    // A scene that throws, an unknown name included, costs only its own row: it is counted and the
    // next one still runs.
    try
    {
        // A name may be a paired or firing label as well as a plain scene name. "TestRange+64
        // turrets" loads the test range and adds the turrets through Extra; a name without a
        // matching label is used as the scene itself.
        var paired = PairedRun.Defaults.Concat(Crowds.Firing).FirstOrDefault(p => string.Equals(p.Label, name, StringComparison.OrdinalIgnoreCase));
        var r = FrameRun.Measure(paired?.Scene ?? name, settings, window, sampler, paired?.Extra);
        var notes = new List<string>();
        if (!string.Equals(r.EndScene, name, StringComparison.OrdinalIgnoreCase)) notes.Add($"ended in {r.EndScene}");
        if (r.Loads > 0) notes.Add($"{r.Loads} scene load(s) while measured");
        if (r.Errors > 0) notes.Add($"{r.Errors} error(s) in game code");
        Console.WriteLine($"{name,-12} {r.MeanMs,9:F3} {r.P99Ms,9:F3} {r.BytesPerFrame,12:F1} {r.LoadMs,8:F0} {r.FirstFrameMs,7:F0}  {string.Join("; ", notes)}");
        if (r.Spikes is { } spikes) Console.WriteLine($"    {spikes}");
        if (r.Pools is { } pools) Console.WriteLine($"    pools: {pools}");
        // Sampled bytes are spread over the measured frames: 60000 bytes in 600 frames print as
        // 100.0 B/frame.
        if (r.Types is { Count: > 0 } types)
            foreach (var (type, ticks, bytes) in types.Take(20))
                Console.WriteLine($"    {bytes / (double)settings.Frames,10:F1} B/frame  {ticks,5} ticks  {type}");
    }
    catch (Exception ex)
    {
        failures++;
        Console.WriteLine($"{name,-12} failed: {ex.GetType().Name}: {ex.Message}");
    }
}
// Exit code 1 means a scene threw and 2, returned earlier, a bad command line. Errors caught in
// game code show only as notes and leave the code at 0.
return failures == 0 ? 0 : 1;

internal sealed class BenchSettings
{
    public int Frames = 600;
    public int Warmup = 120;
    public bool Window, Audio, Sample, Spikes, Pools;
    /// <summary>Missions flown in the desktop control scheme (kit flight and overlay) instead of touch areas.</summary>
    public bool Desktop;
    /// <summary>Paired runs: a PNG of each scene's last measured frame goes here.</summary>
    public string? ShotDir;
    /// <summary>Paired runs: where each frame's time went (update, draw calls, presenting).</summary>
    public bool Split;
    /// <summary>Paired runs: the scene drawn with raylib's default material, to weigh the surface shader.</summary>
    public bool PlainMaterial;
    /// <summary>Paired runs: every renderer drawn on its own, no instanced batches (weighs batching).</summary>
    public bool Unbatched;
}

/// <summary>
/// Types and Spikes are null when their options are off. Each entry of Types holds the type's name,
/// its ticks and its bytes.
/// </summary>
internal sealed record FrameResult(double MeanMs, double P99Ms, double BytesPerFrame, string EndScene, int Loads, int Errors,
    List<(string, int, long)>? Types, string? Spikes)
{
    /// <summary>
    /// The load time includes whatever the scene's extra step adds. The first frame's time stays 0
    /// when there is no warm-up.
    /// </summary>
    public double LoadMs, FirstFrameMs;
    /// <summary>With --pools: copies each pool made and reused from the load to the end of the run.</summary>
    public string? Pools;
}

internal static class FrameRun
{
    /// <summary>
    /// The game advances by this fixed step however long a frame really takes, so 600 frames are 10
    /// seconds of game time on any machine.
    /// </summary>
    public const double FrameSeconds = 1.0 / 60.0;
    private const int SampleRate = 48000;

    /// <summary>
    /// Loads the scene in a game of its own, runs the warm-up, then times each frame and counts the
    /// bytes allocated on this thread. The window and sampler belong to the caller and stay usable
    /// for the next scene.
    /// </summary>
    public static FrameResult Measure(string scene, BenchSettings settings, RaylibHost? window, AllocationSampler? sampler, Action<GameInstance>? extra = null)
    {
        var store = new MemoryStore();
        // Set before the game is built, as the game receives the store through its options.
        if (settings.Desktop) store.SetInt(ControlScheme.StoreKey, ControlScheme.DesktopFlight);
        using var game = new GameInstance(new GameOptions { Store = store, Log = new Log() });
        GameScenes.Register(game);
        if (game.Scenes.IndexOf(scene) < 0) throw new ArgumentException($"no scene named \"{scene}\"");
        var mixer = settings.Audio ? new AudioMixer(game, SampleRate, 2) : null;
        // Room for one frame of stereo: 48000 / 60 = 800 samples for each of 2 channels, 1600
        // floats. It is reused for each mix, so it adds nothing to the bytes per frame.
        var sound = new float[(int)(SampleRate * FrameSeconds) * 2];
        long load0 = Stopwatch.GetTimestamp();
        game.LoadSceneNow(scene);
        extra?.Invoke(game);
        double loadMs = Stopwatch.GetElapsedTime(load0).TotalMilliseconds;
        long first0 = Stopwatch.GetTimestamp();
        double firstMs = 0;
        for (int i = 0; i < settings.Warmup; i++)
        {
            Frame(game, window, mixer, sound);
            if (i == 0)
            {
                // Taken before the briefing is dismissed, so that work stays out of the first
                // frame's time.
                firstMs = Stopwatch.GetElapsedTime(first0).TotalMilliseconds;
                Crowds.DismissBriefing(game);
            }
        }

        int frames = settings.Frames;
        var times = new double[frames];
        // Allocated ahead of the first byte reading, like the times array, so the bench's own
        // arrays are not charged to the game.
        var perFrame = settings.Spikes ? new long[frames] : null;
        // Read after the warm-up, so the difference at the end covers only scene loads during
        // measured frames.
        int loadsBefore = game.Scenes.LoadCount;
        var sw = new Stopwatch();
        // Starts before the byte count is first read and ends after it is last read, which keeps
        // the sampler's own set-up and shutdown on this thread out of the total.
        sampler?.Begin();
        // Counts this thread only; what other threads allocate does not show in bytes per frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // Both byte readings lie outside the stopwatch, so --spikes does not lengthen the
            // measured times.
            long at = perFrame is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Frame(game, window, mixer, sound);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (perFrame is not null) perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - at;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sampler?.End();
        var pools = settings.Pools ? string.Join("; ", game.Pools.InUse.Where(p => p.Created > 0)
            .Select(p => $"{p.Template.Name} {p.Created} made, {p.Reused} reused")) : null;
        // Detaches the game from the renderer before it is disposed on return, since the window
        // lives on for the next scene.
        game.Renderer = null;

        // Sorting in place loses the frame order, which nothing below needs; the average is
        // unaffected.
        Array.Sort(times);
        // Nearest rank: of 600 frames it takes index 593, the 594th fastest, leaving six at or
        // above it. With a single frame the index is 0.
        double p99 = times[Math.Clamp((int)Math.Ceiling(frames * 0.99) - 1, 0, frames - 1)];
        return new FrameResult(times.Average(), p99, (double)allocated / frames, game.Scenes.CurrentName,
            game.Scenes.LoadCount - loadsBefore, game.Errors.Count, sampler?.Results(), perFrame is null ? null : Spikes(perFrame, settings.Warmup)) { LoadMs = loadMs, FirstFrameMs = firstMs, Pools = pools };
    }

    /// <summary>"N frames allocated: frame (bytes), …" for the first of them, frames counted from the scene load.</summary>
    private static string Spikes(long[] perFrame, int warmup)
    {
        var hits = new List<string>();
        int count = 0;
        for (int i = 0; i < perFrame.Length; i++)
        {
            // Frames that allocated nothing are skipped, so a run without allocations reports 0
            // frames.
            if (perFrame[i] == 0) continue;
            count++;
            // Lists the first 24 while the count goes on, and the ellipsis marks the rest. Numbers
            // start at 1 from the load: after 120 warm-up frames the first measured one is 121.
            if (hits.Count < 24) hits.Add($"{warmup + i + 1} ({perFrame[i]} B)");
        }
        return $"{count} frame(s) allocated: {string.Join(", ", hits)}{(count > hits.Count ? ", …" : "")}";
    }

    /// <summary>
    /// One frame as both the warm-up and the measured loop run it. The window must be begun first
    /// because the game draws within RunFrame; mixing and presenting follow, so both count in the
    /// frame's time when enabled.
    /// </summary>
    private static void Frame(GameInstance game, RaylibHost? window, AudioMixer? mixer, float[] sound)
    {
        window?.BeginFrame(game);
        game.RunFrame(FrameSeconds);
        mixer?.Mix(sound);
        window?.EndFrame(game, null);
    }
}
