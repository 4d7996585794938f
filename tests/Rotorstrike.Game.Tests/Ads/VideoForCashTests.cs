/*
 * Exercises the rewarded-video offer through the game's own store, ad host and log, plus the start
 * of push notifications. Most tests build a one-object scene with the `Offer` helper, press the
 * watch button by calling the component, then read back cash and `_s_watch_vid`. That stored value
 * is the state the offer tests turn on: 0 lets a press pay 1000, 2 means the offer is spent, and
 * creating the screen sets it back to 0.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Services;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because these tests reach
/// class-wide state such as `AdsScript.Instance`.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class VideoForCashTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the reset also
    /// runs between the two rows of the theory.
    /// </summary>
    public void Dispose() => FlowTestGame.ResetClassWideState();

    /// <summary>
    /// The returned game belongs to the caller, which disposes it with `using`.
    /// </summary>
    private static FlowTestGame Offer(out iab_Sab offer, ServiceSettings? settings = null, int cash = 0)
    {
        var t = new FlowTestGame(settings: settings, registerScenes: false);
        t.Store.SetInt("cash", cash);
        // Stored as spent before the scene loads, so a 0 read afterwards must come from the
        // screen's creation.
        t.Store.SetInt("_s_watch_vid", 2);
        t.Game.Scenes.Add("offer", g =>
        {
            AdsScript.EnsureIn(g);
            g.CreateObject("Offer").AddComponent<iab_Sab>();
        });
        t.Load("offer");
        t.Seconds(0.2);
        offer = t.Component<iab_Sab>();
        return t;
    }

    /// <summary>
    /// From 250, the first press pays 1000 and moves the state from 0 to 2; the second finds 2 and
    /// leaves 1250.
    /// </summary>
    [Fact]
    public void Two_presses_pay_once()
    {
        using var t = Offer(out var offer, cash: 250);
        Assert.Equal(0, t.Store.GetInt("_s_watch_vid")); // the screen's creation opened the offer
        offer.WatchVideoForCash();
        Assert.Equal(1250, t.Store.GetInt("cash"));
        Assert.Equal(2, t.Store.GetInt("_s_watch_vid"));
        offer.WatchVideoForCash();
        Assert.Equal(1250, t.Store.GetInt("cash"));
        Assert.Contains("toast: Rewarded video play successfuly", t.LogLines);
        Assert.Contains("toast: Already Get Cash form Rewarded Video", t.LogLines);
    }

    [Theory]
    [InlineData("main menu", "VideoDialog")]
    [InlineData("hangar", "RewVideoPanel")]
    public void The_watch_button_closes_its_dialog_once_it_has_paid_and_only_then(string screen, string dialog)
    {
        using var t = new FlowTestGame();
        if (screen == "hangar") ScreenLayoutTests.ToHangar(t); else ScreenLayoutTests.ToMainMenu(t);
        var offer = t.Component<iab_Sab>();
        offer.ShowVideoDialog();
        t.Store.SetInt("_s_watch_vid", 2);           // spent: refused, the dialog stays
        offer.WatchVideoForCashAndClose();
        Assert.True(t.Game.Find(dialog).IsShown());
        t.Store.SetInt("_s_watch_vid", 0);
        // Read after the refused press, so the 1000 is measured across the accepted one alone.
        int cash = t.Store.GetInt("cash");
        offer.WatchVideoForCashAndClose();
        Assert.Equal(cash + 1000, t.Store.GetInt("cash"));
        Assert.False(t.Game.Find(dialog).IsShown());
    }

    [Fact]
    public void With_no_video_available_nothing_is_paid()
    {
        var settings = FlowTestGame.FastAds();
        settings.NoAds = true;
        using var t = Offer(out var offer, settings, cash: 100);
        offer.WatchVideoForCash();
        Assert.Equal(100, t.Store.GetInt("cash"));
        // Still 0: a press that found no video does not spend the offer.
        Assert.Equal(0, t.Store.GetInt("_s_watch_vid"));
        Assert.Equal("Check Your internet Connection!", t.Platform.Device.CurrentToast?.Text);
    }

    [Fact]
    public void The_video_network_comes_first_and_a_skipped_video_still_pays()
    {
        using var t = Offer(out var offer);
        Assert.True(AdsScript.Instance!.rewardBasedVideo!.IsLoaded);
        offer.WatchVideoForCash();
        Assert.Equal("Rewarded video", t.Platform.AdHost.Current?.Caption);
        Assert.Equal(HouseVideoNetwork.RewardedVideoPlacement, t.Platform.AdHost.Current?.UnitId);
        Assert.True(AdsScript.Instance.rewardBasedVideo.IsLoaded); // the banner network's video was not used
        t.Seconds(0.3);
        t.Platform.AdHost.CloseCurrent(); // skipped after a moment
        // The payment does not depend on the video being watched to its end.
        Assert.Equal(1000, t.Store.GetInt("cash"));
        Assert.Contains("MCDM The ad Video was skipped before reaching the end.", t.LogLines);
    }

    [Fact]
    public void The_banner_networks_video_stands_in_when_the_video_network_has_none()
    {
        using var t = Offer(out var offer);
        t.Platform.VideoNetwork.Show(HouseVideoNetwork.RewardedVideoPlacement, null); // use up the placement
        // The host is emptied so that the ad checked below can only come from the press.
        t.Platform.AdHost.CloseCurrent();
        offer.WatchVideoForCash();
        Assert.Equal(1000, t.Store.GetInt("cash"));
        Assert.Equal(AdsScript.Instance!.RewardedID, t.Platform.AdHost.Current?.UnitId);
        Assert.Contains("HandleRewardBasedVideoStarted event received", t.LogLines);
    }

    [Fact]
    public void A_new_screen_with_the_offer_opens_it_again()
    {
        using var t = Offer(out var offer);
        offer.WatchVideoForCash();
        Assert.Equal(2, t.Store.GetInt("_s_watch_vid"));
        // The store outlives the scene change, so the spent 2 is still there for the new screen to
        // reset.
        t.Load("offer");
        Assert.Equal(0, t.Store.GetInt("_s_watch_vid"));
    }

    [Fact]
    public void Notification_start_up_uses_the_configured_id()
    {
        using var t = new FlowTestGame();
        t.Load(GameScenes.Splash);
        Assert.True(t.Platform.PushNotifications.IsStarted);
        Assert.Equal(t.Platform.Settings.NotificationAppId, t.Platform.PushNotifications.AppId);
    }
}
