namespace Rotorstrike.Services;

/// <summary>
/// The video network: an offline stand-in with two full-screen placements that load after a
/// delay once the network is started, and load again after every show.
/// </summary>
public sealed class HouseVideoNetwork
{
    public const string VideoPlacement = "video";
    public const string RewardedVideoPlacement = "rewardedVideo";

    private sealed class Placement(string id)
    {
        public readonly string Id = id;
        public bool Ready;
        public IDisposable? Loading;
    }

    private readonly AdHost _host;
    private readonly Placement[] _placements = [new(VideoPlacement), new(RewardedVideoPlacement)];

    public HouseVideoNetwork(AdHost host) => _host = host;

    public string? GameId { get; private set; }
    public bool IsInitialized => GameId is not null;
    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        GameId = gameId;
        TestMode = testMode;
        _host.Log.Write($"house video network: started for {gameId}{(_host.Settings.NoAds ? " (ads switched off)" : "")}");
        foreach (var p in _placements) Load(p);
    }

    /// <summary>True when the placement has a video ready to show.</summary>
    public bool IsReady(string placementId) => Find(placementId) is { Ready: true };

    /// <summary>
    /// Shows the placement full-screen; <paramref name="callback"/> gets the result when it ends:
    /// finished, skipped (closed early) or failed (not ready, or another ad on screen, at once).
    /// </summary>
    public void Show(string placementId, Action<ShowResult>? callback)
    {
        var p = Find(placementId);
        if (p is not { Ready: true })
        {
            callback?.Invoke(ShowResult.Failed);
            return;
        }
        string caption = placementId == RewardedVideoPlacement ? "Rewarded video" : "Video";
        var ad = new FullScreenAd(caption, placementId, _host.Settings.VideoSeconds, finished =>
        {
            Load(p);
            callback?.Invoke(finished ? ShowResult.Finished : ShowResult.Skipped);
        });
        if (!_host.Present(ad))
        {
            callback?.Invoke(ShowResult.Failed);
            return;
        }
        p.Ready = false;
    }

    private Placement? Find(string id)
    {
        foreach (var p in _placements) if (p.Id == id) return p;
        return null;
    }

    private void Load(Placement p)
    {
        p.Loading?.Dispose();
        p.Ready = false;
        if (_host.Settings.NoAds) return;
        p.Loading = _host.After(_host.Settings.AdLoadSeconds, () =>
        {
            p.Loading = null;
            p.Ready = !_host.Settings.AdsFailToLoad;
        });
    }
}
