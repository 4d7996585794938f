/*
 * Runs scenes through the engine's frame loop in one shared window and judges them by the PNG of
 * the last frame. Shoot builds a new GameInstance for each call, steps it and has ReadShot turn
 * the picture into an array indexed [y, x]; Near, Find and Slice then answer questions about
 * colours and places. Camera and Block build the world, while GuiShow and Label draw in the GUI
 * pass. The window opens on the first use of s_host and its renderer outlives the games, so tests
 * compare its running counters with a reading taken beforehand.
 */
using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Rotorstrike.Engine.Raylib.Tests;

/// <summary>
/// Draws small scenes in a real (hidden) window and reads the screenshot back: orientation,
/// handedness, textures, render textures and text. One class, so windows open one at a time.
/// </summary>
public partial class WindowTests
{
    /// <summary>
    /// The tests' fixed pixel positions are worked out for this size, whose centre is column 80,
    /// row 60. Changing it means working them out again.
    /// </summary>
    private const int W = 160, H = 120;

    // One window for the whole run: opening and closing the window library's context again and
    // again in one process is what can bring the process down, not what these tests are about.
    private static readonly Lazy<RaylibHost> s_host = new(() =>
        new RaylibHost("test", W, H, fullscreen: false, resizable: false, hidden: true) { TargetFps = 0 });

    /// <summary>Runs a scene for a few frames and returns the last frame's pixels (row 0 = top).</summary>
    private static Rl.Color[,] Shoot(Action<GameInstance> build, int frames = 3, Action<GameInstance>? perFrame = null)
    {
        // The game gets the window's own size, so that its screen coordinates and the screenshot's
        // pixels agree.
        var game = new GameInstance(new GameOptions { ScreenWidth = W, ScreenHeight = H, Log = Log.Captured() });
        game.Scenes.Add("t", g => build(g));
        var path = ShotPath();
        var host = s_host.Value;
        game.LoadSceneNow("t");
        // At least one frame is needed, because only the last one writes the file that ReadShot
        // opens.
        for (int i = 0; i < frames; i++)
        {
            host.BeginFrame(game);
            // Runs before the frame is simulated and drawn: a change made here shows in this same
            // frame, while a counter read here does not yet include its drawing.
            perFrame?.Invoke(game);
            // A fixed step, so the scene advances equally on a fast and a slow machine.
            game.RunFrame(1 / 60.0);
            host.EndFrame(game, i == frames - 1 ? path : null);
        }
        // Checked before the pixels, so an error the game recorded is reported itself and not as a
        // puzzling wrong colour.
        Assert.Empty(game.Errors);
        return ReadShot(path);
    }

    /// <summary>
    /// The process id and a new GUID keep shots apart when several test processes share the
    /// temporary folder.
    /// </summary>
    private static string ShotPath() => Path.Combine(Path.GetTempPath(), $"rs-window-{Environment.ProcessId}-{Guid.NewGuid():N}.png");

    /// <summary>A screenshot's pixels (row 0 = top); the file is removed.</summary>
    private static unsafe Rl.Color[,] ReadShot(string path)
    {
        var image = R.LoadImage(path);
        try
        {
            // The loop below reads native memory with no bounds check, so the size must be
            // confirmed first.
            Assert.Equal(W, image.Width);
            Assert.Equal(H, image.Height);
            // A native block of colours row by row, freed separately from the image. Pixel (5, 2)
            // is at 2 * 160 + 5 = 325.
            var colors = R.LoadImageColors(image);
            var result = new Rl.Color[H, W];
            for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) result[y, x] = colors[y * W + x];
            R.UnloadImageColors(colors);
            return result;
        }
        finally
        {
            R.UnloadImage(image);
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each channel may differ by up to 39, and alpha is ignored. For 255 expected, 216 passes and
    /// 215 does not. Tests that need finer steps compare for themselves.
    /// </summary>
    private static bool Near(Rl.Color c, int r, int g, int b) => Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40;

    /// <summary>Centre (x, y from the top) of the pixels close to a colour, or null.</summary>
    private static Vector2? Find(Rl.Color[,] px, int r, int g, int b)
    {
        // The result is the average place of all matches, so two separate patches of one colour
        // give a point between them. A scene should show a colour in one place only when its
        // position matters.
        long sx = 0, sy = 0, n = 0;
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) if (Near(px[y, x], r, g, b)) { sx += x; sy += y; n++; }
        // Fewer than four matching pixels count as nothing found, so a few stray ones neither make
        // a false hit nor break a check for absence.
        return n < 4 ? null : new Vector2((float)sx / n, (float)sy / n);
    }

    /// <summary>
    /// Adds the camera that the tests later fetch with MainCamera(), on plain black so that
    /// coloured blocks stand out. Without angles it looks along positive z; a positive x angle
    /// tilts it down.
    /// </summary>
    private static void Camera(GameInstance g, Vector3 euler = default)
    {
        var cam = g.CreateObject("cam");
        cam.Tag = "MainCamera";
        cam.Transform.EulerAngles = euler;
        var c = cam.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = Color.Black;
    }

    /// <summary>
    /// Makes a box that shows exactly the given colour: the vertices are white and the material is
    /// unlit, so no light changes what Find looks for. The position is relative to the parent when
    /// there is one.
    /// </summary>
    private static void Block(GameInstance g, Vector3 pos, Color color, Vector3? size = null, Transform? parent = null)
    {
        var go = g.CreateObject("block", parent);
        go.Transform.LocalPosition = pos;
        go.AddComponent<MeshRenderer>().Material = new Material(color, lit: false);
        go.GetComponent<MeshRenderer>()!.Mesh = Meshes.Box(size ?? Vector3.One, Color.White);
    }

    /// <summary>
    /// Only holds a reference to a template, which lets the renderer learn that the scene can spawn
    /// it.
    /// </summary>
    private sealed class Gun : Behaviour
    {
        public GameObject? Shot;
    }

    /// <summary>
    /// Calls the warm-up directly, then loads a scene and checks the upload count and the whole
    /// picture.
    /// </summary>
    [WindowFact]
    public void AWarmUpLeavesNothingOnTheNextFrameAndTheNextSceneStillUploadsWhatItCanSpawn()
    {
        var renderer = s_host.Value.Renderer;
        Assert.True(renderer.WarmUp(W, H, () => true) > 1);
        // With a callback that answers false from the start, the call must report no work done.
        Assert.Equal(0, renderer.WarmUp(W, H, () => false));
        // Read after the warm-up, so that only the scene's own uploads are counted.
        int before = renderer.MeshUploads;
        // Shoot does not return its game, so the perFrame callback hands it out for the check on
        // template searches.
        GameInstance game = null!;
        var px = Shoot(g =>
        {
            Camera(g);
            Block(g, new Vector3(0, 0, 10), Color.Red);
            var shot = g.CreateTemplate("shot");
            shot.AddComponent<MeshRenderer>().Mesh = Meshes.Box(new Vector3(0.2f, 0.2f, 2f), Color.White);
            g.CreateObject("gun").AddComponent<Gun>().Shot = shot;
        }, frames: 3, perFrame: g => game = g);
        Assert.Equal(2, renderer.MeshUploads - before); // the block and the shot nobody has fired yet
        Assert.Equal(1, game.Scenes.TemplateSearches); // the load's search serves the renderer too
        // Only the red block and the black background may appear. Another colour would be a
        // remnant of the warm-up, or the template drawn although nothing spawned it.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Assert.True(Near(px[y, x], 0, 0, 0) || Near(px[y, x], 255, 0, 0), $"pixel ({x}, {y}) is {px[y, x].R},{px[y, x].G},{px[y, x].B}");
    }

    /// <summary>
    /// Three blocks, one colour each, show the direction of both axes. A mirrored or upside-down
    /// projection would swap or flip the centres that Find returns.
    /// </summary>
    [WindowFact]
    public void WorldXIsToTheRightAndYIsUp()
    {
        var px = Shoot(g =>
        {
            Camera(g);
            Block(g, new Vector3(3, 0, 10), Color.Red);
            Block(g, new Vector3(-3, 0, 10), Color.Blue);
            Block(g, new Vector3(0, 2.5f, 10), Color.Green);
        });
        var red = Find(px, 255, 0, 0) ?? throw new Xunit.Sdk.XunitException("no red block");
        var blue = Find(px, 0, 0, 255) ?? throw new Xunit.Sdk.XunitException("no blue block");
        var green = Find(px, 0, 255, 0) ?? throw new Xunit.Sdk.XunitException("no green block");
        Assert.True(red.X > W / 2 + 10 && blue.X < W / 2 - 10, $"red {red}, blue {blue}");
        // Rows count from the top, so a block higher in the world has a smaller Y.
        Assert.True(green.Y < H / 2 - 10, $"green {green}");
        // Where the engine says it is.
        Assert.InRange(red.Y, H / 2 - 3, H / 2 + 3);
    }

    /// <summary>
    /// Turns the camera about two axes and compares the drawn block with the engine's own
    /// projection, so a wrong sign in either shows up as an offset.
    /// </summary>
    [WindowFact]
    public void WhatDrawsMatchesWorldToScreen()
    {
        Vector3 expected = default;
        var px = Shoot(g =>
        {
            Camera(g, new Vector3(10, 20, 0));
            // The block is small, so the average of its visible pixels stays within two pixels of
            // its projected centre.
            Block(g, new Vector3(4, -1, 14), Color.Red, new Vector3(0.4f, 0.4f, 0.4f));
        }, perFrame: game => expected = game.MainCamera()!.WorldToScreenPoint(new Vector3(4, -1, 14)));
        var red = Find(px, 255, 0, 0) ?? throw new Xunit.Sdk.XunitException("no red block");
        Assert.InRange(red.X, expected.X - 2, expected.X + 2);
        // Screen points count upwards and rows downwards: a point at Y 30 belongs to row 90.
        Assert.InRange(red.Y, H - expected.Y - 2, H - expected.Y + 2); // screen points are bottom-left
    }

    /// <summary>
    /// Combines a sky, a block and a second camera in a corner, and counts how often that corner is
    /// drawn again.
    /// </summary>
    [WindowFact]
    public void TheSkyFillsOnlyWhatMeshesLeaveAndASmallViewportIsRedrawnEveryOtherFrame()
    {
        var renderer = s_host.Value.Renderer;
        int insetsBefore = 0;
        var px = Shoot(g =>
        {
            (g.RenderSettings.SkyTop, g.RenderSettings.SkyHorizon) = (new Color(0, 0, 1), new Color(0, 0, 0.8f));
            Camera(g);
            g.MainCamera()!.ClearFlags = CameraClearFlags.Skybox;
            Block(g, new Vector3(0, 0, 10), Color.Red, new Vector3(2, 2, 2));
            var inset = g.CreateObject("inset").AddComponent<Camera>();
            inset.Transform.EulerAngles = new Vector3(0, 180, 0); // looking away from the block
            (inset.ClearFlags, inset.BackgroundColor, inset.Depth) = (CameraClearFlags.SolidColor, Color.Green, 1);
            // A quarter of each side, so 40 by 30 pixels in the bottom-left corner.
            inset.Viewport = new Rect(0, 0, 0.25f, 0.25f);
            // Taken once the scene is built and before its first frame, so the difference covers
            // exactly the six frames run.
            insetsBefore = renderer.InsetDraws;
        }, frames: 6);
        Assert.True(Near(px[H / 2, W / 2], 255, 0, 0), $"centre {px[H / 2, W / 2]}");
        // The sky's blue runs from 204 at the horizon to 255 at the top. Both are within 40 of
        // 240, so any point of the gradient passes, but the block, the inset and black do not.
        Assert.True(Near(px[4, W / 2], 0, 0, 240), $"top {px[4, W / 2]}");
        Assert.True(Near(px[H - 6, 6], 0, 255, 0), $"inset {px[H - 6, 6]}");
        Assert.False(Near(px[H - 6, W / 2 + 20], 0, 255, 0), "the inset stays inside its viewport");
        // Six frames with a redraw in every second one make 3. The inset must still be visible in
        // the last frame, whether or not that frame redrew it.
        Assert.Equal(3, renderer.InsetDraws - insetsBefore);
    }

    /// <summary>
    /// Looks down at a slight and at a nearly vertical angle with no ground in the scene. Both
    /// samples are on or below the middle row, so they look below the horizon and must show the fog
    /// colour, (255, 128, 0).
    /// </summary>
    [WindowFact]
    public void BelowTheHorizonTheSkyShowsTheFogAllTheWayDown()
    {
        foreach (float pitch in new[] { 20f, 89f })
        {
            var px = Shoot(g =>
            {
                var s = g.RenderSettings;
                (s.SkyTop, s.SkyHorizon, s.Fog, s.FogColor) = (new Color(0, 0, 1), new Color(0, 0, 0.8f), true, new Color(1f, 0.5f, 0f));
                Camera(g, new Vector3(pitch, 0, 0)); // looking down
                g.MainCamera()!.ClearFlags = CameraClearFlags.Skybox;
            });
            Assert.True(Near(px[H - 4, W / 2], 255, 128, 0), $"pitch {pitch}: bottom {px[H - 4, W / 2]}");
            Assert.True(Near(px[H / 2, 4], 255, 128, 0), $"pitch {pitch}: centre left {px[H / 2, 4]}");
        }
    }

    /// <summary>A surface case: its material, its mesh's vertex colour, the colour it shows before fog, and its share over the black background.</summary>
    private sealed record SurfaceCase(string Name, Material Material, Color Vertex, Color Shown, float Alpha = 1f);

    /// <summary>
    /// Draws seven materials side by side, without and with fog, and compares each with a colour
    /// worked out from the rules: surface colour first, then fog, then alpha over black.
    /// </summary>
    [WindowFact]
    public void SurfacesShowTheirColourLitFoggedAndBlendedAsTheirMaterialSays()
    {
        // The light shines along the view, so front faces get ambient + light = 0.25 + 0.5.
        const float lit = 0.75f;
        var paper = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        // Multiplied by the material colour (0.8, 0.6, 0.4) this gives (0.4, 0.6, 0.4), the colour
        // expected of the textured case before light.
        paper.Fill(new Color(0.5f, 1f, 1f));
        paper.Apply();
        var c = new Color(0.8f, 0.6f, 0.4f);
        var fogColor = new Color(0.2f, 0.4f, 1f);
        SurfaceCase[] cases =
        [
            new("unlit", new Material(c, lit: false), Color.White, c),
            new("lit", new Material(c), Color.White, c * lit),
            new("vertex colours", new Material(Color.White, lit: false), new Color(0.2f, 0.9f, 0.5f), new Color(0.2f, 0.9f, 0.5f)),
            new("vertex colours off", new Material(c, lit: false) { UseVertexColors = false }, new Color(0.1f, 0.1f, 0.1f), c),
            new("textured, lit", new Material(c) { Texture = paper }, Color.White, new Color(0.4f, 0.6f, 0.4f) * lit),
            // An opaque material still blends a vertex alpha below 1, as it always has; a transparent one its own alpha.
            new("opaque, vertex alpha", new Material(c, lit: false), new Color(1f, 1f, 1f, 0.5f), c, 0.5f),
            new("transparent", new Material(c with { A = 0.5f }, lit: false) { Transparent = true }, Color.White, c, 0.5f),
        ];
        // Centres run from x -6 to 6 in steps of 2. The boxes are 1.2 wide, which leaves gaps of
        // 0.8 so that no case covers its neighbour.
        Vector3 Where(int i) => new(-6f + i * 2f, 0f, 10f);
        foreach (bool fog in new[] { false, true })
        {
            var at = new Vector3[cases.Length];
            var px = Shoot(g =>
            {
                var s = g.RenderSettings;
                (s.Ambient, s.Fog, s.FogColor, s.FogStart, s.FogEnd) = (new Color(0.25f, 0.25f, 0.25f), fog, fogColor, 0f, 40f);
                Camera(g);
                var light = g.CreateObject("sun").AddComponent<Light>();
                (light.Color, light.Intensity) = (new Color(0.5f, 0.5f, 0.5f), 1f);
                for (int i = 0; i < cases.Length; i++)
                {
                    var go = g.CreateObject(cases[i].Name);
                    go.Transform.Position = Where(i);
                    var r = go.AddComponent<MeshRenderer>();
                    (r.Mesh, r.Material) = (Meshes.Box(new Vector3(1.2f, 1.2f, 0.1f), cases[i].Vertex), cases[i].Material);
                }
            }, perFrame: game =>
            {
                // Projects each box's position with the camera that draws it, so the samples below
                // stay on the boxes if the view changes.
                for (int i = 0; i < cases.Length; i++) at[i] = game.MainCamera()!.WorldToScreenPoint(Where(i));
            });
            // The faces lie 10 m away (their corners 10.07 m) in fog from 0 to 40 m: a quarter fog.
            float clear = fog ? 0.75f : 1f;
            for (int i = 0; i < cases.Length; i++)
            {
                // For the unlit case in fog, red is 0.2 + 0.75 * (0.8 - 0.2) = 0.65, about 166 of
                // 255. With an alpha of a half over black, about 83 remains.
                var (r, gr, b, _) = (Color.Lerp(fogColor, cases[i].Shown, clear) * cases[i].Alpha).ToBytes();
                var got = px[H - (int)MathF.Round(at[i].Y), (int)MathF.Round(at[i].X)];
                // Near would be too coarse here: fog moves the unlit colour by only about 38, 13
                // and 38, all within its limit of 40, so a missing fog would pass.
                Assert.True(Math.Abs(got.R - r) <= 6 && Math.Abs(got.G - gr) <= 6 && Math.Abs(got.B - b) <= 6,
                    $"{cases[i].Name}, fog {fog}: {got} where {r}, {gr}, {b} was expected");
            }
        }
    }

    /// <summary>
    /// Checks the direction of roll by the position of two coloured wing tips.
    /// </summary>
    [WindowFact]
    public void ABodyRolledRightBanksRightOnScreen()
    {
        // A wing along local X with a red right tip and a blue left tip, rolled right (negative roll).
        var px = Shoot(g =>
        {
            Camera(g);
            var wing = g.CreateObject("wing");
            wing.Transform.Position = new Vector3(0, 0, 10);
            wing.Transform.EulerAngles = new Vector3(0, 0, -30);
            // As children of the wing, the blocks keep simple local positions and take its roll.
            // The right tip ends at about x 2.6, y -1.5, and the left one opposite.
            Block(g, new Vector3(3, 0, 0), Color.Red, parent: wing.Transform);
            Block(g, new Vector3(-3, 0, 0), Color.Blue, parent: wing.Transform);
        });
        var right = Find(px, 255, 0, 0)!.Value;
        var left = Find(px, 0, 0, 255)!.Value;
        Assert.True(right.X > left.X, "right tip on the right");
        // Lower on the screen means a larger Y, because rows count from the top.
        Assert.True(right.Y > left.Y + 10, $"right tip lower on screen: right {right}, left {left}");
    }

    /// <summary>
    /// Draws one texture through the GUI, a render texture through the GUI and a sprite on a
    /// canvas. Each has a known colour at the bottom, so a flip in any of the three paths is caught
    /// on its own.
    /// </summary>
    [WindowFact]
    public void TexturesRenderTexturesAndSpritesAreUpright()
    {
        // A texture red in its bottom row (y = 0) and green above; a camera target showing a green
        // block above a red one; a sprite cut from the texture's bottom half (all red).
        var tex = new Texture2D(4, 4);
        tex.Fill(Color.Green);
        for (int x = 0; x < 4; x++) tex.SetPixel(x, 0, Color.Red);
        // Point filtering keeps the border between the red and green rows sharp, so samples near
        // it are pure colours.
        tex.FilterMode = FilterMode.Point;
        tex.Apply();
        var target = new RenderTexture(40, 40);
        var px = Shoot(g =>
        {
            var camObj = g.CreateObject("target cam");
            var cam = camObj.AddComponent<Camera>();
            cam.TargetTexture = target;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            Block(g, new Vector3(0, 1.2f, 6), Color.Green);
            Block(g, new Vector3(0, -1.2f, 6), Color.Red);
            // Four texel rows over 40 pixels make 10 each: green fills rows 0 to 29 and red rows
            // 30 to 39. The samples at rows 3 and 37 lie well inside them.
            g.CreateObject("gui").AddComponent<GuiShow>().Set(tex, target);
            var canvas = g.CreateObject("canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(W, H);
            var img = g.CreateObject("sprite", canvas.Transform);
            var rt = img.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0);
            rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(100, 10);
            rt.SizeDelta = new Vector2(40, 40);
            // The cut takes texel rows 0 and 1, red below green. Stretched to 40 pixels from 10
            // above the bottom, red spans heights 10 to 30 and green 30 to 50, so the samples at
            // 15 and 45 hit one each.
            img.AddComponent<UiImage>().Sprite = Sprite.Create(tex, new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f));
        });
        // GUI texture at (0, 0, 40, 40) from the top-left: red at its bottom, green at its top.
        Assert.True(Near(px[37, 20], 255, 0, 0), $"{px[37, 20]}");
        Assert.True(Near(px[3, 20], 0, 255, 0), $"{px[3, 20]}");
        // Render texture at (50, 0, 40, 40): green block over red block.
        var green = Find(Slice(px, 50, 0, 40, 40), 0, 255, 0)!.Value;
        // Searched in the slice only, because the GUI texture and the sprite also show red and
        // green and would pull the average away.
        var red = Find(Slice(px, 50, 0, 40, 40), 255, 0, 0)!.Value;
        Assert.True(green.Y < red.Y, $"green {green} above red {red}");
        // Sprite of the bottom rows, on a canvas 10 up from the bottom-left at x 100: half red, half green.
        Assert.True(Near(px[H - 15, 120], 255, 0, 0), $"{px[H - 15, 120]}");
        Assert.True(Near(px[H - 45, 120], 0, 255, 0), $"{px[H - 45, 120]}");
    }

    /// <summary>
    /// Copies a rectangle into an otherwise blank picture of full size, so positions found in it
    /// are still screen positions. The rectangle must lie inside the screen. The blank part is
    /// black, so searching a slice for black would match it.
    /// </summary>
    private static Rl.Color[,] Slice(Rl.Color[,] px, int x0, int y0, int w, int h)
    {
        var s = new Rl.Color[H, W];
        for (int y = y0; y < y0 + h; y++) for (int x = x0; x < x0 + w; x++) s[y, x] = px[y, x];
        return s;
    }

    /// <summary>
    /// Shows up to two textures at fixed places, with (0, 0) and (50, 0) as top-left corners, which
    /// the tests sample. A null leaves its place untouched.
    /// </summary>
    private sealed class GuiShow : Behaviour
    {
        private Texture? _a, _b;
        public void Set(Texture a, Texture b) { _a = a; _b = b; }
        protected override void OnGui()
        {
            if (_a is not null) Gui.DrawTexture(new Rect(0, 0, 40, 40), _a);
            if (_b is not null) Gui.DrawTexture(new Rect(50, 0, 40, 40), _b);
        }
    }

    /// <summary>
    /// Counts yellow pixels inside and outside the label's rectangle, x 10 to 149 and y 10 to 49.
    /// Smoothed glyph edges that are not close to yellow count for neither side.
    /// </summary>
    [WindowFact]
    public void GuiTextDrawsInsideItsRectangle()
    {
        var px = Shoot(g =>
        {
            Camera(g);
            g.CreateObject("gui").AddComponent<Label>();
        });
        int inside = 0, outside = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (!Near(px[y, x], 255, 255, 0)) continue;
                if (x >= 10 && x < 150 && y >= 10 && y < 50) inside++; else outside++;
            }
        Assert.True(inside > 40, $"{inside} text pixels");
        Assert.Equal(0, outside);
    }

    private sealed class Label : Behaviour
    {
        /// <summary>
        /// Kept in a field and reused, because the test for steady frames counts what this OnGui
        /// allocates as well.
        /// </summary>
        private readonly GuiStyle _style = new() { FontSize = 20, TextColor = Color.Yellow };
        protected override void OnGui() => Gui.Label(new Rect(10, 10, 140, 40), "Rotor 123", _style);
    }

    /// <summary>
    /// Needs no window, so it is a plain Fact and runs without a display. A value added to Key
    /// without a native mapping fails here; None is left out because it has no mapping to find.
    /// </summary>
    [Fact]
    public void EveryEngineKeyHasANativeKey()
    {
        var mapped = RaylibInput.MappedKeys.ToHashSet();
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) Assert.Contains(key, mapped);
    }
}
