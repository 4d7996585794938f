using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, feeds the devices into the game each frame, draws through its
/// <see cref="RaylibRenderer"/>, writes screenshots and presents.
/// </summary>
public sealed class RaylibHost : IPlatformHost
{
    private readonly RaylibInput _input = new();
    private double _lastTime = -1;
    private bool _disposed;
    private bool _inFrame;

    public RaylibHost(string title, int width, int height, bool fullscreen = false, bool resizable = true, bool hidden = false)
    {
        var flags = Rl.ConfigFlags.VSyncHint;
        if (resizable) flags |= Rl.ConfigFlags.ResizableWindow;
        if (hidden) flags |= Rl.ConfigFlags.HiddenWindow;
        R.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        R.SetConfigFlags(flags);
        R.InitWindow(Math.Max(1, width), Math.Max(1, height), title);
        if (!R.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
        if (fullscreen)
        {
            int m = R.GetCurrentMonitor();
            R.SetWindowSize(R.GetMonitorWidth(m), R.GetMonitorHeight(m));
            R.ToggleFullscreen();
        }
        // Escape is the game's back key, never a way out of the window.
        R.SetExitKey(Rl.KeyboardKey.Null);
        TargetFps = 60;
        Renderer = new RaylibRenderer();
    }

    /// <summary>Draws the games this host runs.</summary>
    public RaylibRenderer Renderer { get; }

    /// <summary>The frame counter and scene name at the bottom-left corner.</summary>
    public bool ShowFrameInfo { get => Renderer.ShowFrameInfo; set => Renderer.ShowFrameInfo = value; }

    /// <summary>Frames per second the host waits for at the end of a frame; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps
    {
        get => _targetFps;
        set { _targetFps = Math.Max(0, value); R.SetTargetFPS(_targetFps); }
    }
    private int _targetFps;

    public bool CloseRequested => !_disposed && R.WindowShouldClose();

    public double BeginFrame(GameInstance game)
    {
        if (!ReferenceEquals(game.Renderer, Renderer)) game.Renderer = Renderer;
        game.Screen.Resize(R.GetScreenWidth(), R.GetScreenHeight());
        ApplyCursor(game.Application.CursorLocked);
        _input.Apply(game);
        double now = R.GetTime();
        double dt = _lastTime < 0 ? 1.0 / 60.0 : now - _lastTime;
        _lastTime = now;
        R.BeginDrawing();
        _inFrame = true;
        Renderer.BeginFrame(game);
        return dt;
    }

    private bool _cursorLocked;

    private void ApplyCursor(bool locked)
    {
        if (locked == _cursorLocked) return;
        _cursorLocked = locked;
        if (locked) R.DisableCursor(); else R.EnableCursor();
    }

    public void EndFrame(GameInstance game, string? screenshotPath)
    {
        if (!_inFrame) return;
        Renderer.EndFrame(game);
        if (screenshotPath is not null) Renderer.SaveScreenshot(screenshotPath);
        R.EndDrawing();
        _inFrame = false;
        // A scene built in this frame: its garbage is collected now, while the move is paid for anyway.
        game.Scenes.SettleLoad();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Renderer.Dispose();
        R.CloseWindow();
    }
}
