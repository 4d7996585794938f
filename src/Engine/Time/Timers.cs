namespace Rotorstrike.Engine;

/// <summary>Delayed and repeating calls of one game instance, due on game time.</summary>
internal sealed class Timers
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Method;
        public double Due;
        public long Sequence; // scheduling order: breaks ties between calls due at the same time
        public float Period; // < 0: once
        public bool Cancelled;
        /// <summary>The owner's life it was scheduled in: a pooled owner reused since then does not get it.</summary>
        public int Generation;

        public bool OwnerLives => Owner.IsAlive && ObjectHandle<EngineObject>.GenerationOf(Owner) == Generation;
    }

    private readonly GameClock _clock;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    // Finished entries are reused: a delayed call scheduled every few frames then allocates nothing here.
    private readonly Stack<Entry> _free = new();
    private const int MaxFree = 256;
    private bool _running;
    private readonly List<Entry> _retired = new();

    public Timers(GameClock clock) => _clock = clock;

    /// <summary>
    /// Room for <paramref name="calls"/> more delayed calls pending at once (copies waiting in pools,
    /// all out together) on top of a scene's own: entries and list room made at load, not at a
    /// fight's first busy moment.
    /// </summary>
    public void MakeRoom(int calls)
    {
        const int SceneCalls = 32;
        int want = _entries.Count + calls + SceneCalls;
        _entries.EnsureCapacity(want);
        _due.EnsureCapacity(want);
        _retired.EnsureCapacity(want);
        _free.EnsureCapacity(MaxFree);
        for (int i = _free.Count, n = Math.Min(MaxFree, calls + SceneCalls); i < n; i++)
            _free.Push(new Entry { Owner = null!, Method = null! });
    }

    private long _nextSequence;

    public void Schedule(Behaviour owner, Action method, float delay, float period)
    {
        double due = _clock.TimeExact + Math.Max(0f, delay);
        if (_free.TryPop(out var e))
        {
            e.Owner = owner;
            e.Method = method;
            e.Due = due;
            e.Period = period;
            e.Cancelled = false;
        }
        else e = new Entry { Owner = owner, Method = method, Due = due, Period = period };
        e.Sequence = _nextSequence++;
        e.Generation = ObjectHandle<EngineObject>.GenerationOf(owner);
        _entries.Add(e);
    }

    /// <summary>Drops cancelled entries (and, when <paramref name="dropDead"/>, those of removed owners), keeping the rest in order.</summary>
    private void Compact(bool dropDead = false)
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || (dropDead && !e.OwnerLives))
            {
                e.Cancelled = true;
                // While RunDue walks its due list an entry must not come back as a new call: later.
                if (_running) _retired.Add(e); else Recycle(e);
                continue;
            }
            _entries[kept++] = e;
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private void Recycle(Entry e)
    {
        if (_free.Count >= MaxFree) return;
        e.Owner = null!;
        e.Method = null!;
        _free.Push(e);
    }

    public void Cancel(Behaviour owner, Action? method)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (method is null || e.Method.Equals(method))) e.Cancelled = true;
        Compact();
    }

    public bool IsPending(Behaviour owner, Action method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.OwnerLives && e.Method.Equals(method)) return true;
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
        // List.Sort is not stable: calls due together keep the order they were scheduled in.
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        _running = true;
        try
        {
            foreach (var e in _due)
            {
                // A repeating call fires for every period that has passed, but at most a frame's worth.
                int guard = 0;
                while (!e.Cancelled && e.Due <= now && guard++ < 64)
                {
                    if (!e.OwnerLives) { e.Cancelled = true; break; }
                    if (e.Period >= 0f) e.Due += Math.Max(e.Period, 1e-4);
                    else e.Cancelled = true;
                    try { e.Method(); }
                    catch (Exception ex) { onError(ex, e.Owner); }
                    if (e.Period <= 0f) break;
                }
            }
        }
        finally { _running = false; }
        _due.Clear();
        Compact();
        foreach (var e in _retired) Recycle(e);
        _retired.Clear();
    }

    /// <summary>Drops the calls of removed components.</summary>
    public void DropDead() => Compact(dropDead: true);
}
