using System.Diagnostics;

namespace Rotorstrike.Bench;

/// <summary>
/// Start-up of the built game: wall time from starting the executable to its exit after the
/// first frame of a scene (`--frames 1`), so it includes the window, the scene's load and its
/// first drawn frame, and the exit. Three runs a scene; the best and the worst are printed, with
/// the phases the game itself reported (`--stats`) in the best run.
/// </summary>
internal static class Startup
{
    private static readonly string[] Scenes = ["mainmenu", "GamePlay1", "Level10", "TestRange", "Simulator"];

    public static int Run(string[] args)
    {
        string exe = args.Length > 0 ? args[0] : Find();
        if (!File.Exists(exe)) { Console.Error.WriteLine($"FrameBench: no executable at {exe} (build src/App in Release first)"); return 2; }
        string data = Path.Combine(Path.GetTempPath(), $"framebench-startup-{Environment.ProcessId}");
        Console.WriteLine($"start-up to the end of the first frame, {exe}");
        try
        {
            foreach (var scene in Scenes)
            {
                var times = new List<(double Seconds, string Phases)>();
                for (int i = 0; i < 3; i++)
                {
                    var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
                    foreach (var a in (string[])["--scene", scene, "--frames", "1", "--mute", "--data-dir", data, "--stats"]) psi.ArgumentList.Add(a);
                    var sw = Stopwatch.StartNew();
                    using var p = Process.Start(psi)!;
                    var err = p.StandardError.ReadToEndAsync();
                    string output = p.StandardOutput.ReadToEnd();
                    err.Wait();
                    p.WaitForExit();
                    string phases = output.Split('\n').FirstOrDefault(l => l.StartsWith("startup:", StringComparison.Ordinal)) is { } line
                        ? line["startup:".Length..].Trim() : "";
                    times.Add((sw.Elapsed.TotalSeconds, phases));
                    if (p.ExitCode != 0) { Console.Error.WriteLine($"{scene}: exit code {p.ExitCode}"); return 1; }
                }
                times.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
                Console.WriteLine($"{scene,-12} best {times[0].Seconds:F2} s, worst {times[^1].Seconds:F2} s   best run: {times[0].Phases}");
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    internal static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Rotorstrike.exe" : "Rotorstrike");
            if (File.Exists(candidate)) return candidate;
        }
        return "Rotorstrike";
    }
}
