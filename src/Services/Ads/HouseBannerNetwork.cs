namespace Rotorstrike.Services;

/// <summary>
/// The banner network: an offline stand-in that serves the game's own house ads. Banners at
/// screen positions, an interstitial and one shared rewarded video, all loading after a delay.
/// </summary>
public sealed class HouseBannerNetwork
{
    private readonly AdHost _host;
    private readonly List<BannerView> _banners = new();

    public HouseBannerNetwork(AdHost host)
    {
        _host = host;
        RewardBasedVideo = new RewardBasedVideoAd(host);
    }

    public string? AppId { get; private set; }
    public bool IsInitialized => AppId is not null;

    /// <summary>The application's one rewarded-video object.</summary>
    public RewardBasedVideoAd RewardBasedVideo { get; }

    /// <summary>Banners created and not destroyed, oldest first.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    public void Initialize(string appId)
    {
        if (IsInitialized) return;
        AppId = appId;
        _host.Log.Write($"house banner network: started for {appId}{(_host.Settings.NoAds ? " (ads switched off)" : "")}");
    }

    public BannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        _banners.RemoveAll(static b => b.IsDestroyed);
        var banner = new BannerView(_host, unitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(_host, unitId);
}
