using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>Something a walk over the object tree calls for each object; false stops the walk.</summary>
internal interface IObjectVisitor
{
    bool Visit(GameObject go);
}

public sealed partial class GameInstance
{
    private readonly List<GameObject> _sceneRoots = new();
    private readonly List<GameObject> _persistentRoots = new();
    private readonly List<GameObject> _rootScratch = new();
    private long _rootSequence;
    // Survivors order after every scene root, whenever either was added.
    private const long PersistentRootOrder = 1L << 62;

    /// <summary>Tables reused by <see cref="Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>.</summary>
    internal ObjectCloner.Scratch ClonerScratch = new();

    // ---- objects ----

    /// <summary>Creates an object in the running scene (or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, template: parent?.GameObject.IsTemplate ?? false);
        go.Persistent = parent?.GameObject.Persistent ?? false;
        if (parent is null) { AddSceneRoot(go); Lifecycle.RootAdded(go); }
        else { parent.AttachChildRaw(go.Transform); if (!go.IsTemplate) Lifecycle.MarkDirty(); }
        return go;
    }

    /// <summary>Creates a template: outside every scene, never found or updated, copied by <see cref="Instantiate(GameObject)"/>.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, template: true);

    public GameObject Instantiate(GameObject original) => Instantiate(original, original.Transform.Position, original.Transform.Rotation);

    /// <summary>Copies a template (or a live object) with all components and field values into the running scene.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (original.Removed) throw new ArgumentException("cannot copy a removed object", nameof(original));
        if (original.Pool is { } pool && original.IsTemplate) return InstantiatePooled(pool, position, rotation, parent);
        var copy = ObjectCloner.Clone(this, original);
        return Place(copy, original, position, rotation, parent);
    }

    /// <summary>A copy from <paramref name="pool"/>: a waiting one reset to the template, else a new one it keeps track of.</summary>
    internal GameObject InstantiatePooled(ObjectPool pool, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var template = pool.Template;
        if (template.Removed) throw new ArgumentException("cannot copy a removed object", nameof(pool));
        Pools.Touch(pool);
        GameObject copy;
        if (pool.TakeFree() is { } entry)
        {
            entry.ResetToTemplate();
            copy = entry.Root;
            foreach (var go in entry.Objects) Index.AddObject(go);
        }
        else copy = ObjectCloner.Clone(this, template, pool.NewEntry());
        return Place(copy, template, position, rotation, parent);
    }

    private GameObject Place(GameObject copy, GameObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        copy.Name = original.CloneName;
        if (parent is null) { AddSceneRoot(copy); Lifecycle.RootAdded(copy); }
        else { parent.AttachChildRaw(copy.Transform); Lifecycle.MarkDirty(); }
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (!Lifecycle.IsBuilding && copy.ActiveInHierarchy) Lifecycle.ActivateTree(copy);
        return copy;
    }

    /// <summary>Removes the object (or component) at the end of this frame; a pooled copy goes back to its pool.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        if (obj is GameObject { IsTemplate: true } template) { Lifecycle.RemoveObject(template); return; }
        Lifecycle.Destroy(obj);
    }

    /// <summary>Removes the object at the end of the first frame whose game time is at least now + <paramref name="delaySeconds"/>.</summary>
    public void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || !obj.IsAlive) return;
        Lifecycle.Destroy(obj, Time.TimeExact + Math.Max(0f, delaySeconds));
    }

    // ---- roots ----

    private void AddSceneRoot(GameObject go)
    {
        go.RootOrder = ++_rootSequence;
        _sceneRoots.Add(go);
    }

    /// <summary>Room among the scene's roots for <paramref name="copies"/> more (copies waiting in pools).</summary>
    internal void MakeRootRoom(int copies) => _sceneRoots.EnsureCapacity(_sceneRoots.Count + copies);

    private void AddPersistentRoot(GameObject go)
    {
        go.RootOrder = PersistentRootOrder + ++_rootSequence;
        Index.OrderChanged(); // a kept scene root moves behind every scene root
        _persistentRoots.Add(go);
    }

    /// <summary>An object re-parented to the top joins the end of its roots.</summary>
    internal void AddRoot(GameObject go)
    {
        if (go.IsTemplate) return;
        if (go.Persistent) AddPersistentRoot(go); else AddSceneRoot(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        var roots = go.RootOrder >= PersistentRootOrder ? _persistentRoots : _sceneRoots;
        int i = IndexByOrder(roots, go);
        if (i >= 0) roots.RemoveAt(i);
    }

    internal int RootIndexOf(GameObject go) =>
        IndexByOrder(go.RootOrder >= PersistentRootOrder ? _persistentRoots : _sceneRoots, go);

    /// <summary>Position of a root in its list, found by its order (roots join the end, so each list is sorted by it).</summary>
    private static int IndexByOrder(List<GameObject> roots, GameObject go)
    {
        int lo = 0, hi = roots.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long order = roots[mid].RootOrder;
            if (order == go.RootOrder) return ReferenceEquals(roots[mid], go) ? mid : -1;
            if (order < go.RootOrder) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    internal List<GameObject> SceneRootsSnapshot()
    {
        _rootScratch.Clear();
        _rootScratch.AddRange(_sceneRoots);
        return _rootScratch;
    }

    internal List<GameObject> SceneRootList => _sceneRoots;
    internal List<GameObject> PersistentRootList => _persistentRoots;

    /// <summary>The root objects of the running scene, then the survivors of earlier loads.</summary>
    public IEnumerable<GameObject> RootObjects => _sceneRoots.Concat(_persistentRoots);

    // ---- the one tree walk ----

    /// <summary>Every object in hierarchy order (only active ones when asked) until the visitor says stop.</summary>
    internal bool Walk<TVisitor>(ref TVisitor visitor, bool activeOnly) where TVisitor : struct, IObjectVisitor
    {
        for (int i = 0; i < _sceneRoots.Count; i++) if (!Walk(_sceneRoots[i], ref visitor, activeOnly)) return false;
        for (int i = 0; i < _persistentRoots.Count; i++) if (!Walk(_persistentRoots[i], ref visitor, activeOnly)) return false;
        return true;
    }

    internal static bool Walk<TVisitor>(GameObject go, ref TVisitor visitor, bool activeOnly) where TVisitor : struct, IObjectVisitor
    {
        if (activeOnly && !go.ActiveSelf) return true;
        if (!visitor.Visit(go)) return false;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!Walk(children[i].GameObject, ref visitor, activeOnly)) return false;
        return true;
    }

    private struct CallbackVisitor<TState>(TState state, Func<TState, GameObject, bool> visit) : IObjectVisitor
    {
        public readonly bool Visit(GameObject go) => visit(state, go);
    }

    private struct FirstMatch(Func<GameObject, bool> match) : IObjectVisitor
    {
        public GameObject? Found;
        public bool Visit(GameObject go)
        {
            if (!match(go)) return true;
            Found = go;
            return false;
        }
    }

    private struct FirstNamed(string name) : IObjectVisitor
    {
        public GameObject? Found;
        public bool Visit(GameObject go)
        {
            if (go.Name != name) return true;
            Found = go;
            return false;
        }
    }

    /// <summary>Objects with the default tag (which the index leaves out): the first, a count, or all into a list.</summary>
    private struct DefaultTagged(List<GameObject>? into, bool firstOnly) : IObjectVisitor
    {
        public GameObject? First;
        public int Count;
        public bool Visit(GameObject go)
        {
            if (go.Tag != ObjectIndex.DefaultTag) return true;
            First ??= go;
            Count++;
            into?.Add(go);
            return !firstOnly;
        }
    }

    /// <summary>Visits active objects in hierarchy order until <paramref name="visit"/> returns false.</summary>
    public void ForEachActive<TState>(TState state, Func<TState, GameObject, bool> visit)
    {
        var visitor = new CallbackVisitor<TState>(state, visit);
        Walk(ref visitor, activeOnly: true);
    }

    /// <summary>The first active object, in hierarchy order, that <paramref name="match"/> accepts.</summary>
    internal GameObject? FindActive(Func<GameObject, bool> match)
    {
        var visitor = new FirstMatch(match);
        Walk(ref visitor, activeOnly: true);
        return visitor.Found;
    }

    // ---- finding (active objects only, hierarchy order; none of these allocate but the arrays) ----

    /// <summary>The first active object with this name.</summary>
    public GameObject? Find(string name)
    {
        var visitor = new FirstNamed(name);
        Walk(ref visitor, activeOnly: true);
        return visitor.Found;
    }

    /// <summary>The first active object with this tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (ObjectIndex.Covers(tag)) return Index.FirstWithTag(tag);
        var visitor = new DefaultTagged(null, firstOnly: true);
        Walk(ref visitor, activeOnly: true);
        return visitor.First;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        if (ObjectIndex.Covers(tag)) return Index.AllWithTag(tag);
        var found = new List<GameObject>();
        FindGameObjectsWithTag(tag, found);
        return found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        if (ObjectIndex.Covers(tag)) { Index.AllWithTag(tag, results); return; }
        results.Clear();
        var visitor = new DefaultTagged(results, firstOnly: false);
        Walk(ref visitor, activeOnly: true);
    }

    /// <summary>Number of active objects with the tag.</summary>
    public int CountWithTag(string tag)
    {
        if (ObjectIndex.Covers(tag)) return Index.CountWithTag(tag);
        var visitor = new DefaultTagged(null, firstOnly: false);
        Walk(ref visitor, activeOnly: true);
        return visitor.Count;
    }

    /// <summary>The first enabled component of this type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class => Index.FirstOfType<T>();

    public T[] FindObjectsOfType<T>() where T : class => Index.AllOfType<T>();

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class => Index.AllOfType(results);
}
