namespace Rotorstrike.Services;

/// <summary>
/// One ad of the house banner network: loads after the configured delay (or fails, by setting),
/// and raises its events to whoever subscribed. Under "no ads" a load never completes.
/// </summary>
public abstract class AdUnit
{
    private IDisposable? _loading;

    private protected AdUnit(AdHost host, string unitId)
    {
        Host = host;
        UnitId = unitId;
    }

    private protected AdHost Host { get; }

    public string UnitId { get; private protected set; }

    public bool IsLoaded { get; private set; }
    public bool IsLoading => _loading is not null;
    public bool IsDestroyed { get; private set; }

    /// <summary>Loads started so far (tests and diagnostics).</summary>
    public int LoadCount { get; private set; }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<EventArgs>? LeavingApplication;

    private protected void BeginLoad()
    {
        if (IsDestroyed) return;
        _loading?.Dispose();
        _loading = null;
        IsLoaded = false;
        LoadCount++;
        if (Host.Settings.NoAds) return;
        _loading = Host.After(Host.Settings.AdLoadSeconds, CompleteLoad);
    }

    private void CompleteLoad()
    {
        _loading = null;
        if (IsDestroyed) return;
        if (Host.Settings.AdsFailToLoad)
        {
            FailedToLoad?.Invoke(this, new AdFailedEventArgs(AdMessages.NoFill));
            return;
        }
        IsLoaded = true;
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Shown once: a full-screen ad must load again before its next show.</summary>
    private protected void Consume() => IsLoaded = false;

    /// <summary>Releases the ad; a load in progress is dropped and no event follows.</summary>
    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        _loading?.Dispose();
        _loading = null;
    }

    private protected void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    private protected void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
    private protected void RaiseLeavingApplication() => LeavingApplication?.Invoke(this, EventArgs.Empty);
}

/// <summary>A banner at one of the screen positions; visible from its creation on, drawn once loaded.</summary>
public sealed class BannerView : AdUnit
{
    internal BannerView(AdHost host, string unitId, AdSize size, AdPosition position) : base(host, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsVisible { get; private set; } = true;

    /// <summary>On screen now: loaded, visible and not destroyed.</summary>
    public bool IsShowing => IsLoaded && IsVisible && !IsDestroyed;

    public void LoadAd(AdRequest request) => BeginLoad();
    public void Show() { if (!IsDestroyed) IsVisible = true; }
    public void Hide() => IsVisible = false;

    /// <summary>The player taps the banner: it opens the house ad's page outside the game.</summary>
    public void Tap()
    {
        if (!IsShowing) return;
        RaiseOpening();
        RaiseLeavingApplication();
        Host.OpenLandingPage?.Invoke();
        RaiseClosed();
    }
}

/// <summary>A full-screen ad between screens; shown once per load.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(AdHost host, string unitId) : base(host, unitId) { }

    public void LoadAd(AdRequest request) => BeginLoad();

    /// <summary>Shows it when loaded and nothing else is on screen.</summary>
    public void Show()
    {
        if (!IsLoaded || IsDestroyed) return;
        var ad = new FullScreenAd("Interstitial", UnitId, Host.Settings.InterstitialSeconds, _ => RaiseClosed());
        if (!Host.Present(ad)) return;
        Consume();
        RaiseOpening();
    }
}

/// <summary>
/// The banner network's one rewarded video: pays its reward (an event) when watched to the end.
/// </summary>
public sealed class RewardBasedVideoAd : AdUnit
{
    public const string RewardType = "coins";
    public const double RewardAmount = 10;

    internal RewardBasedVideoAd(AdHost host) : base(host, "") { }

    public event EventHandler<EventArgs>? Started;
    public event EventHandler<AdRewardEventArgs>? Rewarded;

    public void LoadAd(AdRequest request, string unitId)
    {
        UnitId = unitId;
        BeginLoad();
    }

    public void Show()
    {
        if (!IsLoaded || IsDestroyed) return;
        var ad = new FullScreenAd("Rewarded video", UnitId, Host.Settings.VideoSeconds, finished =>
        {
            if (finished) Rewarded?.Invoke(this, new AdRewardEventArgs(RewardType, RewardAmount));
            RaiseClosed();
        });
        if (!Host.Present(ad)) return;
        Consume();
        RaiseOpening();
        Started?.Invoke(this, EventArgs.Empty);
    }

    // The application's one rewarded video lives as long as the application.
    public override void Destroy() { }
}
