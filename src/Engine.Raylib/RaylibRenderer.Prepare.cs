using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private int _preparedLoad = -1;
    private GameInstance? _preparedGame;
    private readonly List<UiText> _prepareTexts = new();
    private readonly List<MeshRenderer> _prepareRenderers = new();
    private readonly List<Camera> _prepareCameras = new();
    private readonly List<(Material Material, bool Translucent)> _warmOpaque = new(), _warmTransparent = new();
    /// <summary>Surface kinds already drawn once on each kind of target; the GPU keeps what it compiled for them.</summary>
    private readonly HashSet<int> _warmedSurfaces = new();
    /// <summary>Per kind of target (a bit each): the sky drawn, the UI's plain quads and raylib's own 2D drawing drawn.</summary>
    private int _warmedSky, _warmedFlat;
    private Camera? _warmSky;
    private bool _warmFlat;
    private Mesh? _warmMesh, _warmTranslucentMesh;
    private Rl.RenderTexture2D _warmTarget, _warmInset;
    private Texture2D[]? _warmGeneric;
    private readonly List<Texture> _warmPictures = new();
    private readonly HashSet<int> _warmedPictures = new();

    /// <summary>Side of the scratch target the warm-up draws into (every render texture has its formats).</summary>
    private const int WarmTargetSide = 8;

    /// <summary>
    /// Gets a freshly loaded scene ready for its first frame, so that frame costs about what the
    /// next ones do: uploads its meshes and pictures and those of what it can spawn, rasterises
    /// every text size its canvases can show (hidden panels too), and draws each kind of surface,
    /// the sky and the UI it uses once where nothing shows, so the software GPU compiles their
    /// shader variants now. Runs once per load; the window calls it at the end of the frame in
    /// which a scene was loaded (the frame that paid for the build), the start-up after the
    /// first build. Leaves the pixels of the back buffer as they were.
    /// </summary>
    public void PrepareScene(GameInstance game)
    {
        if (_disposed || !SceneUnprepared(game)) return;
        (_preparedLoad, _preparedGame) = (game.Scenes.LoadCount, game);
        PreloadScene(game);
        PrepareGuiAhead(game.Gui);
        PrepareText(game);
        WarmSurfaces(game);
    }

    /// <summary>Surfaces and pictures drawn where nothing shows so far (tests see that a preparation drew).</summary>
    internal int WarmDraws { get; private set; }

    /// <summary>Forgets which kinds were drawn, so the next preparation draws them all again (tests).</summary>
    internal void ForgetWarmedKinds()
    {
        _warmedSurfaces.Clear();
        _warmedPictures.Clear();
        (_warmedSky, _warmedFlat) = (0, 0);
    }

    /// <summary>False: a scene loaded in a frame is not prepared at its end (benchmarks weigh what preparing saves).</summary>
    public bool PrepareLoadedScenes { get; set; } = true;

    /// <summary>True when the scene loaded last has not been prepared yet.</summary>
    private bool SceneUnprepared(GameInstance game) =>
        game.Scenes.CurrentIndex >= 0 && (game.Scenes.LoadCount != _preparedLoad || !ReferenceEquals(game, _preparedGame));

    /// <summary>What a preparation walks: the scene's roots, then each template it can spawn that is still there.</summary>
    private static IEnumerable<GameObject> SceneTrees(GameInstance game)
    {
        foreach (var root in game.RootObjects) yield return root;
        var templates = game.Scenes.Templates;
        for (int i = 0; i < templates.Count; i++)
            if (!templates[i].Removed) yield return templates[i];
    }

    /// <summary>The GUI skin's styles: label, button and box, then its own.</summary>
    private static IEnumerable<GuiStyle> SkinStyles(GuiSkin skin)
    {
        yield return skin.Label;
        yield return skin.Button;
        yield return skin.Box;
        foreach (var style in skin.CustomStyles) yield return style;
    }

    /// <summary>What the GUI said it will draw later: ready now, at the end of a frame, where a wait costs nothing the swap would not.</summary>
    private void PrepareGuiAhead(ImmediateGui gui)
    {
        var sizes = gui.FontSizesAhead;
        var pictures = gui.PicturesAhead;
        if (sizes.Count == 0 && pictures.Count == 0) return;
        for (int i = 0; i < sizes.Count; i++)
        {
            _text.Prepare(sizes[i]);
            // What GUI code will say is not known yet: its punctuation beyond ASCII is made with the size.
            _text.MeasureWidth(GuiPunctuation, sizes[i]);
        }
        for (int i = 0; i < pictures.Count; i++) PreloadPicture(pictures[i]);
        gui.ClearAhead();
    }

    /// <summary>The characters beyond ASCII that GUI texts use (separators, arrows, signs, units).</summary>
    private const string GuiPunctuation = "·…→×±−°²€";

    // ---- text ----

    /// <summary>
    /// Every canvas text of the scene and its templates, shown or not, at the pixel size it takes
    /// on its canvas now; and the GUI skin's sizes. A size a text takes only later (a canvas on a
    /// resized window, an animated scale) is still rasterised when first drawn.
    /// </summary>
    private void PrepareText(GameInstance game)
    {
        foreach (var tree in SceneTrees(game)) PrepareTextIn(game, tree);
        _prepareTexts.Clear();
        _text.Prepare(DefaultGuiFontSize);
        foreach (var style in SkinStyles(game.Gui.Skin)) _text.Prepare(style.FontSize);
    }

    private void PrepareTextIn(GameInstance game, GameObject root)
    {
        root.GetComponentsInChildren(_prepareTexts, includeInactive: true);
        foreach (var text in _prepareTexts)
        {
            if (TextPixels(game, text) is not int pixels) continue;
            _text.Prepare(pixels);
            // Characters beyond ASCII in what it says now (a '·', a '€') join the atlas as well.
            if (!string.IsNullOrEmpty(text.Text)) _text.MeasureWidth(text.Text, pixels);
        }
    }

    /// <summary>The pixel size a canvas text is rasterised at (as <c>DrawText</c> works it out), or null outside a canvas.</summary>
    private static int? TextPixels(GameInstance game, UiText text)
    {
        // The topmost enabled canvas lays the text out; scales between it and the text add up.
        Canvas? canvas = null;
        float scaleY = 1f, below = 1f;
        for (var t = text.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) { canvas = c; scaleY = below; }
            below *= MathF.Abs(t.LocalScale.Y);
        }
        if (canvas is null) return null;
        float w, h;
        if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay || canvas.Camera is null) (w, h) = (game.Screen.Width, game.Screen.Height);
        else { var px = canvas.Camera.PixelRect; (w, h) = (px.Width, px.Height); }
        float sy = UiSystem.ScaleFor(canvas, w, h) * scaleY;
        if (sy < 1e-6f) return null;
        return TextRasterPixels(text.FontSize * sy, text.FontSize, canvas.RenderMode == CanvasRenderMode.Camera && canvas.Camera?.TargetTexture is not null);
    }

    // ---- shader variants ----

    /// <summary>
    /// Draws each kind of surface the scene and its templates hold (plain, textured by the way
    /// their texture samples, blended for vertex alpha, transparent), the sky when a camera clears
    /// to it, and the UI's quads (the atlas, pictures with textures of their own), on the screen
    /// and on a render texture, where no pixel shows: on the screen inside an empty scissor box,
    /// on the texture a scratch target. Kinds drawn for an earlier scene are skipped: the GPU
    /// keeps what it compiled for as long as the renderer's programs live.
    /// </summary>
    private void WarmSurfaces(GameInstance game)
    {
        EnsureWarmResources();
        var recorder = Recorder;
        Recorder = null;
        int calls = _drawCalls;
        long triangles = _triangles;
        int screenW = R.GetRenderWidth(), screenH = R.GetRenderHeight();
        Camera? skyCamera = SkyCamera(game, out bool drawsToTextures);

        if (CollectWarmKinds(game, OnScreen, skyCamera))
        {
            // The back buffer may hold the frame about to be shown: nothing is let through.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 0, 0);
            WarmPass(game, OnScreen, screenW, screenH);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        // Render textures (insets, display pages) have formats of their own: only scenes that draw into one warm them.
        if (drawsToTextures && CollectWarmKinds(game, OnTexture, skyCamera))
        {
            R.BeginTextureMode(_warmTarget);
            WarmPass(game, OnTexture, WarmTargetSide, WarmTargetSide);
            R.EndTextureMode();
            Rlgl.Viewport(0, 0, screenW, screenH);
        }

        (_drawCalls, _triangles) = (calls, triangles);
        Recorder = recorder;
        _warmOpaque.Clear();
        _warmTransparent.Clear();
        _warmPictures.Clear();
        _warmSky = null;
    }

    private const int OnScreen = 0, OnTexture = 1;

    /// <summary>The kinds not yet drawn on that kind of target; false when there are none.</summary>
    private bool CollectWarmKinds(GameInstance game, int target, Camera? skyCamera)
    {
        _warmOpaque.Clear();
        _warmTransparent.Clear();
        _warmPictures.Clear();
        _warmFlat = (_warmedFlat & (1 << target)) == 0;
        _warmedFlat |= 1 << target;
        _warmSky = skyCamera is not null && (_warmedSky & (1 << target)) == 0 ? skyCamera : null;
        if (_warmSky is not null) _warmedSky |= 1 << target;
        if (_warmFlat)
            foreach (var generic in _warmGeneric!) AddPicture(generic, target);
        foreach (var tree in SceneTrees(game)) CollectSurfaces(tree, target);
        _prepareRenderers.Clear();
        _preloadImages.Clear();
        return _warmOpaque.Count + _warmTransparent.Count + _warmPictures.Count > 0 || _warmSky is not null || _warmFlat;
    }

    private void CollectSurfaces(GameObject root, int target)
    {
        root.GetComponentsInChildren(_prepareRenderers, includeInactive: true);
        foreach (var r in _prepareRenderers)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material) continue;
            bool translucent = !material.Transparent && material.Texture is null && _gpu.Mesh(mesh).Translucent;
            int kind = SurfaceKind(material, translucent) * 2 + target;
            if (_warmedSurfaces.Add(kind)) (material.Transparent ? _warmTransparent : _warmOpaque).Add((material, translucent));
        }
        // Pictures the atlas does not take (render textures, large ones) are drawn from their own texture.
        root.GetComponentsInChildren(_preloadImages, includeInactive: true);
        foreach (var image in _preloadImages)
            if ((image.Sprite?.Texture ?? image.Texture) is { } picture && !Batch.Atlas.Holds(picture)) AddPicture(picture, target);
    }

    private void AddPicture(Texture picture, int target)
    {
        if (_warmedPictures.Add(SamplerKind(picture) * 2 + target)) _warmPictures.Add(picture);
    }

    /// <summary>What the GPU compiles a surface's drawing for: program, blending and depth writes, and its texture's sampling.</summary>
    private static int SurfaceKind(Material material, bool translucent) =>
        (material.Texture is { } t ? SamplerKind(t) + 1 : 0) * 4 + (material.Transparent ? 2 : 0) + (translucent ? 1 : 0);

    /// <summary>
    /// How a texture is sampled, as far as the software GPU compiles for it: a render texture
    /// clamps and a picture repeats at its edges, the filter, and whether each side is a power of two.
    /// </summary>
    private static int SamplerKind(Texture t) =>
        (t is RenderTexture ? 1 : 0) | (t.FilterMode == FilterMode.Point ? 2 : 0)
        | (System.Numerics.BitOperations.IsPow2(t.Width) ? 4 : 0) | (System.Numerics.BitOperations.IsPow2(t.Height) ? 8 : 0);

    /// <summary>A camera that clears to the sky, if any; and whether any camera draws into a texture (its own, or an inset's).</summary>
    private Camera? SkyCamera(GameInstance game, out bool drawsToTextures)
    {
        Camera? found = null;
        drawsToTextures = false;
        foreach (var root in game.RootObjects)
        {
            root.GetComponentsInChildren(_prepareCameras, includeInactive: true);
            foreach (var cam in _prepareCameras)
            {
                if (cam.ClearFlags == CameraClearFlags.Skybox) found ??= cam;
                var v = cam.Viewport;
                drawsToTextures |= cam.TargetTexture is not null || v.Width * v.Height <= InsetMaxArea;
            }
        }
        _prepareCameras.Clear();
        return found;
    }

    private void EnsureWarmResources()
    {
        _warmMesh ??= Meshes.Box(new Vector3(0.1f), Color.White);
        _warmTranslucentMesh ??= Meshes.Box(new Vector3(0.1f), new Color(1f, 1f, 1f, 0.5f));
        _gpu.Mesh(_warmMesh);
        _gpu.Mesh(_warmTranslucentMesh);
        // The GUI draws pictures of any size from their own textures (the atlas takes them a frame later).
        _warmGeneric ??= [new Texture2D(2, 2), new Texture2D(2, 2) { FilterMode = FilterMode.Point }, new Texture2D(3, 3), new Texture2D(3, 3) { FilterMode = FilterMode.Point }];
        if (_warmTarget.Id == 0) _warmTarget = R.LoadRenderTexture(WarmTargetSide, WarmTargetSide);
        if (_warmInset.Id == 0)
        {
            // An inset's picture, laid onto the screen: an odd size, filtered, clamped.
            _warmInset = R.LoadRenderTexture(WarmTargetSide - 1, WarmTargetSide - 3);
            R.SetTextureFilter(_warmInset.Texture, Rl.TextureFilter.Bilinear);
            R.SetTextureWrap(_warmInset.Texture, Rl.TextureWrap.Clamp);
        }
    }

    private void WarmPass(GameInstance game, int target, int width, int height)
    {
        var skyCamera = _warmSky;
        Rlgl.Viewport(0, 0, width, height);
        R.BeginMode3D(new Rl.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective));
        var projection = Matrix4x4.Transpose(Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, (float)width / height, 0.1f, 100f));
        var modelView = Matrix4x4.Transpose(FlipZ);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        _viewProjection = projection * modelView;
        var s = game.RenderSettings;
        (_toLight, _lightColor, _ambient, _viewPos) = (Vector3.UnitY, Vector3.One, new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B), Vector3.Zero);
        (_fogColor, _fogRange) = (new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, 1f), new Vector3(s.FogStart, s.FogEnd, s.Fog ? 1f : 0f));
        var world = Matrix4x4.CreateTranslation(0f, 0f, 2f);
        var plain = _gpu.Mesh(_warmMesh!);
        var translucent = _gpu.Mesh(_warmTranslucentMesh!);

        Rlgl.SetCullFace(CullGlFront);
        foreach (var (material, vertexAlpha) in _warmOpaque) DrawSurface(material, vertexAlpha ? translucent : plain, world, opaque: true);
        EndSurfaces();
        WarmDraws += _warmOpaque.Count + _warmTransparent.Count + _warmPictures.Count + (skyCamera is null ? 0 : 1);
        if (skyCamera is not null) DrawSky(skyCamera, s);
        if (_warmTransparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var (material, _) in _warmTransparent) DrawSurface(material, plain, world, opaque: false);
            EndSurfaces();
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(CullGlBack);
        R.EndMode3D();
        Rlgl.Viewport(0, 0, width, height);

        var at = Matrix3x2.Identity;
        var white = new Rl.Color(255, 255, 255, 255);
        foreach (var picture in _warmPictures)
        {
            var gpu = _gpu.Texture(picture);
            Batch.Quad(gpu.Id, new Vector2(gpu.Width, gpu.Height), picture.FilterMode == FilterMode.Point, at, Vector2.Zero, Vector2.One,
                new Vector2(0, 1), new Vector2(1, 0), white);
        }
        if (_warmFlat)
        {
            // The UI batch's plain quads and glyphs from the atlas.
            Batch.Solid(at, Vector2.Zero, Vector2.One, new Rl.Color(255, 255, 255, 128));
            _text.Draw("A", at, new Vector2(32f, 32f), DefaultGuiFontSize, TextAnchor.UpperLeft, false, white);
        }
        Batch.Flush();
        if (_warmFlat && target == OnScreen)
        {
            // raylib's own 2D drawing: the inset pictures laid down, the sky gradient of a scene without a screen camera.
            R.DrawTexturePro(_warmInset.Texture, new Rl.Rectangle(0, 0, 1, -1), new Rl.Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, white);
            R.DrawRectangleGradientV(0, 0, 1, 1, new Rl.Color(0, 0, 0, 255), white);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void DisposePrepare()
    {
        if (_warmTarget.Id != 0) R.UnloadRenderTexture(_warmTarget);
        if (_warmInset.Id != 0) R.UnloadRenderTexture(_warmInset);
        (_warmTarget, _warmInset) = (default, default);
    }
}

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Runs, without a window, the managed code every first frame runs and the ahead-of-time
    /// compiled build cannot hold (collections over the engine's structs: laid-out UI nodes,
    /// canvases, GUI commands, the sorted transparent draws, the window's touches, a store
    /// batch's journal, the file store's change queue): a small throwaway game lays out a canvas and records a GUI pass, and the
    /// renderer's own lists are filled and sorted once.
    /// Safe on any thread while another game runs: it shares nothing with it. The start-up runs it
    /// beside the first scene's build, so that the JIT is done before the first frame.
    /// </summary>
    public static void WarmUpCode()
    {
        using var game = new GameInstance(new GameOptions { Log = new Log(), ScreenWidth = 320, ScreenHeight = 200 });
        game.Scenes.Add("code warm-up", static g =>
        {
            g.CreateObject("Camera").AddComponent<Camera>();
            var box = g.CreateObject("Box");
            var r = box.AddComponent<MeshRenderer>();
            (r.Mesh, r.Material) = (Meshes.Box(Vector3.One, Color.White), new Material(Color.White) { Transparent = true });
            var canvas = g.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var image = g.CreateObject("Image", canvas.Transform);
            image.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 40f);
            image.AddComponent<UiImage>();
            image.AddComponent<UiButton>();
            var text = g.CreateObject("Text", canvas.Transform);
            text.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 40f);
            text.AddComponent<UiText>().Text = "0123";
            var slider = g.CreateObject("Slider", canvas.Transform);
            slider.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 10f);
            slider.AddComponent<UiSlider>();
            g.CreateObject("Gui").AddComponent<WarmUpGui>();
        });
        game.LoadSceneNow("code warm-up");
        for (int i = 0; i < 2; i++)
        {
            game.RunFrame(1.0 / 60.0);
            game.Ui.Layout();
        }
        var list = new RenderList();
        list.Collect(game);
        var transparent = new List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)>();
        foreach (var renderer in list.Renderers)
            for (int i = 0; i < 40; i++) transparent.Add(((i * 7) % 40, renderer, Matrix4x4.Identity)); // past 16 a sort partitions, past 3 it inserts
        transparent.Sort(FarthestFirst);
        foreach (var _ in transparent) { }
        float nearest = 0f;
        for (int i = 0; i < transparent.Count; i++) nearest += transparent[i].Distance;
        transparent.Clear();
        WarmUpFrameLists(game, nearest);
        // The window's touch lists, as its first frame of input fills them.
        var touches = new List<(int Id, Vector2 Position)> { (1, Vector2.One) };
        var lastTouches = new List<(int Id, Vector2 Position)>();
        lastTouches.Clear();
        lastTouches.AddRange(touches);
        foreach (var _ in lastTouches) { }
        // A store's first batch (a mission's end, a purchase) keeps a journal to undo.
        var store = new MemoryStore();
        store.Batch(() => store.SetInt("warm-up", 1));
        FileStore.WarmUpQueue();
    }

    /// <summary>
    /// What a frame through the window reads and keeps over the engine's structs beyond the game's
    /// own update: the canvases and nodes laid out, the GUI's commands, the world pass's batch
    /// lookup, instance transforms as spans, viewports, the comparisons and path splits of a
    /// mission's first frame, a store batch's journal. Each is a generic over a value type the
    /// ahead-of-time image lacks, compiled on first use.
    /// </summary>
    private static void WarmUpFrameLists(GameInstance game, float seed)
    {
        var ui = game.Ui;
        var canvases = ui.Canvases;
        var nodes = ui.Nodes;
        int seen = 0;
        for (int c = 0; c < canvases.Count; c++)
            for (int i = canvases[c].Start; i < canvases[c].Start + canvases[c].Count && i < nodes.Count; i++) seen += nodes[i].Object is null ? 0 : 1;
        var gui = game.Gui.DrawList;
        for (int i = 0; i < gui.Count; i++) seen += gui[i].Texture is null ? 0 : 1;
        var chains = new Dictionary<BatchKey, int>();
        for (int i = 0; i < 24; i++) // past the first few, the lookup grows
        {
            var key = new BatchKey(new GpuResources.GpuMesh(), i % 2 == 0, i % 3 == 0);
            if (chains.TryGetValue(key, out int chain)) seen += chain;
            else chains.Add(key, i);
            if (chains.TryGetValue(key, out chain)) seen += chain; // a copy of a mesh seen before compares keys
        }
        chains.Clear();
        var transforms = new Matrix4x4[4];
        ReadOnlySpan<Matrix4x4> span = transforms.AsSpan(0, seen % 4);
        Span<Matrix4x4> writable = transforms;
        seen += span.Length + writable.Length;
        var viewport = (X: seen, Y: 0, Width: 1, Height: 1);
        seen += viewport.Width;
        if (EqualityComparer<float>.Default.Equals(seed, seen)) seen++;
        foreach (var part in "warm-up/path".AsSpan().Split('/')) seen += part.End.Value;
        // A store batch's journal of replaced values, as a mission's end reads it back.
        var journal = new List<(string Key, bool Had, int Old)> { ("warm-up", true, seen) };
        foreach (var entry in journal) seen += entry.Old;
        for (int i = 0; i < journal.Count; i++) seen += journal[i].Key.Length;
        GC.KeepAlive(seen);
    }
}
