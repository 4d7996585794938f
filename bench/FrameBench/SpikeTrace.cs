/*
 * Traces scenes frame by frame and reports the slow frames with what happened in them. Run opens
 * one window and one JitNames for the whole trace; TraceScene then builds a new game for each
 * scene and lets a FrameProbe fill one FrameCounts per frame. The probe reads running counters
 * before and after the frame and stores the differences, while SceneWatch compares the scene's
 * objects with those of the frame before, and TimedRenderer and CountingStore wrap the renderer
 * and the store to time draws and count writes. Report turns the finished array into printed lines
 * and one summary row.
 */
using System.Diagnostics;
using System.Runtime;
using System.Text;
using Rotorstrike.Engine;
using Rotorstrike.Engine.Raylib;
using Rotorstrike.Game;

namespace Rotorstrike.Bench;

/// <summary>
/// Which frames of a scene are hitches and what happened in them. Each scene runs in the window
/// from its first frame; every frame records its time (update, draw calls, swap) and what changed
/// in it: methods the JIT compiled on the game thread, collections, GPU uploads, physics shapes
/// built, objects spawned and removed, damage taken, kills, store writes and scene loads. Frames
/// over 1.5× the median are printed with those counts, so a hitch can be pinned to its cause.
/// </summary>
internal static class SpikeTrace
{
    /// <summary>
    /// The game advances by this fixed step however long the frame really took, so frame n shows
    /// the same moment of game time on a fast or a slow machine.
    /// </summary>
    private const double FrameSeconds = 1.0 / 60.0;
    /// <summary>The first second is the scene's load; its frames are listed but not counted as hitches.</summary>
    private const int FirstSecond = 60;
    /// <summary>
    /// A frame must exceed this multiple of the median: with a median of 10.0 ms, 15.0 ms is not a
    /// spike and 15.1 ms is.
    /// </summary>
    public const double SpikeFactor = 1.5;

    /// <summary>What one frame did.</summary>
    internal struct FrameCounts
    {
        /// <summary>
        /// UpdateMs is what remains after the other two, so update, draw and swap add up to Ms.
        /// </summary>
        public double Ms, UpdateMs, DrawMs, SwapMs;
        public int JitMethods;
        public double JitMs;
        /// <summary>
        /// A collection of an older generation also counts for the younger ones, so a single full
        /// collection reads 1/1/1.
        /// </summary>
        public int Gc0, Gc1, Gc2;
        public double GcPauseMs;
        public int MeshUploads, TextureUploads, AtlasUploads, Shapes, Spawned, Removed, Damaged, Kills, StoreWrites, Loads;
        public bool PlayerHit;
        /// <summary>
        /// Null when nothing of that kind happened in the frame.
        /// </summary>
        public string? SpawnedNames, RemovedNames;
        /// <summary>
        /// UTC times around the frame, used to ask JitNames which methods were compiled in between;
        /// durations come from the stopwatch instead.
        /// </summary>
        public DateTime Start, End;
    }

    public static int Run(BenchSettings settings, int repetitions, IReadOnlyList<PairedScene> scenes)
    {
        using var window = new RaylibHost("FrameBench", 1280, 720, resizable: false) { TargetFps = 0 };
        int frames = settings.Warmup + settings.Frames;
        Console.WriteLine($"spike trace: {repetitions} repetition(s) of {frames} frames from the scene load, frames over {SpikeFactor}× the median, " +
            $"{Environment.ProcessorCount} cores, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}");
        Console.WriteLine("columns: frame, ms (update / draw calls / swap), then what happened in it");
        var summary = new List<string>();
        using var jit = new JitNames();
        // Each scene runs once before the next repetition starts, all in one process. Code
        // compiled in the first repetition stays compiled, so later ones show what is slow even
        // when warm.
        for (int rep = 1; rep <= repetitions; rep++)
            foreach (var scene in scenes)
                summary.Add(TraceScene(scene, rep, frames, window, jit));
        Console.WriteLine();
        // The column order and widths must match the row that Report returns.
        Console.WriteLine($"{"rep",3} {"scene",-22} {"median",7} {"worst>1s",8} {"ratio",6} {"spikes>1s",9} {"1st ms",7} {"jit>1s",6} {"uploads>1s",10}");
        foreach (var line in summary) Console.WriteLine(line);
        return 0;
    }

    private static string TraceScene(PairedScene scene, int rep, int frames, RaylibHost host, JitNames jit)
    {
        // Process id, repetition and label keep the runs apart, so each scene starts on a store
        // directory of its own.
        string dir = Path.Combine(Path.GetTempPath(), $"framebench-trace-{Environment.ProcessId}-{rep}-{Slug(scene.Label)}");
        var counts = new FrameCounts[frames];
        try
        {
            // These are disposed in reverse order at the end of the try block, before the finally
            // block deletes the directory the store writes to.
            using var log = new Log();
            using var file = new FileStore(dir, log);
            var store = new CountingStore(file);
            using var game = new GameInstance(new GameOptions { Store = store, Log = log });
            GameScenes.Register(game);
            // Checked before loading, so a mistyped scene name stops the trace instead of timing
            // the wrong thing.
            if (game.Scenes.IndexOf(scene.Scene) < 0) throw new ArgumentException($"no scene named \"{scene.Scene}\"");
            game.LoadSceneNow(scene.Scene);
            Crowds.KeepPlayerFlying(game);
            scene.Extra?.Invoke(game);
            host.Renderer.PrepareScene(game); // as the game does after its first build
            // Made only after the load and the extra setup, because it records the roots and hit
            // points it finds; otherwise they would show up as spawned in the first frame.
            var probe = new FrameProbe(host, game, store);
            for (int i = 0; i < frames; i++) probe.Measure(ref counts[i], afterUpdate: i == 0 ? Crowds.DismissBriefing : null);
            // The renderer belongs to the window, which goes on to the next scene, so the game
            // lets go of it before being disposed.
            game.Renderer = null;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        Thread.Sleep(500); // the runtime hands its events over a little later
        return Report(scene.Label, rep, counts, jit);
    }

    private static string Report(string label, int rep, FrameCounts[] counts, JitNames jit)
    {
        // The median and worst come from frames 61 onwards only, so a slow load cannot raise the
        // threshold.
        var after = counts.Skip(FirstSecond).Select(c => c.Ms).Order().ToArray();
        // The upper middle value for an even count: of 10, 11, 12 and 13 ms it takes 12. With 60
        // frames or fewer the median is 0, so the load frames are all listed.
        double median = after.Length == 0 ? 0 : after[after.Length / 2];
        double worst = after.Length == 0 ? 0 : after[^1];
        Console.WriteLine();
        Console.WriteLine($"{label} (rep {rep}): median {median:F2} ms after the first second, worst {worst:F2} ms ({worst / median:F2}×), first frame {counts[0].Ms:F1} ms");
        int spikes = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            ref var c = ref counts[i];
            if (c.Ms <= SpikeFactor * median)
            {
                // Compiling where it did not show as a spike still says what is not warm yet.
                if (i >= FirstSecond && c.JitMethods > 0)
                    Console.WriteLine($"  frame {i + 1,5}: {c.Ms,6:F1} ms, not a spike, compiled: {jit.Between(c.Start, c.End)}");
                continue;
            }
            // Load frames are printed with a "(load)" mark but stay out of the count.
            if (i >= FirstSecond) spikes++;
            Console.WriteLine($"  {(i < FirstSecond ? "(load) " : "")}frame {i + 1,5}: {c.Ms,6:F1} ms ({c.UpdateMs:F1} / {c.DrawMs:F1} / {c.SwapMs:F1})  {Causes(c)}");
            if (c.JitMethods > 0 && jit.Between(c.Start, c.End) is { Length: > 0 } names) Console.WriteLine($"      compiled: {names}");
        }
        // Methods compiled and uploads in every frame after the first second, spikes or not: a warm scene has none.
        int jitAfter = 0, uploadsAfter = 0;
        for (int i = FirstSecond; i < counts.Length; i++)
        {
            jitAfter += counts[i].JitMethods;
            uploadsAfter += counts[i].MeshUploads + counts[i].TextureUploads + counts[i].AtlasUploads;
        }
        return $"{rep,3} {label,-22} {median,7:F2} {worst,8:F2} {worst / median,6:F2} {spikes,9} {counts[0].Ms,7:F1} {jitAfter,6} {uploadsAfter,10}";
    }

    internal static string Causes(in FrameCounts c)
    {
        var s = new StringBuilder();
        // Puts "; " between parts but not before the first.
        void Add(string part) { if (s.Length > 0) s.Append("; "); s.Append(part); }
        if (c.JitMethods > 0) Add($"jit {c.JitMethods} methods {c.JitMs:F1} ms");
        if (c.Gc0 + c.Gc1 + c.Gc2 > 0) Add($"gc {c.Gc0}/{c.Gc1}/{c.Gc2} pause {c.GcPauseMs:F1} ms");
        if (c.MeshUploads > 0) Add($"{c.MeshUploads} mesh upload(s)");
        if (c.TextureUploads > 0) Add($"{c.TextureUploads} texture upload(s)");
        if (c.AtlasUploads > 0) Add($"{c.AtlasUploads} UI atlas upload(s)");
        if (c.Shapes > 0) Add($"{c.Shapes} physics shape set(s)");
        if (c.Spawned > 0) Add($"spawned {c.SpawnedNames}");
        if (c.Removed > 0) Add($"removed {c.RemovedNames}");
        if (c.Damaged > 0) Add($"{c.Damaged} damaged{(c.PlayerHit ? " (player)" : "")}");
        if (c.Kills > 0) Add($"{c.Kills} kill(s)");
        if (c.StoreWrites > 0) Add($"{c.StoreWrites} store write(s)");
        if (c.Loads > 0) Add("scene load");
        return s.Length == 0 ? "nothing counted" : s.ToString();
    }

    /// <summary>
    /// Turns everything but letters and digits into '-', so a label can be part of a directory
    /// name: "mission screen" becomes "mission-screen".
    /// </summary>
    private static string Slug(string label) => new(label.Select(ch => char.IsLetterOrDigit(ch) ? ch : '-').ToArray());

    /// <summary>Runs one frame of a game in the window and counts what happened in it.</summary>
    internal sealed class FrameProbe(RaylibHost host, GameInstance game, CountingStore store)
    {
        private readonly SceneWatch _watch = new(game);
        private readonly TimedRenderer _timing = new(host.Renderer);

        /// <param name="beforeUpdate">Runs after the frame's input, before its update (a key press, a click).</param>
        /// <param name="afterUpdate">Runs after the update and draw calls, before the swap.</param>
        public void Measure(ref FrameCounts c, Action<GameInstance>? beforeUpdate = null, Action<GameInstance>? afterUpdate = null)
        {
            // Baselines are read before the clock starts, so reading them is not timed. Only this
            // thread's compiling is counted; what the runtime compiles in the background is left
            // out.
            long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var pause0 = GC.GetTotalPauseDuration();
            int mesh0 = host.Renderer.MeshUploads, tex0 = host.Renderer.TextureUploads, atlas0 = host.Renderer.UiAtlasUploads;
            long shapes0 = game.Physics.ShapesBuilt;
            int writes0 = store.Writes, loads0 = game.Scenes.LoadCount;
            _timing.Reset();

            c.Start = DateTime.UtcNow;
            long t0 = Stopwatch.GetTimestamp();
            host.BeginFrame(game);
            // Set again on each frame after BeginFrame, so that RunFrame draws through the timing
            // wrapper.
            game.Renderer = _timing;
            beforeUpdate?.Invoke(game);
            game.RunFrame(FrameSeconds);
            afterUpdate?.Invoke(game);
            // Taken after the afterUpdate hook, so both hooks count as update time and only
            // EndFrame counts as swap.
            long t1 = Stopwatch.GetTimestamp();
            host.EndFrame(game, null);
            long t2 = Stopwatch.GetTimestamp();
            c.End = DateTime.UtcNow;

            c.Ms = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
            c.SwapMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            c.DrawMs = _timing.Ms;
            // With 16 ms in all, 2 ms of swap and 5 ms of drawing, the update gets 9 ms, which
            // includes BeginFrame and the hooks.
            c.UpdateMs = c.Ms - c.SwapMs - c.DrawMs;
            c.JitMethods = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jit0);
            c.JitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime0).TotalMilliseconds;
            (c.Gc0, c.Gc1, c.Gc2) = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
            c.GcPauseMs = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
            c.MeshUploads = host.Renderer.MeshUploads - mesh0;
            c.TextureUploads = host.Renderer.TextureUploads - tex0;
            c.AtlasUploads = host.Renderer.UiAtlasUploads - atlas0;
            c.Shapes = (int)(game.Physics.ShapesBuilt - shapes0);
            c.StoreWrites = store.Writes - writes0;
            c.Loads = game.Scenes.LoadCount - loads0;
            // Runs after the clock and counters are read, so its scan of the scene is not charged
            // to the frame.
            _watch.After(ref c);
        }
    }

    /// <summary>Roots that came and went, and hit points that fell, between two frames.</summary>
    private sealed class SceneWatch
    {
        private readonly GameInstance _game;
        /// <summary>
        /// Two sets that swap roles after each frame: one holds the last frame's roots, the other
        /// is cleared and refilled, so no new set is needed per frame.
        /// </summary>
        private HashSet<GameObject> _roots = new(), _next = new();
        private readonly Dictionary<DamageManager, int> _hp = new();
        private readonly List<DamageManager> _damage = new();
        private readonly Dictionary<string, int> _names = new();

        public SceneWatch(GameInstance game)
        {
            _game = game;
            foreach (var r in game.RootObjects) _roots.Add(r);
            Hp(out _, out _, out _);
        }

        /// <summary>
        /// Adds to Spawned and Removed rather than setting them, so the caller must pass a fresh
        /// FrameCounts. A root that comes and goes within one frame is in neither set and is not
        /// seen.
        /// </summary>
        public void After(ref FrameCounts c)
        {
            _next.Clear();
            foreach (var r in _game.RootObjects) if (r.IsAlive) _next.Add(r);
            _names.Clear();
            foreach (var r in _next) if (!_roots.Contains(r)) { c.Spawned++; Count(r.Name); }
            c.SpawnedNames = Names();
            // The same tally serves both lists, so the spawned names are made into text before it
            // is cleared for the removed ones.
            _names.Clear();
            foreach (var r in _roots) if (!_next.Contains(r)) { c.Removed++; Count(r.Name); }
            c.RemovedNames = Names();
            (_roots, _next) = (_next, _roots);
            Hp(out c.Damaged, out c.Kills, out c.PlayerHit);
        }

        /// <summary>
        /// Compares each manager's hit points with those last seen. One met for the first time is
        /// only recorded, and a fall that is healed within the same frame goes unnoticed.
        /// </summary>
        private void Hp(out int damaged, out int kills, out bool player)
        {
            damaged = kills = 0;
            player = false;
            _game.FindObjectsOfType(_damage);
            foreach (var d in _damage)
            {
                if (_hp.TryGetValue(d, out int before) && d.HP < before)
                {
                    damaged++;
                    if (d.CompareTag("Player")) player = true;
                    // Only the step from above zero counts as a kill: 30 to 0 is damage and a
                    // kill, 0 to -5 is damage alone.
                    if (d.HP <= 0 && before > 0) kills++;
                }
                _hp[d] = d.HP;
            }
        }

        private void Count(string name) => _names[name] = _names.GetValueOrDefault(name) + 1;

        /// <summary>
        /// Lists the six most frequent names: three Shell and one Tank read "Shell×3, Tank". A
        /// seventh distinct name adds the ellipsis.
        /// </summary>
        private string? Names() => _names.Count == 0 ? null
            : string.Join(", ", _names.OrderByDescending(p => p.Value).Take(6).Select(p => p.Value == 1 ? p.Key : $"{p.Key}×{p.Value}"))
              + (_names.Count > 6 ? ", …" : "");
    }

    /// <summary>The window's renderer with its draw calls timed (they run inside the game's frame).</summary>
    private sealed class TimedRenderer(RaylibRenderer inner) : IRenderer, ICameraRenderer
    {
        /// <summary>
        /// Summed over all draw calls since Reset, which Measure calls before each frame.
        /// </summary>
        private long _ticks;
        /// <summary>
        /// Treats the sum as the end of a span starting at 0, which converts stopwatch ticks to
        /// time.
        /// </summary>
        public double Ms => Stopwatch.GetElapsedTime(0, _ticks).TotalMilliseconds;
        public void Reset() => _ticks = 0;

        public void RenderWorld(GameInstance game) { long t = Stopwatch.GetTimestamp(); inner.RenderWorld(game); _ticks += Stopwatch.GetTimestamp() - t; }
        public void RenderOverlay(GameInstance game) { long t = Stopwatch.GetTimestamp(); inner.RenderOverlay(game); _ticks += Stopwatch.GetTimestamp() - t; }
        public void RenderCamera(GameInstance game, Camera camera) { long t = Stopwatch.GetTimestamp(); inner.RenderCamera(game, camera); _ticks += Stopwatch.GetTimestamp() - t; }
    }

    /// <summary>Counts the game's writes to its store.</summary>
    internal sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
    {
        public int Writes;
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public int GetInt(string key) => inner.GetInt(key);
        /// <summary>
        /// Counts each call, even one that sets the same value or sits in a batch later ended
        /// without commit. Batch calls and Flush are passed on uncounted.
        /// </summary>
        public void SetInt(string key, int value) { Writes++; inner.SetInt(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void BeginBatch() => inner.BeginBatch();
        public void EndBatch(bool commit) => inner.EndBatch(commit);
        public bool Flush() => inner.Flush();
        public string? SaveProblem => inner.SaveProblem;
    }
}
