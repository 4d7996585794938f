using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private int _preloadedLoad = -1;
    private GameInstance? _preloadedGame; // a load count tells scenes apart only within one game
    private readonly List<MeshRenderer> _preloadRenderers = new();
    private readonly List<UiImage> _preloadImages = new();

    /// <summary>
    /// On the first frame of a scene, uploads every mesh and picture the scene holds, shown or
    /// not yet shown (inactive models, hidden panels), and those of every template it can spawn
    /// (shots, flashes, wrecks, the fighters of later waves), so none waits for its first appearance.
    /// </summary>
    private void PreloadScene(GameInstance game)
    {
        if (game.Scenes.LoadCount == _preloadedLoad && ReferenceEquals(game, _preloadedGame)) return;
        (_preloadedLoad, _preloadedGame) = (game.Scenes.LoadCount, game);
        // Kept while the scene is loaded, drawn yet or not.
        _gpu.BeginKeeping();
        try
        {
            foreach (var tree in SceneTrees(game)) PreloadTree(tree);
            // The GUI skin's backgrounds, drawn by every button and box.
            foreach (var style in SkinStyles(game.Gui.Skin)) PreloadStyle(style);
        }
        finally
        {
            _gpu.EndKeeping();
        }
        _preloadRenderers.Clear();
        _preloadImages.Clear();
    }

    private void PreloadStyle(GuiStyle style)
    {
        if (style.Background is { } background) PreloadPicture(background);
        if (style.ActiveBackground is { } active) PreloadPicture(active);
    }

    private void PreloadTree(GameObject root)
    {
        root.GetComponentsInChildren(_preloadRenderers, includeInactive: true);
        foreach (var r in _preloadRenderers)
        {
            if (r.Mesh is { } mesh) _gpu.Mesh(mesh);
            if (r.Material?.Texture is { } tex) _gpu.Texture(tex);
        }
        root.GetComponentsInChildren(_preloadImages, includeInactive: true);
        foreach (var image in _preloadImages)
            if ((image.Sprite?.Texture ?? image.Texture) is { } picture) PreloadPicture(picture);
    }

    /// <summary>
    /// A UI picture's copy in the UI atlas (copied in the middle of a frame, once the frame has
    /// drawn from that atlas page, it would make the frame wait for the rasteriser), or its own
    /// texture where the atlas does not take it — never both: a copy nobody draws is memory lost.
    /// </summary>
    private void PreloadPicture(Texture picture)
    {
        if (Batch.Batched && Batch.Atlas.TryPicture(picture, out _, atEndOfFrame: true)) return;
        _gpu.Texture(picture);
    }
}

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Draws small scenes of its own into the back buffer, without presenting them, for as long as
    /// <paramref name="keepGoing"/> says (the first scene is still being built): a lit mesh under
    /// fog and sky, a canvas with a picture and text, a transparent, an unlit and a textured mesh,
    /// a small inset camera, a camera into a texture, an immediate-mode label. A software GPU
    /// compiles each combination of shader and state on its first draw; done while the main
    /// thread would only wait, those milliseconds leave the first frame. The next frame clears
    /// what this drew, and the UI atlas is left empty (one blank page): how far the warm-up got,
    /// which depends on the machine, must not move where the scene's glyphs and pictures go.
    /// Meant for the start-up, before a scene draws: entries the atlas held are added again as
    /// they are drawn. Returns the stages drawn.
    /// </summary>
    public int WarmUp(int width, int height, Func<bool> keepGoing)
    {
        // What scene preparations draw with is made and uploaded first, whatever else has time.
        EnsureWarmResources();
        int drawn = 0;
        try
        {
            if (!keepGoing()) return 0;
            using var game = new GameInstance(new GameOptions { Log = new Log(), ScreenWidth = width, ScreenHeight = height });
            WarmUpStages? stages = null;
            game.Scenes.Add("renderer warm-up", g => stages = BuildWarmUp(g));
            game.LoadSceneNow("renderer warm-up");
            game.Renderer = this;
            try
            {
                foreach (var stage in stages!.Order)
                {
                    if (!keepGoing()) break;
                    foreach (var go in stages.All) go.SetActive(Array.IndexOf(stage, go) >= 0);
                    R.BeginDrawing();
                    game.RunFrame(1.0 / 60.0);
                    Rlgl.DrawRenderBatchActive();
                    drawn++;
                }
                R.ClearBackground(new Rl.Color(0, 0, 0, 255));
                Rlgl.DrawRenderBatchActive();
            }
            finally
            {
                game.Renderer = null;
            }
            return drawn;
        }
        finally
        {
            _text.StartOver();
        }
    }

    /// <summary>The warm-up's objects, and which of them each stage shows, most useful first.</summary>
    private sealed record WarmUpStages(GameObject[] All, GameObject[][] Order);

    private static WarmUpStages BuildWarmUp(GameInstance game)
    {
        game.RenderSettings.Fog = true;
        game.CreateObject("Sun").AddComponent<Light>();
        var eye = game.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 2f, -8f);
        eye.AddComponent<Camera>();
        var inset = game.CreateObject("Inset");
        inset.Transform.Position = new Vector3(0f, 2f, -8f);
        var insetCamera = inset.AddComponent<Camera>();
        (insetCamera.Viewport, insetCamera.ClearFlags, insetCamera.Depth) = (new Rect(0.75f, 0.75f, 0.2f, 0.2f), CameraClearFlags.SolidColor, 1f);
        var screen = game.CreateObject("Screen camera");
        screen.AddComponent<Camera>().TargetTexture = new RenderTexture(64, 64);

        var picture = new Texture2D(4, 4);
        var pointPicture = new Texture2D(4, 4) { FilterMode = FilterMode.Point };
        var lit = Mesh(game, "lit", new Material(Color.Gray));
        var unlit = Mesh(game, "unlit", new Material(Color.Gray, lit: false));
        var textured = Mesh(game, "textured", new Material(Color.White) { Texture = picture });
        var point = Mesh(game, "point filtered", new Material(Color.White, lit: false) { Texture = pointPicture });
        var transparent = Mesh(game, "transparent", new Material(new Color(1f, 1f, 1f, 0.5f)) { Transparent = true });
        var transparentUnlit = Mesh(game, "transparent unlit", new Material(new Color(1f, 1f, 1f, 0.5f), lit: false) { Transparent = true });
        // Second copies of a mesh: copies draw through the instanced program.
        var litCopy = Copy(game, lit);
        var transparentCopy = Copy(game, transparent);

        var canvas = game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var image = game.CreateObject("Image", canvas.Transform);
        image.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 40f);
        image.AddComponent<UiImage>().Texture = picture;
        var panel = game.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 40f);
        panel.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.5f);
        var text = game.CreateObject("Text", canvas.Transform);
        text.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 40f);
        var label = text.AddComponent<UiText>();
        (label.Text, label.FontSize) = ("Warm-up 0123", 24);
        var gui = game.CreateObject("Gui");
        gui.AddComponent<WarmUpGui>();

        GameObject[] all = [eye, inset, screen, lit, unlit, textured, point, transparent, transparentUnlit, litCopy, transparentCopy, canvas, gui];
        GameObject[][] order =
        [
            [eye, lit], [canvas], [eye, transparent], [eye, unlit, point], [eye, textured, transparentUnlit],
            [eye, lit, litCopy, transparent, transparentCopy], [inset, lit, transparent], [gui], [screen, lit],
        ];
        return new WarmUpStages(all, order);
    }

    private static GameObject Mesh(GameInstance game, string name, Material material)
    {
        var go = game.CreateObject(name);
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var r = go.AddComponent<MeshRenderer>();
        (r.Mesh, r.Material) = (Meshes.Box(Vector3.One, Color.White), material);
        return go;
    }

    private static GameObject Copy(GameInstance game, GameObject of)
    {
        var go = game.CreateObject(of.Name + " copy");
        go.Transform.Position = of.Transform.Position + new Vector3(0.5f, 0f, 0.5f);
        var source = of.GetComponent<MeshRenderer>()!;
        var r = go.AddComponent<MeshRenderer>();
        (r.Mesh, r.Material) = (source.Mesh, source.Material);
        return go;
    }

    private sealed class WarmUpGui : Behaviour
    {
        protected override void OnGui()
        {
            Gui.Box(new Rect(10f, 10f, 120f, 40f), "warm-up");
            Gui.Label(new Rect(10f, 60f, 120f, 30f), "0123");
        }
    }
}
