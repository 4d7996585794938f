/*
 * Runs the game frame by frame and checks which layer receives a press, a finger or a key while an
 * ad or the share sheet is up. The pointer tests build a small scene with Scene, where a Beneath
 * object counts whatever gets through, and send their input with Press; the menu and mission tests
 * walk the game's own scenes with helpers from ScreenLayoutTests. Input takes effect as frames
 * run, so a step sets the input, advances frames and only then asserts. Static state such as the
 * touch simulation switch outlives a game, so Dispose puts it back after each case.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Kit;
using Rotorstrike.Services;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// Ads and the share sheet lie over the game: what lands on them reaches nothing beneath, the
/// back key closes the topmost of them first, and a mission stands still under a full-screen ad.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class AdCoverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, also when an
    /// assertion has failed. The simulation switch is static, so without the reset a "mouse as a
    /// finger" case would leave it on for whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    /// <summary>Beneath everything: a retained button over the whole screen, an immediate-mode one, and a touch listener.</summary>
    private sealed class Beneath : Behaviour
    {
        /// <summary>
        /// TouchesDown goes up on began, moved and stationary alike, so one held finger can add
        /// several. Tests therefore compare it with zero or with an earlier reading, not with an
        /// exact count. Ended and cancelled are kept apart because a finger that becomes covered
        /// must give the second and not the first.
        /// </summary>
        public int UiClicks, GuiClicks, TouchesDown, TouchesEnded, TouchesCancelled;

        protected override void Start()
        {
            var d = TouchDispatcher.Get(Game);
            d.TouchBegan += (_, _) => TouchesDown++;
            d.TouchMoved += (_, _) => TouchesDown++;
            d.TouchStationary += (_, _) => TouchesDown++;
            d.TouchEnded += (_, _) => TouchesEnded++;
            d.TouchCancelled += (_, _) => TouchesCancelled++;
        }

        protected override void OnGui()
        {
            if (Gui.Button(new Rect(0, 0, Screen.Width, Screen.Height), "beneath")) GuiClicks++;
        }
    }

    private static FlowTestGame Scene(out Beneath beneath)
    {
        var t = new FlowTestGame(registerScenes: false);
        // A lambda cannot capture an out parameter, so the scene builder fills this local, which
        // is copied to beneath once the scene has loaded. The click handler reads it only when a
        // click comes, by which time the builder's last line has set it.
        Beneath b = null!;
        t.Game.Scenes.Add("beneath", g =>
        {
            AdsScript.EnsureIn(g);
            var canvas = SceneKit.Canvas(g, "Canvas").Transform;
            var button = SceneKit.Stretched(g, "Under", canvas);
            button.AddComponent<UiImage>();
            button.AddComponent<UiButton>().Click += () => b.UiClicks++;
            b = g.CreateObject("Beneath").AddComponent<Beneath>();
        });
        t.Load("beneath");
        t.Seconds(0.3); // the start-up banners load: the top one and the medium rectangle are up
        beneath = b;
        return t;
    }

    /// <summary>
    /// Takes a point measured from the top left and turns it over for the input, which counts Y
    /// from the bottom: a pixel Y of 40 becomes the screen height minus 40. Both branches hold the
    /// pointer down for two frames and run one more after the release, so the whole click has been
    /// handled on return.
    /// </summary>
    private static void Press(FlowTestGame t, Vector2 pixel, bool touch)
    {
        var input = t.Game.Input;
        var at = new Vector2(pixel.X, t.Game.Screen.Height - pixel.Y);
        if (touch)
        {
            input.SetTouch(new Touch(3, at, Vector2.Zero, TouchPhase.Began));
            t.Frame(2);
            input.SetTouch(new Touch(3, at, Vector2.Zero, TouchPhase.Ended));
            t.Frame();
            return;
        }
        // The pointer moves a frame ahead of the button, so the press begins with it already
        // resting on the point.
        input.SetMousePosition(at);
        t.Frame();
        input.SetMouseButton(MouseButton.Left, true);
        t.Frame(2);
        input.SetMouseButton(MouseButton.Left, false);
        t.Frame();
    }

    /// <summary>The share sheet, opened through the bridge as the menu's share button does.</summary>
    private static void Share(FlowTestGame t)
    {
        // The Android setters return the intent itself, hence the JavaObject results; they can be
        // dropped because the same intent goes on to createChooser. Starting the chooser, not the
        // bare intent, is what brings up the sheet that tests read as Device.CurrentShare.
        var bridge = t.Platform.Device.Android;
        var intentClass = bridge.GetClass(AndroidBridge.IntentClass);
        var intent = bridge.NewObject(AndroidBridge.IntentClass);
        intent.Call<JavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<JavaObject>("setType", "text/plain");
        var chooser = intentClass.CallStatic<JavaObject>("createChooser", intent, "Share Via");
        bridge.GetClass(AndroidBridge.ActivityClass).GetStatic<JavaObject>("currentActivity").Call("startActivity", chooser);
    }

    /// <summary>
    /// Crosses three covers with three pointers, giving nine cases. "mouse as a finger" is a mouse
    /// press with touch simulation switched on, so it exercises the mouse and the touch listeners
    /// together.
    /// </summary>
    public static TheoryData<string, string> Covers()
    {
        var data = new TheoryData<string, string>();
        foreach (var cover in new[] { "banner", "interstitial", "share sheet" })
            foreach (var pointer in new[] { "mouse", "touch", "mouse as a finger" })
                data.Add(cover, pointer);
        return data;
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_press_on_a_shown_ad_or_sheet_reaches_nothing_beneath(string cover, string pointer)
    {
        TouchDispatcher.SimulateTouchesWithMouse = pointer == "mouse as a finger";
        bool touch = pointer == "touch";
        using var t = Scene(out var b);
        using var game = t;
        var ads = AdsScript.Instance!;
        // One point serves all three covers. The medium rectangle at the bottom left is already up
        // when Scene returns, so the banner case needs no further call to have the point covered.
        var banner = ServiceOverlay.BannerRect(AdPosition.BottomLeft, AdSize.MediumRectangle, t.Game.Screen.Width, t.Game.Screen.Height);
        // Away from the full-screen ad's close button and the sheet's.
        Vector2 at = banner.Center;
        if (cover == "interstitial") ads.ShowInterstitial();
        if (cover == "share sheet") Share(t);
        t.Frame();
        // Reads as an implication: only the interstitial case demands a full-screen ad, and the
        // other two pass without looking at the host.
        Assert.True(cover != "interstitial" || t.Platform.AdHost.Current is not null);

        Press(t, at, touch);
        Assert.Equal((0, 0, 0, 0), (b.UiClicks, b.GuiClicks, b.TouchesDown, b.TouchesEnded));
        // The banner itself took the tap (its page opened); a full-screen ad or the sheet is still up.
        if (cover == "banner") Assert.Contains(t.Game.Application.OpenedUrls, u => u.OriginalString == t.Platform.Settings.DeveloperPageUrl);
        if (cover == "interstitial") Assert.NotNull(t.Platform.AdHost.Current);
        if (cover == "share sheet") Assert.NotNull(t.Platform.Device.CurrentShare);

        // The same press once nothing covers that point reaches everything beneath.
        ads.Hide2();
        // All three covers are taken down whichever case is running, so the test relies on closing
        // an ad or a sheet that is not up doing nothing.
        t.Platform.AdHost.CloseCurrent();
        t.Platform.Device.CloseShareSheet();
        Press(t, at, touch);
        // Exactly one click shows two things: the second press got through, and the blocked one
        // left no half-finished click to be counted later.
        Assert.Equal(1, b.UiClicks);
        Assert.Equal(1, b.GuiClicks);
        // With the plain mouse no touches are simulated, so the touch counters are left out of the
        // check for it.
        if (pointer != "mouse") Assert.True(b.TouchesDown > 0 && b.TouchesEnded == 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_full_screen_ads_own_close_button_still_takes_the_press(bool touch)
    {
        using var t = Scene(out var b);
        using var game = t;
        AdsScript.Instance!.ShowInterstitial();
        t.Frame();
        // The sums give (1195, 40) from the top left, which Press turns over; the point fits a
        // screen 1280 wide.
        Press(t, new Vector2(1280 - 150 + 65, 16 + 24), touch); // the close button at the top right
        Assert.Null(t.Platform.AdHost.Current);
        // The ad is gone by the end of the press, yet neither button beneath may count any part of
        // that press as its own click.
        Assert.Equal((0, 0), (b.UiClicks, b.GuiClicks));
    }

    [Fact]
    public void A_finger_held_when_a_full_screen_ad_comes_up_is_cancelled_beneath_not_lifted()
    {
        using var t = Scene(out var b);
        using var game = t;
        // This goes to SetTouch as it stands, without the turning over that Press does, so 200 is
        // counted from the bottom edge.
        var at = new Vector2(640, 200);
        t.Game.Input.SetTouch(new Touch(1, at, Vector2.Zero, TouchPhase.Began));
        t.Frame(2);
        // The number of events raised in two frames does not matter. The reading is kept to show
        // that the count stops growing once the ad is up.
        int held = b.TouchesDown;
        AdsScript.Instance!.ShowInterstitial();
        t.Frame(3);
        Assert.Equal(held, b.TouchesDown);
        // The real lift comes after the cancel and must add nothing beneath. A listener that saw
        // an end here could take it for a finished tap.
        t.Game.Input.SetTouch(new Touch(1, at, Vector2.Zero, TouchPhase.Ended));
        t.Frame();
        Assert.Equal((0, 1), (b.TouchesEnded, b.TouchesCancelled));
    }

    // ---- the back key ----

    [Fact]
    public void In_the_main_menu_escape_closes_the_quit_video_then_the_quit_dialog()
    {
        // Each Escape acts on one layer: the first opens the quit dialog, the second closes the
        // video over it, the third closes the dialog. The video does not have to come up together
        // with the dialog, hence the wait; a second key sent too early would meet the dialog with
        // nothing over it.
        using var t = new FlowTestGame();
        ScreenLayoutTests.ToMainMenu(t);
        var menu = t.Component<MainMenuController>();
        t.Key(Key.Escape);
        Assert.True(menu.quitdialog!.ActiveSelf);
        t.Until(() => t.Platform.AdHost.Current is not null, 2, "the quit video");
        t.Key(Key.Escape);
        Assert.Null(t.Platform.AdHost.Current);
        Assert.True(menu.quitdialog.ActiveSelf);   // only the video closed
        t.Key(Key.Escape);
        Assert.False(menu.quitdialog.ActiveSelf);
        Assert.True(menu.Menu!.ActiveSelf);
    }

    [Fact]
    public void The_share_sheet_blocks_the_menu_and_escape_closes_only_it()
    {
        using var t = new FlowTestGame();
        ScreenLayoutTests.ToMainMenu(t);
        var menu = t.Component<MainMenuController>();
        var settings = t.Object("Menu Canvas/Menu/Settings Button");
        menu.OKShare();
        var input = t.Game.Input;
        // ScreenCenterOf gives a point measured from the top, so it is set with
        // SetMousePositionFromTop and needs no turning over. A click let through by the sheet
        // would show as an active settings dialogue.
        var at = t.ScreenCenterOf(settings);
        input.SetMousePositionFromTop(at.X, at.Y);
        input.SetMouseButton(MouseButton.Left, true);
        t.Frame();
        input.SetMouseButton(MouseButton.Left, false);
        t.Frame();
        Assert.False(menu.SettingDialauge!.ActiveSelf);
        t.Key(Key.Escape);
        Assert.Null(t.Platform.Device.CurrentShare);
        Assert.False(menu.quitdialog!.ActiveSelf);  // the key closed the sheet and nothing else
    }

    // ---- no play under a full-screen ad ----

    [Fact]
    public void A_mission_stands_still_under_its_opening_ad_and_runs_on_when_it_closes()
    {
        using var t = new FlowTestGame();
        ScreenLayoutTests.ToMissions(t);
        t.Component<Missions>().LoadLevel(GameScenes.MissionNames[0]);
        t.UntilScene(GameScenes.MissionNames[0]);    // the mission is built; none of its frames has run
        Assert.NotNull(t.Platform.AdHost.Current);
        // Clock and player position are read before the held frames and compared for exact
        // equality afterwards, since even one frame's step under the ad would be play.
        float time = t.Game.Time.Time;
        var start = t.Game.FindWithTag("Player")!.Transform.Position;
        t.Game.Input.SetKey(Key.E, true);               // the player holds forward: nothing moves
        t.Frame(20);
        // The key is released before the ad closes, so no held input carries over into the
        // briefing.
        t.Game.Input.SetKey(Key.E, false);
        Assert.Equal(time, t.Game.Time.Time);
        Assert.Equal(start, t.Game.FindWithTag("Player")!.Transform.Position);
        Assert.True(t.Game.Audio.Silent);
        t.UntilNoFullScreenAd();
        t.Frame(2);
        Assert.False(t.Game.Audio.Silent);
        // The briefing beneath kept its own stopped clock, and the key held under the ad was not for it.
        var briefing = t.Component<MissionBriefing>();
        Assert.True(briefing.Showing);
        Assert.Equal(time, t.Game.Time.Time);
        t.Key(Key.Space);
        Assert.False(briefing.Showing);
        // Closing the briefing is what sets the clock going: two frames later the scale is 1 and
        // the time has passed the reading taken under the ad.
        t.Frame(2);
        Assert.Equal(1f, t.Game.Time.TimeScale);
        Assert.True(t.Game.Time.Time > time);
        Assert.False(Pause.p);
    }

    [Fact]
    public void The_back_key_that_closes_the_opening_ad_leaves_the_briefing_up()
    {
        using var t = new FlowTestGame();
        ScreenLayoutTests.ToMissions(t);
        t.Component<Missions>().LoadLevel(GameScenes.MissionNames[0]);
        t.UntilScene(GameScenes.MissionNames[0]);
        t.Frame(2);
        Assert.NotNull(t.Platform.AdHost.Current);
        // One key press must be spent on the ad alone, so the briefing is checked right after it,
        // in the same mission.
        t.Key(Key.Escape);
        Assert.Null(t.Platform.AdHost.Current);
        Assert.True(t.Component<MissionBriefing>().Showing);
        Assert.False(Pause.p);
    }

    [Fact]
    public void The_pause_video_shows_over_the_paused_mission_and_leaves_it_paused()
    {
        using var t = new FlowTestGame();
        ScreenLayoutTests.ToMission(t);
        t.Key(Key.Escape);
        Assert.True(Pause.p);
        t.Until(() => t.Platform.AdHost.Current is not null, 2, "the pause video");
        t.Key(Key.Escape);                        // closes the video, not the pause
        Assert.Null(t.Platform.AdHost.Current);
        // Two more frames give an Escape that leaked through the video time to show as a running
        // clock or resumed sound. The scale must still be 0 here and returns to 1 only after the
        // next Escape.
        t.Frame(2);
        Assert.True(Pause.p);
        Assert.Equal(0f, t.Game.Time.TimeScale);
        Assert.True(t.Game.Audio.Paused);
        t.Key(Key.Escape);
        Assert.False(Pause.p);
        Assert.Equal(1f, t.Game.Time.TimeScale);
    }

    // ---- the same banners however a mission starts ----

    [Fact]
    public void A_mission_opened_on_its_own_shows_the_banners_of_the_normal_way_in()
    {
        // Sorting the names keeps the comparison free of the order in which banners were
        // requested. Loaded but hidden banners are left out.
        static string[] Shown(FlowTestGame t) =>
            t.Platform.BannerNetwork.Banners.Where(b => b.IsShowing).Select(b => b.Position.ToString()).Order().ToArray();
        using var normal = new FlowTestGame();
        ScreenLayoutTests.ToMission(normal);
        normal.Seconds(1);
        var expected = Shown(normal);
        // Checks the expected set itself, because two games that both showed the bottom left
        // banner would otherwise agree and pass.
        Assert.DoesNotContain("BottomLeft", expected);

        using var direct = new FlowTestGame();
        direct.Load(GameScenes.MissionNames[0]);
        // Waits the same second as the first game, so both sets of banners are read equally long
        // after the mission was reached.
        direct.Seconds(1);
        Assert.Equal(expected, Shown(direct));
    }

    // ---- links ----

    [Fact]
    public void A_link_that_cannot_be_opened_shows_a_toast_and_one_log_line()
    {
        // The opener throws while Rate is running, so the test gets past that call only if the
        // game catches the exception and turns it into the toast and the log line.
        using var t = new FlowTestGame(urlOpener: _ => throw new System.ComponentModel.Win32Exception("no such file"));
        ScreenLayoutTests.ToMainMenu(t);
        // The log already holds lines from the way to the menu; skipping that many leaves only
        // what Rate added.
        int lines = t.LogLines.Count;
        t.Component<MainMenuController>().Rate();
        Assert.Equal(GameServices.LinkFailedToast, t.Platform.Device.CurrentToast?.Text);
        Assert.Single(t.LogLines.Skip(lines), l => l.StartsWith("could not open ", StringComparison.Ordinal));
    }
}
