// Physics step benchmark: mixed dynamic bodies falling onto and resting on a terrain, with ray casts
// every step. Reports the step time and the managed bytes allocated per step. The bodies land twice:
// first in a fresh process (much of the code still runs unoptimised while the JIT tiers it up), then,
// lifted back to where they started, once more with the same bodies, terrain and warmed-up code.
using System.Diagnostics;
using PhysicsBench;
using Rotorstrike.Engine;

int bodies = 500, rays = 100, landing = 300, busy = 1000, settle = 2000, settled = 1000, threadsFrom = -1, threads = 0;
bool stages = false, trace = false;
for (int i = 0; i < args.Length; i += 2)
{
    if (args[i] == "--stages") { stages = true; i--; continue; }
    if (args[i] == "--trace") { trace = true; i--; continue; }
    if (i + 1 >= args.Length) { Console.Error.WriteLine($"option {args[i]} needs a value"); return 2; }
    int v = int.Parse(args[i + 1]);
    switch (args[i])
    {
        case "--bodies": bodies = v; break;
        case "--rays": rays = v; break;
        case "--landing": landing = v; break;
        case "--busy": busy = v; break;
        case "--settle": settle = v; break;
        case "--settled": settled = v; break;
        case "--threads-from": threadsFrom = v; break;
        case "--threads": threads = v; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

using var game = new GameInstance(new GameOptions { Log = Log.Captured() });
if (threadsFrom >= 0) game.Physics.MultithreadBodies = threadsFrom;
// Jitter2's worker pool is one per process: --threads sizes it (the calling thread included).
if (threads > 0) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
game.Scenes.Add("bench", g => BenchScene.Build(g, bodies, rays));
var build = Stopwatch.StartNew();
var stageClock = stages ? new StageTimes(game.Physics) : null;
game.LoadSceneNow("bench");
game.RunFrame(0.02);
Console.WriteLine($"scene: {bodies} bodies, terrain {BenchScene.TerrainCells}² cells, {rays} rays per step; built in {build.ElapsedMilliseconds} ms");

// Phases: the drop (many new contacts), bodies still rolling and the hovering ones pushed every step,
// then, after an unmeasured stretch, the steady state where most bodies sleep.
var start = game.FindObjectsOfType<Rigidbody>().Select(rb => (rb, rb.Transform.Position, rb.Transform.Rotation)).ToArray();
Report("falling and landing", landing);
Report("rolling and hovering", busy);
for (int i = 0; i < settle; i++) game.RunFrame(0.02);
Report("settled", settled);
// The same bodies dropped again from where they started.
foreach (var (rb, position, rotation) in start)
{
    rb.Transform.SetPositionAndRotation(position, rotation);
    rb.Velocity = rb.AngularVelocity = System.Numerics.Vector3.Zero;
    rb.WakeUp();
}
for (int i = 0; i < 5; i++) game.RunFrame(0.02); // the lift itself: every contact ends at once
Report("landing again (warm)", landing);
Console.WriteLine($"collision calls: {ImpactCounter.Enters} enter, {ImpactCounter.Exits} exit; ray hits {RayCaster.Hits}");
// On one thread (below --threads-from) the same run gives the same poses in every process: compare this line between runs.
Console.WriteLine($"pose checksum {PoseChecksum(game):X16}");
return 0;

static ulong PoseChecksum(GameInstance game)
{
    ulong h = 14695981039346656037UL; // FNV-1a over the bits of every pose
    foreach (var rb in game.FindObjectsOfType<Rigidbody>())
    {
        var p = rb.Transform.Position;
        var q = rb.Transform.Rotation;
        foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
        {
            h ^= (uint)BitConverter.SingleToInt32Bits(f);
            h *= 1099511628211UL;
        }
    }
    return h;
}

void Report(string phase, int steps)
{
    var times = new double[steps];
    var cpu0 = Environment.CpuUsage.TotalTime;
    long bytes0 = GC.GetTotalAllocatedBytes(true); // every thread's: Jitter's workers run the collision callbacks too
    int gc0 = GC.CollectionCount(0);
    for (int i = 0; i < steps; i++)
    {
        long b0 = trace ? GC.GetTotalAllocatedBytes(true) : 0;
        long t0 = Stopwatch.GetTimestamp();
        game.RunFrame(0.02); // one fixed step per frame
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        stageClock?.Add();
        if (trace) Console.WriteLine($"    step {i,4}: {times[i],8:F3} ms, {GC.GetTotalAllocatedBytes(true) - b0} B");
    }
    long bytes = GC.GetTotalAllocatedBytes(true) - bytes0;
    double cpu = (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds / Math.Max(steps, 1);
    Array.Sort(times);
    if (steps <= 0) return;
    Console.WriteLine($"{phase,-21} {steps} steps: mean {times.Average():F3} ms, median {times[steps / 2]:F3} ms, " +
        $"p95 {times[(int)(steps * 0.95)]:F3} ms, max {times[^1]:F3} ms; CPU {cpu:F2} ms/step (all threads); allocated {bytes / (double)steps:F1} B/step; gen0 GCs {GC.CollectionCount(0) - gc0}");
    if (stageClock is not null) Console.WriteLine("    " + stageClock.Report(steps, times.Sum()));
}
