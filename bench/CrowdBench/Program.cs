using System.Diagnostics;
using System.Globalization;
using Rotorstrike.Bench;
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Kit;

// What an extra enemy costs the update: the TestRange headless with no extra enemies, with
// --count extra fighters and with --count extra turrets, run in turn (fresh game each) for --reps
// repetitions so that a busy machine slows all three alike. The player is unkillable; the crowd
// plays as in a mission, and the pilots and turrets still there at the end are counted.
//   dotnet run --project bench/CrowdBench -c Release -- [--reps N] [--frames N] [--warmup N] [--count N] [--only none|fighters|turrets] [--silent]
// (--only runs that one variant alone: for a profiler; --silent keeps the extra fighters from
// firing, so that what their rounds cost shows against a run without it).
int reps = 5, frames = 1200, warmup = 120, count = 64;
string? only = null;
bool silent = false;
for (int i = 0; i < args.Length; i++)
{
    int Next() => int.Parse(args[++i], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--reps": reps = Next(); break;
        case "--frames": frames = Next(); break;
        case "--warmup": warmup = Next(); break;
        case "--count": count = Next(); break;
        case "--only": only = args[++i]; break;
        case "--silent": silent = true; break;
        default:
            Console.Error.WriteLine("CrowdBench [--reps N] [--frames N] [--warmup N] [--count N] [--only none|fighters|turrets] [--silent]");
            return 2;
    }
}
if (reps < 1 || frames < 1 || warmup < 0 || count < 1) { Console.Error.WriteLine("CrowdBench: counts must be positive"); return 2; }

var variants = new (string Label, Action<GameInstance>? Add)[]
{
    ("none", null),
    ($"+{count} fighters", g =>
    {
        var before = g.FindObjectsOfType<AiPilot>().ToHashSet();
        Crowds.Fighters(g, count);
        if (silent)
            foreach (var pilot in g.FindObjectsOfType<AiPilot>())
                if (!before.Contains(pilot)) pilot.FireRange = 0f;
    }),
    ($"+{count} turrets", g => Crowds.Turrets(g, count)),
};
var results = variants.Select(_ => new List<Run>()).ToArray();
Console.WriteLine($"TestRange headless, {frames} frames of 1/60 s after {warmup} warm-up frames, {reps} repetitions, {Environment.ProcessorCount} cores");
Console.WriteLine($"{"rep",3} {"variant",-14} {"mean ms",8} {"p50 ms",8} {"p99 ms",8} {"B/frame",9} {"pilots",7} {"turrets",8} {"damage",7} {"ratio",6}");
for (int r = 0; r < reps; r++)
{
    for (int v = 0; v < variants.Length; v++)
    {
        if (only is not null && !variants[v].Label.EndsWith(only, StringComparison.OrdinalIgnoreCase)) continue;
        var run = Run.Measure(variants[v].Add, frames, warmup);
        results[v].Add(run);
        string ratio = only is null ? $"{run.Mean / results[0][r].Mean,6:F2}" : "";
        Console.WriteLine($"{r + 1,3} {variants[v].Label,-14} {run.Mean,8:F3} {run.P50,8:F3} {run.P99,8:F3} {run.BytesPerFrame,9:F1} {run.Pilots,7} {run.Turrets,8} {run.PlayerDamage,7} {ratio}");
    }
}

Console.WriteLine();
Console.WriteLine("medians over the repetitions; the cost of one extra enemy is (mean − mean of none) / count, ratios within each repetition");
for (int v = 0; v < variants.Length; v++)
{
    var runs = results[v];
    if (runs.Count == 0) continue;
    double mean = Median(runs.Select(x => x.Mean));
    string each = v == 0 || results[0].Count == 0 ? ""
        : $"  ratio {Median(runs.Select((x, r) => x.Mean / results[0][r].Mean)),5:F2}  {1000.0 * Median(runs.Select((x, r) => x.Mean - results[0][r].Mean)) / count,7:F1} µs each";
    Console.WriteLine($"{variants[v].Label,-14} mean {mean,7:F3} ms  p99 {Median(runs.Select(x => x.P99)),7:F3} ms  {Median(runs.Select(x => x.BytesPerFrame)),8:F1} B/frame{each}");
}
return 0;

static double Median(IEnumerable<double> values)
{
    var a = values.OrderBy(x => x).ToArray();
    return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
}

// PlayerDamage: hit points the (unkillable) player lost over the warm-up and measured frames, so a
// change to the enemies' shots shows whether they still hit as often.
internal sealed record Run(double Mean, double P50, double P99, double BytesPerFrame, int Pilots, int Turrets, long PlayerDamage)
{
    public static Run Measure(Action<GameInstance>? add, int frames, int warmup)
    {
        using var game = new GameInstance(new GameOptions { Store = new MemoryStore(), Log = new Log() });
        GameScenes.Register(game);
        game.LoadSceneNow(GameScenes.TestRange);
        Crowds.KeepPlayerFlying(game);
        add?.Invoke(game);
        var player = game.FindObjectsOfType<DamageManager>().First(d => d.CompareTag("Player"));
        long hp = player.HP;
        for (int i = 0; i < warmup; i++) game.RunFrame(1.0 / 60.0);

        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            game.RunFrame(1.0 / 60.0);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        int pilots = game.FindObjectsOfType<AiPilot>().Count(p => p.IsActiveAndEnabled);
        int turrets = game.FindObjectsOfType<Turretfire>().Count(t => t.IsActiveAndEnabled);
        Array.Sort(times);
        return new Run(times.Average(), times[frames / 2], times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)], bytes, pilots, turrets, hp - player.HP);
    }
}
