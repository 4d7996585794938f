using System.Reflection;

namespace Rotorstrike.Engine;

/// <summary>
/// Creation, activation and removal calls, and the per-phase lists of behaviours in hierarchy order.
/// </summary>
internal sealed class Lifecycle
{
    [Flags]
    private enum Phases { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, OnGui = 8 }

    private static readonly Dictionary<Type, Phases> s_overrides = new();

    // The calls as delegates made with the type: a lambda's cached delegate is made at its first
    // run, which for OnDestroy is the first removal in a fight.
    private static readonly Action<Behaviour> s_awake = static b => b.CallAwake();
    private static readonly Action<Behaviour> s_onEnable = static b => b.CallOnEnable();
    private static readonly Action<Behaviour> s_onDisable = static b => b.CallOnDisable();
    private static readonly Action<Behaviour> s_start = static b => b.CallStart();
    private static readonly Action<Behaviour> s_update = static b => b.CallUpdate();
    private static readonly Action<Behaviour> s_fixedUpdate = static b => b.CallFixedUpdate();
    private static readonly Action<Behaviour> s_lateUpdate = static b => b.CallLateUpdate();
    private static readonly Action<Behaviour> s_onGui = static b => b.CallOnGui();
    private static readonly Action<Behaviour> s_onDestroy = static b => b.CallOnDestroy();

    private readonly GameInstance _game;
    private int _building;
    private bool _dirty = true;

    /// <summary>
    /// Behaviours of one phase in hierarchy order: the running scene's, then the survivors'. Kept up
    /// to date without walking the tree for what happens every frame (objects spawned at the top,
    /// removals); anything else (re-parenting, components added later, survivors kept) rebuilds it.
    /// </summary>
    private sealed class PhaseList
    {
        public readonly List<Behaviour> Items = new();
        /// <summary>Items before this index belong to the running scene.</summary>
        public int SceneCount;

        public void Clear() { Items.Clear(); SceneCount = 0; }

        public void AddScene(Behaviour b) { Items.Insert(SceneCount, b); SceneCount++; }

        public void AddPersistent(Behaviour b) => Items.Add(b);

        /// <summary>Drops removed behaviours, keeping the order.</summary>
        public void Compact()
        {
            int kept = 0, keptScene = 0;
            for (int i = 0; i < Items.Count; i++)
            {
                var b = Items[i];
                if (b.Destroyed || b.GameObjectOrNull is not { Removed: false }) continue;
                Items[kept++] = b;
                if (i < SceneCount) keptScene++;
            }
            Items.RemoveRange(kept, Items.Count - kept);
            SceneCount = keptScene;
        }
    }

    private readonly PhaseList _update = new();
    private readonly PhaseList _fixed = new();
    private readonly PhaseList _late = new();
    private readonly PhaseList _gui = new();
    private bool _compact;
    private readonly List<GameObject> _appends = new();
    // Behaviours that became active and enabled and have not started; the next run of Starts takes them.
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startingNow = new();
    private static readonly Comparison<Behaviour> s_hierarchyOrder = static (a, b) => ObjectIndex.CompareComponents(a, b);

    private readonly List<GameObject> _keptWhileBuilding = new();
    // Removals carry the life they were asked for in: a pooled object reused since then is left alone.
    private readonly List<(EngineObject Target, int Generation)> _pendingDestroy = new();
    private readonly List<(EngineObject Target, double Due, int Generation)> _delayedDestroy = new();

    /// <summary>Moves on each time the phase lists drop removed behaviours or are rebuilt.</summary>
    public long ListEpoch { get; private set; }

    public Lifecycle(GameInstance game) => _game = game;

    public bool IsBuilding => _building > 0;

    /// <summary>The phase lists are rebuilt from the tree before the next phase.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>A root joined the running scene: its behaviours join the lists before the next phase.</summary>
    public void RootAdded(GameObject root)
    {
        if (root.IsTemplate) return;
        if (IsBuilding || _dirty) { _dirty = true; return; }
        if (root.PendingPhaseAppend) return;
        root.PendingPhaseAppend = true;
        _appends.Add(root);
    }

    // ---- scene building: creation calls wait until the builder has filled every field ----

    public void BeginBuild() => _building++;

    public void EndBuild()
    {
        if (--_building > 0) return;
        _dirty = true;
        // Awake and OnEnable in hierarchy order, object by object.
        var roots = _game.SceneRootsSnapshot();
        foreach (var root in roots) ActivateTree(root);
        // Survivors the builder kept wake after the scene, in the order they were kept.
        for (int i = 0; i < _keptWhileBuilding.Count; i++)
        {
            var kept = _keptWhileBuilding[i];
            if (!kept.Removed && kept.ActiveInHierarchy) ActivateTree(kept);
        }
        _keptWhileBuilding.Clear();
    }

    public void KeptWhileBuilding(GameObject root) => _keptWhileBuilding.Add(root);

    // ---- notifications from objects ----

    public void ComponentAdded(GameObject go, Component c)
    {
        if (go.IsTemplate)
        {
            // Its copies join the lists in play (a spawn, a copy made ahead taken out): the type's
            // phases are looked up now, at load, not by reflection in the middle of a fight.
            if (c is Behaviour) OverridesOf(c.GetType());
            return;
        }
        // Part of a root still waiting to join the lists: it joins with it.
        if (c is Behaviour && !go.Transform.Root.GameObject.PendingPhaseAppend) _dirty = true;
        if (IsBuilding || !go.ActiveInHierarchy) return;
        Awaken(c);
    }

    public void SetActive(GameObject go, bool value)
    {
        bool was = !go.IsTemplate && go.ActiveInHierarchy;
        go.SetActiveFlag(value); // the lists hold inactive objects too: no change there
        if (go.IsTemplate || IsBuilding) return;
        bool now = go.ActiveInHierarchy;
        if (!was && now) ActivateTree(go);
        else if (was && !now) DeactivateTree(go);
    }

    public void HierarchyChanged(GameObject go, bool wasActive)
    {
        _dirty = true;
        if (go.IsTemplate || IsBuilding) return;
        bool now = go.ActiveInHierarchy;
        if (!wasActive && now) ActivateTree(go);
        else if (wasActive && !now) DeactivateTree(go);
    }

    public void BehaviourEnabledChanged(Behaviour b)
    {
        var go = b.GameObjectOrNull;
        if (go is null || go.IsTemplate || IsBuilding || b.Destroyed || !go.ActiveInHierarchy) return;
        if (!b.Awoken) return;
        if (b.EnabledFlag && !b.EnableCalled) CallEnable(b);
        else if (!b.EnabledFlag && b.EnableCalled) CallDisable(b);
    }

    /// <summary>Runs the creation steps of a subtree that just became active in the hierarchy.</summary>
    public void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.Removed) return;
        // The list may grow while calls run (Awake adds components); index loop on purpose.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (!go.ActiveInHierarchy) return; // a call deactivated it again
            if (!c.Awoken) Awaken(c);
            else if (c is Behaviour b) { if (b.EnabledFlag && !b.EnableCalled) CallEnable(b); }
            else c.EngineActivated();
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].GameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed || !c.Awoken) continue;
            if (c is Behaviour b) { if (b.EnableCalled) CallDisable(b); }
            else c.EngineDeactivated();
        }
        _game.Coroutines.StopAllOn(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) DeactivateTree(children[i].GameObject);
    }

    private void Awaken(Component c)
    {
        c.Awoken = true;
        c.EngineAwake();
        if (c is Behaviour b)
        {
            Guard(b, "Awake", s_awake);
            if (b.EnabledFlag && !b.Destroyed && b.GameObject.ActiveInHierarchy && !b.EnableCalled) CallEnable(b);
        }
        else c.EngineActivated();
    }

    private void CallEnable(Behaviour b)
    {
        b.EnableCalled = true;
        if (!b.Started && !b.StartPending) { b.StartPending = true; _pendingStart.Add(b); }
        b.EngineActivated();
        Guard(b, "OnEnable", s_onEnable);
    }

    private void CallDisable(Behaviour b)
    {
        b.EnableCalled = false;
        Guard(b, "OnDisable", s_onDisable);
        b.EngineDeactivated();
    }

    private void Guard(Behaviour b, string phase, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception ex) { _game.ReportError(ex, b, phase); }
    }

    // ---- per-frame phases ----

    /// <summary>Brings the phase lists up to date; called before each phase, never while one runs.</summary>
    private void Refresh()
    {
        if (_dirty)
        {
            Rebuild();
            return;
        }
        if (_compact) CompactLists();
        if (_appends.Count == 0) return;
        for (int i = 0; i < _appends.Count; i++)
        {
            var root = _appends[i];
            root.PendingPhaseAppend = false;
            if (root.Removed) continue;
            var adder = new PhaseAdder(this, persistent: false);
            GameInstance.Walk(root, ref adder, activeOnly: false);
        }
        _appends.Clear();
    }

    private void Rebuild()
    {
        _dirty = false;
        _compact = false;
        ListEpoch++;
        foreach (var root in _appends) root.PendingPhaseAppend = false;
        _appends.Clear();
        _update.Clear(); _fixed.Clear(); _late.Clear(); _gui.Clear();
        var scene = new PhaseAdder(this, persistent: false);
        foreach (var root in _game.SceneRootList) GameInstance.Walk(root, ref scene, activeOnly: false);
        var kept = new PhaseAdder(this, persistent: true);
        foreach (var root in _game.PersistentRootList) GameInstance.Walk(root, ref kept, activeOnly: false);
    }

    /// <summary>Adds the behaviours of each visited object to the lists of the phases it takes part in.</summary>
    private readonly struct PhaseAdder(Lifecycle owner, bool persistent) : IObjectVisitor
    {
        public bool Visit(GameObject go)
        {
            foreach (var c in go.Components)
            {
                if (c is not Behaviour b || c.Destroyed) continue;
                var p = OverridesOf(b.GetType());
                if ((p & Phases.Update) != 0) owner.Add(owner._update, b, persistent);
                if ((p & Phases.FixedUpdate) != 0) owner.Add(owner._fixed, b, persistent);
                if ((p & Phases.LateUpdate) != 0) owner.Add(owner._late, b, persistent);
                if ((p & Phases.OnGui) != 0) owner.Add(owner._gui, b, persistent);
            }
            return true;
        }
    }

    private void Add(PhaseList list, Behaviour b, bool persistent)
    {
        if (persistent) list.AddPersistent(b); else list.AddScene(b);
    }

    private static Phases OverridesOf(Type t)
    {
        lock (s_overrides)
        {
            if (s_overrides.TryGetValue(t, out var p)) return p;
            p = Phases.None;
            if (Overrides(t, "Update")) p |= Phases.Update;
            if (Overrides(t, "FixedUpdate")) p |= Phases.FixedUpdate;
            if (Overrides(t, "LateUpdate")) p |= Phases.LateUpdate;
            if (Overrides(t, "OnGui")) p |= Phases.OnGui;
            s_overrides[t] = p;
            return p;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// Start for every behaviour that became active and enabled and has not started, in hierarchy
    /// order, repeated while Starts make more ready. Those disabled again meanwhile wait for their
    /// next OnEnable.
    /// </summary>
    public void RunStarts()
    {
        for (int round = 0; round < 8 && _pendingStart.Count > 0; round++)
        {
            // Starts that make more ready add them to the fresh list for the next round.
            (_startingNow, _pendingStart) = (_pendingStart, _startingNow);
            var batch = _startingNow;
            int ready = 0;
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                b.StartPending = false;
                if (!b.Started && b.Awoken && b.IsActiveAndEnabled && !b.GameObject.IsTemplate) batch[ready++] = b;
            }
            batch.RemoveRange(ready, batch.Count - ready);
            if (batch.Count > 1) batch.Sort(s_hierarchyOrder);
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                // An earlier Start may have disabled or removed it.
                if (b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                Guard(b, "Start", s_start);
            }
            batch.Clear();
        }
    }

    public void RunUpdate() => Run(_update, "Update", s_update);
    public void RunFixedUpdate() => Run(_fixed, "FixedUpdate", s_fixedUpdate);
    public void RunLateUpdate() => Run(_late, "LateUpdate", s_lateUpdate);
    public void RunOnGui() => Run(_gui, "OnGui", s_onGui);

    private void Run(PhaseList phaseList, string phase, Action<Behaviour> call)
    {
        Refresh();
        var list = phaseList.Items;
        // Objects spawned during the phase wait for the next frame (they have not started).
        int count = list.Count;
        _inPhase++;
        try
        {
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var b = list[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try { call(b); }
                catch (Exception ex) { _game.ReportError(ex, b, phase); }
            }
        }
        finally { _inPhase--; }
    }

    private int _inPhase;

    /// <summary>
    /// Drops removed behaviours from the phase lists now when no phase is walking them, so that a
    /// pooled copy put back at the end of a frame can be reused before the next phase.
    /// </summary>
    public void CompactIfIdle()
    {
        if (_inPhase == 0 && _compact && !_dirty) CompactLists();
    }

    private void CompactLists()
    {
        _compact = false;
        ListEpoch++;
        _update.Compact(); _fixed.Compact(); _late.Compact(); _gui.Compact();
    }

    // ---- removal ----

    public void Destroy(EngineObject obj) => _pendingDestroy.Add((obj, ObjectHandle<EngineObject>.GenerationOf(obj)));

    public void Destroy(EngineObject obj, double due) => _delayedDestroy.Add((obj, due, ObjectHandle<EngineObject>.GenerationOf(obj)));

    /// <summary>
    /// Room for <paramref name="copies"/> more objects with <paramref name="behaviours"/> behaviours
    /// joining the scene and leaving it (copies waiting in pools, all out at once), on top of what
    /// the lists hold now and a few scene objects' removals.
    /// </summary>
    public void MakeRoom(int copies, int behaviours)
    {
        const int SceneRemovals = 64;
        _delayedDestroy.EnsureCapacity(_delayedDestroy.Count + copies + SceneRemovals);
        _pendingDestroy.EnsureCapacity(_pendingDestroy.Count + copies + SceneRemovals);
        _appends.EnsureCapacity(_appends.Count + copies);
        _pendingStart.EnsureCapacity(_pendingStart.Count + behaviours);
        _startingNow.EnsureCapacity(_startingNow.Count + behaviours);
        foreach (var list in new[] { _update, _fixed, _late, _gui }) list.Items.EnsureCapacity(list.Items.Count + behaviours);
    }

    /// <summary>End of frame: performs requested removals and the delayed ones that came due.</summary>
    public void ProcessRemovals()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = _game.Time.TimeExact + 1e-6;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (target, due, generation) = _delayedDestroy[i];
                if (due <= now)
                {
                    _pendingDestroy.Add((target, generation));
                    _delayedDestroy.RemoveAt(i);
                }
            }
        }
        int guard = 0;
        // In request order; removals asked for by OnDestroy calls join the end of the same pass.
        for (int i = 0; i < _pendingDestroy.Count && guard++ < 1_000_000; i++)
        {
            var (target, generation) = _pendingDestroy[i];
            if (ObjectHandle<EngineObject>.GenerationOf(target) != generation) continue;
            if (target is GameObject go) RemoveObject(go);
            else if (target is Component c) RemoveComponent(c);
        }
        _pendingDestroy.Clear();
    }

    public void RemoveObject(GameObject go)
    {
        if (go.Removed) return;
        if (go.PoolEntry is { } entry && ReferenceEquals(entry.Root, go))
        {
            if (entry.Pool.ReusesReturned && !_game.Pools.Closed && entry.Intact())
            {
                ReturnToPool(entry);
                return;
            }
            entry.Forget();
        }
        if (!go.IsTemplate && go.ActiveInHierarchy) DeactivateTree(go);
        CallDestroyTree(go);
        go.Transform.DetachFromParentRaw();
        _game.RemoveRoot(go);
        MarkRemoved(go);
        _compact = true;
    }

    /// <summary>
    /// The removal of a pooled copy: the same calls as <see cref="RemoveObject"/>, then the copy
    /// waits in its pool (bodies parked, generation moved on so the old life's references and
    /// delayed work read as ended).
    /// </summary>
    private void ReturnToPool(PooledCopy entry)
    {
        var go = entry.Root;
        foreach (var part in entry.Objects) part.PoolReturning = true;
        try
        {
            if (go.ActiveInHierarchy) DeactivateTree(go);
            CallDestroyTree(go);
            go.Transform.DetachFromParentRaw();
            _game.RemoveRoot(go);
            MarkRemoved(go);
        }
        finally
        {
            foreach (var part in entry.Objects) { part.PoolReturning = false; part.Generation++; }
        }
        _compact = true;
        // OnDestroy may have changed its make-up: then it is not kept.
        if (entry.Intact(allowRemoved: true)) entry.Pool.Put(entry, ListEpoch);
        else entry.Discard();
    }

    /// <summary>Removes without any call: the last resort of an unload that never ends.</summary>
    public void RemoveQuietly(GameObject go)
    {
        if (go.Removed) return;
        go.Transform.DetachFromParentRaw();
        _game.RemoveRoot(go);
        QuietTree(go);
        MarkRemoved(go);
        _compact = true;
    }

    private static void QuietTree(GameObject go)
    {
        foreach (var c in go.Components) if (!c.Destroyed) c.EngineDestroyed();
        foreach (var child in go.Transform.ChildList) QuietTree(child.GameObject);
    }

    private void CallDestroyTree(GameObject go)
    {
        // OnDestroy may add components or re-parent children: walk copies (pooled, removals happen every frame).
        var comps = _componentArrays.Copy(go.Components, out int compCount);
        try
        {
            for (int i = 0; i < compCount; i++)
            {
                var c = comps[i];
                if (c.Destroyed) continue;
                if (c.Awoken && c is Behaviour b) Guard(b, "OnDestroy", s_onDestroy);
                c.EngineDestroyed();
            }
        }
        finally { _componentArrays.Give(comps, compCount); }
        var children = _childArrays.Copy(go.Transform.ChildList, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++) CallDestroyTree(children[i].GameObject);
        }
        finally { _childArrays.Give(children, childCount); }
    }

    // Copies for the removal walk, kept by the lifecycle: the runtime's shared array pool sets up
    // (and after a trim sets up again) its per-core storage on the first removals of a fight.
    private readonly SnapshotArrays<Component> _componentArrays = new();
    private readonly SnapshotArrays<Transform> _childArrays = new();

    /// <summary>Arrays for copies of a list, handed out and given back in nested order; a few are made with the lifecycle.</summary>
    private sealed class SnapshotArrays<T> where T : class
    {
        private const int StartLength = 16, StartArrays = 8;
        private readonly Stack<T[]> _free = new(StartArrays * 2);

        public SnapshotArrays()
        {
            for (int i = 0; i < StartArrays; i++) _free.Push(new T[StartLength]);
        }

        public T[] Copy(List<T> list, out int count)
        {
            count = list.Count;
            var array = _free.TryPop(out var a) && a.Length >= count ? a : Replace(a, count);
            list.CopyTo(array);
            return array;
        }

        /// <summary>A longer array in place of <paramref name="tooShort"/> (dropped): rare, and kept from then on.</summary>
        private static T[] Replace(T[]? tooShort, int count) => new T[Math.Max(count, Math.Max(StartLength, (tooShort?.Length ?? 0) * 2))];

        public void Give(T[] array, int count)
        {
            Array.Clear(array, 0, count);
            _free.Push(array);
        }
    }

    private void MarkRemoved(GameObject go)
    {
        go.Removed = true;
        _game.Index.RemoveObject(go);
        foreach (var c in go.Components) c.Destroyed = true;
        _game.Coroutines.StopAllOn(go);
        foreach (var child in go.Transform.ChildList) MarkRemoved(child.GameObject);
    }

    private void RemoveComponent(Component c)
    {
        if (c.Destroyed || c is Transform) return;
        var go = c.GameObjectOrNull;
        if (go is null || go.Removed) return;
        if (c is Behaviour b)
        {
            if (b.EnableCalled) CallDisable(b);
            if (b.Awoken) Guard(b, "OnDestroy", s_onDestroy);
        }
        else if (c.Awoken) c.EngineDeactivated();
        c.EngineDestroyed();
        c.Destroyed = true;
        _game.Index.RemoveComponent(c);
        go.RemoveComponentInstance(c);
        _compact = true;
    }
}
