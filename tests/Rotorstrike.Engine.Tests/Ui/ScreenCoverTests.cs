/*
 * Checks who receives a click or the back key when screen covers lie over the UI, and how a Fit
 * canvas is scaled. Scene fills a 400 × 300 window with one retained button and one immediate-mode
 * button, so a click anywhere reaches both unless something takes it. Input set on game.Input
 * takes effect in the next RunFrame, which is why the helpers run a frame after each change.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests;

/// <summary>A screen cover takes the pointers over it from the retained UI and the immediate-mode GUI, and the back key.</summary>
public class ScreenCoverTests
{
    private sealed class Cover(Rect rect) : IScreenCover
    {
        /// <summary>
        /// While this is false the cover takes neither pointers nor the back key.
        /// </summary>
        public bool Up = true;
        public int BackKeys;
        public bool Covers(Vector2 pixel) => Up && rect.Contains(pixel);
        /// <summary>
        /// Returning false leaves the key to the next cover or to the screen. Taking it also lowers
        /// the cover, so each cover answers only once until Up is set again.
        /// </summary>
        public bool TakeBackKey() { if (!Up) return false; BackKeys++; Up = false; return true; }
    }

    private sealed class GuiButton : Behaviour
    {
        public int Clicks;
        public bool EscapeSeen;
        /// <summary>
        /// GetKeyDown holds only in the frame of the press, so |= keeps the answer for the
        /// assertions that come later.
        /// </summary>
        protected override void Update() => EscapeSeen |= Input.GetKeyDown(Key.Escape);
        protected override void OnGui() { if (Gui.Button(new Rect(0, 0, 400, 300), "gui")) Clicks++; }
    }

    /// <summary>
    /// The canvas reference equals the window size, so one canvas unit is one pixel. The two
    /// buttons are assigned inside the scene callback, which has run by the time LoadSceneNow
    /// returns.
    /// </summary>
    private static (GameInstance Game, UiButton Ui, GuiButton Gui) Scene()
    {
        var game = new GameInstance(new GameOptions { ScreenWidth = 400, ScreenHeight = 300, Log = Log.Captured() });
        UiButton ui = null!;
        GuiButton gui = null!;
        game.Scenes.Add("s", g =>
        {
            var canvas = g.CreateObject("Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(400, 300);
            var b = g.CreateObject("Button", canvas.Transform);
            b.AddComponent<RectTransform>().Stretch();
            b.AddComponent<UiImage>();
            ui = b.AddComponent<UiButton>();
            gui = g.CreateObject("Gui").AddComponent<GuiButton>();
        });
        game.LoadSceneNow("s");
        game.RunFrame(1 / 60.0);
        return (game, ui, gui);
    }

    /// <summary>
    /// Move, press and release each get a frame, so the buttons see a full click at one place. The
    /// y value counts from the top, as the covers' rectangles do: (50, 50) lies on a cover of (0,
    /// 0, 100, 100).
    /// </summary>
    private static void Click(GameInstance game, float x, float yFromTop)
    {
        game.Input.SetMousePositionFromTop(x, yFromTop);
        game.RunFrame(1 / 60.0);
        game.Input.SetMouseButton(MouseButton.Left, true);
        game.RunFrame(1 / 60.0);
        game.Input.SetMouseButton(MouseButton.Left, false);
        game.RunFrame(1 / 60.0);
    }

    [Theory]
    [InlineData(50, 50, 0)]    // on the cover
    [InlineData(300, 250, 1)]  // beside it
    public void Only_clicks_off_the_cover_reach_the_buttons(float x, float y, int clicks)
    {
        var (game, ui, gui) = Scene();
        game.Ui.Covers.Add(new Cover(new Rect(0, 0, 100, 100)));
        int uiClicks = 0;
        ui.Click += () => uiClicks++;
        Click(game, x, y);
        // Both counters are compared at once, so a click that reached only one of the two systems
        // fails the test.
        Assert.Equal((clicks, clicks), (uiClicks, gui.Clicks));
    }

    [Fact]
    public void A_gui_drawn_above_the_covers_takes_pointers_on_them()
    {
        var (game, _, gui) = Scene();
        game.Ui.Covers.Add(new Cover(new Rect(0, 0, 400, 300)));
        var overlay = game.CreateObject("Overlay").AddComponent<AboveCovers>();
        game.RunFrame(1 / 60.0);
        Click(game, 50, 50);
        // The cover fills the window and keeps the click from the ordinary GUI button, while the
        // overlay's button at the same point still gets it.
        Assert.Equal((0, 1), (gui.Clicks, overlay.Clicks));
    }

    private sealed class AboveCovers : Behaviour
    {
        public int Clicks;
        protected override void OnGui()
        {
            // The flag is state on Gui, so it is set just around the calls it is meant for and
            // cleared afterwards.
            Gui.AboveCovers = true;
            if (Gui.Button(new Rect(0, 0, 100, 100), "mine")) Clicks++;
            Gui.AboveCovers = false;
        }
    }

    [Fact]
    public void The_back_key_goes_to_the_last_cover_up_first_and_the_screens_never_see_it()
    {
        var (game, _, gui) = Scene();
        var under = new Cover(new Rect(0, 0, 10, 10));
        var top = new Cover(new Rect(0, 0, 10, 10));
        game.Ui.Covers.Add(under);
        game.Ui.Covers.Add(top);
        // The key is held for one frame and up for the next, so each call counts as a new press.
        void Escape() { game.Input.SetKey(Key.Escape, true); game.RunFrame(1 / 60.0); game.Input.SetKey(Key.Escape, false); game.RunFrame(1 / 60.0); }
        Escape();
        Assert.Equal((1, 0), (top.BackKeys, under.BackKeys));
        Escape();
        Assert.Equal((1, 1), (top.BackKeys, under.BackKeys));
        Assert.False(gui.EscapeSeen);
        Escape();                                   // nothing up: the screen has it
        Assert.True(gui.EscapeSeen);
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720. For 1024 × 768 these are 0.8 and about
    /// 1.07, for 3840 × 1080 they are 3 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1024, 768, 0.8f)]     // 4:3: the width decides
    [InlineData(3840, 1080, 1.5f)]    // 32:9: the height decides
    public void A_fit_canvas_keeps_its_whole_reference_frame_inside_the_window(int w, int h, float scale)
    {
        var game = new GameInstance(new GameOptions { Log = Log.Captured() });
        var canvas = game.CreateObject("c").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.ScaleMode = CanvasScaleMode.Fit;
        Assert.Equal(scale, UiSystem.ScaleFor(canvas, w, h), 4);
    }
}
