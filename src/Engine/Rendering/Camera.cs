using System.Numerics;

namespace Rotorstrike.Engine;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>
/// Draws the world from its object's pose. Enabled cameras draw every frame in depth order, into
/// the screen or their target texture; <see cref="Render"/> draws once on demand.
/// </summary>
public sealed partial class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public float Depth;
    /// <summary>Viewport in 0..1 of the screen, origin bottom-left.</summary>
    public Rect Viewport = new(0, 0, 1, 1);
    public RenderTexture? TargetTexture;
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask = Layers.AllLayers;
    public bool Orthographic;
    public float OrthographicSize = 5f;

    /// <summary>Pixel size of what this camera draws into.</summary>
    public (int Width, int Height) PixelSize =>
        TargetTexture is { } t ? (t.Width, t.Height)
        : ((int)MathF.Max(1, Game.Screen.Width * Viewport.Width), (int)MathF.Max(1, Game.Screen.Height * Viewport.Height));

    public float Aspect { get { var (w, h) = PixelSize; return (float)w / h; } }

    /// <summary>Times this camera has drawn (every frame while enabled, plus each <see cref="Render"/>).</summary>
    public int RenderCount { get; private set; }

    /// <summary>
    /// Draws this camera once, now (into its target texture), whether enabled or not. Without a
    /// window nothing is drawn, but the draw is still counted.
    /// </summary>
    public void Render()
    {
        CountRender();
        (Game.Renderer as ICameraRenderer)?.RenderCamera(Game, this);
    }

    /// <summary>Counts one draw of this camera (and of its target texture).</summary>
    internal void CountRender()
    {
        RenderCount++;
        if (TargetTexture is { } t) t.RenderCount++;
    }

    /// <summary>Pixel rectangle this camera draws into, origin bottom-left (of the screen, or of its target texture).</summary>
    public Rect PixelRect
    {
        get
        {
            if (TargetTexture is { } t) return new Rect(0, 0, t.Width, t.Height);
            var (w, h) = PixelSize;
            return new Rect(Viewport.X * Game.Screen.Width, Viewport.Y * Game.Screen.Height, w, h);
        }
    }

    /// <summary>World → view space (x right, y up, z forward: left-handed, no mirroring), row-vector convention.</summary>
    public Matrix4x4 WorldToViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>True when the layer is drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World point → pixels from the bottom-left of the camera's target, z = distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        // The camera's own scale plays no part in what it sees.
        Vector3 local = Vector3.Transform(world, WorldToViewMatrix);
        var (w, h) = PixelSize;
        float ox = TargetTexture is null ? Viewport.X * Game.Screen.Width : 0f;
        float oy = TargetTexture is null ? Viewport.Y * Game.Screen.Height : 0f;
        if (Orthographic)
        {
            float halfH = OrthographicSize, halfW = OrthographicSize * w / h;
            return new Vector3(ox + (local.X / halfW * 0.5f + 0.5f) * w, oy + (local.Y / halfH * 0.5f + 0.5f) * h, local.Z);
        }
        float z = local.Z;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (safeZ * tan * ((float)w / h));
        float ny = local.Y / (safeZ * tan);
        return new Vector3(ox + (nx * 0.5f + 0.5f) * w, oy + (ny * 0.5f + 0.5f) * h, z);
    }

    /// <summary>Ray from the camera through a pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (w, h) = PixelSize;
        float ox = TargetTexture is null ? Viewport.X * Game.Screen.Width : 0f;
        float oy = TargetTexture is null ? Viewport.Y * Game.Screen.Height : 0f;
        float nx = ((screen.X - ox) / w) * 2f - 1f;
        float ny = ((screen.Y - oy) / h) * 2f - 1f;
        if (Orthographic)
        {
            Vector3 o = Transform.Position + Transform.TransformDirection(new Vector3(nx * OrthographicSize * w / h, ny * OrthographicSize, 0));
            return new Ray(o, Transform.Forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        Vector3 dir = Transform.TransformDirection(Vector3.Normalize(new Vector3(nx * tan * w / h, ny * tan, 1f)));
        return new Ray(Transform.Position, dir);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Ray r = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(r.Direction, Transform.Forward);
        return r.Origin + r.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }
}

public static class CameraLookup
{
    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? MainCamera(this GameInstance game)
    {
        var tagged = game.FindWithTag("MainCamera");
        if (tagged is not null && tagged.GetComponent<Camera>() is { Enabled: true } c) return c;
        // Asked every frame: searches in place rather than collecting every camera.
        return game.FindActive(static go => go.Tag == "MainCamera" && FirstEnabledCamera(go) is not null) is { } other
            ? FirstEnabledCamera(other) : null;
    }

    private static Camera? FirstEnabledCamera(GameObject go)
    {
        foreach (var comp in go.Components)
            if (comp is Camera { Destroyed: false, Enabled: true } cam) return cam;
        return null;
    }
}
