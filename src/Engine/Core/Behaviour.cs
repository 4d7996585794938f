using System.Collections;

namespace Rotorstrike.Engine;

/// <summary>
/// A component with the engine lifecycle. Override the methods you need; the engine calls only
/// those a type overrides for the per-frame phases.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    [NonSerialized] internal bool Started;
    [NonSerialized] internal bool EnableCalled;
    /// <summary>In the list of behaviours waiting for Start.</summary>
    [NonSerialized] internal bool StartPending;

    /// <summary>A disabled behaviour gets no Start, Update, FixedUpdate, LateUpdate or OnGui calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObjectOrNull is { } go && go.Game is not null) go.Game.Lifecycle.BehaviourEnabledChanged(this);
        }
    }

    internal bool EnabledFlag { get => _enabled; set => _enabled = value; }

    internal override void ResetEngineState(Component source)
    {
        base.ResetEngineState(source);
        Started = false;
        EnableCalled = false;
        // StartPending stays: an entry still in the waiting list serves the next life.
        _enabled = source is Behaviour b ? b._enabled : true;
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not removed.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObjectOrNull is { IsAlive: true, ActiveInHierarchy: true };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGui() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The engine calls the lifecycle through these, so overrides stay plain `protected override`
    // in every assembly.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGui() => OnGui();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    // ---- delayed and repeating calls (game time) ----

    /// <summary>Calls <paramref name="method"/> once after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(Action method, float delaySeconds) => Game.Timers.Schedule(this, method, delaySeconds, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="firstSeconds"/>, then every <paramref name="periodSeconds"/>.</summary>
    public void InvokeRepeating(Action method, float firstSeconds, float periodSeconds) =>
        Game.Timers.Schedule(this, method, firstSeconds, periodSeconds);

    /// <summary>Drops every pending call of <paramref name="method"/> on this behaviour.</summary>
    public void CancelInvoke(Action method) => Game.Timers.Cancel(this, method);

    /// <summary>Drops every pending call on this behaviour.</summary>
    public void CancelInvoke() => Game.Timers.Cancel(this, null);

    public bool IsInvoking(Action method) => Game.Timers.IsPending(this, method);

    // ---- waiting routines ----

    /// <summary>Runs the routine up to its first wait now, then resumes it as its waits finish.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Game.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Game.Coroutines.Stop(routine); }

    public void StopAllCoroutines() => Game.Coroutines.StopAll(this);
}
