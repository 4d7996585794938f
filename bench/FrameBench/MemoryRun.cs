/*
 * Measures the game from outside, by starting its executable anew for each repetition and parsing
 * the memory line from its standard output. Run reads the options, checks them and the executable,
 * then handles the scenes in turn; Start runs one process to its end. Each run gets an emptied
 * data directory, which is removed at the end even after a failure. The exit code is 2 for
 * rejected options or a missing executable, and 1 if a run fails or a scene's median peak reaches
 * the limit, so a script can act on it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rotorstrike.Bench;

/// <summary>
/// Peak working set of the built game, scene by scene: starts the executable with
/// <c>--scene S --frames N --stats</c> a few times per scene and reads the "memory:" line it prints
/// at exit (peak and resident set split into anonymous memory, mapped files and shared memory,
/// the managed heap, the renderer's GPU copies). Prints the median, best and worst peak and the
/// breakdown of the median run.
/// </summary>
internal static partial class MemoryRun
{
    /// <summary>
    /// Used only when the command line names no scene.
    /// </summary>
    private static readonly string[] Scenes = ["mainmenu", "GamePlay1", "Level10", "TestRange", "Simulator"];

    /// <summary>What the issue asks of every scene, and the margin aimed for.</summary>
    private const double LimitMB = 200, AimMB = 185;

    public static int Run(string[] args)
    {
        int reps = 3, frames = 600, width = 1280, height = 720;
        string? exe = null;
        var scenes = new List<string>();
        var extra = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--reps": reps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--size":
                    var wh = args[++i].Split('x');
                    (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                    break;
                case "--exe": exe = args[++i]; break;
                case "--mute": extra.Add("--mute"); break;
                default:
                    // Anything that does not start with "--" is taken as a scene name, and the
                    // names are measured in the order given.
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) { Console.Error.WriteLine($"FrameBench --memory: unknown option {args[i]}"); return 2; }
                    scenes.Add(args[i]);
                    break;
            }
        }
        if (reps < 1 || frames < 1) { Console.Error.WriteLine("FrameBench --memory: --reps and --frames must be ≥ 1"); return 2; }
        if (scenes.Count == 0) scenes.AddRange(Scenes);
        exe ??= Startup.Find();
        if (!File.Exists(exe)) { Console.Error.WriteLine($"FrameBench: no executable at {exe} (build src/App in Release first)"); return 2; }

        // The process id in the name keeps two benchmarks running at the same time from deleting
        // each other's data.
        string data = Path.Combine(Path.GetTempPath(), $"framebench-memory-{Environment.ProcessId}");
        Console.WriteLine($"peak working set of {exe}, {frames} frames at {width}×{height}, {reps} run(s) a scene (target < {LimitMB:F0} MB, aim ≤ {AimMB:F0} MB)");
        Console.WriteLine($"{"scene",-11} {"median",7} {"best",7} {"worst",7}   breakdown of the median run at exit (MB)");
        int over = 0;
        try
        {
            foreach (var scene in scenes)
            {
                var runs = new List<(double Peak, string Line)>();
                for (int r = 0; r < reps; r++)
                {
                    // Clears what the previous run saved, so that every repetition starts from the
                    // same state.
                    if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                    string[] a = ["--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--stats",
                        "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture), .. extra];
                    var (code, output) = Start(exe, a);
                    var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("memory:", StringComparison.Ordinal));
                    // One failed run ends the whole benchmark, since a median over fewer runs
                    // would not compare with the others; the finally block still removes the data
                    // directory.
                    if (code != 0 || line is null || PeakPattern().Match(line) is not { Success: true } m)
                    {
                        Console.Error.WriteLine($"{scene}: exit code {code}, no memory line (the game prints it with --stats)");
                        return 1;
                    }
                    runs.Add((double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), line));
                }
                runs.Sort((x, y) => x.Peak.CompareTo(y.Peak));
                // With an even count this is the upper of the two middle runs (4 runs give entry
                // 2), not their average, because the breakdown must come from a run that took
                // place.
                var median = runs[runs.Count / 2];
                // A median of exactly 200 MB already counts as over. AimMB is only printed and
                // does not affect the exit code.
                if (median.Peak >= LimitMB) over++;
                string breakdown = median.Line["memory:".Length..].Trim();
                // Drops the part up to the first comma, as the peak has its own column. Without a
                // comma IndexOf gives -1, so the cut starts at 0 and the text stays whole.
                breakdown = breakdown[(breakdown.IndexOf(',') + 1)..].Trim();
                Console.WriteLine($"{scene,-11} {median.Peak,7:F1} {runs[0].Peak,7:F1} {runs[^1].Peak,7:F1}   {breakdown}");
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        return over == 0 ? 0 : 1;
    }

    private static (int Code, string Output) Start(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang: the game would block on a full error pipe
        // while this side waited for its output to close.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        err.Wait();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>
    /// The captured number uses a point as decimal separator, which is why it is parsed with the
    /// invariant culture.
    /// </summary>
    [GeneratedRegex(@"peak ([0-9.]+) MB")]
    private static partial Regex PeakPattern();
}
