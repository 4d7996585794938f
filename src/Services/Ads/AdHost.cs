using Rotorstrike.Engine;

namespace Rotorstrike.Services;

/// <summary>
/// What the two house networks share: their settings, a real-time clock (ads keep running while
/// the game is paused) with pending loads on it, and the one full-screen slot.
/// </summary>
public sealed class AdHost
{
    private sealed class Pending
    {
        public double Due;
        public required Action Action;
        public bool Cancelled;
    }

    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();

    public AdHost(ServiceSettings settings, Log log)
    {
        Settings = settings;
        Log = log;
    }

    public ServiceSettings Settings { get; }
    public Log Log { get; }

    /// <summary>Real seconds since the networks started.</summary>
    public double Now { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Current { get; private set; }

    /// <summary>Called with the house ads' landing page when a banner is tapped.</summary>
    public Action? OpenLandingPage { get; set; }

    public int PendingCount => _pending.Count;

    /// <summary>Advances the clock: runs due loads and counts down the full-screen ad.</summary>
    public void Tick(double realSeconds)
    {
        double dt = realSeconds > 0 && double.IsFinite(realSeconds) ? realSeconds : 0;
        Now += dt;
        if (Current is { } ad)
        {
            ad.Elapsed += dt;
            if (ad.Elapsed >= ad.Duration - 1e-9)
            {
                ad.Elapsed = ad.Duration;
                Finish(finished: true);
            }
        }
        if (_pending.Count == 0) return;
        _due.Clear();
        foreach (var p in _pending) if (!p.Cancelled && p.Due <= Now + 1e-9) _due.Add(p);
        _pending.RemoveAll(static p => p.Cancelled);
        if (_due.Count == 0) return;
        foreach (var p in _due) _pending.Remove(p);
        // An action may cancel a later one of the same batch (a re-request destroys the old ad).
        foreach (var p in _due) if (!p.Cancelled) p.Action();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time; dispose the result to cancel.</summary>
    internal IDisposable After(double seconds, Action action)
    {
        var p = new Pending { Due = Now + Math.Max(0, seconds), Action = action };
        _pending.Add(p);
        return new Cancel(p);
    }

    private sealed class Cancel(Pending p) : IDisposable
    {
        public void Dispose() => p.Cancelled = true;
    }

    /// <summary>Puts an ad on screen; false when another one is showing.</summary>
    internal bool Present(FullScreenAd ad)
    {
        if (Current is not null) return false;
        Current = ad;
        return true;
    }

    /// <summary>The player closes the full-screen ad before its end (a skip).</summary>
    public void CloseCurrent()
    {
        if (Current is null) return;
        Finish(finished: false);
    }

    private void Finish(bool finished)
    {
        var ad = Current!;
        Current = null;
        ad.RaiseClosed(finished);
    }
}

/// <summary>A full-screen ad on screen: counts down on real time; the close button skips it.</summary>
public sealed class FullScreenAd
{
    private readonly Action<bool> _closed;

    internal FullScreenAd(string caption, string unitId, float duration, Action<bool> closed)
    {
        Caption = caption;
        UnitId = unitId;
        Duration = Math.Max(0.1f, duration);
        _closed = closed;
    }

    /// <summary>What kind of placement it is ("Interstitial", "Video", "Rewarded video").</summary>
    public string Caption { get; }
    public string UnitId { get; }
    public float Duration { get; }
    public double Elapsed { get; internal set; }

    /// <summary>Whole seconds left, rounded up.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, Duration - Elapsed) - 1e-9);

    internal void RaiseClosed(bool finished) => _closed(finished);
}
