using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rotorstrike.Bench;

/// <summary>
/// CPU time used, by the calling thread and by the whole process (the software GPU's rasteriser
/// threads included). Unlike whole-frame wall time, it does not count waiting, so it tells the work
/// a frame makes on the game thread from the work it hands to the rasteriser. Linux only; elsewhere 0.
/// </summary>
internal static partial class CpuClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Timeval { public long Seconds, Microseconds; }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public Timeval User, System;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NVcsw, NIvcsw;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out Rusage usage);

    private const int RusageThread = 1;

    /// <summary>CPU milliseconds of the calling thread so far.</summary>
    public static double ThreadMs()
    {
        if (!OperatingSystem.IsLinux() || GetRusage(RusageThread, out var u) != 0) return 0;
        return (u.User.Seconds + u.System.Seconds) * 1000.0 + (u.User.Microseconds + u.System.Microseconds) / 1000.0;
    }

    /// <summary>CPU milliseconds of every thread of the process so far.</summary>
    public static double ProcessMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }
}
