/*
 * Drives whole frames by hand through the one window host and reads the renderer's running upload
 * counters, to pin down which frame pays for an upload. Frame puts a game's frame between the
 * host's BeginFrame and EndFrame, and Counts measures how far the counters moved since it was
 * made. Each test loads a small scene, lets it run a few frames, takes its counts and then makes
 * the one change it is about. The renderer and its counters are shared between tests, so the
 * checks compare against a figure taken earlier in the same test, not against absolute totals.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Rotorstrike.Engine.Raylib.Tests;

/// <summary>
/// A scene loaded in a frame is got ready in that frame: uploads, text sizes and first draws leave
/// its first frame, nothing of it shows on the frame being presented, and a panel opened later
/// finds its pictures and text sizes waiting. A picture the GUI first shows mid-frame waits for
/// the next frame to join the atlas.
/// </summary>
public partial class WindowTests
{
    /// <summary>
    /// The fields take the counters once, at construction, while Since reads them live from the
    /// renderer: made at 10 meshes and asked at 14, it gives 4. Make it right before the frames to
    /// be measured.
    /// </summary>
    private sealed class Counts(RaylibRenderer r)
    {
        private readonly int _meshes = r.MeshUploads, _textures = r.TextureUploads, _atlas = r.UiAtlasUploads;
        public (int Meshes, int Textures, int Atlas) Since() => (r.MeshUploads - _meshes, r.TextureUploads - _textures, r.UiAtlasUploads - _atlas);
    }

    /// <summary>One frame through the window, with an optional screenshot (row 0 = top).</summary>
    private static Rl.Color[,]? Frame(GameInstance game, Action<GameInstance>? before = null, bool shoot = false)
    {
        var host = s_host.Value;
        var path = shoot ? ShotPath() : null;
        host.BeginFrame(game);
        // Runs after the host has begun the frame and before the game runs it, so a scene load or
        // a switch made here belongs to this very frame.
        before?.Invoke(game);
        // The game is told the same 1/60 s step however long the frame really takes.
        game.RunFrame(1 / 60.0);
        host.EndFrame(game, path);
        // Null unless a shot was asked for, which is why callers use the result only with shoot:
        // true. Pixels are indexed row first, then column.
        return path is null ? null : ReadShot(path);
    }

    /// <summary>
    /// Makes a new texture at each call, so no two users of it share an upload.
    /// </summary>
    private static Texture2D Picture(int w, int h, Color c, FilterMode filter = FilterMode.Bilinear)
    {
        var t = new Texture2D(w, h) { FilterMode = filter };
        t.Fill(c);
        t.Apply();
        return t;
    }

    private static UiText Text(GameInstance g, Transform parent, string text, int size, float y)
    {
        var t = Element(g, parent, 0, y, 150, 30).AddComponent<UiText>();
        (t.Text, t.FontSize) = (text, size);
        return t;
    }

    /// <summary>A scene with one of each kind of thing the renderer draws, a hidden panel and a template.</summary>
    private static GameObject BuildBusyScene(GameInstance g)
    {
        var cam = g.CreateObject("sky cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Skybox;
        g.RenderSettings.Fog = true;
        Block(g, new Vector3(-2, 0, 8), Color.Gray);
        var textured = g.CreateObject("textured");
        textured.Transform.Position = new Vector3(2, 0, 8);
        var tr = textured.AddComponent<MeshRenderer>();
        (tr.Mesh, tr.Material) = (Meshes.Box(Vector3.One, Color.White), new Material(Color.White) { Texture = Picture(3, 5, Color.Green, FilterMode.Point) });
        var glass = g.CreateObject("glass");
        glass.Transform.Position = new Vector3(0, 1, 6);
        // Half transparent through its mesh colour alone, with a plain opaque-white material; the
        // shot below is Transparent by its material. The scene thus has both routes to a
        // see-through surface.
        var gr = glass.AddComponent<MeshRenderer>();
        (gr.Mesh, gr.Material) = (Meshes.Box(Vector3.One, new Color(1f, 1f, 1f, 0.5f)), new Material(Color.White));
        var shot = g.CreateTemplate("shot");
        var sr = shot.AddComponent<MeshRenderer>();
        (sr.Mesh, sr.Material) = (Meshes.Box(new Vector3(0.2f), Color.White), new Material(new Color(1f, 0.5f, 0f, 0.5f)) { Transparent = true });
        // The template is handed to the gun, where a test can find it again by the object's name
        // and fire it.
        g.CreateObject("gun").AddComponent<Gun>().Shot = shot;

        // A canvas laid out at another scale than the window's, with a scaled part and a hidden panel.
        var canvasObject = g.CreateObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(400, 300);
        Element(g, canvasObject.Transform, 0, 0, 20, 20).AddComponent<UiImage>().Texture = Picture(4, 4, Color.Blue);
        Text(g, canvasObject.Transform, "Score 12", 22, 30);
        var scaled = Element(g, canvasObject.Transform, 0, 60, 150, 30);
        scaled.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // Size 14 under a scale of 1.5 comes to 21 in canvas units, before the canvas's own scale.
        // Preparing for FontSize alone would get the wrong raster size.
        Text(g, scaled.Transform, "x 3", 14, 0);
        var panel = Element(g, canvasObject.Transform, 10, 10, 140, 100);
        panel.AddComponent<UiImage>().Texture = Picture(6, 6, Color.Magenta);
        // Sizes 31 and 17, the '·' and the '€' and the 6 × 6 picture occur nowhere else in this
        // scene, so they can be ready at opening only if preparation looked inside the hidden
        // panel.
        Text(g, panel.Transform, "Paused · 5 €", 31, 0);
        Text(g, panel.Transform, "Resume", 17, 40);
        panel.SetActive(false);
        return panel;
    }

    [WindowFact]
    public void ASceneLoadedInAFrameIsPreparedUnseenAndItsFirstFrameAndPanelsUploadNothing()
    {
        var renderer = s_host.Value.Renderer;
        // What earlier tests have already warmed in the shared renderer is dropped, so that the
        // WarmDraws check below does not hang on the order the tests run in.
        renderer.ForgetWarmedKinds();
        using var game = new GameInstance(new GameOptions { ScreenWidth = W, ScreenHeight = H, Log = Log.Captured() });
        // Set by scene b's builder, so it is null until b has been loaded.
        GameObject panel = null!;
        game.Scenes.Add("a", g =>
        {
            Camera(g);
            Block(g, new Vector3(0, 0, 5), Color.Red, new Vector3(2, 2, 1));
            Element(g, Overlay(g), 5, 5, 30, 20).AddComponent<UiImage>().Color = Color.Blue;
        });
        game.Scenes.Add("b", g => panel = BuildBusyScene(g));
        game.LoadSceneNow("a");
        for (int i = 0; i < 3; i++) Frame(game);
        // The reference picture: scene a after three frames, with nothing in it that moves. The
        // next frame must match it exactly.
        var still = Frame(game, shoot: true)!;

        int warmDraws = renderer.WarmDraws;
        var switching = new Counts(renderer);
        // The load is asked for within this frame, so afterwards b is the current scene while the
        // picture presented must still be a's.
        var switched = Frame(game, g => g.Scenes.Load("b"), shoot: true)!;
        Assert.Equal("b", game.Scenes.CurrentName);
        Assert.True(renderer.WarmDraws > warmDraws, "the new scene's surfaces were drawn once where nothing shows");
        // At least four: the grey block, the textured box, the glass and the shot, which only
        // exists as a template.
        Assert.True(switching.Since().Meshes >= 4, $"the new scene's meshes and its template's went up with the switch: {switching.Since()}");
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Assert.True(still[y, x].Equals(switched[y, x]), $"pixel ({x}, {y}) of the presented frame changed: {still[y, x].R},{still[y, x].G},{still[y, x].B} -> {switched[y, x].R},{switched[y, x].G},{switched[y, x].B}");

        // Taken after the switching frame, so the uploads of the preparation itself are not
        // counted against b's first frames.
        var first = new Counts(renderer);
        Frame(game);
        Frame(game);
        Assert.Equal((0, 0, 0), first.Since());
        var opening = new Counts(renderer);
        Frame(game, _ => panel.SetActive(true));
        Frame(game);
        Assert.Equal((0, 0, 0), opening.Since()); // its picture, its text sizes and the '·' and '€' were there
        Assert.Empty(game.Errors);
    }

    [WindowFact]
    public void WhatAScenesPreparationUploadedStaysWhileItIsLoadedAndTheScenesBeforeAreReleased()
    {
        var renderer = s_host.Value.Renderer;
        using var game = new GameInstance(new GameOptions { ScreenWidth = W, ScreenHeight = H, Log = Log.Captured() });
        game.Scenes.Add("a", g =>
        {
            Camera(g);
            Block(g, new Vector3(0, 0, 5), Color.Red, new Vector3(40, 40, 1)); // a large mesh: its release shows in the bytes
        });
        game.Scenes.Add("b", g => BuildBusyScene(g));
        game.LoadSceneNow("a");
        Frame(game);
        Frame(game, g => g.Scenes.Load("b"));
        // Read straight after the switch, while the first scene's large mesh is still counted
        // beside the new ones; the later figure has to fall below this.
        long kept = renderer.GpuBytes().Meshes;
        // Longer than an unused copy is kept: the template's shot has never been drawn.
        for (int i = 0; i < GpuResources.KeepFrames + 130; i++) Frame(game);
        Assert.True(renderer.GpuBytes().Meshes < kept, "the first scene's block was released once unused");
        var firing = new Counts(renderer);
        var gun = game.Find("gun")!.GetComponent<Gun>()!;
        Frame(game, g => g.Instantiate(gun.Shot!).Transform.Position = new Vector3(0, 0, 4));
        Frame(game);
        Assert.Equal(0, firing.Since().Meshes); // the shot's copy made at preparation was still there
        Assert.Empty(game.Errors);
    }

    private sealed class LateGui : Behaviour
    {
        public Texture? Picture;
        public bool Show;
        protected override void OnGui()
        {
            // Covers columns 60 to 99 and rows 40 to 79, so the pixel the test reads, row 60 and
            // column 80, is at its centre.
            if (Show && Picture is not null) Gui.DrawTexture(new Rect(60, 40, 40, 40), Picture);
        }
    }

    /// <summary>
    /// A game three frames in, with a canvas picture (so every frame draws from the atlas before
    /// the GUI does) and the behaviour <paramref name="add"/> puts in.
    /// </summary>
    private static GameInstance RunningWithCanvasAnd<T>(Func<GameInstance, T> add, out T behaviour) where T : Behaviour
    {
        var game = new GameInstance(new GameOptions { ScreenWidth = W, ScreenHeight = H, Log = Log.Captured() });
        // A lambda may not assign an out parameter, so the behaviour passes through this local. It
        // is filled when LoadSceneNow runs the builder.
        T made = null!;
        game.Scenes.Add("t", g =>
        {
            Camera(g);
            Element(g, Overlay(g), 5, 5, 30, 20).AddComponent<UiImage>().Texture = Picture(4, 4, Color.Blue);
            made = add(g);
        });
        game.LoadSceneNow("t");
        for (int i = 0; i < 3; i++) Frame(game);
        behaviour = made;
        // The caller owns the game and has to dispose it.
        return game;
    }

    [WindowFact]
    public void APictureTheGuiFirstShowsAfterTheCanvasesDrewJoinsTheAtlasAtTheNextFrame()
    {
        var renderer = s_host.Value.Renderer;
        using var game = RunningWithCanvasAnd(g =>
        {
            var late = g.CreateObject("gui").AddComponent<LateGui>();
            late.Picture = Picture(5, 3, Color.Green);
            return late;
        }, out var gui);

        // Taken once the canvas picture has had three frames to settle in the atlas, so a further
        // upload can only come from the GUI's picture.
        int atlas = renderer.UiAtlasUploads;
        var shown = Frame(game, _ => gui.Show = true, shoot: true)!;
        Assert.Equal(atlas, renderer.UiAtlasUploads);
        Assert.True(Near(shown[60, 80], 0, 255, 0), $"drawn from its own texture meanwhile: {shown[60, 80]}");
        var next = Frame(game, shoot: true)!;
        Assert.Equal(atlas + 1, renderer.UiAtlasUploads);
        Assert.True(Near(next[60, 80], 0, 255, 0), $"then from the atlas: {next[60, 80]}");
        // One more frame shows that joining happens once: the count stays at one above the start.
        Frame(game);
        Assert.Equal(atlas + 1, renderer.UiAtlasUploads);
    }

    private sealed class BannerLater : Behaviour
    {
        public Texture? Paper;
        public bool Show;
        [NonSerialized] private GuiStyle? _style;

        protected override void OnGui()
        {
            // Built at the first OnGui and then kept, with the Paper of that moment, so Paper must
            // be set before the first frame runs.
            _style ??= new GuiStyle { FontSize = 27, Background = Paper };
            // Size and picture are announced at every OnGui, also while Show is false; the three
            // frames run before the test shows the banner give the renderer time to get them
            // ready.
            Gui.PrepareFontSize(_style.FontSize);
            Gui.PreparePicture(Paper!);
            if (Show) Gui.Box(new Rect(10, 60, 140, 40), "Banner · 42 €", _style); // punctuation beyond ASCII, as the house banners write
        }
    }

    [WindowFact]
    public void TextSizesAndPicturesTheGuiAnnouncesAreReadyWhenItFirstDrawsThem()
    {
        var renderer = s_host.Value.Renderer;
        using var game = RunningWithCanvasAnd(g =>
        {
            var later = g.CreateObject("banner").AddComponent<BannerLater>();
            later.Paper = Picture(3, 2, Color.Yellow);
            return later;
        }, out var banner);
        var showing = new Counts(renderer);
        var px = Frame(game, _ => banner.Show = true, shoot: true)!;
        Assert.Equal((0, 0, 0), showing.Since());
        // Row 62, column 12 is two pixels in from the corner of the box at (10, 60), where its
        // yellow background shows.
        Assert.True(Near(px[62, 12], 255, 255, 0), $"the banner's paper: {px[62, 12]}");
    }
}
