using System.Diagnostics;
using Rotorstrike.Engine;

namespace Rotorstrike.Bench;

/// <summary>
/// Stands between the game and its renderer and times the renderer's calls, so that a whole
/// frame splits into the game's own work (update, physics, behaviours), the world's draw calls,
/// the overlay's, the on-demand camera renders, and the rest (presenting: the software
/// rasteriser finishes the frame while the swap waits).
/// </summary>
internal sealed class FrameSplit(IRenderer inner) : IRenderer, ICameraRenderer
{
    private long _world, _overlay, _cameras;

    public double WorldMs, OverlayMs, CamerasMs;

    public void RenderWorld(GameInstance game)
    {
        long t = Stopwatch.GetTimestamp();
        inner.RenderWorld(game);
        _world += Stopwatch.GetTimestamp() - t;
    }

    public void RenderOverlay(GameInstance game)
    {
        long t = Stopwatch.GetTimestamp();
        inner.RenderOverlay(game);
        _overlay += Stopwatch.GetTimestamp() - t;
    }

    public void RenderCamera(GameInstance game, Camera camera)
    {
        long t = Stopwatch.GetTimestamp();
        (inner as ICameraRenderer)?.RenderCamera(game, camera);
        _cameras += Stopwatch.GetTimestamp() - t;
    }

    /// <summary>Starts the measured frames: what came before is forgotten.</summary>
    public void Reset() => _world = _overlay = _cameras = 0;

    /// <summary>Turns the sums into milliseconds per frame.</summary>
    public void Finish(int frames)
    {
        static double Ms(long ticks, int n) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, n);
        (WorldMs, OverlayMs, CamerasMs) = (Ms(_world, frames), Ms(_overlay, frames), Ms(_cameras, frames));
    }
}
