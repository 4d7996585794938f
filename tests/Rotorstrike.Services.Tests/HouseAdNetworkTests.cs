/*
 * Drives the house banner, interstitial and video networks through an AdHost whose time moves only
 * when a test calls Tick with a number of seconds. Networks puts both networks on one host, so
 * what either of them puts on screen can be checked through that host's Current. Record hands back
 * a list that keeps filling as the ad raises events, so it has to be called before the load or
 * show under test. The last two tests need no host and check only the rectangles ServiceOverlay
 * computes.
 */
using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Services.Tests;

public class HouseAdNetworkTests
{
    private static (AdHost Host, HouseBannerNetwork Banners, HouseVideoNetwork Videos) Networks(Action<ServiceSettings>? tweak = null)
    {
        // The Tick amounts in the tests are chosen against these three durations; changing one
        // here shifts what every test expects.
        var settings = new ServiceSettings { AdLoadSeconds = 0.5f, InterstitialSeconds = 2f, VideoSeconds = 3f };
        // Runs before the host is built, so the host and both networks start out with the changed
        // settings.
        tweak?.Invoke(settings);
        var host = new AdHost(settings, Log.Captured());
        return (host, new HouseBannerNetwork(host), new HouseVideoNetwork(host));
    }

    /// <summary>
    /// The handlers append in the order the events are raised, so comparing the list checks order
    /// and count as well as presence.
    /// </summary>
    private static List<string> Record(AdUnit ad)
    {
        var events = new List<string>();
        ad.Loaded += (_, _) => events.Add("loaded");
        ad.FailedToLoad += (_, e) => events.Add("failed: " + e.Message);
        ad.Opening += (_, _) => events.Add("opening");
        ad.Closed += (_, _) => events.Add("closed");
        ad.LeavingApplication += (_, _) => events.Add("leaving");
        // Started and Rewarded are subscribed only for the rewarded video; other ads get the five
        // common events.
        if (ad is RewardBasedVideoAd v)
        {
            v.Started += (_, _) => events.Add("started");
            v.Rewarded += (_, e) => events.Add($"rewarded {e.Amount} {e.Type}");
        }
        return events;
    }

    [Fact]
    public void A_banner_loads_after_the_delay_and_a_tap_leaves_for_the_landing_page()
    {
        var (host, banners, _) = Networks();
        int opened = 0;
        host.OpenLandingPage = () => opened++;
        var banner = banners.CreateBannerView("unit", AdSize.Banner, AdPosition.Top);
        var events = Record(banner);
        banner.LoadAd(AdRequest.Empty());
        // 0.4 s is short of the 0.5 s load time; the next 0.2 s brings the total to 0.6 and
        // completes the load.
        host.Tick(0.4);
        Assert.False(banner.IsShowing);
        host.Tick(0.2);
        Assert.True(banner.IsShowing);
        banner.Tap();
        // No Tick follows the tap, so opening, leaving and closed must all be raised within Tap
        // itself.
        Assert.Equal(["loaded", "opening", "leaving", "closed"], events);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Loads_fail_by_setting_and_never_complete_with_ads_switched_off()
    {
        var (failHost, failing, _) = Networks(s => s.AdsFailToLoad = true);
        var a = failing.CreateInterstitial("unit");
        var failEvents = Record(a);
        a.LoadAd(AdRequest.Empty());
        failHost.Tick(1);
        Assert.Equal(["failed: " + AdMessages.NoFill], failEvents);
        Assert.False(a.IsLoaded);

        var (offHost, off, videos) = Networks(s => s.NoAds = true);
        var b = off.CreateBannerView("unit", AdSize.Banner, AdPosition.Bottom);
        var offEvents = Record(b);
        b.LoadAd(AdRequest.Empty());
        videos.Initialize("game", false);
        // Ten seconds is twenty times the load delay, so an empty list means the load never
        // completes, not that it is still waiting.
        offHost.Tick(10);
        Assert.Empty(offEvents);
        Assert.False(b.IsShowing);
        Assert.False(videos.IsReady(HouseVideoNetwork.VideoPlacement));
        ShowResult? result = null;
        // A placement that is not ready still answers its callback: Failed arrives during the
        // call, with no Tick, and nothing goes on screen.
        videos.Show(HouseVideoNetwork.VideoPlacement, r => result = r);
        Assert.Equal(ShowResult.Failed, result);
        Assert.Null(offHost.Current);
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_and_a_new_load_replaces_the_pending_one()
    {
        var (host, banners, _) = Networks();
        var a = banners.CreateInterstitial("unit");
        var events = Record(a);
        a.LoadAd(AdRequest.Empty());
        host.Tick(0.3);
        a.LoadAd(AdRequest.Empty());   // restarts the wait
        // The first load would be due by now (0.3 + 0.3 = 0.6 s), but the second has waited only
        // 0.3 s. The next Tick completes the second, and a single "loaded" shows that the first
        // was dropped.
        host.Tick(0.3);
        Assert.Empty(events);
        host.Tick(0.3);
        Assert.Equal(["loaded"], events);

        var b = banners.CreateBannerView("unit", AdSize.Banner, AdPosition.Top);
        var bEvents = Record(b);
        b.LoadAd(AdRequest.Empty());
        b.Destroy();
        host.Tick(1);
        Assert.Empty(bEvents);
        // The list is checked only after another banner has been created, so this does not promise
        // that Destroy alone takes the old one out.
        banners.CreateBannerView("next", AdSize.Banner, AdPosition.Top);
        Assert.DoesNotContain(b, banners.Banners); // destroyed banners are no longer drawn
    }

    [Fact]
    public void An_interstitial_counts_down_on_real_time_is_shown_once_and_can_be_closed_early()
    {
        var (host, banners, _) = Networks();
        var ad = banners.CreateInterstitial("unit");
        var events = Record(ad);
        ad.Show();                       // not loaded: nothing
        Assert.Null(host.Current);
        ad.LoadAd(AdRequest.Empty());
        host.Tick(0.5);
        ad.Show();
        Assert.NotNull(host.Current);
        Assert.Equal(2, host.Current!.SecondsLeft);
        host.Tick(1.2);
        // 2 - 1.2 leaves 0.8 s, which is reported as 1: the countdown rounds up to whole seconds.
        Assert.Equal(1, host.Current!.SecondsLeft);
        // 1.2 + 0.8 uses up the two seconds, so the ad closes without any call to close it.
        host.Tick(0.8);
        Assert.Null(host.Current);
        // The Show before loading left no trace here, not even a failure event.
        Assert.Equal(["loaded", "opening", "closed"], events);
        ad.Show();                       // spent until loaded again
        Assert.Null(host.Current);
    }

    [Fact]
    public void The_rewarded_video_pays_its_reward_only_when_watched_to_the_end()
    {
        var (host, banners, _) = Networks();
        var video = banners.RewardBasedVideo;
        var events = Record(video);
        video.LoadAd(AdRequest.Empty(), "rewarded");
        host.Tick(0.5);
        video.Show();
        // Exactly the full video length; the reward must come before "closed".
        host.Tick(3);
        Assert.Equal(["loaded", "opening", "started", "rewarded 10 coins", "closed"], events);

        events.Clear();
        video.LoadAd(AdRequest.Empty(), "rewarded");
        host.Tick(0.5);
        video.Show();
        // One second of three, then an early close: the same events as before, only without the
        // reward.
        host.Tick(1);
        host.CloseCurrent();
        Assert.Equal(["loaded", "opening", "started", "closed"], events);
        // The network hands out one rewarded video object, so handlers attached once keep working
        // across loads, as the second half of this test relies on.
        Assert.Same(video, banners.RewardBasedVideo);
    }

    [Fact]
    public void Video_placements_get_ready_after_start_report_how_they_ended_and_reload()
    {
        var (host, _, videos) = Networks();
        Assert.False(videos.IsReady(HouseVideoNetwork.VideoPlacement));
        videos.Initialize("game", testMode: false);
        // Initialize alone starts the loading of both placements; no separate load call is made.
        host.Tick(0.5);
        Assert.True(videos.IsReady(HouseVideoNetwork.VideoPlacement));
        Assert.True(videos.IsReady(HouseVideoNetwork.RewardedVideoPlacement));
        // An unknown placement name is simply not ready; it does not throw.
        Assert.False(videos.IsReady("other"));

        var results = new List<ShowResult>();
        videos.Show(HouseVideoNetwork.VideoPlacement, results.Add);
        // This Show fails at once while the first video is still running, so Failed lands in the
        // list ahead of the earlier call's Finished.
        videos.Show(HouseVideoNetwork.RewardedVideoPlacement, results.Add); // another ad is on screen
        Assert.Equal([ShowResult.Failed], results);
        host.Tick(3);
        Assert.Equal([ShowResult.Failed, ShowResult.Finished], results);

        videos.Show(HouseVideoNetwork.RewardedVideoPlacement, results.Add);
        host.Tick(1);
        host.CloseCurrent();
        Assert.Equal(ShowResult.Skipped, results[^1]);
        // Showing uses up the placement. It then loads again by itself, and is ready after another
        // 0.5 s.
        Assert.False(videos.IsReady(HouseVideoNetwork.RewardedVideoPlacement));
        host.Tick(0.5);
        Assert.True(videos.IsReady(HouseVideoNetwork.RewardedVideoPlacement));
    }

    /// <summary>
    /// Expected values for a 320 by 50 banner on 1280 by 720: centred x is (1280 - 320) / 2 = 480,
    /// right x is 1280 - 320 = 960, bottom y is 720 - 50 = 670 and middle y is (720 - 50) / 2 =
    /// 335.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480, 0, 320, 50)]
    [InlineData(AdPosition.Bottom, 480, 670, 320, 50)]
    [InlineData(AdPosition.TopLeft, 0, 0, 320, 50)]
    [InlineData(AdPosition.TopRight, 960, 0, 320, 50)]
    [InlineData(AdPosition.BottomLeft, 0, 670, 320, 50)]
    [InlineData(AdPosition.BottomRight, 960, 670, 320, 50)]
    [InlineData(AdPosition.Center, 480, 335, 320, 50)]
    public void Banners_sit_at_their_positions(AdPosition position, float x, float y, float w, float h)
    {
        Assert.Equal(new Rect(x, y, w, h), ServiceOverlay.BannerRect(position, AdSize.Banner, 1280, 720));
        // On a screen half as tall again everything is 1.5 times as large.
        Assert.Equal(new Rect(x * 1.5f, y * 1.5f, w * 1.5f, h * 1.5f), ServiceOverlay.BannerRect(position, AdSize.Banner, 1920, 1080));
    }

    [Fact]
    public void The_medium_rectangle_is_300_by_250()
    {
        // The bottom edge stays on the screen edge: 720 - 250 = 470.
        Assert.Equal(new Rect(0, 470, 300, 250), ServiceOverlay.BannerRect(AdPosition.BottomLeft, AdSize.MediumRectangle, 1280, 720));
    }
}
