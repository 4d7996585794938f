using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    private SurfaceProgram _surface = null!, _texturedSurface = null!;
    private Rl.Shader _sky;
    private Rl.Material _skyMaterial, _plainMaterial;
    private int _locSkyTop, _locSkyHorizon, _locSkyFog;
    private SurfaceProgram? _bound;
    private uint _boundTexture;
    private bool _blendOff;
    private Matrix4x4 _viewProjection;
    // Per-pass uniforms, set on whichever surface program a pass binds.
    private Vector3 _toLight, _lightColor, _ambient, _viewPos, _fogRange;
    private Vector4 _fogColor;
    private readonly Mesh _skyDome = SkyDome();
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> _transparent = new();
    private Rl.Texture2D _white;

    /// <summary>Meshes drawn and culled in the last camera pass (tests and benchmarks).</summary>
    public int LastDrawnMeshes { get; private set; }
    public int LastCulledMeshes { get; private set; }

    /// <summary>
    /// Draws every mesh with raylib's default material (colour and texture, no light or fog):
    /// benchmarks weigh the surface shader against it. Not for play: the picture changes.
    /// </summary>
    public bool PlainMaterial { get; set; }

    private static readonly Comparison<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> FarthestFirst =
        static (a, b) => b.Distance.CompareTo(a.Distance);

    // World view: x right, y up, z forward. GL eye space looks down −z, so the view flips z once.
    // The flip leaves screen x and y alone, so our front faces stay clockwise on the screen, where
    // GL's are counter-clockwise: the world pass culls GL's "front" faces instead of its back ones.
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);
    private const int CullGlFront = 0, CullGlBack = 1;
    /// <summary>Meshes narrower than this on the screen are skipped.</summary>
    private const float MinScreenPixels = 1f;

    private void InitWorld()
    {
        _surface = new SurfaceProgram(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        _texturedSurface = new SurfaceProgram(Shaders.TexturedSurfaceVertex, Shaders.TexturedSurfaceFragment);
        _sky = R.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (_sky.Id == 0 || _sky.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the sky shader did not compile on this GPU driver");
        _locSkyTop = R.GetShaderLocation(_sky, "skyTop");
        _locSkyHorizon = R.GetShaderLocation(_sky, "skyHorizon");
        _locSkyFog = R.GetShaderLocation(_sky, "skyFog");
        _skyMaterial = R.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _plainMaterial = R.LoadMaterialDefault();
        _white = _plainMaterial.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture;
        InitBatches();
    }

    private void DisposeWorld()
    {
        _plainMaterial.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _white;
        R.UnloadMaterial(_plainMaterial);
        R.UnloadMaterial(_skyMaterial);
        DisposeBatches();
        _surface.Dispose();
        _texturedSurface.Dispose();
    }

    /// <summary>Draws one camera: clear, opaque meshes, sky, transparent meshes far to near, its canvases.</summary>
    private void DrawCamera(GameInstance game, Camera cam)
    {
        var target = cam.TargetTexture;
        int screenW = R.GetRenderWidth(), screenH = R.GetRenderHeight();
        var (vx, vy, vw, vh) = Viewport(cam);
        if (target is not null)
        {
            var (framebuffer, ox, oy) = _gpu.Target(target, DrawsWorld(cam));
            R.BeginTextureMode(framebuffer);
            DrawWorld(game, cam, vx + ox, vy + oy, vw, vh, target.Width, target.Height, ox, oy);
        }
        else if (IsInset(cam, vw, vh, screenW, screenH)) DrawInset(game, cam, vx, vy, vw, vh, screenH);
        else DrawWorld(game, cam, vx, vy, vw, vh, screenW, screenH);

        var canvases = game.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Canvas.RenderMode == CanvasRenderMode.Camera && c.Canvas.Camera == cam) DrawCanvas(game.Ui, c);
        }
        if (target is not null) R.EndTextureMode();
    }

    /// <summary>A camera that sees no layer and no sky (a display page that draws only its canvas) has no world pass.</summary>
    private static bool DrawsWorld(Camera cam) => cam.CullingMask != 0 || cam.ClearFlags == CameraClearFlags.Skybox;

    /// <summary>The camera's viewport in whole pixels, at least one wide and high.</summary>
    private static (int X, int Y, int Width, int Height) Viewport(Camera cam)
    {
        Rect px = cam.PixelRect;
        return ((int)MathF.Round(px.X), (int)MathF.Round(px.Y), Math.Max(1, (int)MathF.Round(px.Width)), Math.Max(1, (int)MathF.Round(px.Height)));
    }

    /// <summary>
    /// Clear, then the world as <paramref name="cam"/> sees it, into the given viewport of the bound
    /// target; then the viewport is the target's whole area (<paramref name="fullW"/> × <paramref name="fullH"/>
    /// from <paramref name="originX"/>, <paramref name="originY"/>), where its canvases draw.
    /// </summary>
    private void DrawWorld(GameInstance game, Camera cam, int vx, int vy, int vw, int vh, int fullW, int fullH, int originX = 0, int originY = 0)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Clear(cam, game.RenderSettings, vx, vy, vw, vh);
        if (!DrawsWorld(cam))
        {
            LastDrawnMeshes = LastCulledMeshes = 0;
            Rlgl.Viewport(originX, originY, fullW, fullH);
            return;
        }

        R.BeginMode3D(new Rl.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, Rl.CameraProjection.Perspective));
        var projection = Projection(cam, (float)vw / vh);
        var modelView = Matrix4x4.Transpose(cam.WorldToViewMatrix * FlipZ);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        _viewProjection = projection * modelView;
        Recorder?.BeginPass(vx, vy, vw, vh, projection, modelView);
        SetFrameUniforms(cam, game.RenderSettings);
        Rlgl.SetCullFace(CullGlFront);
        DrawMeshes(cam, vw, vh, cam.ClearFlags == CameraClearFlags.Skybox ? game.RenderSettings : null);
        Rlgl.SetCullFace(CullGlBack);
        R.EndMode3D();
        Rlgl.Viewport(originX, originY, fullW, fullH);
    }

    private static void Clear(Camera cam, RenderSettings settings, int x, int y, int w, int h)
    {
        if (cam.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var c = Quads.ToNative(cam.ClearFlags == CameraClearFlags.Skybox ? settings.SkyHorizon : cam.BackgroundColor);
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // A depth-only clear is a full clear with the colour channels masked off.
        if (cam.ClearFlags == CameraClearFlags.DepthOnly) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (cam.ClearFlags == CameraClearFlags.DepthOnly) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    /// <summary>GL projection (column-vector convention, as raylib takes it).</summary>
    private static Matrix4x4 Projection(Camera cam, float aspect)
    {
        float n = MathF.Max(cam.NearClip, 1e-4f), f = MathF.Max(cam.FarClip, n + 1e-3f);
        if (cam.Orthographic)
        {
            float hh = MathF.Max(cam.OrthographicSize, 1e-4f), hw = hh * aspect;
            return new Matrix4x4(1f / hw, 0, 0, 0, 0, 1f / hh, 0, 0, 0, 0, -2f / (f - n), -(f + n) / (f - n), 0, 0, 0, 1);
        }
        float t = 1f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(t / aspect, 0, 0, 0, 0, t, 0, 0, 0, 0, (f + n) / (n - f), 2f * f * n / (n - f), 0, 0, -1, 0);
    }

    private void DrawSky(Camera cam, RenderSettings s)
    {
        var top = new Vector3(s.SkyTop.R, s.SkyTop.G, s.SkyTop.B);
        var horizon = new Vector3(s.SkyHorizon.R, s.SkyHorizon.G, s.SkyHorizon.B);
        var fog = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.Fog ? 1f : 0f);
        R.SetShaderValue(_sky, _locSkyTop, top, Rl.ShaderUniformDataType.Vec3);
        R.SetShaderValue(_sky, _locSkyHorizon, horizon, Rl.ShaderUniformDataType.Vec3);
        R.SetShaderValue(_sky, _locSkyFog, fog, Rl.ShaderUniformDataType.Vec4);
        // A dome around the eye after the opaque meshes; its shader pins it to the far plane, so the
        // depth test shades only uncovered pixels. It writes no depth: transparent meshes blend over it.
        float radius = (cam.NearClip + cam.FarClip) * 0.5f;
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(cam.Transform.Position);
        var g = _gpu.Mesh(_skyDome);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var transform = Matrix4x4.Transpose(model);
        R.DrawMesh(g.Mesh, _skyMaterial, transform);
        // Seen from a replay with another shader, the dome lies where this one pins it: at the far plane.
        var pinned = Matrix4x4.CreateScale(cam.FarClip * 0.999f) * Matrix4x4.CreateTranslation(cam.Transform.Position);
        CountDraw(g.Mesh, Matrix4x4.Transpose(pinned), twoSided: true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullGlFront);
    }

    private void SetFrameUniforms(Camera cam, RenderSettings s)
    {
        var light = _list.Light;
        _toLight = light is null ? Vector3.UnitY : -light.Transform.Forward;
        _lightColor = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        _ambient = new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B);
        _viewPos = cam.Transform.Position;
        _fogColor = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, 1f);
        _fogRange = new Vector3(s.FogStart, s.FogEnd, s.Fog ? 1f : 0f);
    }

    private void DrawMeshes(Camera cam, int width, int height, RenderSettings? sky)
    {
        var view = cam.WorldToViewMatrix;
        var eye = cam.Transform.Position;
        float aspect = (float)width / height;
        float tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad), tanX = tanY * aspect;
        // Bounding spheres that cover less than a pixel across are too far to see.
        float minRadiusPerDepth = MinScreenPixels * tanY / height;
        float kx = 1f / MathF.Sqrt(1 + tanX * tanX), ky = 1f / MathF.Sqrt(1 + tanY * tanY);
        int drawn = 0, culled = 0;
        _transparent.Clear();
        BeginOpaque();
        var renderers = _list.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.DrawsLayer(r.GameObject.Layer) || r.Material is null) continue;
            var g = _gpu.Mesh(r.Mesh!);
            if (g.Empty) continue;
            var world = r.Transform.LocalToWorldMatrix;
            Vector3 centre = Vector3.Transform(g.Centre, world);
            float radius = g.Radius * MaxScale(world);
            Vector3 p = Vector3.Transform(centre, view);
            bool outside = cam.Orthographic
                ? MathF.Abs(p.X) > cam.OrthographicSize * aspect + radius || MathF.Abs(p.Y) > cam.OrthographicSize + radius
                : (MathF.Abs(p.X) - p.Z * tanX) * kx > radius || (MathF.Abs(p.Y) - p.Z * tanY) * ky > radius;
            if (outside || p.Z + radius < cam.NearClip || p.Z - radius > cam.FarClip
                || (!cam.Orthographic && radius < p.Z * minRadiusPerDepth)) { culled++; continue; }
            if (r.Material.Transparent) { _transparent.Add((Vector3.DistanceSquared(centre, eye), r, world)); continue; }
            AddOpaque(r, g, world);
            drawn++;
        }
        DrawOpaque();
        EndSurfaces();
        if (sky is not null) DrawSky(cam, sky);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarthestFirst);
            Rlgl.DisableDepthMask();
            DrawTransparent();
            EndSurfaces();
            Rlgl.EnableDepthMask();
            drawn += _transparent.Count;
        }
        LastDrawnMeshes = drawn;
        LastCulledMeshes = culled;
    }

    /// <summary>
    /// A finely ringed sphere above the horizon and one ring below it; the sky shows a single
    /// colour below the horizon, so a fan from that ring to the bottom pole draws the same picture
    /// as the sphere's lower rings with a fortieth of their triangles.
    /// </summary>
    private static Mesh SkyDome()
    {
        const int segments = 32, rings = 40, lowest = rings / 2 - 1;
        var dome = Meshes.Sphere(1f, Color.White, segments, rings);
        int stride = segments + 1;
        var kept = new List<int>(dome.Triangles.Length / 2);
        var t = dome.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            if (Math.Min(t[i], Math.Min(t[i + 1], t[i + 2])) >= lowest * stride) kept.AddRange([t[i], t[i + 1], t[i + 2]]);
        // Ring 0 is the bottom pole (every one of its vertices sits there).
        for (int s = 0; s < segments; s++) kept.AddRange([0, lowest * stride + s, lowest * stride + s + 1]);
        dome.Triangles = kept.ToArray();
        dome.Name = "Sky dome";
        return dome;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private void DrawSurface(Material material, GpuResources.GpuMesh g, in Matrix4x4 world, bool opaque)
    {
        var color = material.Color;
        if (opaque) color = color with { A = 1f };
        var transform = Matrix4x4.Transpose(world);
        CountDraw(g.Mesh, transform);
        if (PlainMaterial)
        {
            ref var map = ref _plainMaterial.Maps[(int)Rl.MaterialMapIndex.Albedo];
            map.Color = Quads.ToNative(color);
            map.Texture = material.Texture is { } t ? _gpu.Texture(t) : _white;
            R.DrawMesh(g.Mesh, _plainMaterial, transform);
            return;
        }

        var program = _surface;
        uint texture = 0;
        if (material.Texture is { } tex)
        {
            program = _texturedSurface;
            texture = _gpu.Texture(tex).Id;
        }
        Use(program, texture);
        // Blending an opaque fragment over what lies below changes nothing but costs a read of the
        // target per fragment; only surfaces that may hold alpha below 1 keep it.
        SetBlend(!opaque || texture != 0 || g.Translucent);
        var normal = Matrix4x4.Identity;
        if (material.Lit && Matrix4x4.Invert(world, out var inverse)) normal = inverse;
        program.Draw(g.Mesh, _viewProjection * transform, transform, normal, material.Lit, material.UseVertexColors, Diffuse(color));
    }

    /// <summary>Binds a surface program (setting the pass's uniforms on a switch) and a texture, each only when it changes.</summary>
    private void Use(SurfaceProgram program, uint texture)
    {
        if (program != _bound)
        {
            if (_bound is not null) SurfaceProgram.End();
            program.Begin(_toLight, _lightColor, _ambient, _viewPos, _fogColor, _fogRange);
            _bound = program;
            _boundTexture = 0;
        }
        if (texture != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            _boundTexture = texture;
        }
    }

    private void SetBlend(bool blend)
    {
        if (blend != _blendOff) return;
        if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        _blendOff = !blend;
    }

    // Through bytes, as raylib's own material colour goes: the same shade as its draw path gives.
    private static Vector4 Diffuse(Color color)
    {
        var c = Quads.ToNative(color);
        return new Vector4(c.R, c.G, c.B, c.A) / 255f;
    }

    /// <summary>Leaves GL as raylib's own drawing expects it: its shader, no vertex array or texture, blending on.</summary>
    private void EndSurfaces()
    {
        if (_bound is null) return;
        if (_boundTexture != 0) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); _boundTexture = 0; }
        if (_blendOff) { Rlgl.EnableColorBlend(); _blendOff = false; }
        SurfaceProgram.End();
        _bound = null;
    }
}
