using System.Collections;

namespace Rotorstrike.Engine;

/// <summary>Wait this many seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time (runs on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the end of the current frame's per-frame phases (resumes next frame).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>A running waiting routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Top = routine;
    }

    internal readonly Behaviour Owner;
    /// <summary>The innermost running iterator; null once the routine has run out.</summary>
    internal IEnumerator? Top;
    /// <summary>Iterators waiting for a nested one to finish; made only when a routine nests.</summary>
    internal Stack<IEnumerator>? Outer;
    internal double ResumeGameTime = double.NegativeInfinity;
    internal double ResumeRealTime = double.NegativeInfinity;
    internal AsyncOperation? WaitingFor;
    internal Coroutine? WaitingForRoutine;
    internal int ResumeFrame;

    public bool IsFinished { get; internal set; }
}

/// <summary>Runs waiting routines: one frame, game seconds, real seconds, an asynchronous load, or another routine.</summary>
internal sealed class Coroutines
{
    private readonly GameClock _clock;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _snapshot = new();
    private readonly Action<Exception, Behaviour> _onError;

    public Coroutines(GameClock clock, Action<Exception, Behaviour> onError)
    {
        _clock = clock;
        _onError = onError;
    }

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.IsAlive || owner.GameObject.IsTemplate || !owner.GameObject.ActiveInHierarchy)
        {
            co.IsFinished = true; // routines cannot start on inactive objects
            return co;
        }
        _running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsFinished = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.IsFinished = true;
    }

    /// <summary>Stops every routine of behaviours on <paramref name="obj"/> (deactivated or removed).</summary>
    public void StopAllOn(GameObject obj)
    {
        foreach (var co in _running)
            if (co.Owner.GameObjectOrNull == obj) co.IsFinished = true;
    }

    public void ResumeDue()
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var co in _snapshot)
        {
            if (co.IsFinished) continue;
            if (!co.Owner.IsAlive || !co.Owner.GameObject.ActiveInHierarchy) { co.IsFinished = true; continue; }
            if (co.ResumeFrame > _clock.FrameCount) continue;
            if (co.WaitingFor is { IsDone: false }) continue;
            if (co.WaitingForRoutine is { IsFinished: false }) continue;
            if (_clock.TimeExact + 1e-6 < co.ResumeGameTime) continue;
            if (_clock.RealTimeExact + 1e-6 < co.ResumeRealTime) continue;
            Step(co);
        }
        _running.RemoveAll(static c => c.IsFinished);
    }

    private void Step(Coroutine co)
    {
        co.WaitingFor = null;
        co.WaitingForRoutine = null;
        co.ResumeGameTime = double.NegativeInfinity;
        co.ResumeRealTime = double.NegativeInfinity;
        while (co.Top is { } top)
        {
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _onError(ex, co.Owner);
                co.IsFinished = true;
                return;
            }
            if (co.IsFinished) return;
            if (!moved)
            {
                co.Top = co.Outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitForNextFrame:
                    co.ResumeFrame = _clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.ResumeGameTime = _clock.TimeExact + w.Seconds;
                    co.ResumeFrame = _clock.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime r:
                    co.ResumeRealTime = _clock.RealTimeExact + r.Seconds;
                    co.ResumeFrame = _clock.FrameCount + 1;
                    return;
                case AsyncOperation op:
                    co.WaitingFor = op;
                    co.ResumeFrame = _clock.FrameCount + 1;
                    return;
                case Coroutine other:
                    co.WaitingForRoutine = other;
                    co.ResumeFrame = _clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    (co.Outer ??= new Stack<IEnumerator>()).Push(top);
                    co.Top = nested;
                    continue;
                default:
                    co.ResumeFrame = _clock.FrameCount + 1;
                    return;
            }
        }
        co.IsFinished = true;
    }
}
