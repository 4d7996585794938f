namespace Rotorstrike.Engine;

/// <summary>
/// The live objects of one game by tag and their components by type, kept up to date as objects
/// come and go, so that finding by tag or type looks only at the candidates instead of walking
/// the whole tree. Queries still answer "active objects only, in hierarchy order": candidates are
/// filtered and ordered by <see cref="Compare"/>.
/// </summary>
internal sealed class ObjectIndex
{
    /// <summary>The tag every object starts with: not indexed (it would hold everything); searched by walking.</summary>
    public const string DefaultTag = "Untagged";

    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> _byType = new();
    // For each queried type, the lists of the indexed types assignable to it (grows as new types appear).
    private readonly Dictionary<Type, List<List<Component>>> _assignable = new();
    private readonly List<GameObject> _objectScratch = new();
    private readonly List<Component> _componentScratch = new();
    private readonly Comparison<GameObject> _objectOrder;
    private readonly Comparison<Component> _componentOrder;

    public ObjectIndex()
    {
        _objectOrder = Compare;
        _componentOrder = CompareComponents;
    }

    // ---- upkeep ----

    public void AddObject(GameObject go)
    {
        if (go.Indexed) return;
        go.Indexed = true;
        AddTag(go);
        foreach (var c in go.Components) AddComponent(c);
    }

    public void RemoveObject(GameObject go)
    {
        if (!go.Indexed) return;
        go.Indexed = false;
        RemoveTag(go);
        foreach (var c in go.Components) RemoveComponent(c);
    }

    public void TagChanging(GameObject go) { if (go.Indexed) RemoveTag(go); }
    public void TagChanged(GameObject go) { if (go.Indexed) AddTag(go); }

    public void ComponentAdded(Component c)
    {
        if (c.GameObjectOrNull is { Indexed: true }) AddComponent(c);
    }

    private void AddTag(GameObject go)
    {
        if (go.Tag == DefaultTag) return;
        if (!_byTag.TryGetValue(go.Tag, out var list)) _byTag[go.Tag] = list = new List<GameObject>();
        go.TagSlot = list.Count;
        list.Add(go);
    }

    private void RemoveTag(GameObject go)
    {
        if (go.TagSlot < 0) return;
        var list = _byTag[go.Tag];
        int i = go.TagSlot, last = list.Count - 1;
        list[i] = list[last];
        list[i].TagSlot = i;
        list.RemoveAt(last);
        go.TagSlot = -1;
    }

    private void AddComponent(Component c)
    {
        if (c.TypeSlot >= 0) return;
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            _byType[type] = list = new List<Component>();
            foreach (var (query, lists) in _assignable)
                if (query.IsAssignableFrom(type)) lists.Add(list);
        }
        c.TypeSlot = list.Count;
        list.Add(c);
    }

    public void RemoveComponent(Component c)
    {
        if (c.TypeSlot < 0) return;
        var list = _byType[c.GetType()];
        int i = c.TypeSlot, last = list.Count - 1;
        list[i] = list[last];
        list[i].TypeSlot = i;
        list.RemoveAt(last);
        c.TypeSlot = -1;
    }

    // ---- queries ----

    /// <summary>Whether tag queries can use the index (the default tag is searched by walking).</summary>
    public static bool Covers(string tag) => tag != DefaultTag;

    public GameObject? FirstWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        GameObject? best = null;
        foreach (var go in list)
            if (go.ActiveInHierarchy && (best is null || Compare(go, best) < 0)) best = go;
        return best;
    }

    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var go in list) if (go.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Active objects with the tag, in hierarchy order, into <paramref name="results"/> (cleared first).</summary>
    public void AllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var go in list) if (go.ActiveInHierarchy) results.Add(go);
        if (results.Count > 1) results.Sort(_objectOrder);
    }

    public GameObject[] AllWithTag(string tag)
    {
        AllWithTag(tag, _objectScratch);
        var found = _objectScratch.Count == 0 ? [] : _objectScratch.ToArray();
        _objectScratch.Clear();
        return found;
    }

    private List<List<Component>> ListsFor(Type query)
    {
        if (_assignable.TryGetValue(query, out var lists)) return lists;
        lists = new List<List<Component>>();
        foreach (var (type, list) in _byType)
            if (query.IsAssignableFrom(type)) lists.Add(list);
        _assignable[query] = lists;
        return lists;
    }

    /// <summary>A component the type searches report: not removed, enabled, on an active object.</summary>
    private static bool Findable(Component c) =>
        !c.Destroyed && (c is not Behaviour b || b.Enabled) && c.GameObjectOrNull is { ActiveInHierarchy: true };

    public T? FirstOfType<T>() where T : class
    {
        Component? best = null;
        foreach (var list in ListsFor(typeof(T)))
            foreach (var c in list)
                if (Findable(c) && (best is null || CompareComponents(c, best) < 0)) best = c;
        return best as T;
    }

    public void AllOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        var found = Collect(typeof(T));
        foreach (var c in found) results.Add((T)(object)c);
        found.Clear();
    }

    public T[] AllOfType<T>() where T : class
    {
        var found = Collect(typeof(T));
        if (found.Count == 0) return [];
        var array = new T[found.Count];
        for (int i = 0; i < array.Length; i++) array[i] = (T)(object)found[i];
        found.Clear();
        return array;
    }

    /// <summary>The findable components of <paramref name="query"/>, in hierarchy order, in the scratch list (the caller clears it).</summary>
    private List<Component> Collect(Type query)
    {
        var scratch = _componentScratch;
        scratch.Clear();
        foreach (var list in ListsFor(query))
            foreach (var c in list)
                if (Findable(c)) scratch.Add(c);
        if (scratch.Count > 1) scratch.Sort(_componentOrder);
        return scratch;
    }

    // ---- hierarchy order ----

    /// <summary>Order of the walk: scene roots, then survivors, each object before its children, children in order.</summary>
    public static int Compare(GameObject a, GameObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        Transform ta = a.Transform, tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        while (da > db) { ta = ta.Parent!; da--; }
        while (db > da) { tb = tb.Parent!; db--; }
        if (ReferenceEquals(ta, tb)) return Depth(a.Transform) < Depth(b.Transform) ? -1 : 1; // an ancestor comes first
        while (!ReferenceEquals(ta.Parent, tb.Parent)) { ta = ta.Parent!; tb = tb.Parent!; }
        if (ta.Parent is { } parent)
        {
            var siblings = parent.ChildList;
            return siblings.IndexOf(ta).CompareTo(siblings.IndexOf(tb));
        }
        return ta.GameObject.RootOrder.CompareTo(tb.GameObject.RootOrder);
    }

    internal static int CompareComponents(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var ga = a.GameObject;
        var gb = b.GameObject;
        if (!ReferenceEquals(ga, gb)) return Compare(ga, gb);
        return ga.Components.IndexOf(a).CompareTo(ga.Components.IndexOf(b));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
