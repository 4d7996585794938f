using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>
/// Copies of one template kept for reuse. Once a template has a pool (<see cref="PoolRegistry.For"/>),
/// <see cref="GameInstance.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/> takes a copy
/// from it and <see cref="GameInstance.Destroy(EngineObject?)"/> (with or without a delay) puts the
/// copy back, with the same calls as a fresh copy and a removal get: a copy taken out is reset to
/// the template's state and gets Awake and OnEnable at once and Start before its first Update; one
/// put back gets OnDisable and OnDestroy and leaves the scene, the finds, physics, its delayed calls
/// and routines.
/// <para>
/// References: a plain reference to a pooled copy reads not alive (<c>IsAlive()</c> false) while the
/// copy waits in the pool, and alive again once it is taken out for its next life. Whatever must not
/// follow a copy into its next life holds an <see cref="ObjectHandle{T}"/>, which reads not alive
/// for good from the moment that life ends. The engine's own delayed work (Destroy with a delay,
/// Invoke, routines) is tied to the life it was asked for in.
/// </para>
/// A copy whose make-up changed while it was out (components or children added or removed) is
/// removed for real instead of being kept. A scene load empties every pool.
/// </summary>
public sealed class ObjectPool
{
    private readonly GameInstance _game;
    private readonly Queue<PooledCopy> _free = new();

    internal ObjectPool(GameInstance game, GameObject template)
    {
        _game = game;
        Template = template;
    }

    public GameObject Template { get; }

    /// <summary>
    /// False: copies are made ahead and handed out once each; a copy that ends its life is removed
    /// for good, as an unpooled copy is. For things that others hold plain references to (targets
    /// that missiles, locks and pilots follow): a reused copy would read alive to them again.
    /// </summary>
    public bool ReusesReturned { get; set; } = true;

    /// <summary>In the registry's list of pools used since the last load.</summary>
    internal bool Listed;

    /// <summary>Copies waiting to be reused.</summary>
    public int FreeCount => _free.Count;

    internal IEnumerable<PooledCopy> Waiting => _free;

    /// <summary>Copies made since the pool was last emptied: made ahead, or because none could be reused.</summary>
    public int Created { get; private set; }

    /// <summary>Copies taken out again.</summary>
    public int Reused { get; private set; }

    /// <summary>A copy of the template in the running scene: a reused one when one is free, else a new one.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        _game.InstantiatePooled(this, position, rotation, parent);

    /// <summary>Makes copies until <paramref name="count"/> wait in the pool (at load), so that the first shots need not make them.</summary>
    public void Prewarm(int count)
    {
        _game.Pools.Touch(this);
        // A reused copy takes the template's copy name, made once and kept: made now, not at the first reuse.
        _ = Template.CloneName;
        bool made = false;
        for (int i = _free.Count; i < count; i++)
        {
            var entry = NewEntry();
            ObjectCloner.Clone(_game, Template, entry);
            foreach (var (_, part) in entry.Pairs) part.EnginePrewarm();
            // Waiting as a copy put back waits: out of the finds, not alive.
            foreach (var go in entry.Objects)
            {
                _game.Index.RemoveObject(go);
                go.Removed = true;
                foreach (var c in go.Components) c.Destroyed = true;
            }
            entry.ReturnedAt = -1;
            _free.Enqueue(entry);
            made = true;
        }
        // A load makes room for all waiting copies once it is built; copies made ahead after it
        // (a scene's set-up added to a loaded scene) get theirs now.
        if (made && !_game.Lifecycle.IsBuilding) _game.Pools.MakeIndexRoom();
    }

    /// <summary>A copy made for the pool, or a reused one reset to the template; null when none can be reused yet.</summary>
    internal PooledCopy? TakeFree()
    {
        while (_free.TryPeek(out var entry))
        {
            // Its behaviours stay in the phase lists until the lists drop removed ones.
            if (entry.ReturnedAt == _game.Lifecycle.ListEpoch)
            {
                _game.Lifecycle.CompactIfIdle();
                if (entry.ReturnedAt == _game.Lifecycle.ListEpoch) return null;
            }
            _free.Dequeue();
            if (entry.MatchesTemplate()) { Reused++; return entry; }
            entry.Discard();
        }
        return null;
    }

    internal PooledCopy NewEntry()
    {
        Created++;
        return new PooledCopy(this);
    }

    internal void Put(PooledCopy entry, long listEpoch)
    {
        entry.ReturnedAt = listEpoch;
        _free.Enqueue(entry);
    }

    /// <summary>Drops every waiting copy (their parked physics bodies go with them).</summary>
    public void Clear()
    {
        while (_free.TryDequeue(out var entry)) entry.Discard();
        Created = Reused = 0;
    }
}

/// <summary>The game's pools, by template. Emptied by every scene load.</summary>
public sealed class PoolRegistry
{
    private readonly GameInstance _game;
    private readonly List<ObjectPool> _used = new();

    internal PoolRegistry(GameInstance game) => _game = game;

    /// <summary>While set, removed copies are freed, not kept (a scene unload).</summary>
    internal bool Closed;

    /// <summary>The pool of <paramref name="template"/>, made on first use; from then on copies of it are pooled.</summary>
    public ObjectPool For(GameObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException($"\"{template.Name}\" is not a template: only templates are pooled", nameof(template));
        if (template.Game != _game) throw new ArgumentException("the template belongs to another game", nameof(template));
        if (template.Pool is null)
        {
            template.Pool = new ObjectPool(_game, template);
            ObjectResetter.Prepare(template);
        }
        Touch(template.Pool);
        return template.Pool;
    }

    /// <summary>Pools in use since the last load (so that a load can empty them without holding old templates).</summary>
    internal void Touch(ObjectPool pool)
    {
        if (!pool.Listed) { pool.Listed = true; _used.Add(pool); }
    }

    /// <summary>
    /// After a load: room in the object index for every copy waiting in a pool, all out at once,
    /// on top of what the scene holds, so that taking them in the fight grows none of its lists.
    /// </summary>
    internal void MakeIndexRoom()
    {
        int copies = 0, behaviours = 0;
        foreach (var pool in _used)
            foreach (var entry in pool.Waiting)
            {
                copies++;
                foreach (var go in entry.Objects) _game.Index.CountForRoom(go);
                foreach (var (_, part) in entry.Pairs) if (part is Behaviour) behaviours++;
            }
        _game.Index.MakeRoom();
        // All of them may be out at once, each with a removal due (a shot's lifetime).
        _game.MakeRootRoom(copies);
        _game.Lifecycle.MakeRoom(copies, behaviours);
        _game.Timers.MakeRoom(copies);
    }

    /// <summary>Empties every pool and forgets them; templates kept over the load keep theirs.</summary>
    internal void Clear()
    {
        foreach (var pool in _used) { pool.Clear(); pool.Listed = false; }
        _used.Clear();
    }

    /// <summary>The pools used since the last load.</summary>
    public IReadOnlyList<ObjectPool> InUse => _used;
}

/// <summary>One copy made by a pool, with the pairing of its parts to the template's.</summary>
internal sealed class PooledCopy
{
    public readonly ObjectPool Pool;
    public GameObject Root = null!;
    /// <summary>The copy's objects in tree order, with the template object each came from.</summary>
    public GameObject[] Objects = [];
    public GameObject[] Sources = [];
    private int[] _parents = [];
    private int[] _componentCounts = [];
    private int[] _childCounts = [];
    public (Component Source, Component Copy)[] Pairs = [];
    /// <summary>Template parts to the copy's, for the references a reset remaps.</summary>
    public Dictionary<object, object> Map = null!;
    /// <summary>The phase-list epoch it was put back in; it is reusable once the lists have moved on.</summary>
    public long ReturnedAt;

    public PooledCopy(ObjectPool pool) => Pool = pool;

    public void Capture(GameObject template, GameObject root, Dictionary<object, object> map, List<(Component Source, Component Copy)> pairs)
    {
        Root = root;
        var sources = new List<GameObject>();
        var parents = new List<int>();
        Collect(template, -1, sources, parents);
        Sources = sources.ToArray();
        _parents = parents.ToArray();
        Objects = new GameObject[Sources.Length];
        _componentCounts = new int[Sources.Length];
        _childCounts = new int[Sources.Length];
        for (int i = 0; i < Sources.Length; i++)
        {
            Objects[i] = (GameObject)map[Sources[i]];
            Objects[i].PoolEntry = this;
            _componentCounts[i] = Sources[i].Components.Count;
            _childCounts[i] = Sources[i].Transform.ChildList.Count;
        }
        Pairs = pairs.ToArray();
        Map = new Dictionary<object, object>(map, ReferenceEqualityComparer.Instance);
    }

    private static void Collect(GameObject go, int parent, List<GameObject> into, List<int> parents)
    {
        int self = into.Count;
        into.Add(go);
        parents.Add(parent);
        foreach (var child in go.Transform.ChildList) Collect(child.GameObject, self, into, parents);
    }

    /// <summary>The copy still has the make-up it was made with: same parts, same children, nothing added or removed.</summary>
    public bool Intact(bool allowRemoved = false)
    {
        for (int i = 0; i < Objects.Length; i++)
        {
            var go = Objects[i];
            if (go.Removed && !allowRemoved || go.Components.Count != _componentCounts[i] || go.Transform.ChildList.Count != _childCounts[i]) return false;
            if (i > 0 && !ReferenceEquals(go.Transform.Parent, Objects[_parents[i]].Transform)) return false;
        }
        if (allowRemoved) return true;
        foreach (var (_, copy) in Pairs)
            if (copy.Destroyed) return false;
        return true;
    }

    /// <summary>The template has not changed its make-up since the copy was made.</summary>
    public bool MatchesTemplate()
    {
        for (int i = 0; i < Sources.Length; i++)
            if (Sources[i].Removed || Sources[i].Components.Count != _componentCounts[i] || Sources[i].Transform.ChildList.Count != _childCounts[i]) return false;
        foreach (var (source, _) in Pairs)
            if (source.Destroyed) return false;
        return true;
    }

    /// <summary>Back to the template's state: names, tags, layers, active flags, local poses and every component's fields.</summary>
    public void ResetToTemplate()
    {
        for (int i = 0; i < Objects.Length; i++)
        {
            var go = Objects[i];
            var src = Sources[i];
            go.Name = i == 0 ? Pool.Template.CloneName : src.Name;
            go.Tag = src.Tag;
            go.Layer = src.Layer;
            go.SetActiveFlag(src.ActiveSelf);
            go.Persistent = false; // a life kept over a load does not make the next one a survivor
            go.Transform.CopyLocalFrom(src.Transform);
        }
        foreach (var (source, copy) in Pairs)
        {
            copy.ResetEngineState(source);
            ObjectResetter.Reset(source, copy, Map);
        }
        foreach (var go in Objects) go.Removed = false;
        foreach (var (source, copy) in Pairs) copy.EngineCloned(source);
    }

    /// <summary>Lets go of a copy for good: its parked physics bodies leave the simulation.</summary>
    public void Discard()
    {
        foreach (var (_, copy) in Pairs) copy.EngineReleasePooled();
        Forget();
    }

    /// <summary>The copy is no longer the pool's (it is being removed as any object is).</summary>
    public void Forget()
    {
        foreach (var go in Objects) go.PoolEntry = null;
    }
}

/// <summary>
/// A reference to one life of an object: reads not alive once that life ends, even when a pool
/// hands the same object out again.
/// </summary>
public readonly struct ObjectHandle<T> where T : EngineObject
{
    private readonly T? _target;
    private readonly int _generation;

    public ObjectHandle(T? target)
    {
        _target = target;
        _generation = target is null ? 0 : GenerationOf(target);
    }

    public bool IsAlive => _target is not null && _target.IsAlive && GenerationOf(_target) == _generation;

    /// <summary>The object while this life lasts, else null.</summary>
    public T? Target => IsAlive ? _target : null;

    internal static int GenerationOf(EngineObject obj) => obj switch
    {
        GameObject go => go.Generation,
        Component c => c.GameObjectOrNull?.Generation ?? 0,
        _ => 0,
    };
}
