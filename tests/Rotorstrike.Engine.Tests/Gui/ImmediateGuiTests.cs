/*
 * Plays whole frames of an 800 by 600 game and checks the immediate-mode GUI by what a pass leaves
 * behind: the recorded draw list and the clicks a button returned. Start builds a game holding one
 * Panel, whose OnGui issues its controls in a fixed order, so tests find commands by index. Input
 * has to be set before RunFrame, because the pass inside that frame reads it; Mouse does both in
 * one call. Crowded draws a variable number of boxes for the allocation test.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests;

public class ImmediateGuiTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 100 to 150 in GUI coordinates; the press and release points in the
    /// tests are chosen around these edges.
    /// </summary>
    private static readonly Rect ButtonRect = new(100, 100, 200, 50);

    /// <summary>Draws a label, a box, a texture and one button each pass; counts clicks.</summary>
    private sealed class Panel : Behaviour
    {
        public int Clicks;
        public Texture? Picture;
        public GuiStyle? Style;
        protected override void OnGui()
        {
            Gui.Label(new Rect(10, 10, 100, 20), "Score 3", Style);
            if (Style is not null) Style.FontSize = 99; // changed after use: the recorded label keeps 30
            Gui.Box(new Rect(0, 0, 50, 50), "box");
            if (Picture is not null) Gui.DrawTexture(new Rect(5, 6, 7, 8), Picture);
            // Button returns true only on the pass that sees the release, so Clicks counts
            // completed clicks, not frames held. It must stay the last command, because the tests
            // read it as DrawList[^1].
            if (Gui.Button(ButtonRect, "Go")) Clicks++;
        }
    }

    /// <summary>
    /// LoadSceneNow runs the scene callback before it returns, which is what fills panel. The
    /// caller owns the game and has to dispose it.
    /// </summary>
    private static (GameInstance, Panel) Start()
    {
        Panel? panel = null;
        var game = new GameInstance(new GameOptions { ScreenWidth = 800, ScreenHeight = 600, Log = Log.Captured() });
        game.Scenes.Add("s", g => panel = g.CreateObject("ui").AddComponent<Panel>());
        game.LoadSceneNow("s");
        return (game, panel!);
    }

    /// <summary>Moves the mouse to a GUI point (top-left origin) and sets the left button.</summary>
    private static void Mouse(GameInstance game, float x, float yFromTop, bool held)
    {
        game.Input.SetMousePositionFromTop(x, yFromTop);
        game.Input.SetMouseButton(MouseButton.Left, held);
        game.RunFrame(TestScenes.Frame);
    }

    /// <summary>Draws <see cref="Count"/> boxes a pass.</summary>
    private sealed class Crowded : Behaviour
    {
        public int Count;
        protected override void OnGui()
        {
            for (int i = 0; i < Count; i++) Gui.Box(new Rect(i, 0, 4, 4), "");
        }
    }

    [Theory]
    [InlineData(20, 200)] // a dialog and an ad's banners over a HUD: the busiest screen long after the start
    [InlineData(1, 250)]
    public void A_busier_pass_later_in_the_game_grows_nothing(int first, int later)
    {
        Crowded? ui = null;
        using var game = new GameInstance(new GameOptions { ScreenWidth = 800, ScreenHeight = 600, Log = Log.Captured() });
        game.Scenes.Add("s", g => ui = g.CreateObject("ui").AddComponent<Crowded>());
        game.LoadSceneNow("s");
        ui!.Count = first;
        // Frames at the smaller count let start-up allocations happen before the measurement.
        for (int i = 0; i < 3; i++) game.RunFrame(TestScenes.Frame);
        ui.Count = later;
        // The counter covers this thread only, and both readings sit tight around one frame, so
        // the asserts below add nothing to the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.RunFrame(TestScenes.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the larger pass really ran; with nothing drawn, zero bytes would prove
        // nothing.
        Assert.Equal(later, game.Gui.DrawList.Count);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void ThePassIsRecordedInOrderWithTheStyleOfTheMoment()
    {
        var (game, panel) = Start();
        using var owned = game;
        panel.Picture = Texture2D.Solid(Color.Red);
        panel.Style = new GuiStyle { FontSize = 30, Alignment = TextAnchor.UpperRight, TextColor = Color.Yellow };
        game.Gui.Color = Color.Green; // reset by every pass
        game.RunFrame(TestScenes.Frame);

        var list = game.Gui.DrawList;
        Assert.Equal([GuiCommandKind.Label, GuiCommandKind.Box, GuiCommandKind.Texture, GuiCommandKind.Button], list.Select(c => c.Kind));
        Assert.Equal("Score 3", list[0].Text);
        Assert.Equal(new Rect(10, 10, 100, 20), list[0].Rect);
        Assert.Equal(30, list[0].FontSize);
        Assert.Equal(TextAnchor.UpperRight, list[0].Alignment);
        Assert.Equal(Color.Yellow, list[0].TextColor);
        Assert.Equal(Color.White, list[0].Tint);
        Assert.Same(panel.Picture, list[2].Texture);
        Assert.Equal("Go", list[3].Text);
        Assert.False(list[3].Pressed);
        Assert.NotNull(list[3].Background); // the default skin draws buttons and boxes on a background

        game.RunFrame(TestScenes.Frame);
        Assert.Equal(4, game.Gui.DrawList.Count); // one pass per frame, not accumulated
    }

    [Theory]
    // press at, release at, clicked
    [InlineData(150f, 120f, 160f, 130f, true)]   // inside → inside
    [InlineData(150f, 120f, 500f, 400f, false)]  // inside → outside
    [InlineData(500f, 400f, 150f, 120f, false)]  // outside → inside
    [InlineData(99f, 120f, 150f, 120f, false)]   // just left of the rectangle, then inside
    [InlineData(100f, 100f, 299f, 149f, true)]   // both corners inside (left/top edges included)
    public void ButtonIsTrueOnReleaseInsideAfterPressInside(float px, float py, float rx, float ry, bool clicked)
    {
        var (game, panel) = Start();
        using var owned = game;
        // Hovers with the button up first, so the press in the next frame is a change at a known
        // position.
        Mouse(game, px, py, held: false);
        Mouse(game, px, py, held: true);
        bool inside = ButtonRect.Contains(new Vector2(px, py));
        // Pressed must agree with Rect.Contains: x 99 lies left of 100 and gives false, while the
        // corner (100, 100) gives true.
        Assert.Equal(inside, game.Gui.DrawList[^1].Pressed);
        // Dragging with the button still held gives no click; the release decides.
        Mouse(game, rx, ry, held: true);
        Assert.Equal(0, panel.Clicks);
        Mouse(game, rx, ry, held: false);
        Assert.Equal(clicked ? 1 : 0, panel.Clicks);
        Mouse(game, rx, ry, held: false);
        Assert.Equal(clicked ? 1 : 0, panel.Clicks); // true on one pass only
    }

    [Fact]
    public void AFingerPressesButtonsToo()
    {
        var (game, panel) = Start();
        using var owned = game;
        // Touch positions are bottom-left: GUI y 120 on a 600-pixel screen is 480 from the bottom.
        game.Input.SetTouch(new Touch(3, new Vector2(150, 480), Vector2.Zero, TouchPhase.Began));
        game.RunFrame(TestScenes.Frame);
        Assert.True(game.Gui.DrawList[^1].Pressed);
        // No new touch is set here; the finger must stay down across this frame for the later
        // release to count.
        game.RunFrame(TestScenes.Frame); // stationary
        game.Input.SetTouch(new Touch(3, new Vector2(160, 470), Vector2.Zero, TouchPhase.Ended));
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(1, panel.Clicks);

        game.Input.SetTouch(new Touch(4, new Vector2(150, 480), Vector2.Zero, TouchPhase.Began));
        game.RunFrame(TestScenes.Frame);
        game.Input.SetTouch(new Touch(4, new Vector2(150, 480), Vector2.Zero, TouchPhase.Canceled));
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(1, panel.Clicks); // a cancelled touch is no click
    }

    /// <summary>
    /// One press and release must give one click, not one for the mouse and a second for the touch
    /// it acts as.
    /// </summary>
    [Fact]
    public void MouseActingAsTouchClicksOnce()
    {
        var (game, panel) = Start();
        using var owned = game;
        game.Input.MouseActsAsTouch = true;
        Mouse(game, 150, 120, held: true);
        Mouse(game, 150, 120, held: false);
        Assert.Equal(1, panel.Clicks);
    }

    [Fact]
    public void A_change_to_one_game_default_skin_stays_in_that_game()
    {
        var (first, _) = Start();
        var (second, panel) = Start();
        using var ownedFirst = first;
        using var ownedSecond = second;
        // Start leaves Style null, so the labels take their font size from the default skin: 40 in
        // the changed game, 16 in the other.
        first.Gui.DefaultSkin.Label.FontSize = 40;
        first.RunFrame(TestScenes.Frame);
        second.RunFrame(TestScenes.Frame);
        Assert.Equal(40, first.Gui.DrawList[0].FontSize);
        Assert.Equal(16, second.Gui.DrawList[0].FontSize);
        Assert.NotSame(first.Gui.DefaultSkin, second.Gui.DefaultSkin);
    }
}

