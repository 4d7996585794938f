/*
 * Checks the retained UI: placing anchored elements, ordering canvases, and passing mouse and
 * touch input to buttons and sliders. Game loads a scene with one canvas and lets a callback fill
 * it; a test then either calls Ui.Layout and reads Nodes or Canvases, or changes game.Input and
 * runs a frame. Element positions, input and Raycast count y from the bottom, whereas node frames
 * and ScreenRect count it from the top, so expected rectangles look flipped against the numbers
 * given to Element.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests;

public class UiSystemTests
{
    /// <summary>
    /// The build callback runs while the scene loads, so variables it assigns are set once Game
    /// returns. No frame has run by then.
    /// </summary>
    private static GameInstance Game(int w, int h, Action<GameInstance, Transform> build)
    {
        var game = new GameInstance(new GameOptions { ScreenWidth = w, ScreenHeight = h, Log = Log.Captured() });
        game.Scenes.Add("s", g =>
        {
            var canvas = g.CreateObject("Canvas");
            var c = canvas.AddComponent<Canvas>();
            c.ReferenceResolution = new Vector2(800, 600);
            // Halfway, width and height count equally: the scale is the square root of (w / 800) ×
            // (h / 600), which is 1 at 800 × 600.
            c.MatchWidthOrHeight = 0.5f;
            build(g, canvas.Transform);
        });
        game.LoadSceneNow("s");
        return game;
    }

    /// <summary>
    /// The size is added to the span between the anchors. With both anchors at one point the span
    /// is zero and the size stands as given; with anchors 0 to 1 on an 800-unit canvas, -40 gives a
    /// width of 760. The position moves the pivot away from the anchor.
    /// </summary>
    private static GameObject Element(GameInstance g, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = g.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return go;
    }

    /// <summary>Screen rectangle (top-left origin, pixels) of a node: its corners through its frame.</summary>
    private static Rect ScreenRect(GameInstance game, string name)
    {
        // Nodes holds the result of the last layout, so a fresh one is needed before looking a
        // node up.
        game.Ui.Layout();
        var n = game.Ui.Nodes.First(x => x.Object.Name == name);
        var a = Vector2.Transform(Vector2.Zero, n.ToScreen);
        var b = Vector2.Transform(n.Size, n.ToScreen);
        // A turned element can swap which corner is left or upper, hence the minimum and maximum.
        // Two opposite corners bound the element only when its turn is a multiple of 90 degrees.
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Two decimals leave room for float rounding where the scale is √2.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    private static void Build(GameInstance g, Transform canvas)
    {
        // Top-right corner badge, 100 × 50 canvas units, 10 in from both edges.
        Element(g, "badge", canvas, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50), pivot: Vector2.One).AddComponent<UiImage>();
        // A bar stretched along the bottom with 20-unit margins, 30 high.
        Element(g, "bar", canvas, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 0), new Vector2(-40, 30), pivot: new Vector2(0.5f, 0)).AddComponent<UiImage>();
        // Centred, and a child in its lower-left quarter.
        var centre = Element(g, "centre", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        centre.AddComponent<UiImage>();
        // The anchors span half of the 200 × 100 parent each way and the size adds nothing, so the
        // child measures 100 × 50. With y counted upwards, the lower half of a parent whose top is
        // at 250 starts at 300 on the screen.
        Element(g, "child", centre.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).AddComponent<UiImage>();
    }

    [Fact]
    public void AnchoringAtTheReferenceSize()
    {
        using var game = Game(800, 600, Build);
        // The badge's pivot is its top-right corner, 10 units in from the canvas corner: its right
        // edge is at 790, so its left edge is at 690 and its top at 10.
        AssertRect(new Rect(690, 10, 100, 50), ScreenRect(game, "badge"));
        // 800 - 40 leaves a width of 760, centred, so 20 is free on each side. The pivot on the
        // bottom edge puts the top at 600 - 30 = 570.
        AssertRect(new Rect(20, 570, 760, 30), ScreenRect(game, "bar"));
        AssertRect(new Rect(300, 250, 200, 100), ScreenRect(game, "centre"));
        AssertRect(new Rect(300, 300, 100, 50), ScreenRect(game, "child"));
    }

    [Fact]
    public void AnchoringOnADoubledWideScreenScalesFromTheReference()
    {
        // 1600 × 600 against 800 × 600, matched halfway (log scale): scale √2.
        using var game = Game(1600, 600, Build);
        float s = MathF.Sqrt(2f);
        AssertRect(new Rect(1600 - 10 * s - 100 * s, 10 * s, 100 * s, 50 * s), ScreenRect(game, "badge"));
        // The canvas is 1600 / s units wide here. Taking off 40 units and scaling back gives 1600
        // - 40 × s pixels, so the margins scale but the bar still spans the window.
        AssertRect(new Rect(20 * s, 600 - 30 * s, 1600 - 40 * s, 30 * s), ScreenRect(game, "bar"));
        AssertRect(new Rect(800 - 100 * s, 300 - 50 * s, 200 * s, 100 * s), ScreenRect(game, "centre"));
        Assert.Equal(s, UiSystem.ScaleFor(game.FindObjectOfType<Canvas>()!, 1600, 600), 4);
    }

    [Fact]
    public void ScaleAndRotationTurnAboutThePivot()
    {
        using var game = Game(800, 600, (g, canvas) =>
        {
            // The pivot at the middle of the left edge keeps that edge at the canvas centre, x =
            // 400, and a scale of 0.25 leaves 50 of the 200 units to its right.
            var bar = Element(g, "bar", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20), pivot: new Vector2(0, 0.5f));
            bar.AddComponent<UiImage>();
            bar.Transform.LocalScale = new Vector3(0.25f, 1, 1);
            var turned = Element(g, "turned", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20));
            turned.AddComponent<UiImage>();
            turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        });
        // A health bar narrowed from its left pivot.
        AssertRect(new Rect(400, 290, 50, 20), ScreenRect(game, "bar"));
        // A quarter turn stands it upright around its centre.
        AssertRect(new Rect(390, 250, 20, 100), ScreenRect(game, "turned"));
        // Counter-clockwise on the screen: its left end (local origin, top-left) goes to the bottom.
        var n = game.Ui.Nodes.First(x => x.Object.Name == "turned");
        // (0, 10) is the middle of the left edge, 50 units from the pivot at (400, 300). Turned
        // counter-clockwise it lands at y = 350, turned the other way it would be at 250, so the
        // limit of 340 tells the two apart.
        var leftEnd = Vector2.Transform(new Vector2(0, 10), n.ToScreen);
        Assert.True(leftEnd.Y > 340, $"{leftEnd}");
    }

    /// <summary>
    /// One list takes the events of all buttons in a test, so it also shows their order across
    /// buttons.
    /// </summary>
    private sealed class Events
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>
    /// Anchors and pivot at the bottom-left make pos and size the button's rectangle in the same
    /// coordinates that Mouse uses, as long as the canvas scale is 1.
    /// </summary>
    private static UiButton Button(GameInstance g, Transform parent, string name, Vector2 pos, Vector2 size, Events log)
    {
        var go = Element(g, name, parent, Vector2.Zero, Vector2.Zero, pos, size, pivot: Vector2.Zero);
        go.AddComponent<UiImage>();
        var b = go.AddComponent<UiButton>();
        b.Click += () => log.Lines.Add(name + ".click");
        b.Pressed += () => log.Lines.Add(name + ".press");
        b.Released += () => log.Lines.Add(name + ".release");
        return b;
    }

    /// <summary>The left mouse button at a point given from the bottom-left, as input reports it.</summary>
    private static void Mouse(GameInstance game, float x, float y, bool held)
    {
        // Position and button change before the same frame. A first call with held set is a press,
        // a further one is a drag, and a call without it is the release.
        game.Input.SetMousePosition(new Vector2(x, y));
        game.Input.SetMouseButton(MouseButton.Left, held);
        game.RunFrame(TestScenes.Frame);
    }

    [Fact]
    public void TheTopmostElementTakesThePointer()
    {
        var log = new Events();
        UiButton? under = null, over = null;
        using var game = Game(800, 600, (g, canvas) =>
        {
            under = Button(g, canvas, "under", new Vector2(100, 100), new Vector2(200, 200), log);
            over = Button(g, canvas, "over", new Vector2(150, 150), new Vector2(200, 200), log); // drawn later: on top
        });
        // (200, 200) lies in both squares, 100 to 300 and 150 to 350, while (120, 120) below lies
        // only in the first.
        Mouse(game, 200, 200, true);   // where both overlap
        Assert.True(over!.IsHeld);
        Assert.False(under!.IsHeld);
        Mouse(game, 200, 200, false);
        Mouse(game, 120, 120, true);   // only the lower one
        Mouse(game, 120, 120, false);
        // A full click reports press, release and click in that order, and the covered button gets
        // nothing from the first one.
        Assert.Equal(["over.press", "over.release", "over.click", "under.press", "under.release", "under.click"], log.Lines);
        Assert.Equal("over", game.Ui.Raycast(new Vector2(200, 200))?.Name);
        Assert.Null(game.Ui.Raycast(new Vector2(700, 500)));
    }

    [Fact]
    public void AnElementThatIsNoRaycastTargetLetsThePointerThrough()
    {
        var log = new Events();
        using var game = Game(800, 600, (g, canvas) =>
        {
            Button(g, canvas, "button", new Vector2(100, 100), new Vector2(200, 200), log);
            var label = Element(g, "label", canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), pivot: Vector2.Zero);
            label.AddComponent<UiText>().Text = "on top, but only text";
            var glass = Element(g, "glass", canvas, Vector2.Zero, Vector2.Zero, new Vector2(250, 250), new Vector2(100, 100), pivot: Vector2.Zero);
            glass.AddComponent<UiImage>().RaycastTarget = false;
        });
        // (270, 270) is inside the button, the label and the glass image at once, so the press has
        // to pass through both upper elements.
        Mouse(game, 270, 270, true);
        Mouse(game, 270, 270, false);
        Assert.Equal(["button.press", "button.release", "button.click"], log.Lines);
    }

    [Fact]
    public void AButtonOnTopThatIsNotInteractableBlocksWhatIsBelow()
    {
        var log = new Events();
        using var game = Game(800, 600, (g, canvas) =>
        {
            Button(g, canvas, "below", new Vector2(100, 100), new Vector2(200, 200), log);
            // It has the same rectangle as the button below and comes later, so it takes the press
            // and does nothing with it instead of handing it down.
            Button(g, canvas, "off", new Vector2(100, 100), new Vector2(200, 200), log).Interactable = false;
        });
        Mouse(game, 150, 150, true);
        Mouse(game, 150, 150, false);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void HoldButtonReportsPressAndReleaseWhereverThePointerLifts()
    {
        var log = new Events();
        UiButton? fire = null;
        using var game = Game(800, 600, (g, canvas) => fire = Button(g, canvas, "fire", new Vector2(0, 0), new Vector2(100, 100), log));
        Mouse(game, 50, 50, true);
        Assert.True(fire!.IsHeld);
        Mouse(game, 60, 60, true);
        // The button that took the press keeps the pointer until it lifts, wherever it moves,
        // which is what a fire button held under a sliding finger needs.
        Mouse(game, 500, 500, true);   // dragged off
        Assert.True(fire.IsHeld);
        Mouse(game, 500, 500, false);  // released outside: no click
        Assert.False(fire.IsHeld);
        // The drag reports no second press. A release is reported wherever the pointer lifts, but
        // a click needs it to lift over the button.
        Assert.Equal(["fire.press", "fire.release"], log.Lines);
    }

    [Fact]
    public void FingersHoldButtonsIndependently()
    {
        var log = new Events();
        using var game = Game(800, 600, (g, canvas) =>
        {
            Button(g, canvas, "left", new Vector2(0, 0), new Vector2(100, 100), log);
            Button(g, canvas, "right", new Vector2(700, 0), new Vector2(100, 100), log);
        });
        // The first argument identifies the finger across frames, so each button follows its own
        // touch and ending one leaves the other held.
        game.Input.SetTouch(new Touch(1, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began));
        game.Input.SetTouch(new Touch(2, new Vector2(750, 50), Vector2.Zero, TouchPhase.Began));
        game.RunFrame(TestScenes.Frame);
        game.Input.SetTouch(new Touch(1, new Vector2(50, 50), Vector2.Zero, TouchPhase.Ended));
        game.RunFrame(TestScenes.Frame);
        // A cancelled touch releases its button without a click, unlike the ended touch before it.
        game.Input.SetTouch(new Touch(2, new Vector2(750, 50), Vector2.Zero, TouchPhase.Canceled));
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(["left.press", "right.press", "left.release", "left.click", "right.release"], log.Lines);
    }

    [Fact]
    public void AButtonSwitchedOffWhileHeldIsReleasedWithoutAClick()
    {
        var log = new Events();
        UiButton? b = null;
        using var game = Game(800, 600, (g, canvas) => b = Button(g, canvas, "b", new Vector2(0, 0), new Vector2(100, 100), log));
        Mouse(game, 50, 50, true);
        // The object is switched off between frames with the mouse still down, so the button has
        // to be let go without the pointer lifting.
        b!.GameObject.SetActive(false);
        Mouse(game, 50, 50, true);
        Mouse(game, 50, 50, false);
        // Only one release is reported, although the mouse button itself goes up later.
        Assert.Equal(["b.press", "b.release"], log.Lines);
        Assert.False(b.IsHeld);
    }

    /// <summary>
    /// In the reversed case the span of 20 to 10 is 10 to 20, so 5 becomes 10; Math.Clamp would
    /// throw on such bounds. NaN compares false with both ends, so a plain clamp would let it
    /// through, and here it has to give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1.02f, 1f)]    // the loading bar adds past the end: stays full
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(10f, 20f, 25f, 20f)]
    [InlineData(20f, 10f, 5f, 10f)]    // a reversed range clamps to its span
    [InlineData(0f, 1f, float.NaN, 0f)]
    public void SliderValueStaysInItsRange(float min, float max, float set, float expected)
    {
        using var game = new GameInstance();
        var slider = game.CreateObject("s").AddComponent<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void SliderFollowsADragAndReportsChanges()
    {
        UiSlider? slider = null;
        var changes = new List<float>();
        using var game = Game(800, 600, (g, canvas) =>
        {
            var go = Element(g, "slider", canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20), pivot: Vector2.Zero);
            slider = go.AddComponent<UiSlider>();
            slider.MinValue = 0;
            slider.MaxValue = 10;
            slider.ValueChanged += changes.Add;
        });
        // The slider runs from x = 100 to 300, so 150 is (150 - 100) / 200 = 0.25 of the way, or
        // 2.5 on a range of 0 to 10.
        Mouse(game, 150, 110, true);   // a quarter along
        Assert.Equal(2.5f, slider!.Value, 3);
        // The drag keeps hold of the slider although y is off it as well; x = 1000 is clamped to
        // the end of the range.
        Mouse(game, 1000, 500, true);  // dragged far past the end
        Assert.Equal(10f, slider.Value);
        Mouse(game, 1000, 500, false);
        // Had this press counted, x = 120 would have set the value to 1.
        Mouse(game, 120, 400, true);   // a press off the slider does not move it
        Assert.Equal(10f, slider.Value);
        // One report for each change: the release and the press beside the slider add none.
        Assert.Equal([2.5f, 10f], changes);
        slider.WholeNumbers = true;
        // Whole numbers are rounded to the nearest, not cut off: 3.6 gives 4, not 3.
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void OnlyActiveCanvasesAndElementsAreLaidOut()
    {
        using var game = Game(800, 600, (g, canvas) =>
        {
            var shown = Element(g, "shown", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            shown.AddComponent<UiImage>();
            var hidden = Element(g, "hidden", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            hidden.AddComponent<UiImage>();
            Element(g, "inside hidden", hidden.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<UiText>();
            hidden.SetActive(false);
            var off = Element(g, "disabled image", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<UiImage>();
            off.Enabled = false;
        });
        game.Ui.Layout();
        // The disabled image leaves its object without a node, and the hidden parent takes its own
        // still active child out with it.
        Assert.Equal(["shown"], game.Ui.Nodes.Select(n => n.Object.Name));
        // Disabling the canvas component alone empties the list, although its object and elements
        // stay active.
        game.FindObjectOfType<Canvas>()!.Enabled = false;
        game.Ui.Layout();
        Assert.Empty(game.Ui.Nodes);
    }

    /// <summary>
    /// The canvases laid out, in order: camera canvases, then overlays by sorting order, ties in
    /// hierarchy order — also for canvases made, moved, switched or shown after the scene loaded;
    /// a canvas inside another is that one's content, and an object's first canvas stands for it.
    /// </summary>
    [Fact]
    public void CanvasesAreLaidOutInSortingThenHierarchyOrderWhereverTheyCameFrom()
    {
        GameObject? holder = null, hidden = null;
        using var game = Game(800, 600, (g, _) =>
        {
            holder = g.CreateObject("holder");
            var second = g.CreateObject("second").AddComponent<Canvas>();
            second.SortingOrder = 5;
            g.CreateObject("nested", second.Transform).AddComponent<Canvas>();
            var twice = g.CreateObject("two canvases");
            // The first canvas of the object is the one switched off, so the enabled second one
            // does not bring the object into the list.
            twice.AddComponent<Canvas>().Enabled = false;
            twice.AddComponent<Canvas>();
            hidden = g.CreateObject("hidden");
            g.CreateObject("under hidden", hidden.Transform).AddComponent<Canvas>();
            hidden.SetActive(false);
            var page = g.CreateObject("page").AddComponent<Camera>();
            page.TargetTexture = new RenderTexture(64, 64);
            var onPage = g.CreateObject("on page").AddComponent<Canvas>();
            (onPage.RenderMode, onPage.Camera) = (CanvasRenderMode.Camera, page);
        });
        // Lays out again on each call, so each list reflects the changes made just before it.
        string[] Order()
        {
            game.Ui.Layout();
            return game.Ui.Canvases.Select(c => c.Canvas.GameObject.Name).ToArray();
        }
        // "nested" is content of "second", "two canvases" is represented by its disabled first
        // canvas, and "under hidden" sits in an inactive branch, so three names remain. "second"
        // comes last for its sorting order of 5.
        Assert.Equal(["on page", "Canvas", "second"], Order());

        // Made after the load: one early in the tree, one at its end.
        var late = game.CreateObject("late", holder!.Transform).AddComponent<Canvas>();
        var end = game.CreateObject("end").AddComponent<Canvas>();
        // "late" was made under "holder", which stands before "end" in the tree, so it comes first
        // although both tie in sorting order.
        Assert.Equal(["on page", "Canvas", "late", "end", "second"], Order());
        // Moved out to the end of the tree.
        late.Transform.SetParent(null);
        Assert.Equal(["on page", "Canvas", "end", "late", "second"], Order());
        // One switched off, a hidden branch shown, one removed.
        late.Enabled = false;
        // "hidden" was made while the scene loaded, so the canvas under it sorts ahead of "end",
        // which was added later.
        hidden!.SetActive(true);
        Assert.Equal(["on page", "Canvas", "under hidden", "end", "second"], Order());
        game.Destroy(end.GameObject);
        game.RunFrame(1 / 60.0);
        Assert.Equal(["on page", "Canvas", "under hidden", "second"], Order());
    }

    [Fact]
    public void CameraCanvasIsLaidOutOnItsTargetTexture()
    {
        // The window is larger than the 200 × 100 texture and has another shape, so a layout that
        // used the window's size would miss the numbers below.
        using var game = new GameInstance(new GameOptions { ScreenWidth = 1280, ScreenHeight = 720, Log = Log.Captured() });
        game.Scenes.Add("s", g =>
        {
            var cam = g.CreateObject("page").AddComponent<Camera>();
            cam.TargetTexture = new RenderTexture(200, 100);
            var canvasObj = g.CreateObject("canvas");
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.Camera;
            canvas.Camera = cam;
            canvas.ReferenceResolution = new Vector2(400, 200);
            Element(g, "needle", canvasObj.Transform, new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(40, 20), pivot: Vector2.One).AddComponent<UiImage>();
        });
        game.LoadSceneNow("s");
        game.Ui.Layout();
        var layout = Assert.Single(game.Ui.Canvases);
        Assert.True(layout.InTexture);
        // 200 / 400 and 100 / 200 are both 0.5, so the scale is the same whichever way width and
        // height are matched.
        Assert.Equal(0.5f, layout.Scale, 4);
        // At half scale the 40 × 20 needle covers 20 × 10 pixels, and its top-right pivot puts it
        // in the texture's corner: x = 200 - 20 = 180, y = 0.
        AssertRect(new Rect(180, 0, 20, 10), ScreenRect(game, "needle"));
        // Drawn into a texture, it cannot be clicked on the screen.
        Assert.Null(game.Ui.Raycast(new Vector2(1275, 715)));
    }
}
