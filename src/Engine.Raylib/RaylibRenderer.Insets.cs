using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Rotorstrike.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// A small screen camera's picture: drawn into its own texture at a lower resolution and only
    /// every few frames, and laid onto its viewport every frame. A whole world pass for a picture
    /// a tenth of the screen is not worth the full rate.
    /// </summary>
    private sealed class InsetTarget
    {
        public Rl.RenderTexture2D Texture;
        public int Width, Height;
        public int DrawnAt;
        public bool Fresh;
        public int LastUsed;
    }

    /// <summary>Viewports up to this share of the screen are insets.</summary>
    public const float InsetMaxArea = 0.25f;
    /// <summary>Inset pixels per viewport pixel, along each side.</summary>
    public const float InsetScale = 0.75f;
    /// <summary>Frames between two draws of an inset.</summary>
    public const int InsetInterval = 2;

    private readonly Dictionary<Camera, InsetTarget> _insets = new();
    private readonly List<Camera> _staleInsets = new(4);

    /// <summary>Inset draws so far (tests check the rate).</summary>
    public int InsetDraws { get; private set; }

    // Only cameras that paint their whole viewport: the others show what lies below them.
    private static bool IsInset(Camera cam, int vw, int vh, int screenW, int screenH) =>
        cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
        && (long)vw * vh <= InsetMaxArea * screenW * screenH;

    /// <summary>
    /// Draws the pictures of the insets due this frame, before anything is drawn on the screen.
    /// Switching the target in the middle of the screen's passes makes the software rasteriser
    /// finish what it holds first, and laying an inset onto the screen right after drawing it
    /// waits for it; drawn first, each picture is done long before it is laid down.
    /// </summary>
    private void DrawDueInsets(GameInstance game, int screenW, int screenH)
    {
        var cameras = _list.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture is not null) continue;
            var (_, _, vw, vh) = Viewport(cam);
            if (!IsInset(cam, vw, vh, screenW, screenH)) continue;
            var inset = InsetFor(cam, vw, vh);
            if (!inset.Fresh || FrameCount - inset.DrawnAt >= InsetInterval) DrawInsetPicture(game, cam, inset);
        }
    }

    private InsetTarget InsetFor(Camera cam, int vw, int vh)
    {
        int tw = Math.Max(1, (int)MathF.Round(vw * InsetScale)), th = Math.Max(1, (int)MathF.Round(vh * InsetScale));
        if (!_insets.TryGetValue(cam, out var inset))
        {
            inset = new InsetTarget();
            _insets.Add(cam, inset);
        }
        inset.LastUsed = FrameCount;
        if (inset.Width != tw || inset.Height != th)
        {
            if (inset.Texture.Id != 0) R.UnloadRenderTexture(inset.Texture);
            inset.Texture = R.LoadRenderTexture(tw, th);
            R.SetTextureFilter(inset.Texture.Texture, Rl.TextureFilter.Bilinear);
            R.SetTextureWrap(inset.Texture.Texture, Rl.TextureWrap.Clamp);
            (inset.Width, inset.Height, inset.Fresh) = (tw, th, false);
        }
        return inset;
    }

    private void DrawInsetPicture(GameInstance game, Camera cam, InsetTarget inset)
    {
        R.BeginTextureMode(inset.Texture);
        DrawWorld(game, cam, 0, 0, inset.Width, inset.Height, inset.Width, inset.Height);
        R.EndTextureMode();
        (inset.DrawnAt, inset.Fresh) = (FrameCount, true);
        InsetDraws++;
    }

    /// <summary>Lays the inset's picture onto its viewport (drawn now if the frame's first pass had none ready).</summary>
    private void DrawInset(GameInstance game, Camera cam, int vx, int vy, int vw, int vh, int screenH)
    {
        var inset = InsetFor(cam, vw, vh);
        if (!inset.Fresh) DrawInsetPicture(game, cam, inset);
        // Texture rows run bottom-up, and the viewport's y counts from the bottom of the screen.
        var source = new Rl.Rectangle(0, 0, inset.Width, -inset.Height);
        var dest = new Rl.Rectangle(vx, screenH - vy - vh, vw, vh);
        R.DrawTexturePro(inset.Texture.Texture, source, dest, Vector2.Zero, 0f, new Rl.Color(255, 255, 255, 255));
    }

    /// <summary>Releases the pictures of cameras that no longer draw.</summary>
    private void SweepInsets()
    {
        _staleInsets.Clear();
        foreach (var (cam, inset) in _insets) if (FrameCount - inset.LastUsed > InsetInterval * 60) _staleInsets.Add(cam);
        for (int i = 0; i < _staleInsets.Count; i++)
        {
            R.UnloadRenderTexture(_insets[_staleInsets[i]].Texture);
            _insets.Remove(_staleInsets[i]);
        }
    }

    private void DisposeInsets()
    {
        foreach (var inset in _insets.Values) R.UnloadRenderTexture(inset.Texture);
        _insets.Clear();
    }
}
