using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>A scene object: name, tag, layer, active flag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject, IIndexSlot
{
    private readonly List<Component> _components;
    private string _name;
    private string? _cloneName, _cloneNameOf;
    private bool _activeSelf = true;
    internal bool Removed;

    /// <summary>A template lives outside every scene: never found, never updated, only copied.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Objects that outlive scene loads.</summary>
    internal bool Persistent;

    /// <summary>A template's pool, once it has one: its copies are then reused.</summary>
    internal ObjectPool? Pool;
    /// <summary>A copy made by a pool (root and children alike).</summary>
    internal PooledCopy? PoolEntry;
    /// <summary>Set while the object goes back to its pool: physics parks its body instead of freeing it.</summary>
    internal bool PoolReturning;

    /// <summary>Counts the lives of a pooled object; <see cref="ObjectHandle{T}"/> tells them apart by it.</summary>
    public int Generation { get; internal set; }

    public GameInstance Game { get; }
    public Transform Transform { get; }
    private string _tag = ObjectIndex.DefaultTag;
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= ObjectIndex.DefaultTag;
            if (value == _tag) return;
            Game.Index.TagChanging(this);
            _tag = value;
            Game.Index.TagChanged(this);
        }
    }

    // Upkeep of the game's object index and of hierarchy order.
    internal bool Indexed;
    internal int TagSlot = -1;
    int IIndexSlot.IndexSlot { get => TagSlot; set => TagSlot = value; }
    /// <summary>Order among the roots (roots are only ever added at the end of their list).</summary>
    internal long RootOrder;
    /// <summary>This root waits to have its behaviours added to the phase lists.</summary>
    internal bool PendingPhaseAppend;

    private int _layer;
    /// <summary>Layer 0..31; physics and ray masks filter by it.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
    }

    internal GameObject(GameInstance game, string name, bool template, int componentCapacity = 4)
    {
        _components = new List<Component>(Math.Max(1, componentCapacity));
        Game = game;
        _name = name;
        IsTemplate = template;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!template) game.Index.AddObject(this);
    }

    /// <summary>A copy built as a template joins the scene: it becomes findable.</summary>
    internal void BecomeLive()
    {
        IsTemplate = false;
        Game.Index.AddObject(this);
    }

    public override string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>The name copies get: built once per name, not once per copy.</summary>
    internal string CloneName
    {
        get
        {
            if (!ReferenceEquals(_cloneNameOf, _name)) { _cloneName = _name + "(Clone)"; _cloneNameOf = _name; }
            return _cloneName!;
        }
    }
    public override bool IsAlive => !Removed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    // The list itself, so that engine loops over it get the struct enumerator (no allocation).
    internal List<Component> Components => _components;
    internal void SetActiveFlag(bool value) => _activeSelf = value;

    /// <summary>Activates or deactivates the object, with the enable/disable calls of everything below it.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || Removed) return;
        Game.Lifecycle.SetActive(this, value);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component. In a running scene its creation steps run at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    internal void AddComponentInstance(Component component)
    {
        if (Removed) throw new InvalidOperationException($"object \"{Name}\" has been removed");
        component.Attach(this);
        _components.Add(component);
        Game.Index.ComponentAdded(component);
        Game.Lifecycle.ComponentAdded(this, component);
    }

    internal void RemoveComponentInstance(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        int count = 0;
        foreach (var c in _components)
            if (c is T && !c.Destroyed) count++;
        if (count == 0) return [];
        var result = new T[count];
        int n = 0;
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) result[n++] = t;
        return result;
    }

    /// <summary>
    /// Whether a search "in children" looks at all: one rule for every such search. Unless inactive
    /// objects are asked for, the object must be active in the hierarchy (templates always are
    /// searched), and below it inactive objects and their subtrees are skipped.
    /// </summary>
    private bool SearchesChildren(bool includeInactive) => includeInactive || IsTemplate || ActiveInHierarchy;

    /// <summary>This object first, then its descendants depth first; inactive ones are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!SearchesChildren(includeInactive)) return null;
        return FirstInChildren<T>(includeInactive);
    }

    private T? FirstInChildren<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.FirstInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!SearchesChildren(includeInactive)) return [];
        int count = 0;
        CollectInChildren<T>(null, ref count, includeInactive);
        if (count == 0) return [];
        var result = new T[count];
        int n = 0;
        CollectInChildren(result, ref n, includeInactive);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; for lookups made every frame or every shot.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        if (SearchesChildren(includeInactive)) AddInChildren(results, includeInactive);
    }

    private void AddInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
        foreach (var child in Transform.ChildList)
            if (includeInactive || child.GameObject._activeSelf) child.GameObject.AddInChildren(into, includeInactive);
    }

    /// <summary>Counts (<paramref name="into"/> null) or fills in hierarchy order.</summary>
    private void CollectInChildren<T>(T[]? into, ref int n, bool includeInactive) where T : class
    {
        foreach (var c in _components)
        {
            if (c is not T t || c.Destroyed) continue;
            if (into is not null) into[n] = t;
            n++;
        }
        foreach (var child in Transform.ChildList)
            if (includeInactive || child.GameObject._activeSelf) child.GameObject.CollectInChildren(into, ref n, includeInactive);
    }

    /// <summary>This object first, then its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Position and rotation in one call.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
