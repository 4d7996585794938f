// Store benchmarks.
//   writes [N]   cost on the calling (game) thread of N changed writes, and of batch ends
//   crash [N]    N kills of a trading child process (default 1000); counts split batches and lost writes
using System.Diagnostics;
using System.Globalization;
using Rotorstrike.Engine;
using Rotorstrike.StoreCrash;

string mode = args.Length > 0 ? args[0] : "writes";
int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : mode == "crash" ? 1000 : 100_000;
string root = Path.Combine(Path.GetTempPath(), "rotorstrike-storebench-" + Environment.ProcessId);
try
{
    return mode switch
    {
        "writes" => Writes(root, count),
        "crash" => Crash(root, count),
        _ => Usage(),
    };
}
finally
{
    try { Directory.Delete(root, recursive: true); } catch (IOException) { }
}

static int Usage()
{
    Console.Error.WriteLine("usage: StoreBench writes [N] | crash [N]");
    return 2;
}

static int Writes(string dir, int count)
{
    using var store = new FileStore(dir, Log.Captured());
    // A store the size of a well-played installation: every model's keys and then some.
    for (int i = 0; i < 60; i++) store.SetInt("key" + i, i);
    // Warm-up: the first calls include compiling them.
    for (int i = 0; i < 2000; i++) store.SetInt("cash", -i);
    store.Flush();

    var costs = new double[count];
    string[] keys = ["cash", "sound", "HeliNum", "Unlockedmissions"];
    for (int i = 0; i < count; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        store.SetInt(keys[i & 3], i);
        costs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Frames apart: a write every 4th frame at 60 Hz is far more than any scene makes.
        if ((i & 63) == 0) Thread.Sleep(1);
    }
    store.Flush();
    Report("changed write (game thread)", costs);

    var batchEnds = new double[Math.Min(count, 300)];
    for (int i = 0; i < batchEnds.Length; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        store.Batch(() =>
        {
            store.SetInt("tigerstat", i & 1);
            store.SetInt("cash", i);
        });
        batchEnds[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    Report("batch incl. its wait for the disk", batchEnds);
    return 0;
}

static void Report(string what, double[] ms)
{
    var sorted = (double[])ms.Clone();
    Array.Sort(sorted);
    double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{what}: n={sorted.Length} p50={P(0.5):0.0000} ms p99={P(0.99):0.0000} ms p99.9={P(0.999):0.0000} ms max={sorted[^1]:0.000} ms"));
}

static int Crash(string root, int count)
{
    var random = new Random(2026);
    int whole = 0, split = 0, lost = 0;
    long acknowledged = 0;
    var watch = Stopwatch.StartNew();
    for (int run = 0; run < count; run++)
    {
        var delay = TimeSpan.FromMilliseconds(random.Next(0, 300));
        var outcome = CrashRun.Once(Path.Combine(root, "run"), delay);
        acknowledged += outcome.AcknowledgedSteps;
        switch (outcome.Verdict)
        {
            case CrashVerdict.Whole: whole++; break;
            case CrashVerdict.Split: split++; Console.WriteLine($"run {run}: SPLIT, disk holds {outcome.Loaded}; {outcome.LogText}"); break;
            case CrashVerdict.LostAcknowledged: lost++; Console.WriteLine($"run {run}: LOST, disk holds {outcome.Loaded}; {outcome.LogText}"); break;
        }
        if ((run + 1) % 100 == 0) Console.WriteLine($"{run + 1}/{count} kills, {watch.Elapsed.TotalSeconds:0} s");
    }
    Console.WriteLine($"kills {count}: whole {whole}, split batches {split}, lost acknowledged writes {lost}; " +
                      $"{acknowledged} steps acknowledged in all ({(double)acknowledged / count:0.0} per run)");
    return split + lost == 0 ? 0 : 1;
}
