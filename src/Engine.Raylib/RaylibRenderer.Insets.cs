using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Rotorstrike.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// A small screen camera's picture: drawn at a lower resolution and only every few frames, and
    /// laid onto its viewport every frame. A whole world pass for a picture a tenth of the screen
    /// is not worth the full rate. Drawn as render textures are (<see cref="GpuResources.Target"/>):
    /// laid down from the copy of its drawing, never from a texture the rasteriser drew into.
    /// </summary>
    private sealed class InsetTarget
    {
        public RenderTexture? Texture;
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
    /// Draws the pictures of the insets due next frame, after the screen's last draw (see
    /// <see cref="DrawAhead"/>): laid onto the screen a frame later, a picture is long done, where
    /// one laid down right after its drawing waited for the rasteriser to finish it.
    /// </summary>
    private void DrawDueInsets(GameInstance game, int screenW, int screenH)
    {
        if (!AnyInsetDue(_list.Cameras)) return;
        // Objects removed at the frame's end are still on the list the frame drew.
        _list.Collect(game);
        var cameras = _list.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!Due(cam)) continue;
            var (_, _, vw, vh) = Viewport(cam);
            if (IsInset(cam, vw, vh, screenW, screenH)) DrawInsetPicture(game, cam, InsetFor(cam, vw, vh));
        }
    }

    private bool AnyInsetDue(IReadOnlyList<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++) if (Due(cameras[i])) return true;
        return false;
    }

    /// <summary>An inset laid down this frame whose picture will be <see cref="InsetInterval"/> frames old next frame.</summary>
    private bool Due(Camera cam) =>
        cam.TargetTexture is null && _insets.TryGetValue(cam, out var inset) && inset.LastUsed == FrameCount && FrameCount - inset.DrawnAt >= InsetInterval;

    private InsetTarget InsetFor(Camera cam, int vw, int vh)
    {
        int tw = Math.Max(1, (int)MathF.Round(vw * InsetScale)), th = Math.Max(1, (int)MathF.Round(vh * InsetScale));
        if (!_insets.TryGetValue(cam, out var inset))
        {
            inset = new InsetTarget();
            _insets.Add(cam, inset);
        }
        inset.LastUsed = FrameCount;
        if (inset.Texture is null)
        {
            inset.Texture = new RenderTexture(tw, th) { Name = cam.GameObject.Name + " inset" };
            inset.Fresh = false;
        }
        else if (inset.Texture.Width != tw || inset.Texture.Height != th)
        {
            inset.Texture.Resize(tw, th);
            inset.Fresh = false;
        }
        return inset;
    }

    private void DrawInsetPicture(GameInstance game, Camera cam, InsetTarget inset)
    {
        var texture = inset.Texture!;
        int w = texture.Width, h = texture.Height;
        var (target, ox, oy) = _gpu.Target(texture, depth: true);
        R.BeginTextureMode(target);
        DrawWorld(game, cam, ox, oy, w, h, w, h, ox, oy);
        R.EndTextureMode();
        (inset.DrawnAt, inset.Fresh) = (FrameCount, true);
        InsetDraws++;
    }

    /// <summary>Lays the inset's picture onto its viewport (drawn now if the frame's first pass had none ready).</summary>
    private void DrawInset(GameInstance game, Camera cam, int vx, int vy, int vw, int vh, int screenH)
    {
        var inset = InsetFor(cam, vw, vh);
        if (!inset.Fresh) DrawInsetPicture(game, cam, inset);
        var picture = _gpu.Texture(inset.Texture!);
        // Texture rows run bottom-up, and the viewport's y counts from the bottom of the screen.
        var source = new Rl.Rectangle(0, 0, picture.Width, -picture.Height);
        var dest = new Rl.Rectangle(vx, screenH - vy - vh, vw, vh);
        R.DrawTexturePro(picture, source, dest, Vector2.Zero, 0f, new Rl.Color(255, 255, 255, 255));
    }

    /// <summary>Forgets the pictures of cameras that no longer draw.</summary>
    private void SweepInsets()
    {
        _staleInsets.Clear();
        foreach (var (cam, inset) in _insets) if (FrameCount - inset.LastUsed > InsetInterval * 60) _staleInsets.Add(cam);
        // Their GPU copies go as other unused render textures do.
        for (int i = 0; i < _staleInsets.Count; i++) _insets.Remove(_staleInsets[i]);
    }

    private void DisposeInsets() => _insets.Clear();
}
