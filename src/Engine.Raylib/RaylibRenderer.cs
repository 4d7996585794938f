using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// Draws a game through raylib: the cameras in depth order (sky, lit and fogged meshes, their
/// camera canvases), then the overlay canvases, then the immediate-mode GUI on top. Needs an open
/// window (<see cref="RaylibHost"/> makes one).
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, ICameraRenderer, IDisposable
{
    private readonly GpuResources _gpu = new();
    private readonly TextRenderer _text;
    private readonly RenderList _list = new();
    private bool _disposed;

    public RaylibRenderer(string? fontPath = null)
    {
        _text = new TextRenderer(fontPath);
        InitWorld();
    }

    /// <summary>Draws a tiny line at the bottom-left corner: frame number and scene name.</summary>
    public bool ShowFrameInfo { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The TrueType font in use (null: raylib's built-in font).</summary>
    public string? FontPath => _text.FontPath;

    /// <summary>Uploads so far (benchmarks and tests check that steady frames upload nothing).</summary>
    public int MeshUploads => _gpu.MeshUploads;
    public int TextureUploads => _gpu.TextureUploads;
    /// <summary>Texels those uploads sent (a picture changed a little sends only the box that changed).</summary>
    public long TexelsUploaded => _gpu.TexelsUploaded;
    /// <summary>Drawings of render textures copied into their own textures so far.</summary>
    public int TargetCopies => _gpu.TargetCopies;

    internal void BeginFrame(GameInstance game)
    {
        FrameCount++;
        StartFrameStats();
        _gpu.BeginFrame();
        _text.BeginFrame();
        if (FrameCount % 120 == 0) SweepInsets();
    }

    internal void EndFrame(GameInstance game)
    {
        _text.Batch.Flush();
        DrawAhead(game);
        // A scene loaded at the end of this frame: its first frame should not pay for its first draws.
        if (PrepareLoadedScenes) PrepareScene(game);
        PrepareGuiAhead(game.Gui);
    }

    public void RenderWorld(GameInstance game)
    {
        PreloadScene(game);
        _list.Collect(game);
        var ui = game.Ui;
        ui.Layout();
        int w = R.GetRenderWidth(), h = R.GetRenderHeight();

        _drawnLoad = game.Scenes.LoadCount;

        // Index loops: foreach over the read-only list would box its enumerator every frame.
        var cameras = _list.Cameras;
        bool anyScreenCamera = false;
        for (int i = 0; i < cameras.Count; i++) anyScreenCamera |= cameras[i].TargetTexture is null;
        if (anyScreenCamera) R.ClearBackground(new Rl.Color(0, 0, 0, 255));
        else
        {
            var s = game.RenderSettings;
            R.ClearBackground(Quads.ToNative(s.SkyHorizon));
            R.DrawRectangleGradientV(0, 0, w, h, Quads.ToNative(s.SkyTop), Quads.ToNative(s.SkyHorizon));
        }

        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            cam.CountRender();
            DrawCamera(game, cam);
        }

        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Canvas.RenderMode == CanvasRenderMode.ScreenOverlay || c.Canvas.Camera is null) DrawCanvas(ui, c);
        }
    }

    /// <summary>The scene load the frame's world pass drew.</summary>
    private int _drawnLoad = -1;

    /// <summary>
    /// After the screen's last draw: the insets due next frame are drawn, and the render textures'
    /// drawings copied into their textures. Every picture is then drawn from one frame after it was
    /// drawn into. The software rasteriser makes a draw from a texture still being written wait for
    /// it, and a copy wait for its source; here, where the swap would wait for everything anyway,
    /// the insets' world passes are built while the rasteriser works on the screen, and the copies
    /// wait once with it.
    /// </summary>
    private void DrawAhead(GameInstance game)
    {
        // A scene loaded this frame: the inset cameras and what they saw are gone.
        if (game.Scenes.LoadCount == _drawnLoad) DrawDueInsets(game, R.GetRenderWidth(), R.GetRenderHeight());
        _gpu.CopyDrawn();
    }

    public void RenderOverlay(GameInstance game)
    {
        DrawGui(game.Gui.DrawList);
        if (ShowFrameInfo) DrawFrameInfo(game);
    }

    /// <summary>On-demand draw of one camera (<see cref="Camera.Render"/>): only cameras with a target texture draw.</summary>
    public void RenderCamera(GameInstance game, Camera camera)
    {
        if (_disposed || camera.TargetTexture is null) return;
        // The frame's list is gathered again before the screen is drawn; a camera that sees no layer needs none.
        if (camera.CullingMask != 0) _list.Collect(game);
        game.Ui.Layout();
        DrawCamera(game, camera);
    }

    /// <summary>Writes what has been drawn this frame as a PNG (call before presenting).</summary>
    internal void SaveScreenshot(string path, Log? log = null)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = R.LoadImageFromScreen();
        bool ok = R.ExportImage(image, full);
        R.UnloadImage(image);
        if (!ok) throw new IOException($"could not write the screenshot {full}");
    }

    private void DrawFrameInfo(GameInstance game)
    {
        // Frames per second as the window sees them (real time), then the scene's name.
        Span<char> line = stackalloc char[128];
        int n = 0;
        R.GetFPS().TryFormat(line[n..], out int digits);
        n += digits;
        " fps  ".AsSpan().CopyTo(line[n..]);
        n += 6;
        var scene = game.Scenes.CurrentName ?? "";
        int take = Math.Min(scene.Length, line.Length - n);
        scene.AsSpan(0, take).CopyTo(line[n..]);
        n += take;
        const int size = 12;
        float width = _text.MeasureWidth(line[..n], size);
        int h = R.GetRenderHeight();
        var frame = Matrix3x2.CreateTranslation(4, h - size - 8);
        Quads.Solid(frame, new Vector2(-2, -1), new Vector2(width + 4, size + 5), new Rl.Color(0, 0, 0, 140), Recorder);
        _text.Draw(line[..n], frame, new Vector2(width + 2, size + 3), size, TextAnchor.UpperLeft, false, new Rl.Color(220, 220, 220, 255));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DisposeWorld();
        DisposeInsets();
        DisposePrepare();
        _gpu.Dispose();
        _text.Dispose();
    }
}
