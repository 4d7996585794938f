using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>Everything a game instance is started with; tests build one with the defaults.</summary>
public sealed class GameOptions
{
    public IKeyValueStore? Store { get; init; }
    public int Seed { get; init; } = 1;
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public Log? Log { get; init; }
    /// <summary>Screen size in pixels until a window reports its own.</summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    /// <summary>Opens an address the application has already checked; headless runs only log it.</summary>
    public Action<Uri>? UrlOpener { get; init; }
}

/// <summary>
/// One running game: its clock, input, store, scenes, physics, log and objects. Nothing in the
/// engine is global, so several instances can run side by side.
/// </summary>
public sealed class GameInstance : IDisposable
{
    private readonly List<GameObject> _sceneRoots = new();
    private readonly List<GameObject> _persistentRoots = new();
    private readonly List<GameObject> _rootScratch = new();

    public GameClock Time { get; } = new();
    public InputState Input { get; }
    public IKeyValueStore Store { get; }
    public Log Log { get; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public Application Application { get; }
    public Screen Screen { get; }
    public AudioSystem Audio { get; }
    public RenderSettings RenderSettings { get; } = new();
    public ServiceRegistry Services { get; } = new();

    internal Lifecycle Lifecycle { get; }
    internal Timers Timers { get; }
    internal Coroutines Coroutines { get; }

    /// <summary>Draws the world and the overlays; null when headless.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Errors raised by behaviour code: logged, counted, and the frame goes on.</summary>
    public IReadOnlyList<Exception> Errors => _errors;
    private readonly List<Exception> _errors = new();

    /// <summary>Runs right after input is sampled each frame (pointer routing of the UI layers).</summary>
    public event Action? InputSampled;

    public GameInstance(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Log = options.Log ?? new Log();
        Store = options.Store ?? new MemoryStore();
        Random = new RandomSource(options.Seed);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Input = new InputState(Screen, Log) { Platform = options.Platform };
        Application = new Application(Log, options.UrlOpener) { Platform = options.Platform };
        Lifecycle = new Lifecycle(this);
        Timers = new Timers(Time);
        Coroutines = new Coroutines(Time, (ex, b) => ReportError(ex, b, "routine"));
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        _reportTimerError = (ex, b) => ReportError(ex, b, "delayed call");
    }

    private readonly Action<Exception, Behaviour> _reportTimerError;

    /// <summary>Tables reused by <see cref="Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>.</summary>
    internal ObjectCloner.Scratch ClonerScratch = new();

    // ---- objects ----

    /// <summary>Creates an object in the running scene (or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, template: parent?.GameObject.IsTemplate ?? false);
        go.Persistent = parent?.GameObject.Persistent ?? false;
        if (parent is null) _sceneRoots.Add(go);
        else parent.AttachChildRaw(go.Transform);
        Lifecycle.MarkDirty();
        return go;
    }

    /// <summary>Creates a template: outside every scene, never found or updated, copied by <see cref="Instantiate(GameObject)"/>.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, template: true);

    public GameObject Instantiate(GameObject original) => Instantiate(original, original.Transform.Position, original.Transform.Rotation);

    /// <summary>Copies a template (or a live object) with all components and field values into the running scene.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (original.Removed) throw new ArgumentException("cannot copy a removed object", nameof(original));
        var copy = ObjectCloner.Clone(this, original);
        copy.Name = original.CloneName;
        if (parent is null) _sceneRoots.Add(copy);
        else parent.AttachChildRaw(copy.Transform);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Lifecycle.MarkDirty();
        if (!Lifecycle.IsBuilding && copy.ActiveInHierarchy) Lifecycle.ActivateTree(copy);
        return copy;
    }

    /// <summary>Removes the object (or component) at the end of this frame.</summary>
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

    /// <summary>Keeps a root object alive through later scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.Persistent || root.IsTemplate) return;
        _sceneRoots.Remove(root);
        _persistentRoots.Add(root);
        MarkPersistent(root);
        Lifecycle.MarkDirty();
        // A builder's object is not awake yet and has left the scene roots the build wakes.
        if (Lifecycle.IsBuilding) Lifecycle.KeptWhileBuilding(root);
    }

    private static void MarkPersistent(GameObject go)
    {
        go.Persistent = true;
        foreach (var c in go.Transform.ChildList) MarkPersistent(c.GameObject);
    }

    internal void AddRoot(GameObject go)
    {
        if (go.IsTemplate) return;
        if (go.Persistent) _persistentRoots.Add(go); else _sceneRoots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!_sceneRoots.Remove(go)) _persistentRoots.Remove(go);
    }

    internal int RootIndexOf(GameObject go)
    {
        int i = _sceneRoots.IndexOf(go);
        return i >= 0 ? i : _persistentRoots.IndexOf(go);
    }

    internal List<GameObject> SceneRootsSnapshot()
    {
        _rootScratch.Clear();
        _rootScratch.AddRange(_sceneRoots);
        return _rootScratch;
    }

    /// <summary>The root objects of the running scene, then the survivors of earlier loads.</summary>
    public IEnumerable<GameObject> RootObjects => _sceneRoots.Concat(_persistentRoots);

    /// <summary>Visits every object (active or not) in hierarchy order.</summary>
    internal void VisitLiveObjects<TState>(TState state, Action<TState, GameObject> visit)
    {
        for (int i = 0; i < _sceneRoots.Count; i++) Visit(_sceneRoots[i], state, visit, activeOnly: false);
        for (int i = 0; i < _persistentRoots.Count; i++) Visit(_persistentRoots[i], state, visit, activeOnly: false);
    }

    private static void Visit<TState>(GameObject go, TState state, Action<TState, GameObject> visit, bool activeOnly)
    {
        if (activeOnly && !go.ActiveSelf) return;
        visit(state, go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, state, visit, activeOnly);
    }

    /// <summary>Visits active objects in hierarchy order until <paramref name="visit"/> returns false.</summary>
    public void ForEachActive<TState>(TState state, Func<TState, GameObject, bool> visit)
    {
        for (int i = 0; i < _sceneRoots.Count; i++) if (!VisitActive(_sceneRoots[i], state, visit)) return;
        for (int i = 0; i < _persistentRoots.Count; i++) if (!VisitActive(_persistentRoots[i], state, visit)) return;
    }

    private static bool VisitActive<TState>(GameObject go, TState state, Func<TState, GameObject, bool> visit)
    {
        if (!go.ActiveSelf) return true;
        if (!visit(state, go)) return false;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!VisitActive(children[i].GameObject, state, visit)) return false;
        return true;
    }

    // ---- finding (active objects only, hierarchy order; none of these allocate but the arrays) ----

    private enum Match { Name, Tag }

    private GameObject? FindFirst(Match kind, string key)
    {
        for (int i = 0; i < _sceneRoots.Count; i++) { var f = FindFirst(_sceneRoots[i], kind, key); if (f is not null) return f; }
        for (int i = 0; i < _persistentRoots.Count; i++) { var f = FindFirst(_persistentRoots[i], kind, key); if (f is not null) return f; }
        return null;
    }

    private static GameObject? FindFirst(GameObject go, Match kind, string key)
    {
        if (!go.ActiveSelf) return null;
        if ((kind == Match.Name ? go.Name : go.Tag) == key) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) { var f = FindFirst(children[i].GameObject, kind, key); if (f is not null) return f; }
        return null;
    }

    /// <summary>The first active object, in hierarchy order, that <paramref name="match"/> accepts.</summary>
    internal GameObject? FindActive(Func<GameObject, bool> match)
    {
        for (int i = 0; i < _sceneRoots.Count; i++) { var f = FindActive(_sceneRoots[i], match); if (f is not null) return f; }
        for (int i = 0; i < _persistentRoots.Count; i++) { var f = FindActive(_persistentRoots[i], match); if (f is not null) return f; }
        return null;
    }

    private static GameObject? FindActive(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveSelf) return null;
        if (match(go)) return go;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) { var f = FindActive(children[i].GameObject, match); if (f is not null) return f; }
        return null;
    }

    /// <summary>
    /// Where a search puts what it finds: the first match only, a caller's list, an array sized by a
    /// counting pass, or nowhere (counting). Lets the array-returning searches allocate only their result.
    /// </summary>
    private struct Results<T> where T : class
    {
        public bool FirstOnly;
        public List<T>? List;
        public T[]? Array;
        public int Count;
        public T? First;

        public readonly bool Done => FirstOnly && First is not null;

        public void Add(T item)
        {
            if (FirstOnly) { First = item; return; }
            if (List is not null) List.Add(item);
            else if (Array is not null) Array[Count] = item;
            Count++;
        }
    }

    private static void CollectTag(GameObject go, string tag, ref Results<GameObject> results)
    {
        if (!go.ActiveSelf) return;
        if (go.Tag == tag) results.Add(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTag(children[i].GameObject, tag, ref results);
    }

    private void CollectTag(string tag, ref Results<GameObject> results)
    {
        for (int i = 0; i < _sceneRoots.Count; i++) CollectTag(_sceneRoots[i], tag, ref results);
        for (int i = 0; i < _persistentRoots.Count; i++) CollectTag(_persistentRoots[i], tag, ref results);
    }

    /// <summary>The first active object with this name.</summary>
    public GameObject? Find(string name) => FindFirst(Match.Name, name);

    /// <summary>The first active object with this tag.</summary>
    public GameObject? FindWithTag(string tag) => FindFirst(Match.Tag, tag);

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        int count = CountWithTag(tag);
        if (count == 0) return [];
        var found = new GameObject[count];
        var results = new Results<GameObject> { Array = found };
        CollectTag(tag, ref results);
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        var sink = new Results<GameObject> { List = results };
        CollectTag(tag, ref sink);
    }

    /// <summary>Number of active objects with the tag.</summary>
    public int CountWithTag(string tag)
    {
        var results = new Results<GameObject>();
        CollectTag(tag, ref results);
        return results.Count;
    }

    private static void CollectType<T>(GameObject go, ref Results<T> results) where T : class
    {
        if (!go.ActiveSelf) return;
        foreach (var c in go.Components)
        {
            if (c is T t && !c.Destroyed && (c is not Behaviour b || b.Enabled))
            {
                results.Add(t);
                if (results.Done) return;
            }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count && !results.Done; i++) CollectType(children[i].GameObject, ref results);
    }

    private void CollectType<T>(ref Results<T> results) where T : class
    {
        for (int i = 0; i < _sceneRoots.Count && !results.Done; i++) CollectType(_sceneRoots[i], ref results);
        for (int i = 0; i < _persistentRoots.Count && !results.Done; i++) CollectType(_persistentRoots[i], ref results);
    }

    /// <summary>The first enabled component of this type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        var results = new Results<T> { FirstOnly = true };
        CollectType(ref results);
        return results.First;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var counting = new Results<T>();
        CollectType(ref counting);
        if (counting.Count == 0) return [];
        var found = new T[counting.Count];
        var results = new Results<T> { Array = found };
        CollectType(ref results);
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        var sink = new Results<T> { List = results };
        CollectType(ref sink);
    }

    // ---- the frame ----

    /// <summary>Loads the scene at once (the host's first scene, and tests).</summary>
    public void LoadSceneNow(string name)
    {
        int i = Scenes.IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named \"{name}\" in the build list", nameof(name));
        Scenes.Switch(i);
    }

    public void LoadSceneNow(int buildIndex) => Scenes.Switch(buildIndex);

    /// <summary>Passes over the scene roots an unload makes before it stops calling OnDestroy.</summary>
    internal const int MaxUnloadPasses = 64;

    /// <summary>
    /// Removes every object of the running scene; survivors stay. OnDestroy calls may spawn more
    /// objects: those go too, pass after pass, so none is left alive outside every query.
    /// </summary>
    internal void ClearSceneObjects()
    {
        for (int pass = 0; _sceneRoots.Count > 0; pass++)
        {
            if (pass == MaxUnloadPasses)
            {
                // OnDestroy keeps spawning what the next pass removes: end it without more calls.
                Log.Write($"scene unload: objects still spawned after {MaxUnloadPasses} passes; {_sceneRoots.Count} removed without OnDestroy");
                foreach (var root in _sceneRoots.ToArray()) Lifecycle.RemoveQuietly(root);
                _sceneRoots.Clear();
                break;
            }
            foreach (var root in _sceneRoots.ToArray()) Lifecycle.RemoveObject(root);
        }
        Timers.DropDead();
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/>: the host has already written this
    /// frame's raw input state.
    /// </summary>
    public void RunFrame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        InputSampled?.Invoke();

        Lifecycle.RunStarts();

        bool firstStep = true;
        while (Time.NextFixedStep())
        {
            if (firstStep) { Physics.RestoreStepPoses(); firstStep = false; }
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                Physics.Step(Time.FixedDeltaTime);
                Coroutines.ResumeAfterFixedStep();
            }
            finally { Time.InFixedStep = false; }
        }
        Physics.ShowSmoothedPoses(Time.SinceFixedStep, Time.FixedDeltaTime);

        Lifecycle.RunUpdate();
        Timers.RunDue(_reportTimerError);
        Coroutines.ResumeDue();
        Lifecycle.RunLateUpdate();

        Renderer?.RenderWorld(this);

        Gui.BeginPass();
        Lifecycle.RunOnGui();
        Gui.EndPass();
        Renderer?.RenderOverlay(this);

        Audio.Update(Time.UnscaledDeltaTime);
        Lifecycle.ProcessRemovals();
        Scenes.EndOfFrame();
    }

    /// <summary>The immediate-mode GUI of this instance; OnGui passes record into it.</summary>
    public ImmediateGui Gui => _gui ??= new ImmediateGui(this);
    /// <summary>The retained UI of this instance: canvas layout and pointer routing.</summary>
    public UiSystem Ui => field ??= new UiSystem(this);
    private ImmediateGui? _gui;

    /// <summary>Frees what the instance holds outside the managed heap (the physics world).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Physics.Dispose();
    }
    private bool _disposed;

    internal void ReportError(Exception ex, Behaviour b, string phase)
    {
        if (_errors.Count < 1000) _errors.Add(ex);
        string where = b.GameObjectOrNull?.Name ?? "?";
        Log.Write($"{ex.GetType().Name} in {b.GetType().Name}.{phase} on \"{where}\": {ex.Message}");
    }
}

/// <summary>Where the host draws: the world after LateUpdate, the overlays after the GUI pass.</summary>
public interface IRenderer
{
    /// <summary>Cameras in depth order, then the retained UI.</summary>
    void RenderWorld(GameInstance game);

    /// <summary>The draw list the GUI pass just recorded, on top of everything.</summary>
    void RenderOverlay(GameInstance game);
}
