/*
 * Runs the ads of a game through two services: a banner network, which supplies banners, the
 * interstitial and one rewarded video, and a video network with its own placements. EnsureIn finds
 * or creates the manager and fills in its ids, Awake claims the shared slot and hooks up the
 * rewarded video, and Start initialises both networks before requesting ads. After that, screens
 * call the show, hide and request methods, which do nothing or start a load when an ad is absent.
 * Ad events come back to the handlers, where closing an interstitial requests the next one.
 */
using System.Collections;
using System.Globalization;
using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Game;

/// <summary>
/// The one ad manager of the run: starts both ad networks, keeps five banners, an interstitial
/// and the rewarded video loaded, and shows and hides them when the screens ask. It grants
/// nothing itself; its handlers only log (and toast a failed rewarded load).
/// </summary>
public sealed partial class AdsScript : Behaviour
{
    public const string ObjectName = "AdsManager";

    // Deployment settings, filled from the service settings when the manager is created.
    public string VideoNetworkID = "";
    /// <summary>
    /// The ids are read when an ad is requested, not when the component is created, so they have to
    /// be in place before Start runs.
    /// </summary>
    public string AppID = "";
    public string TopBannerID = "";
    public string BottomBannerID = "";
    public string RectangleBannerID = "";
    public string InterstitialID = "";
    public string RewardedID = "";

    /// <summary>
    /// The banner fields stay null until Start makes the first requests; showing or hiding a banner
    /// before then does nothing.
    /// </summary>
    [NonSerialized] public BannerView? bannerViewTop;
    [NonSerialized] public BannerView? bannerViewTopLeft;
    [NonSerialized] public BannerView? bannerViewBottom;
    [NonSerialized] public BannerView? bannerViewBottomRight;
    [NonSerialized] public BannerView? bannerViewBottomLeft;
    [NonSerialized] public RewardBasedVideoAd? rewardBasedVideo;
    [NonSerialized] public InterstitialAd? interstitial;
    /// <summary>
    /// Start points these three slots at the banner network's one rewarded video, so they are
    /// separate names for the same ad and share its loaded state.
    /// </summary>
    [NonSerialized] public RewardBasedVideoAd? RewardCoinAd;
    [NonSerialized] public RewardBasedVideoAd? RewardDiamondAd;
    [NonSerialized] public RewardBasedVideoAd? RewardRespawnAd;

    /// <summary>
    /// May still refer to a manager that has been destroyed; read it through Instance, which checks
    /// IsAlive and gives null in that case.
    /// </summary>
    private static AdsScript? _instance;

    // The rewarded video is one shared object: its handlers are subscribed once per manager,
    // so each rewarded event is logged (and a failed load toasted) once.
    [NonSerialized] private bool _rewardedHandlersSubscribed;

    /// <summary>The shared manager (class-wide; set by the first manager created).</summary>
    public static AdsScript? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>
    /// The shared manager as <paramref name="game"/> sees it: <see cref="Instance"/> when it runs in
    /// that game, otherwise the first manager in the game's loaded scenes (which becomes the shared
    /// one when there is none); null when the game has no manager.
    /// </summary>
    public static AdsScript? InstanceIn(GameInstance game)
    {
        // With the shared manager living in game A, a call for game B skips this line, searches B
        // and returns B's own manager, while A's stays the shared one.
        if (Instance is { } shared && shared.Game == game) return shared;
        var found = game.FindObjectOfType<AdsScript>();
        // Only an empty or dead shared slot is filled here, so a lookup never takes the slot from
        // a living manager.
        if (found is not null && Instance is null) _instance = found;
        return found;
    }

    /// <summary>Forgets the shared manager (a fresh process; tests).</summary>
    public static void ResetInstance() => _instance = null;

    /// <summary>The game's manager, created with the deployment's ids when the game has none yet.</summary>
    public static AdsScript EnsureIn(GameInstance game)
    {
        if (InstanceIn(game) is { } existing) return existing;
        var settings = PlatformServices.Of(game).Settings;
        // Awake needs none of the ids copied below, but Start passes them to the networks, so the
        // copying must be finished before Start runs.
        var ads = game.CreateObject(ObjectName).AddComponent<AdsScript>();
        ads.VideoNetworkID = settings.VideoNetworkID;
        ads.AppID = settings.AppID;
        ads.TopBannerID = settings.TopBannerID;
        ads.BottomBannerID = settings.BottomBannerID;
        ads.RectangleBannerID = settings.RectangleBannerID;
        ads.InterstitialID = settings.InterstitialID;
        ads.RewardedID = settings.RewardedID;
        return ads;
    }

    private PlatformServices Platform => PlatformServices.Of(Game);

    // ---- life ----

    protected override void Awake()
    {
        // Only the manager that takes the shared slot is kept across scene loads. Because Instance
        // ignores a dead manager, a new one can take over after the old one is destroyed.
        if (Instance is null)
        {
            _instance = this;
            DontDestroyOnLoad(GameObject);
        }
        rewardBasedVideo = Platform.BannerNetwork.RewardBasedVideo;
        // Subscribing here, ahead of the first load in Start, means the outcome of that load is
        // already being listened for.
        SubscribeRewardedHandlers(rewardBasedVideo);
    }

    protected override void Start()
    {
        // The order matters: networks are initialised first, then the rewarded slots are filled,
        // then ads are requested, and only then are banners hidden or shown, since hiding and
        // showing skip a banner that has not been created.
        var platform = Platform;
        platform.BannerNetwork.Initialize(AppID);
        platform.VideoNetwork.Initialize(VideoNetworkID, testMode: false);
        RewardCoinAd = platform.BannerNetwork.RewardBasedVideo;
        RewardDiamondAd = platform.BannerNetwork.RewardBasedVideo;
        RewardRespawnAd = platform.BannerNetwork.RewardBasedVideo;
        // All three slots hold the same ad, so these calls and RequestRewardBasedVideo at the end
        // each ask that one object to load.
        RequestCoinRewardBasedVideo();
        RequestDiamondRewardBasedVideo();
        RequestRespawnRewardBasedVideo();
        RequestInterstitial();
        RequestBannerTop();
        RequestBannerTopLeft();
        RequestBannerBottom();
        RequestBannerBottomRight();
        RequestBannerBottomLeft();
        // All five banners are hidden first so that the two shows below decide the result: top and
        // bottom-left are up, the other three are down. When the current scene is not index 0,
        // Hide2 then takes bottom-left down too, leaving the top one.
        HideBannerTop();
        HideBannerTopLeft();
        HideBannerBottomLeft();
        HideBannerBottom();
        HideBannerBottomRight();
        ShowBanner(AdPosition.Top);
        ShowBanner(AdPosition.BottomLeft);
        RequestRewardBasedVideo();
        // Started in a scene other than the splash (a scene opened on its own): the splash takes the
        // bottom banners down when it ends, so they go now, as the normal way in would have them.
        // The manager survives loads and starts after the scene's own components, whose first
        // unpause has already run.
        if (Game.Scenes.CurrentIndex != 0) Hide2();
    }

    // ---- banners ----

    public void RequestBannerTop() => RequestBanner(ref bannerViewTop, TopBannerID, AdSize.Banner, AdPosition.Top);
    public void RequestBannerTopnew() => RequestBannerTop();
    /// <summary>
    /// Shares the top banner's unit id and differs only in position and field, so both can exist
    /// side by side. The bottom-right banner shares the bottom one's id in the same way.
    /// </summary>
    public void RequestBannerTopLeft() => RequestBanner(ref bannerViewTopLeft, TopBannerID, AdSize.Banner, AdPosition.TopLeft);
    public void RequestBannerBottom() => RequestBanner(ref bannerViewBottom, BottomBannerID, AdSize.Banner, AdPosition.Bottom);
    public void RequestBannerBottomRight() => RequestBanner(ref bannerViewBottomRight, BottomBannerID, AdSize.Banner, AdPosition.BottomRight);
    public void RequestBannerBottomLeft() => RequestBanner(ref bannerViewBottomLeft, RectangleBannerID, AdSize.MediumRectangle, AdPosition.BottomLeft);

    /// <summary>
    /// The field is passed by reference so that one routine can replace any of the five banners;
    /// afterwards the field holds the new banner, which starts loading at once.
    /// </summary>
    private void RequestBanner(ref BannerView? field, string unitId, AdSize size, AdPosition position)
    {
        // The old banner is destroyed before its field is overwritten, because afterwards nothing
        // here would hold a reference to it and it could no longer be hidden.
        field?.Destroy();
        var banner = Platform.BannerNetwork.CreateBannerView(unitId, size, position);
        field = banner;
        // Handlers are attached before LoadAd, so an event raised during the load call itself is
        // not missed.
        banner.Loaded += HandleOnBannerAdLoaded;
        banner.FailedToLoad += HandleOnBannerAdFailedToLoad;
        banner.Opening += HandleOnBannerAdOpened;
        banner.Closed += HandleOnBannerAdClosed;
        banner.LeavingApplication += HandleOnBannerAdLeavingApplication;
        banner.LoadAd(AdRequest.Empty());
    }

    /// <summary>The banner of one of the five positions in use; null for top-right and centre.</summary>
    private BannerView? BannerAt(AdPosition position) => position switch
    {
        AdPosition.Top => bannerViewTop,
        AdPosition.Bottom => bannerViewBottom,
        AdPosition.TopLeft => bannerViewTopLeft,
        AdPosition.BottomLeft => bannerViewBottomLeft,
        AdPosition.BottomRight => bannerViewBottomRight,
        _ => null,
    };

    /// <summary>
    /// A position without a banner, such as top-right, or one not requested yet, gives null and the
    /// call is skipped.
    /// </summary>
    public void ShowBanner(AdPosition abc) => BannerAt(abc)?.Show();
    public void HideBanner(AdPosition abc) => BannerAt(abc)?.Hide();

    public void HideBannerTop() => bannerViewTop?.Hide();
    public void HideBannerTopLeft() => bannerViewTopLeft?.Hide();
    public void HideBannerBottom() => bannerViewBottom?.Hide();
    public void HideBannerBottomRight() => bannerViewBottomRight?.Hide();
    public void HideBannerBottomLeft() => bannerViewBottomLeft?.Hide();

    public void Show1() => ShowBanner(AdPosition.BottomLeft);
    public void Hide1() => HideBanner(AdPosition.BottomLeft);

    public void Show2()
    {
        ShowBanner(AdPosition.BottomLeft);
        ShowBanner(AdPosition.BottomRight);
    }

    public void Hide2()
    {
        HideBanner(AdPosition.BottomLeft);
        HideBanner(AdPosition.BottomRight);
    }

    public void HideALLAds()
    {
        HideBannerBottomLeft();
        HideBannerBottomRight();
        HideBannerTop();
    }

    // ---- interstitial ----

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = Platform.BannerNetwork.CreateInterstitial(InterstitialID);
        interstitial = ad;
        ad.Loaded += HandleOnInterstitialAdLoaded;
        ad.FailedToLoad += HandleOnInterstitialAdFailedToLoad;
        ad.Opening += HandleOnInterstitialAdOpened;
        ad.Closed += HandleOnInterstitialAdClosed;
        ad.LeavingApplication += HandleOnInterstitialAdLeavingApplication;
        ad.LoadAd(AdRequest.Empty());
    }

    /// <summary>
    /// Shows the ad only if it has finished loading. Otherwise this call shows nothing and starts a
    /// load that a later call can use.
    /// </summary>
    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true }) interstitial.Show();
        else RequestInterstitial();
    }

    /// <summary>After half a second of real time (paused or not), the video network's "video" placement if ready.</summary>
    public void ShowVideoInterstitial() => StartCoroutine(VideoInterstitialAfterWait());

    private IEnumerator VideoInterstitialAfterWait()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        // Readiness is checked after the wait, so the answer is current at the moment of showing;
        // if the placement is not ready, nothing is shown or requested.
        var video = Platform.VideoNetwork;
        if (video.IsReady(HouseVideoNetwork.VideoPlacement)) video.Show(HouseVideoNetwork.VideoPlacement, HandleVideoResult);
    }

    // ---- rewarded videos ----

    public void RequestCoinRewardBasedVideo() => RequestRewardedSlot(RewardCoinAd);
    public void RequestDiamondRewardBasedVideo() => RequestRewardedSlot(RewardDiamondAd);
    public void RequestRespawnRewardBasedVideo() => RequestRewardedSlot(RewardRespawnAd);

    private void RequestRewardedSlot(RewardBasedVideoAd? slot)
    {
        // Before Start has filled the slots this falls back to the ad taken in Awake, and before
        // that to the network's own.
        var ad = slot ?? rewardBasedVideo ?? Platform.BannerNetwork.RewardBasedVideo;
        SubscribeRewardedHandlers(ad);
        ad.LoadAd(AdRequest.Empty(), RewardedID);
    }

    /// <summary>
    /// Unlike the slot requests, this sends the detailed request from CreateAdRequest and does not
    /// subscribe handlers, relying on Awake having done so.
    /// </summary>
    public void RequestRewardBasedVideo() =>
        (rewardBasedVideo ?? Platform.BannerNetwork.RewardBasedVideo).LoadAd(CreateAdRequest(), RewardedID);

    /// <summary>
    /// Shows the ad if loaded and otherwise does nothing, whereas ShowDiamondRewardedAD starts a
    /// new load in that case.
    /// </summary>
    public void ShowDiamondRewardedAd()
    {
        if (RewardDiamondAd is { IsLoaded: true } ad) ad.Show();
    }

    public void ShowRewardRewardedAd()
    {
        if (RewardRespawnAd is { IsLoaded: true } ad) ad.Show();
    }

    public void ShowDiamondRewardedAD()
    {
        if (RewardDiamondAd is { IsLoaded: true } ad) ad.Show();
        else RequestDiamondRewardBasedVideo();
    }

    public void ShowRespawnRewardedAD()
    {
        if (RewardRespawnAd is { IsLoaded: true } ad) ad.Show();
        else RequestRespawnRewardBasedVideo();
    }

    /// <summary>
    /// The video-for-cash show: the video network's rewarded placement when ready, else the banner
    /// network's rewarded video when loaded; marks the offer as started when either was shown.
    /// </summary>
    public void ShowAnyRewardedVideo()
    {
        var video = Platform.VideoNetwork;
        if (video.IsReady(HouseVideoNetwork.RewardedVideoPlacement))
            video.Show(HouseVideoNetwork.RewardedVideoPlacement, HandleRewardedVideoResult);
        else if (rewardBasedVideo is { IsLoaded: true } ad)
            ad.Show();
        else
            return;
        // WatchVideoForCash reads this key straight after the call: 1 makes it pay the cash and
        // move the key to 2, while the early return above leaves it at 0 and the player is told to
        // check the connection.
        Game.Store.SetInt(StoreKeys.WatchVideo, 1);
    }

    public AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice("SIMULATOR")
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .SetGender(AdGender.Male)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirected(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    // ---- the scene banner rule ----

    /// <summary>Shows or hides the two bottom banners by the loaded scene and the panels present.</summary>
    public void UpdateA()
    {
        string scene = Game.Scenes.CurrentName;
        switch (scene)
        {
            case "loadingScene":
                ShowBoth();
                break;
            case "mainmenu":
                if (Present("Settings") || Present("QuitDialog") || Present("Privacypolicydialogue")) ShowBoth(); else HideBoth();
                break;
            case "Missions":
                ShowBanner(AdPosition.BottomLeft);
                HideBanner(AdPosition.BottomRight);
                break;
            case "storeScene2":
                HideBoth();
                break;
            case "upgradescene":
                // Only the bottom-right banner is set here; bottom-left keeps whatever state it
                // had on arrival.
                ShowBanner(AdPosition.BottomRight);
                break;
            case "GamePlay1" or "GamePlay2" or "GamePlay3" or "GamePlay4" or "Level5" or "Level6" or "Level7" or "Level8" or "Level9" or "Level10":
                if (Present("Pause") || Present("GameOver") || Present("MissionComp")) ShowBoth(); else HideBoth();
                break;
            default:
                HideBoth();
                break;
        }
    }

    /// <summary>
    /// Panels are looked up by object name, so renaming one of those objects changes which banners
    /// appear.
    /// </summary>
    private bool Present(string name) => Game.Find(name) is not null;

    private void ShowBoth()
    {
        ShowBanner(AdPosition.BottomLeft);
        ShowBanner(AdPosition.BottomRight);
    }

    private void HideBoth()
    {
        HideBanner(AdPosition.BottomLeft);
        HideBanner(AdPosition.BottomRight);
    }

    // ---- handlers ----

    private void SubscribeRewardedHandlers(RewardBasedVideoAd ad)
    {
        // The flag belongs to the manager and not to the ad, which works because every slot holds
        // the same object. Without it, each rewarded request would add another set of handlers and
        // one failed load would show several toasts.
        if (_rewardedHandlersSubscribed) return;
        _rewardedHandlersSubscribed = true;
        ad.Loaded += HandleRewardBasedVideoLoaded;
        ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        ad.Opening += HandleRewardBasedVideoOpened;
        ad.Started += HandleRewardBasedVideoStarted;
        ad.Rewarded += HandleRewardBasedVideoRewarded;
        ad.Closed += HandleRewardBasedVideoClosed;
        ad.LeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    public void HandleOnBannerAdLoaded(object? sender, EventArgs args) => Log.Write("HandleAdLoaded event received");
    public void HandleOnBannerAdFailedToLoad(object? sender, AdFailedEventArgs args) => Log.Write("HandleFailedToReceiveAd event received with message: " + args.Message);
    public void HandleOnBannerAdOpened(object? sender, EventArgs args) => Log.Write("HandleAdOpened event received");
    public void HandleOnBannerAdClosed(object? sender, EventArgs args) => Log.Write("HandleAdClosed event received");
    public void HandleOnBannerAdLeavingApplication(object? sender, EventArgs args) => Log.Write("HandleAdLeavingApplication event received");

    public void HandleOnInterstitialAdLoaded(object? sender, EventArgs args) => Log.Write("HandleAdLoaded event received");
    public void HandleOnInterstitialAdFailedToLoad(object? sender, AdFailedEventArgs args) => Log.Write("HandleFailedToReceiveAd event received with message: " + args.Message);
    public void HandleOnInterstitialAdOpened(object? sender, EventArgs args) => Log.Write("HandleAdOpened event received");

    public void HandleOnInterstitialAdClosed(object? sender, EventArgs args)
    {
        Log.Write("HandleAdClosed event received");
        // Replaces the interstitial just closed, so the next ShowInterstitial can find one already
        // loaded.
        RequestInterstitial();
    }

    public void HandleOnInterstitialAdLeavingApplication(object? sender, EventArgs args) => Log.Write("HandleAdLeavingApplication event received");

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Log.Write("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
        AndroidToast.ShowLong(Game, "Sorry! No Ad Available Right Now. Try Again Later");
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoOpened event received");
    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoStarted event received");
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoClosed event received");

    /// <summary>
    /// The invariant culture keeps the logged amount in the same format whatever the device's
    /// language.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args) =>
        Log.Write("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoLeftApplication event received");

    public void HandleVideoResult(ShowResult result) => LogVideoResult(result);
    public void HandleRewardedVideoResult(ShowResult result) => LogVideoResult(result);

    /// <summary>
    /// The last arm takes every result other than Finished and Skipped, so an unexpected value is
    /// logged as a failure.
    /// </summary>
    private void LogVideoResult(ShowResult result) => Log.Write(result switch
    {
        ShowResult.Finished => "MCDM The ad Video was successfully shown.",
        ShowResult.Skipped => "MCDM The ad Video was skipped before reaching the end.",
        _ => "MCDM The ad Video failed to be shown.",
    });
}
