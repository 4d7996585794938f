/*
 * Renders small canvas and GUI scenes through the shared hidden window and checks their pixels
 * together with the renderer's counts of UI draw calls and atlas uploads. A test builds its scene
 * in a callback given to Shoot, with Overlay, Element and Pixels making the parts, and gets the
 * last frame back as pixels indexed [row, column]. Counters are read in the perFrame callback,
 * before that frame's RunFrame. The renderer and its atlas outlive each scene, so upload counts
 * and atlas generations are compared with an earlier reading and not with fixed numbers.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Rotorstrike.Engine.Raylib.Tests;

/// <summary>The UI batch and atlas: few draw calls, the drawing order, targets, filtering, and the atlas starting over.</summary>
public partial class WindowTests
{
    /// <summary>
    /// Makes a picture one texel high with the colours from left to right. Two colours stretched
    /// over a 40 pixel wide element give each texel 20 pixels, which the filtering test relies on.
    /// </summary>
    private static Texture2D Pixels(FilterMode filter, params Color[] row)
    {
        var t = new Texture2D(row.Length, 1) { FilterMode = filter };
        for (int x = 0; x < row.Length; x++) t.SetPixel(x, 0, row[x]);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The reference resolution equals the window size, so one canvas unit is one screen pixel and
    /// the numbers given to Element can be read directly as pixel positions.
    /// </summary>
    private static Transform Overlay(GameInstance g, int sortingOrder = 0)
    {
        var go = g.CreateObject("canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(W, H);
        canvas.SortingOrder = sortingOrder;
        return go.Transform;
    }

    /// <summary>An element placed from the canvas's top-left corner, in its pixels.</summary>
    private static GameObject Element(GameInstance g, Transform parent, float x, float y, float w, float h)
    {
        var go = g.CreateObject("element", parent);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors and the pivot sit on the top-left corner (y runs upwards here, so the top
        // is 1). The position is then the plain offset between the two corners.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        // Callers count y downwards from the top, so it is negated: y 10 becomes -10, ten pixels
        // below the top edge.
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>
    /// Quads from canvases, pictures, text and a slider must share draw calls without losing their
    /// order. The overlapping elements are placed so that each sampled pixel tells which layer won.
    /// </summary>
    [WindowFact]
    public void AScreenOfUiIsAFewDrawCallsInItsOrderAndSteadyFramesUploadNothing()
    {
        var renderer = s_host.Value.Renderer;
        int calls = 0, uploadsAt3 = 0, uploadsAt5 = 0, frame = 0;
        var red = Texture2D.Solid(Color.Red, 4);
        var green = Texture2D.Solid(Color.Green, 4);
        var px = Shoot(g =>
        {
            Camera(g);
            Block(g, new Vector3(0, 0, 6), Color.White, new Vector3(3, 3, 3));
            var back = Overlay(g);
            Element(g, back, 10, 10, 60, 40).AddComponent<UiImage>().Color = Color.Blue;
            Element(g, back, 70, 50, 30, 30).AddComponent<UiImage>().Texture = red; // over the block
            var text = Element(g, back, 0, 90, 160, 30).AddComponent<UiText>();
            (text.Text, text.FontSize, text.Color) = ("Rotor 123", 18, Color.Yellow);
            Element(g, back, 100, 5, 50, 8).AddComponent<UiSlider>().Value = 0.5f;
            // A later canvas covers an earlier one; the GUI covers both.
            Element(g, Overlay(g, 1), 40, 10, 20, 20).AddComponent<UiImage>().Color = Color.Magenta;
            g.CreateObject("gui").AddComponent<GuiShow>().Set(green, null!);
        }, frames: 6, perFrame: _ =>
        {
            // Counted before the frame runs, so the reading at 3 follows two finished frames, and
            // the one at 5 adds whatever frames 3 and 4 uploaded.
            frame++;
            if (frame == 3) uploadsAt3 = renderer.UiAtlasUploads;
            if (frame == 5) { uploadsAt5 = renderer.UiAtlasUploads; calls = renderer.FrameUiDrawCalls; }
        });
        Assert.True(calls is >= 1 and <= 2, $"{calls} UI draw calls (the canvases, then the GUI)");
        Assert.Equal(uploadsAt3, uploadsAt5);
        // Row 45, column 50 lies in the blue element (x 10 to 70, y 10 to 50) but below the later
        // canvas's square and right of the GUI picture, so nothing else may colour it.
        Assert.True(Near(px[45, 50], 0, 0, 255), $"canvas colour {px[45, 50]}");
        Assert.True(Near(px[65, 85], 255, 0, 0), $"picture over the world {px[65, 85]}");
        Assert.True(Near(px[25, 50], 255, 0, 255), $"later canvas on top {px[25, 50]}");
        Assert.True(Near(px[15, 30], 0, 255, 0), $"GUI on top of the canvases {px[15, 30]}");
        // Only the text's rows are searched. Find needs at least four matching pixels, so a stray
        // one does not pass for text.
        Assert.NotNull(Find(Slice(px, 0, 90, W, 30), 255, 255, 0));
    }

    /// <summary>
    /// Merging saves a draw call but must not move a quad beneath something it should cover. The
    /// same three quads are drawn twice, with only the last one's position changed.
    /// </summary>
    [WindowFact]
    public void AQuadJoinsAnEarlierRunOfItsTextureOnlyWhenNothingBetweenCoversIt()
    {
        var renderer = s_host.Value.Renderer;
        // Too large for the atlas: the picture keeps a texture of its own.
        var wide = new Texture2D(UiAtlas.MaxImageSide + 44, 4);
        wide.Fill(Color.Red);
        wide.Apply();
        // The picture covers x 40 to 120. At x 130 the green quad is clear of it and can join the
        // blue quad's run; at x 60 it lies on the picture and needs a run after it.
        foreach (bool overlap in new[] { false, true })
        {
            int calls = 0;
            var px = Shoot(g =>
            {
                var canvas = Overlay(g);
                Element(g, canvas, 0, 0, 30, 30).AddComponent<UiImage>().Color = Color.Blue;
                Element(g, canvas, 40, 40, 80, 30).AddComponent<UiImage>().Texture = wide;
                // Beside the picture it may be drawn with the first quad; on it, only after the picture.
                Element(g, canvas, overlap ? 60 : 130, 50, 20, 10).AddComponent<UiImage>().Color = Color.Green;
            }, frames: 4, perFrame: _ => calls = renderer.FrameUiDrawCalls);
            // Apart: blue with green, then the picture, makes 2. Overlapping: blue, picture, green
            // makes 3. Fewer would have put green under the picture, and more would have missed a
            // merge.
            Assert.Equal(overlap ? 3 : 2, calls);
            Assert.True(Near(px[55, overlap ? 70 : 140], 0, 255, 0), $"overlap {overlap}: green quad {px[55, overlap ? 70 : 140]}");
            Assert.True(Near(px[45, 50], 255, 0, 0), $"overlap {overlap}: picture {px[45, 50]}");
        }
    }

    /// <summary>
    /// The picture is refilled before each frame is drawn. The pixels must follow it to the end,
    /// while the atlas upload count must stop rising.
    /// </summary>
    [WindowFact]
    public void APictureThatKeepsChangingShowsItsLatestPixelsAndLeavesTheAtlas()
    {
        var renderer = s_host.Value.Renderer;
        var picture = Texture2D.Solid(Color.Red, 8);
        int frame = 0, uploadsAt5 = 0, uploadsAt9 = 0;
        Color last = Color.Red;
        var px = Shoot(g => Element(g, Overlay(g), 20, 20, 40, 40).AddComponent<UiImage>().Texture = picture, frames: 10, perFrame: _ =>
        {
            frame++;
            // The colour alternates, so a copy one frame old shows the wrong one. The tenth and
            // last frame is even, so the screenshot must be green.
            last = frame % 2 == 0 ? Color.Green : Color.Blue;
            picture.Fill(last);
            picture.Apply();
            if (frame == 5) uploadsAt5 = renderer.UiAtlasUploads;
            if (frame == 9) uploadsAt9 = renderer.UiAtlasUploads;
        });
        // The picture still changes in the frames between these two readings, so equal counts mean
        // that its changes no longer go through the atlas.
        Assert.Equal(uploadsAt5, uploadsAt9);
        var (r, gr, b, _) = last.ToBytes();
        Assert.True(Near(px[40, 40], r, gr, b), $"shows {px[40, 40]}, last set {last}");
    }

    /// <summary>
    /// Runs a mixed UI long enough for first-use work to finish, then requires a window of ten
    /// frames without a single managed byte allocated on this thread.
    /// </summary>
    [WindowFact]
    public void SteadyFramesOfUiAllocateNothing()
    {
        // Marks are taken at frames 10, 20, 30 and 40, giving three differences. The frames before
        // the first mark are warm-up, and the screenshot of frame 41 falls after the last.
        var marks = new long[4];
        int frame = 0;
        Shoot(g =>
        {
            var canvas = Overlay(g);
            Element(g, canvas, 0, 0, 40, 20).AddComponent<UiImage>().Color = Color.Blue;
            Element(g, canvas, 40, 0, 40, 20).AddComponent<UiImage>().Texture = Pixels(FilterMode.Point, Color.Red, Color.Green);
            var text = Element(g, canvas, 0, 30, 160, 40).AddComponent<UiText>();
            (text.Text, text.FontSize) = ("Rotor 123 – ÄÖÜ ✓ ~", 16);
            Element(g, canvas, 0, 80, 100, 10).AddComponent<UiSlider>().Value = 0.3f;
            g.CreateObject("gui").AddComponent<Label>();
        }, frames: 41, perFrame: _ =>
        {
            // Whole frames of this thread, in three windows of ten (the best counts: a one-off in the
            // runtime on a busy machine is not the UI's).
            if (++frame % 10 == 0) marks[frame / 10 - 1] = GC.GetAllocatedBytesForCurrentThread();
        });
        // The per-thread counter only grows, so each difference is what one window allocated. The
        // smallest is zero only if at least one window allocated nothing.
        Assert.Equal(0, Math.Min(marks[1] - marks[0], Math.Min(marks[2] - marks[1], marks[3] - marks[2])));
    }

    /// <summary>
    /// Two canvases with different targets are drawn in the same frame, and each must reach only
    /// its own.
    /// </summary>
    [WindowFact]
    public void ACameraCanvasDrawsIntoItsTextureAndOverlaysStayOnTheScreen()
    {
        var target = new RenderTexture(40, 40);
        var px = Shoot(g =>
        {
            var cam = g.CreateObject("target cam").AddComponent<Camera>();
            (cam.TargetTexture, cam.ClearFlags, cam.BackgroundColor) = (target, CameraClearFlags.SolidColor, Color.Black);
            var page = g.CreateObject("page");
            var canvas = page.AddComponent<Canvas>();
            (canvas.RenderMode, canvas.Camera, canvas.ReferenceResolution) = (CanvasRenderMode.Camera, cam, new Vector2(40, 40));
            var fill = g.CreateObject("fill", page.Transform);
            // Anchors at opposite corners with a zero size delta stretch the element over its
            // whole parent, so the page is red from edge to edge.
            var rt = fill.AddComponent<RectTransform>();
            (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
            fill.AddComponent<UiImage>().Color = Color.Red;
            Element(g, Overlay(g), 5, 5, 10, 10).AddComponent<UiImage>().Color = Color.Green;
            g.CreateObject("gui").AddComponent<GuiShow>().Set(null!, target);
        });
        // The page, shown by the GUI at (50, 0, 40, 40), is the canvas's red, and the overlay is
        // on the screen only: neither lands in the other's target.
        Assert.True(Near(px[20, 70], 255, 0, 0), $"page {px[20, 70]}");
        // Red here would mean that the page was also drawn at the screen's origin. The search in
        // the other slice looks for the overlay's green inside the texture in the same way.
        Assert.Null(Find(Slice(px, 0, 0, 40, 40), 255, 0, 0));
        Assert.True(Near(px[10, 10], 0, 255, 0), $"overlay {px[10, 10]}");
        Assert.Null(Find(Slice(px, 50, 0, 40, 40), 0, 255, 0));
    }

    /// <summary>
    /// Stretches two-texel pictures to 40 pixels, once with each filter, and checks the middle,
    /// where the texels meet, and the edges, where an atlas neighbour could leak in.
    /// </summary>
    [WindowFact]
    public void PointFilteredPicturesStayBlockyAndFilteredOnesBlendWithoutBleedingFromTheirNeighbours()
    {
        var px = Shoot(g =>
        {
            var canvas = Overlay(g);
            Element(g, canvas, 0, 10, 40, 20).AddComponent<UiImage>().Texture = Pixels(FilterMode.Point, Color.Red, Color.Blue);
            Element(g, canvas, 0, 50, 40, 20).AddComponent<UiImage>().Texture = Pixels(FilterMode.Bilinear, Color.Red, Color.Blue);
            // Neighbours in the atlas: pictures of other colours drawn next to them.
            Element(g, canvas, 60, 10, 20, 20).AddComponent<UiImage>().Texture = Texture2D.Solid(Color.Green, 2);
            Element(g, canvas, 60, 50, 20, 20).AddComponent<UiImage>().Texture = Texture2D.Solid(Color.Yellow, 2);
        });
        foreach (int x in new[] { 0, 10, 19 }) Assert.True(px[20, x] is { R: > 250, G: < 5, B: < 5 }, $"point, x {x}: {px[20, x]}");
        foreach (int x in new[] { 20, 30, 39 }) Assert.True(px[20, x] is { R: < 5, G: < 5, B: > 250 }, $"point, x {x}: {px[20, x]}");
        // The texel centres fall at x 10 and 30, so x 20 is about half red and half blue.
        // Unfiltered, one of the two channels would be near zero.
        Assert.True(px[60, 20] is { R: > 80, B: > 80 }, $"filtered middle {px[60, 20]}");
        // The edges repeat the picture's own edge pixels: no dark or foreign border.
        Assert.True(px[60, 0] is { R: > 240, G: < 15, B: < 15 }, $"filtered left edge {px[60, 0]}");
        // The outermost pixel lies beyond the last texel's centre, where filtering reaches for the
        // next texel outwards. Without a repeated edge, nearly half of the colour would come from
        // there.
        Assert.True(px[60, 39] is { R: < 15, G: < 15, B: > 240 }, $"filtered right edge {px[60, 39]}");
        // Rows 50 and 69 are the element's first and last. The picture is a single texel high, so
        // both also filter towards what lies above or below it.
        Assert.True(px[50, 2] is { R: > 200, G: < 15 } && px[69, 2] is { R: > 200, G: < 15 }, $"filtered top and bottom rows {px[50, 2]} {px[69, 2]}");
    }

    /// <summary>
    /// Forces the atlas to start over and then checks that a label used before, during and after
    /// that still shows its glyphs.
    /// </summary>
    [WindowFact]
    public void TextStillDrawsAfterTheAtlasRunsFullAndStartsOver()
    {
        var atlas = s_host.Value.Renderer.UiAtlas;
        // Read first, because earlier tests share this atlas and may already have raised the
        // number.
        int generation = atlas.Generation;
        var px = Shoot(g =>
        {
            Camera(g);
            g.CreateObject("gui").AddComponent<GrowingLabels>();
        }, frames: 12);
        // Guards the pixel check below: had the atlas never filled, visible text would prove
        // nothing about starting over.
        Assert.True(atlas.Generation > generation, "the big glyphs filled the atlas");
        int inside = 0;
        for (int y = 10; y < 50; y++) for (int x = 10; x < 150; x++) if (Near(px[y, x], 255, 255, 0)) inside++;
        Assert.True(inside > 40, $"{inside} text pixels after the atlas started over");
    }

    /// <summary>Big labels in many sizes (off the screen), then only the small one.</summary>
    private sealed class GrowingLabels : Behaviour
    {
        private const string Glyphs = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        private readonly GuiStyle _small = new() { FontSize = 20, TextColor = Color.Yellow };
        private int _frame;

        protected override void OnGui()
        {
            _frame++;
            // The size falls from 250 to 208 in steps of 6, so each of the eight calls asks for 62
            // glyphs at a size not used by the others. Row 200 is below the 120 pixel screen,
            // which keeps them out of the screenshot.
            if (_frame <= 8) Gui.Label(new Rect(0, 200, 20000, 300), Glyphs, new GuiStyle { FontSize = 256 - _frame * 6, TextColor = Color.White });
            Gui.Label(new Rect(10, 10, 140, 40), "Rotor 123", _small);
        }
    }

    /// <summary>
    /// Covers both ways a font path can fail: no file at all, and a file that exists but cannot be
    /// read as a font. Either must leave FontPath null and still draw text.
    /// </summary>
    [WindowFact]
    public void TheBuiltInFontDrawsWhenTheFontFileIsMissingOrNoFont()
    {
        var notAFont = Path.Combine(Path.GetTempPath(), $"rs-not-a-font-{Environment.ProcessId}.ttf");
        File.WriteAllText(notAFont, "not a font");
        try
        {
            foreach (var path in new[] { "/nonexistent/font.ttf", notAFont })
            {
                // The test owns this renderer and disposes it once the shot is read; the
                // DirectText behaviour only borrows it.
                var text = new TextRenderer(path);
                try
                {
                    Assert.Null(text.FontPath);
                    var px = Shoot(g => g.CreateObject("text").AddComponent<DirectText>().Text = text);
                    int inside = 0, outside = 0;
                    for (int y = 0; y < H; y++)
                        for (int x = 0; x < W; x++)
                        {
                            if (!Near(px[y, x], 255, 255, 0)) continue;
                            // The same box that DirectText passes to Draw, from (10, 10) and 140
                            // by 40 in size, with its right and bottom ends excluded.
                            if (x >= 10 && x < 150 && y >= 10 && y < 50) inside++; else outside++;
                        }
                    Assert.True(inside > 40, $"{path}: {inside} text pixels");
                    Assert.Equal(0, outside);
                }
                finally { text.Dispose(); }
            }
        }
        finally { File.Delete(notAFont); }
    }

    /// <summary>Draws through its own text renderer during the GUI pass (the screen is bound, the canvases are drawn).</summary>
    private sealed class DirectText : Behaviour
    {
        public TextRenderer? Text;

        protected override void OnGui()
        {
            if (Text is null) return;
            Text.Draw("Rotor 123", Matrix3x2.CreateTranslation(10, 10), new Vector2(140, 40), 20, TextAnchor.UpperLeft, false, new Rl.Color(255, 255, 0, 255));
            // The text is queued in this renderer's own batch, so it is flushed here, while the
            // screen is still the target.
            Text.Batch.Flush();
        }
    }
}
