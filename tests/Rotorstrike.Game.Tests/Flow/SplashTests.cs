/*
 * Drives the splash scene, the loading text and the loading overlay through a FlowTestGame,
 * stepping it by frames or game seconds, then reads the results from the store, the on-screen
 * texts, the log and the ad host. A scene must be loaded before its component is fetched.
 * Class-wide state outlives a single game, so it is reset after each test.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps tests that share static
/// state from disturbing each other.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class SplashTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    [Fact]
    public void The_first_launch_grants_500_once_and_every_launch_reopens_the_video_offer()
    {
        // Both games get this same store, so the second launch reads what the first one left.
        var store = new MemoryStore();
        using var first = new FlowTestGame(store);
        first.Load(GameScenes.Splash);
        Assert.Equal(500, store.GetInt("cash"));
        // Values unlike 500 and 0, so a repeated grant or a missed reset would show in the final
        // asserts.
        store.SetInt("cash", 120);
        store.SetInt("_s_watch_vid", 2);

        using var second = new FlowTestGame(store);
        second.Load(GameScenes.Splash);
        Assert.Equal(120, store.GetInt("cash"));
        Assert.Equal(0, store.GetInt("_s_watch_vid"));
    }

    [Fact]
    public void The_bar_rises_two_percent_every_fifth_of_a_second_then_the_menu_opens_with_the_cash()
    {
        using var t = new FlowTestGame();
        t.Load(GameScenes.Splash);
        var splash = t.Component<SplashManager>();
        var seen = new List<string>();
        var dots = new List<string>();
        UiText percent = splash.TextPercentage!, loading = splash.TextLoading!;
        // Ends when the scene leaves index 0; the 1000-frame cap stops a stuck splash from hanging
        // the test.
        for (int frame = 0; t.Game.Scenes.CurrentIndex == 0 && frame < 1000; frame++)
        {
            string before = percent.Text;
            t.Frame();
            // Records only frames that changed the percentage, so each entry is one step of the
            // bar.
            if (percent.Text == before) continue;
            seen.Add(percent.Text);
            dots.Add(loading.Text);
        }
        // Fifty steps of 0.2 s make about 10 s, which the time range below allows for.
        Assert.Equal(Enumerable.Range(1, 50).Select(i => $"{2 * i}%"), seen);
        Assert.Equal(["Loading.", "Loading..", "Loading...", "Loading....", "Loading", "Loading."], dots.Take(6));
        Assert.Equal(GameScenes.MainMenu, t.Game.Scenes.CurrentName);
        Assert.InRange(t.Game.Time.Time, 9.8f, 10.6f);
        Assert.Equal(500, t.Store.GetInt("cash"));
        // The splash object lives on, showing nothing.
        Assert.True(splash.IsAlive);
        Assert.Contains("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaad", t.LogLines);
    }

    [Fact]
    public void The_interstitial_is_asked_for_once_5_1_seconds_into_the_splash()
    {
        const string line = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaad";
        using var t = new FlowTestGame();
        t.Load(GameScenes.Splash);
        // 5.0 s and then 5.2 s bracket the request expected at 5.1 s.
        t.Seconds(5.0);
        Assert.DoesNotContain(line, t.LogLines);
        Assert.Null(t.Platform.AdHost.Current);
        t.Seconds(0.2);
        Assert.Single(t.LogLines, l => l == line);
        Assert.Equal("Interstitial", t.Platform.AdHost.Current?.Caption);
    }

    [Fact]
    public void A_loading_text_of_another_form_stays_while_the_percentage_moves()
    {
        using var t = new FlowTestGame();
        t.Load(GameScenes.Splash);
        var splash = t.Component<SplashManager>();
        splash.TextLoading!.Text = "Please wait";
        // Five steps of 0.2 s give 5 × 2% = 10%; the extra 0.05 s stays short of the sixth step at
        // 1.2 s.
        t.Seconds(1.05);
        Assert.Equal("Please wait", splash.TextLoading.Text);
        Assert.Equal("10%", splash.TextPercentage!.Text);
    }

    [Fact]
    public void A_full_bar_goes_to_the_menu_at_the_first_step()
    {
        using var t = new FlowTestGame();
        t.Game.LoadSceneNow(GameScenes.Splash);
        // Filled before the test runs a frame, so the first step already finds the bar full.
        t.Component<SplashManager>().loadingSlider!.Value = 1f;
        t.Frame(2);
        Assert.Equal(GameScenes.MainMenu, t.Game.Scenes.CurrentName);
    }

    /// <summary>
    /// Four dots wrap round to none; text that differs even in case, or is empty, comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Loading", "Loading.")]
    [InlineData("Loading....", "Loading")]
    [InlineData("loading", "loading")]
    [InlineData("", "")]
    public void Dots(string text, string next) => Assert.Equal(next, LoadingDots.Next(text));

    [Fact]
    public void The_overlay_fills_in_twenty_frames()
    {
        using var t = new FlowTestGame();
        t.Load(GameScenes.MainMenu);
        LoadingOverlay.Show(t.Game);
        var overlay = t.Component<CanvasLoading>();
        // Progress goes by frames here: 10 frames × 5% = 50%.
        t.Frame(10);
        Assert.Equal("50%", overlay.TextPercentage!.Text);
        t.Frame(10);
        Assert.Equal("100%", overlay.TextPercentage.Text);
    }

    [Fact]
    public void The_main_menu_is_found_under_the_capitalised_name_too()
    {
        using var t = new FlowTestGame();
        Assert.Equal(GameScenes.MainMenuIndex, t.Game.Scenes.IndexOf("Mainmenu"));
        Assert.Equal(GameScenes.FirstMissionIndex, t.Game.Scenes.IndexOf("GamePlay1"));
        Assert.Equal(GameScenes.FirstMissionIndex + 9, t.Game.Scenes.IndexOf("Level10"));
    }
}
