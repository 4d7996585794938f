namespace Rotorstrike.Engine;

/// <summary>
/// What runs the frame loop around a game: a window with real devices, or nothing at all.
/// Per frame the loop calls <see cref="BeginFrame"/>, then <see cref="GameInstance.RunFrame"/>
/// (which draws through <see cref="GameInstance.Renderer"/>), then <see cref="EndFrame"/>.
/// </summary>
public interface IPlatformHost : IDisposable
{
    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Writes the devices' state into <c>game.Input</c>, resizes <c>game.Screen</c> to the window and
    /// prepares drawing. Returns the real seconds since the previous frame.
    /// </summary>
    double BeginFrame(GameInstance game);

    /// <summary>Shows the frame. With a path, first writes it as a PNG image there.</summary>
    void EndFrame(GameInstance game, string? screenshotPath);
}
