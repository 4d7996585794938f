using System.Diagnostics;
using Rotorstrike.Engine;
using Rotorstrike.TestSupport;

namespace Rotorstrike.StoreCrash;

/// <summary>How one killed run ended.</summary>
public enum CrashVerdict
{
    /// <summary>The disk holds a state the script went through, at or after the last acknowledged one.</summary>
    Whole,
    /// <summary>The disk holds a state from before a write that had been acknowledged.</summary>
    LostAcknowledged,
    /// <summary>The disk holds a state the script never went through: a step (a batch) was cut in two.</summary>
    Split,
}

public sealed record CrashOutcome(CrashVerdict Verdict, int AcknowledgedSteps, string Loaded, string LogText);

/// <summary>
/// The crash test: starts the probe trading on an empty store, kills it (SIGKILL) after a given
/// delay, reopens the store and checks the disk against a replay of the script.
/// </summary>
public static class CrashRun
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    public static string ProbePath => Path.Combine(AppContext.BaseDirectory, "StoreCrashProbe.dll");

    public static CrashOutcome Once(string directory, TimeSpan killAfter)
    {
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        Directory.CreateDirectory(directory);

        int acknowledged = RunAndKill(directory, killAfter);

        var log = Log.Captured();
        string loaded;
        using (var store = new FileStore(directory, log)) loaded = TradeScript.Snapshot(store);
        string logText = string.Join(" | ", log.Lines);

        // Replay far enough that every step the probe may have started is included.
        var replay = new RecordingStore();
        var replayLog = Log.Captured();
        int ackStates = 1;
        for (int step = 0; step < acknowledged + 2000; step++)
        {
            TradeScript.Step(replay, step, replayLog);
            replay.Mark();
            if (step == acknowledged - 1) ackStates = replay.States.Count;
        }
        var states = replay.States;
        for (int i = ackStates - 1; i < states.Count; i++)
            if (states[i] == loaded) return new CrashOutcome(CrashVerdict.Whole, acknowledged, loaded, logText);
        for (int i = 0; i < ackStates - 1; i++)
            if (states[i] == loaded) return new CrashOutcome(CrashVerdict.LostAcknowledged, acknowledged, loaded, logText);
        return new CrashOutcome(CrashVerdict.Split, acknowledged, loaded, logText);
    }

    /// <summary>Runs the probe until <paramref name="killAfter"/> past its first acknowledgement; returns the steps it acknowledged.</summary>
    private static int RunAndKill(string directory, TimeSpan killAfter)
    {
        using var process = Process.Start(ChildDotnet.StartInfo(ProbePath, "trade", directory)) ?? throw new InvalidOperationException("probe did not start");
        int acknowledged = 0;
        var firstAck = new ManualResetEventSlim();
        var output = process.StandardOutput;
        var reader = new Thread(() =>
        {
            try
            {
                while (output.ReadLine() is { } line)
                {
                    if (!line.StartsWith("ack ", StringComparison.Ordinal)) continue;
                    Volatile.Write(ref acknowledged, int.Parse(line.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture) + 1);
                    firstAck.Set();
                }
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // The pipe went with the killed process.
            }
            firstAck.Set();
        }) { IsBackground = true };
        reader.Start();
        try
        {
            if (!firstAck.Wait(StartTimeout) || process.HasExited)
                throw new InvalidOperationException("probe never acknowledged a write: " + process.StandardError.ReadToEnd());
            if (killAfter > TimeSpan.Zero) Thread.Sleep(killAfter);
            // Read the count before the kill: every "ack" seen by then was printed after its flush.
            int seen = Volatile.Read(ref acknowledged);
            process.Kill();
            process.WaitForExit();
            return seen;
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            reader.Join();
        }
    }
}
