namespace Rotorstrike.Engine;

/// <summary>Where an object or component sits in its bucket of the index (-1: in none).</summary>
internal interface IIndexSlot
{
    int IndexSlot { get; set; }
}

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

    private readonly Dictionary<string, Bucket<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Bucket<Component>> _byType = new();
    // For each queried type, the buckets of the indexed types assignable to it (grows as new types appear).
    private readonly Dictionary<Type, List<Bucket<Component>>> _assignable = new();
    private readonly List<GameObject> _objectScratch = new();
    private readonly List<Component> _componentScratch = new();
    private readonly Comparison<GameObject> _objectOrder;
    private readonly Comparison<Component> _componentOrder;
    // Bumped when objects already in the tree may have changed places (re-parenting, kept roots).
    private long _orderVersion;

    public ObjectIndex()
    {
        _objectOrder = Compare;
        _componentOrder = CompareComponents;
    }

    /// <summary>
    /// The members of one tag or type, kept in hierarchy order between searches so that a single
    /// search stops at the first findable one. Removals leave holes and additions join the end;
    /// the next search closes the holes and re-sorts only when something is out of order.
    /// </summary>
    private sealed class Bucket<T>(Comparison<T> order) where T : class, IIndexSlot
    {
        private readonly List<T> _items = new();
        private int _holes;
        // Items before this index are known to be in order, as of the order version below.
        private int _ordered;
        private long _version = -1;

        public void Add(T item)
        {
            // Holes left by removals are closed before the list would grow: copies that come and
            // go (shots, flashes) then keep to the room their most crowded moment needed.
            if (_holes > 0 && _items.Count == _items.Capacity) CloseHoles();
            item.IndexSlot = _items.Count;
            _items.Add(item);
        }

        public void Remove(T item)
        {
            int i = item.IndexSlot;
            item.IndexSlot = -1;
            if (i == _items.Count - 1) { _items.RemoveAt(i); if (_ordered > i) _ordered = i; return; }
            _items[i] = null!;
            // Types nobody searches for still shed their holes: at most half the list is holes.
            if (++_holes * 2 > _items.Count) CloseHoles();
        }

        /// <summary>Members and holes: what the bucket holds on to.</summary>
        public int Slots => _items.Count;

        /// <summary>Slots the bucket's list has room for before it must grow.</summary>
        public int Room => _items.Capacity;

        /// <summary>Room for the members and <paramref name="extra"/> more (removal holes are closed before the list would grow).</summary>
        public void MakeRoom(int extra) => _items.EnsureCapacity(_items.Count - _holes + extra);

        /// <summary>The members in hierarchy order, without holes.</summary>
        public List<T> InOrder(long version)
        {
            if (_holes > 0) CloseHoles();
            if (_version != version) { _version = version; _ordered = Math.Min(_ordered, 1); }
            if (_ordered >= _items.Count) return _items;
            int from = Math.Max(_ordered, 1);
            for (int i = from; i < _items.Count; i++)
            {
                if (order(_items[i - 1], _items[i]) < 0) continue;
                _items.Sort(order);
                for (int k = 0; k < _items.Count; k++) _items[k].IndexSlot = k;
                break;
            }
            _ordered = _items.Count;
            return _items;
        }

        private void CloseHoles()
        {
            int kept = 0;
            int ordered = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item is null) continue; // a hole
                if (i < _ordered) ordered++;
                item.IndexSlot = kept;
                _items[kept++] = item;
            }
            _items.RemoveRange(kept, _items.Count - kept);
            _ordered = ordered;
            _holes = 0;
        }
    }

    // ---- upkeep ----

    /// <summary>Objects already in the tree may have changed places: the buckets check their order again.</summary>
    public void OrderChanged() => _orderVersion++;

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
        TagBucket(go.Tag).Add(go);
    }

    private Bucket<GameObject> TagBucket(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket)) _byTag[tag] = bucket = new Bucket<GameObject>(_objectOrder);
        return bucket;
    }

    private void RemoveTag(GameObject go)
    {
        if (go.TagSlot < 0) return;
        _byTag[go.Tag].Remove(go);
    }

    private void AddComponent(Component c)
    {
        if (c.TypeSlot >= 0) return;
        TypeBucket(c.GetType()).Add(c);
    }

    private Bucket<Component> TypeBucket(Type type)
    {
        if (!_byType.TryGetValue(type, out var bucket))
        {
            _byType[type] = bucket = new Bucket<Component>(_componentOrder);
            foreach (var (query, buckets) in _assignable)
                if (query.IsAssignableFrom(type)) buckets.Add(bucket);
        }
        return bucket;
    }

    // ---- room made ahead ----

    private readonly Dictionary<object, int> _room = new(ReferenceEqualityComparer.Instance);

    /// <summary>Counts <paramref name="go"/> (waiting outside the index) toward the room <see cref="MakeRoom"/> makes.</summary>
    public void CountForRoom(GameObject go)
    {
        if (go.Tag != DefaultTag) Count(TagBucket(go.Tag));
        foreach (var c in go.Components) Count(TypeBucket(c.GetType()));
    }

    private void Count(object bucket) => _room[bucket] = _room.GetValueOrDefault(bucket) + 1;

    /// <summary>Every bucket gets room for its members and all that was counted, so that those joining later need no bigger list.</summary>
    public void MakeRoom()
    {
        foreach (var (bucket, extra) in _room)
        {
            if (bucket is Bucket<Component> components) components.MakeRoom(extra);
            else ((Bucket<GameObject>)bucket).MakeRoom(extra);
        }
        _room.Clear();
    }

    public void RemoveComponent(Component c)
    {
        if (c.TypeSlot < 0) return;
        _byType[c.GetType()].Remove(c);
    }

    /// <summary>Slots the bucket of exactly this type holds, holes included (upkeep checks).</summary>
    internal int SlotsHeld(Type type) => _byType.TryGetValue(type, out var bucket) ? bucket.Slots : 0;

    /// <summary>Room the bucket of exactly this type has before its list must grow (upkeep checks).</summary>
    internal int RoomHeld(Type type) => _byType.TryGetValue(type, out var bucket) ? bucket.Room : 0;

    // ---- queries ----

    /// <summary>Whether tag queries can use the index (the default tag is searched by walking).</summary>
    public static bool Covers(string tag) => tag != DefaultTag;

    public GameObject? FirstWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket)) return null;
        foreach (var go in bucket.InOrder(_orderVersion))
            if (go.ActiveInHierarchy) return go;
        return null;
    }

    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket)) return 0;
        int n = 0;
        foreach (var go in bucket.InOrder(_orderVersion)) if (go.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Active objects with the tag, in hierarchy order, into <paramref name="results"/> (cleared first).</summary>
    public void AllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var bucket)) return;
        foreach (var go in bucket.InOrder(_orderVersion)) if (go.ActiveInHierarchy) results.Add(go);
    }

    public GameObject[] AllWithTag(string tag)
    {
        AllWithTag(tag, _objectScratch);
        var found = _objectScratch.Count == 0 ? [] : _objectScratch.ToArray();
        _objectScratch.Clear();
        return found;
    }

    private List<Bucket<Component>> BucketsFor(Type query)
    {
        if (_assignable.TryGetValue(query, out var buckets)) return buckets;
        buckets = new List<Bucket<Component>>();
        foreach (var (type, bucket) in _byType)
            if (query.IsAssignableFrom(type)) buckets.Add(bucket);
        _assignable[query] = buckets;
        return buckets;
    }

    /// <summary>A component the type searches report: not removed, enabled, on an active object.</summary>
    private static bool Findable(Component c) =>
        !c.Destroyed && (c is not Behaviour b || b.Enabled) && c.GameObjectOrNull is { ActiveInHierarchy: true };

    public T? FirstOfType<T>() where T : class
    {
        Component? best = null;
        foreach (var bucket in BucketsFor(typeof(T)))
            foreach (var c in bucket.InOrder(_orderVersion))
            {
                if (!Findable(c)) continue;
                if (best is null || CompareComponents(c, best) < 0) best = c;
                break; // the rest of this bucket comes later
            }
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
        int contributing = 0;
        foreach (var bucket in BucketsFor(query))
        {
            int before = scratch.Count;
            foreach (var c in bucket.InOrder(_orderVersion))
                if (Findable(c)) scratch.Add(c);
            if (scratch.Count > before) contributing++;
        }
        // Each bucket is in order already; only members of several types need merging.
        if (contributing > 1) scratch.Sort(_componentOrder);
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
        if (ta.Parent is not null) return ta.ChildSlot.CompareTo(tb.ChildSlot);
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
