namespace Rotorstrike.Engine;

/// <summary>Delayed and repeating calls of one game instance, due on game time.</summary>
internal sealed class Timers
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Method;
        public double Due;
        public float Period; // < 0: once
        public bool Cancelled;
    }

    private readonly GameClock _clock;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    public Timers(GameClock clock) => _clock = clock;

    public int PendingCount => _entries.Count;

    public void Schedule(Behaviour owner, Action method, float delay, float period)
    {
        _entries.Add(new Entry { Owner = owner, Method = method, Due = _clock.TimeExact + Math.Max(0f, delay), Period = period });
    }

    public void Cancel(Behaviour owner, Action? method)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (method is null || e.Method.Equals(method))) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsPending(Behaviour owner, Action method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Method.Equals(method)) return true;
        return false;
    }

    /// <summary>Runs every call that has come due, in order of due time.</summary>
    public void RunDue(Action<Exception, Behaviour> onError)
    {
        double now = _clock.TimeExact + 1e-6;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.Due <= now) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in _due)
        {
            // A repeating call fires for every period that has passed, but at most a frame's worth.
            int guard = 0;
            while (!e.Cancelled && e.Due <= now && guard++ < 64)
            {
                if (!e.Owner.IsAlive) { e.Cancelled = true; break; }
                if (e.Period >= 0f) e.Due += Math.Max(e.Period, 1e-4);
                else e.Cancelled = true;
                try { e.Method(); }
                catch (Exception ex) { onError(ex, e.Owner); }
                if (e.Period <= 0f) break;
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    /// <summary>Drops the calls of removed components.</summary>
    public void DropDead() => _entries.RemoveAll(static e => e.Cancelled || !e.Owner.IsAlive);
}
