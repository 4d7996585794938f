using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rotorstrike.Engine.Raylib;

namespace Rotorstrike.App;

/// <summary>
/// Where the process's memory stands at exit: the peak working set, what is resident now (anonymous
/// memory, mapped files such as the runtime's and the GL driver's code), the managed heap, and the
/// GPU copies the renderer keeps. <c>--stats</c> prints it; bench/FrameBench <c>--memory</c> reads it.
/// </summary>
internal static class MemoryReport
{
    private const double MB = 1024 * 1024;

    /// <summary>"memory: peak 186.0 MB, resident 180.2 MB (anonymous 80.1, files 96.4, shared 3.7), managed heap …".</summary>
    public static string Line(RaylibRenderer? renderer)
    {
        var s = new StringBuilder("memory:");
        var status = ProcStatus();
        long peak = status.TryGetValue("VmHWM", out long hwm) ? hwm : PeakWorkingSet();
        s.Append(CultureInfo.InvariantCulture, $" peak {peak / MB:F1} MB");
        if (status.TryGetValue("VmRSS", out long rss))
        {
            s.Append(CultureInfo.InvariantCulture, $", resident {rss / MB:F1} MB");
            if (status.TryGetValue("RssAnon", out long anon) && status.TryGetValue("RssFile", out long file) && status.TryGetValue("RssShmem", out long shmem))
                s.Append(CultureInfo.InvariantCulture, $" (anonymous {anon / MB:F1}, files {file / MB:F1}, shared {shmem / MB:F1})");
        }
        // The runtime's heap figures are those of its last collection; steady frames allocate nothing, so that may be the load's.
        s.Append(CultureInfo.InvariantCulture, $", managed heap {GC.GetTotalMemory(false) / MB:F1} MB");
        if (GC.CollectionCount(0) > 0)
            s.Append(CultureInfo.InvariantCulture, $" ({GC.GetGCMemoryInfo().TotalCommittedBytes / MB:F1} MB committed at the last collection)");
        s.Append(CultureInfo.InvariantCulture, $", {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled");
        if (renderer is not null)
        {
            var gpu = renderer.GpuBytes();
            s.Append(CultureInfo.InvariantCulture,
                $", GPU copies {gpu.Total / MB:F1} MB (textures {gpu.Textures / MB:F1}, render targets {gpu.RenderTargets / MB:F1}, meshes {gpu.Meshes / MB:F1}, UI atlas {gpu.UiAtlas / MB:F1})");
        }
        return s.ToString();
    }

    private static long PeakWorkingSet()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    /// <summary>The kB figures of /proc/self/status as bytes (empty where there is no such file).</summary>
    private static Dictionary<string, long> ProcStatus()
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                int colon = line.IndexOf(':');
                if (colon <= 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
                if (long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    values[line[..colon]] = kb * 1024;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return values;
    }
}
