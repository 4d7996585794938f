/*
 * Checks the shared ad manager, AdsScript, by running it in small made-up scenes and reading its
 * banner views, interstitials, log lines and toasts. Started loads a scene holding nothing but the
 * manager and lets 0.2 seconds pass so its ads finish loading; tests that need it earlier, under
 * another scene name or absent build their own game. The manager is reached through a static
 * Instance, so a scene has to be loaded before it is read, and Dispose clears it after each test.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Services;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// AdCoverTests carries the same collection name, and xUnit runs the classes of one collection one
/// after another. Run in parallel, their games would overwrite each other's static state.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class AdsScriptTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    /// <summary>A scene with only the ad manager, its start-up run and its ads loaded.</summary>
    private static FlowTestGame Started(out AdsScript ads, ServiceSettings? settings = null)
    {
        // Both scenes are registered before the first load. The empty "other" exists so that a
        // test can leave the manager's own scene and see what survives.
        var t = new FlowTestGame(settings: settings, registerScenes: false);
        t.Game.Scenes.Add("ads", g => AdsScript.EnsureIn(g));
        t.Game.Scenes.Add("other", _ => { });
        t.Load("ads");
        t.Seconds(0.2);
        ads = AdsScript.Instance!;
        return t;
    }

    [Fact]
    public void After_start_up_the_top_banner_and_the_medium_rectangle_are_up_and_the_rest_loaded_and_hidden()
    {
        using var t = Started(out var ads);
        // The order here gives the flags below their meaning: true for the first (top) and the
        // last (bottom left), false for the three between. All five must be loaded, so hidden does
        // not mean missing.
        BannerView?[] all = [ads.bannerViewTop, ads.bannerViewTopLeft, ads.bannerViewBottom, ads.bannerViewBottomRight, ads.bannerViewBottomLeft];
        Assert.All(all, b => Assert.True(b!.IsLoaded));
        Assert.Equal([true, false, false, false, true], all.Select(b => b!.IsShowing));
        Assert.Equal(AdSize.MediumRectangle, ads.bannerViewBottomLeft!.Size);
        Assert.Equal(t.Platform.Settings.RectangleBannerID, ads.bannerViewBottomLeft.UnitId);
        Assert.True(ads.interstitial!.IsLoaded);
        // Both fields refer to the one rewarded video the network holds, so its state is common to
        // them.
        Assert.Same(t.Platform.BannerNetwork.RewardBasedVideo, ads.rewardBasedVideo);
        Assert.Same(ads.rewardBasedVideo, ads.RewardRespawnAd);
        // The manager outlives the scene and stays the shared one.
        t.Load("other");
        Assert.Same(ads, AdsScript.InstanceIn(t.Game));
    }

    [Fact]
    public void Top_right_and_centre_are_not_banner_positions_of_the_game()
    {
        using var t = Started(out var ads);
        // The top banner is hidden and the bottom left one left up beforehand, so a stray effect
        // would be seen either way: a show that fell through to the top, or a hide that hit the
        // bottom left.
        ads.HideBannerTop();
        ads.ShowBanner(AdPosition.TopRight);
        ads.ShowBanner(AdPosition.Center);
        ads.HideBanner(AdPosition.TopRight);
        Assert.False(ads.bannerViewTop!.IsVisible);
        Assert.True(ads.bannerViewBottomLeft!.IsVisible);
    }

    [Fact]
    public void A_second_request_destroys_the_first_banner()
    {
        using var t = Started(out var ads);
        var first = ads.bannerViewTop!;
        ads.RequestBannerTop();
        // The old view must be gone at once, before its replacement has loaded. After the wait
        // exactly one live banner remains at the top, where two would otherwise lie over each
        // other.
        Assert.True(first.IsDestroyed);
        t.Seconds(0.2);
        Assert.Single(t.Platform.BannerNetwork.Banners, b => b.Position == AdPosition.Top && !b.IsDestroyed);
    }

    [Fact]
    public void An_interstitial_not_yet_loaded_is_not_shown_but_requested_again()
    {
        // Started would not do here: its 0.2 seconds would already have loaded the interstitial
        // that this test has to catch while loading.
        using var t = new FlowTestGame(registerScenes: false);
        t.Game.Scenes.Add("ads", g => AdsScript.EnsureIn(g));
        t.Load("ads");
        var ads = AdsScript.Instance!;
        var loading = ads.interstitial!;
        Assert.False(loading.IsLoaded);
        ads.ShowInterstitial();
        Assert.Null(t.Platform.AdHost.Current);
        // Showing too early costs the pending load: the view is destroyed and a new one requested,
        // so the ad appears only after another wait and a second call.
        Assert.True(loading.IsDestroyed);
        Assert.NotSame(loading, ads.interstitial);
        t.Seconds(0.2);
        ads.ShowInterstitial();
        Assert.Equal("Interstitial", t.Platform.AdHost.Current?.Caption);
        // Closing it logs and brings a fresh one.
        var shown = ads.interstitial;
        t.Platform.AdHost.CloseCurrent();
        Assert.Contains("HandleAdClosed event received", t.LogLines);
        Assert.NotSame(shown, ads.interstitial);
    }

    [Fact]
    public void The_video_interstitial_comes_half_a_second_of_real_time_later_even_while_paused()
    {
        using var t = Started(out var ads);
        // At scale 0 game time stands still, so only a wait on real time can end. The checks
        // bracket the half second: nothing at 0.4, the video up by 0.55.
        t.Game.Time.TimeScale = 0f;
        ads.ShowVideoInterstitial();
        t.Seconds(0.4);
        Assert.Null(t.Platform.AdHost.Current);
        t.Seconds(0.15);
        Assert.Equal("Video", t.Platform.AdHost.Current?.Caption);
        t.Seconds(1.1); // a second long, counted on real time
        Assert.Null(t.Platform.AdHost.Current);
        Assert.Contains("MCDM The ad Video was successfully shown.", t.LogLines);
    }

    [Fact]
    public void Show2_then_Hide1_leaves_only_the_bottom_right_banner()
    {
        using var t = Started(out var ads);
        // Start-up leaves the bottom left banner up and the bottom right one hidden, so each has
        // to end in the opposite state for the two checks to pass.
        ads.Show2();
        ads.Hide1();
        Assert.True(ads.bannerViewBottomRight!.IsShowing);
        Assert.False(ads.bannerViewBottomLeft!.IsShowing);
        ads.HideALLAds();
        Assert.False(ads.bannerViewTop!.IsShowing || ads.bannerViewBottomRight.IsShowing);
    }

    [Fact]
    public void Without_a_manager_in_the_loaded_scenes_there_is_no_instance()
    {
        // Instance is static, so finding null here also relies on Dispose having cleared the
        // manager of any earlier test.
        using var t = new FlowTestGame(registerScenes: false);
        t.Game.Scenes.Add("empty", _ => { });
        t.Load("empty");
        Assert.Null(AdsScript.Instance);
        Assert.Null(AdsScript.InstanceIn(t.Game));
    }

    [Fact]
    public void A_failed_rewarded_load_is_logged_and_toasted_once()
    {
        var settings = FlowTestGame.FastAds();
        // Set before the game is built, because the manager requests its ads during start-up and
        // those are the loads that have to fail.
        settings.AdsFailToLoad = true;
        using var t = Started(out _, settings);
        const string line = "HandleRewardBasedVideoFailedToLoad event received with message: " + AdMessages.NoFill;
        // Four requests at start-up (three slots and the targeted one), but the last one wins the load.
        Assert.Single(t.LogLines, l => l == line);
        Assert.Equal("Sorry! No Ad Available Right Now. Try Again Later", t.Platform.Device.CurrentToast?.Text);
        // This line is only required to be present, not to be single, unlike the rewarded one
        // above.
        Assert.Contains("HandleFailedToReceiveAd event received with message: " + AdMessages.NoFill, t.LogLines);
    }

    /// <summary>
    /// The outcome depends on scene and panel together: "mainmenu" shows neither banner alone but
    /// both with "QuitDialog", while "Pause" in the unlisted scene "somewhere" brings up nothing.
    /// The last two columns are the bottom left and bottom right banners after UpdateA.
    /// </summary>
    [Theory]
    [InlineData("mainmenu", null, false, false)]
    [InlineData("mainmenu", "QuitDialog", true, true)]
    [InlineData("Missions", null, true, false)]
    [InlineData("storeScene2", null, false, false)]
    [InlineData("GamePlay3", "Pause", true, true)]
    [InlineData("Level7", null, false, false)]
    [InlineData("loadingScene", null, true, true)]
    [InlineData("somewhere", "Pause", false, false)]
    public void The_scene_banner_rule(string scene, string? panel, bool bottomLeft, bool bottomRight)
    {
        using var t = new FlowTestGame(registerScenes: false);
        t.Game.Scenes.Add(scene, g =>
        {
            AdsScript.EnsureIn(g);
            if (panel is not null) g.CreateObject(panel);
        });
        t.Load(scene);
        t.Seconds(0.2);
        var ads = AdsScript.Instance!;
        ads.Hide1();
        // The bottom right banner is raised just before UpdateA, so a false in the last column
        // means that the rule took it down, not that it was never up.
        ads.ShowBanner(AdPosition.BottomRight);
        ads.UpdateA();
        Assert.Equal((bottomLeft, bottomRight), (ads.bannerViewBottomLeft!.IsVisible, ads.bannerViewBottomRight!.IsVisible));
    }

    [Fact]
    public void The_targeted_request_is_built_in_order()
    {
        using var t = Started(out var ads);
        var r = ads.CreateAdRequest();
        // Collections are compared element by element, so swapping the two device entries would
        // fail the test.
        Assert.Equal(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"], r.TestDevices);
        Assert.Equal(["game"], r.Keywords);
        Assert.Equal(AdGender.Male, r.Gender);
        Assert.Equal(new DateTime(1985, 1, 1), r.Birthday);
        Assert.False(r.TagForChildDirectedTreatment);
        Assert.Equal("9B30FF", r.Extras["color_bg"]);
    }
}
