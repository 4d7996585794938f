namespace Rotorstrike.Engine;

/// <summary>No window, no devices: every frame lasts the fixed frame time. Input comes from a script or a test.</summary>
public sealed class HeadlessHost(double frameSeconds) : IPlatformHost
{
    public double FrameSeconds { get; } = frameSeconds > 0 ? frameSeconds : throw new ArgumentOutOfRangeException(nameof(frameSeconds));

    public bool CloseRequested => false;

    public double BeginFrame(GameInstance game) => FrameSeconds;

    /// <remarks>Leaves a load's garbage to the collector (<see cref="SceneManager.SettleLoad"/>): headless runs have no frames to keep even.</remarks>
    public void EndFrame(GameInstance game, string? screenshotPath)
    {
        if (screenshotPath is not null) throw new InvalidOperationException("a screenshot needs a window");
    }

    public void Dispose() { }
}
