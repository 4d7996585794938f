using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Rotorstrike.App;

/// <summary>
/// Where the time from the start of the process to the end of the first frame went, phase by
/// phase; <c>--stats</c> prints it, so a slow start can be pinned to the runtime, the window, the
/// scene's build or its first frame.
/// </summary>
internal sealed class StartupTimes
{
    private readonly DateTime _mainEntered = DateTime.UtcNow;
    private long _last = Stopwatch.GetTimestamp();
    private readonly List<(string Phase, double Ms)> _phases = new();

    /// <summary>Closes the phase that ran since the previous mark.</summary>
    public void Mark(string phase)
    {
        long now = Stopwatch.GetTimestamp();
        _phases.Add((phase, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = now;
    }

    /// <summary>Time from the process's start to <c>Main</c> (the runtime's own start-up); null where the system does not say.</summary>
    private double? RuntimeMs()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            double ms = (_mainEntered - self.StartTime.ToUniversalTime()).TotalMilliseconds;
            return ms >= 0 ? ms : null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>"startup: runtime 70 ms, store 2 ms, …, total 410 ms".</summary>
    public string Line(double firstFrameMs)
    {
        var s = new StringBuilder("startup:");
        double total = 0;
        void Add(string phase, double ms)
        {
            total += ms;
            s.Append(CultureInfo.InvariantCulture, $" {phase} {ms:F0} ms,");
        }
        if (RuntimeMs() is double runtime) Add("runtime", runtime);
        foreach (var (phase, ms) in _phases) Add(phase, ms);
        Add("first frame", firstFrameMs);
        s.Append(CultureInfo.InvariantCulture, $" total {total:F0} ms");
        return s.ToString();
    }
}
