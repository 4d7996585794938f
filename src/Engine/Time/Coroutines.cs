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

/// <summary>Wait until the next fixed step has run (its FixedUpdate calls and physics); resumes inside that frame.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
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
    internal bool WaitingForFixedStep;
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

    private bool _anyWaitsForFixedStep;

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
            if (co.WaitingForFixedStep) continue;
            if (co.ResumeFrame > _clock.FrameCount) continue;
            if (co.WaitingFor is { IsDone: false }) continue;
            if (co.WaitingForRoutine is { IsFinished: false }) continue;
            if (_clock.TimeExact + 1e-6 < co.ResumeGameTime) continue;
            if (_clock.RealTimeExact + 1e-6 < co.ResumeRealTime) continue;
            Step(co);
        }
        _running.RemoveAll(static c => c.IsFinished);
    }

    /// <summary>After each fixed step: resumes the routines that wait for one.</summary>
    public void ResumeAfterFixedStep()
    {
        if (!_anyWaitsForFixedStep) return;
        _anyWaitsForFixedStep = false;
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var co in _snapshot)
        {
            if (co.IsFinished || !co.WaitingForFixedStep) continue;
            if (!co.Owner.IsAlive || !co.Owner.GameObject.ActiveInHierarchy) { co.IsFinished = true; continue; }
            Step(co);
        }
    }

    /// <summary>A routine just ran out: those waiting on it go on in this same frame, as a nested routine's caller does.</summary>
    private void ResumeWaitersOf(Coroutine finished)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.WaitingForRoutine != finished || co.IsFinished) continue;
            if (!co.Owner.IsAlive || !co.Owner.GameObject.ActiveInHierarchy) { co.IsFinished = true; continue; }
            Step(co);
        }
    }

    private void Step(Coroutine co)
    {
        StepOnce(co);
        if (co.IsFinished) ResumeWaitersOf(co);
    }

    private void StepOnce(Coroutine co)
    {
        co.WaitingFor = null;
        co.WaitingForRoutine = null;
        co.WaitingForFixedStep = false;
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
                    if (other.IsFinished) continue; // ran out before it could be waited on
                    co.WaitingForRoutine = other;
                    co.ResumeFrame = _clock.FrameCount; // goes on when the other one ends
                    return;
                case WaitForFixedUpdate:
                    co.WaitingForFixedStep = true;
                    _anyWaitsForFixedStep = true;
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
