using System.Diagnostics;

namespace Rotorstrike.Engine;

/// <summary>How the loop runs.</summary>
public sealed class HostLoopOptions
{
    /// <summary>Stop after this many frames; run until closed when null.</summary>
    public int? Frames { get; init; }
    /// <summary>Each frame advances exactly this many seconds, whatever the real clock says.</summary>
    public double? FixedFrameSeconds { get; init; }
    /// <summary>Timed input; a recording also gives each frame's time step and ends the run after its last frame.</summary>
    public InputScript? Script { get; init; }
    /// <summary>Writes the session's input and time steps as a script (<c>--record</c>).</summary>
    public InputRecorder? Recorder { get; init; }
    /// <summary>PNG of the last frame (needs <see cref="Frames"/> or a closing window).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Called after each frame (audio output, on-screen tools).</summary>
    public Action<GameInstance>? AfterFrame { get; init; }
}

/// <summary>Frame-time and allocation figures of a run.</summary>
public sealed record RunStats(int Frames, double MeanFrameMs, double P99FrameMs, double AllocatedBytesPerFrame)
{
    /// <summary>The whole first frame: input, update, draw calls and presenting (uploads and first-use costs land here).</summary>
    public double FirstFrameMs { get; init; }

    public override string ToString() =>
        $"frames {Frames}, update work mean {MeanFrameMs:F3} ms, p99 {P99FrameMs:F3} ms, managed allocation {AllocatedBytesPerFrame:F0} bytes/frame";
}

/// <summary>The frame loop shared by the window and the headless host.</summary>
public static class HostLoop
{
    /// <summary>Frames at the start left out of the figures (first-use costs: JIT, uploads, caches).</summary>
    public const int WarmupFrames = 30;

    /// <summary>Frame times kept for the percentile of a run without a frame limit (the latest ones).</summary>
    public const int MaxKeptFrameTimes = 1 << 16;

    public static RunStats Run(GameInstance game, IPlatformHost host, HostLoopOptions options)
    {
        // Sized up front, so that keeping the figures allocates nothing while the game runs; an
        // endless run keeps the latest frames in a ring for the percentile.
        int keep = options.Frames is int limit ? Math.Clamp(limit - WarmupFrames, 1, MaxKeptFrameTimes) : MaxKeptFrameTimes;
        var times = new double[keep];
        double totalMs = 0;
        long allocStart = 0;
        int measured = 0;
        int frame = 0;
        var sw = new Stopwatch();
        int? replayEnd = options.Script is { HasSteps: true } recording ? recording.LastStepFrame : null;
        long firstStart = Stopwatch.GetTimestamp();
        double firstMs = 0;
        while (!host.CloseRequested && !game.Application.QuitRequested && (options.Frames is not int n || frame < n) && (replayEnd is not int end || frame < end))
        {
            frame++;
            if (frame == WarmupFrames + 1) allocStart = GC.GetAllocatedBytesForCurrentThread();
            double dt = host.BeginFrame(game);
            if (options.FixedFrameSeconds is double fixedDt) dt = fixedDt;
            options.Script?.Apply(frame, game.Input, game.Screen);
            if (options.Script?.StepFor(frame) is double recorded) dt = recorded;
            options.Recorder?.Capture(frame, game.Input, game.Screen, dt);
            sw.Restart();
            game.RunFrame(dt);
            sw.Stop();
            options.AfterFrame?.Invoke(game);
            bool last = options.Frames is int total && frame == total;
            host.EndFrame(game, last ? options.ScreenshotPath : null);
            if (frame == 1) firstMs = Stopwatch.GetElapsedTime(firstStart).TotalMilliseconds;
            if (frame > WarmupFrames)
            {
                double ms = sw.Elapsed.TotalMilliseconds;
                times[measured % keep] = ms;
                totalMs += ms;
                measured++;
            }
        }
        long allocated = measured > 0 ? GC.GetAllocatedBytesForCurrentThread() - allocStart : 0;
        if (measured == 0) return new RunStats(frame, 0, 0, 0) { FirstFrameMs = firstMs };
        int kept = Math.Min(measured, keep);
        Array.Sort(times, 0, kept);
        double p99 = times[Math.Min(kept - 1, (int)Math.Ceiling(kept * 0.99) - 1)];
        return new RunStats(frame, totalMs / measured, p99, (double)allocated / measured) { FirstFrameMs = firstMs };
    }
}
