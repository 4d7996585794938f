using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>
/// A part of one scene object. Plain components carry data (transforms, colliders, renderers);
/// behaviours add the lifecycle calls. Settings are public fields so that templates can be copied.
/// </summary>
public abstract class Component : EngineObject, IIndexSlot
{
    private GameObject? _gameObject;

    // Lifecycle bookkeeping; never copied to clones.
    [NonSerialized] internal bool Awoken;
    [NonSerialized] internal bool Destroyed;
    [NonSerialized] private uint _refusedLogged;
    /// <summary>Position in the game's index of components by type; −1 while not indexed.</summary>
    [NonSerialized] internal int TypeSlot = -1;
    int IIndexSlot.IndexSlot { get => TypeSlot; set => TypeSlot = value; }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached to an object");
    internal GameObject? GameObjectOrNull => _gameObject;
    internal void Attach(GameObject owner) => _gameObject = owner;

    public Transform Transform => GameObject.Transform;
    public GameInstance Game => GameObject.Game;

    public override bool IsAlive => !Destroyed && _gameObject is not null && _gameObject.IsAlive;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    // Services of the owning game instance, reachable from every component.
    public GameClock Time => Game.Time;
    public InputState Input => Game.Input;
    public IKeyValueStore Store => Game.Store;
    public Log Log => Game.Log;
    public RandomSource Random => Game.Random;
    public SceneManager Scenes => Game.Scenes;
    public PhysicsWorld Physics => Game.Physics;
    public Application Application => Game.Application;
    public ImmediateGui Gui => Game.Gui;
    public AudioSystem Audio => Game.Audio;
    public Screen Screen => Game.Screen;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Finding, spawning and removal, forwarded to the game instance.
    public GameObject? FindObject(string name) => Game.Find(name);
    public GameObject? FindWithTag(string tag) => Game.FindWithTag(tag);
    public GameObject[] FindGameObjectsWithTag(string tag) => Game.FindGameObjectsWithTag(tag);
    public T? FindObjectOfType<T>() where T : class => Game.FindObjectOfType<T>();
    public T[] FindObjectsOfType<T>() where T : class => Game.FindObjectsOfType<T>();
    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; for searches made every frame.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results) => Game.FindGameObjectsWithTag(tag, results);
    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; for searches made every frame.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class => Game.FindObjectsOfType(results);
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) => Game.Instantiate(template, position, rotation);
    public GameObject Instantiate(GameObject template) => Game.Instantiate(template);
    public void Destroy(EngineObject? obj) => Game.Destroy(obj);
    public void Destroy(EngineObject? obj, float delaySeconds) => Game.Destroy(obj, delaySeconds);
    public void DontDestroyOnLoad(GameObject obj) => Game.DontDestroyOnLoad(obj);

    // Engine-side hooks for data components (physics, rendering, audio), called at the same moments
    // as the behaviour lifecycle; they run before any behaviour method of the same moment.
    internal virtual void EngineAwake() { }
    internal virtual void EngineActivated() { }
    internal virtual void EngineDeactivated() { }
    internal virtual void EngineDestroyed() { }

    /// <summary>
    /// Checks a value written to a setting that physics or drawing reads. A non-finite one is refused
    /// (the caller keeps the old value): NaN reaching the solver ends the process. The first refusal
    /// of each setting on this component writes one log line; repeats every frame stay quiet.
    /// </summary>
    internal bool Refuses<T>(bool finite, string setting, int settingBit, T value)
    {
        if (finite) return false;
        uint bit = 1u << settingBit;
        if ((_refusedLogged & bit) == 0)
        {
            _refusedLogged |= bit;
            var owner = GameObjectOrNull;
            owner?.Game.Log.Write($"{GetType().Name} on \"{owner.Name}\": refused non-finite {setting} {value}, keeping the old value");
        }
        return true;
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A pooled copy's component is about to live again: the engine's bookkeeping as on a fresh copy.</summary>
    internal virtual void ResetEngineState(Component source)
    {
        Awoken = false;
        Destroyed = false;
        _refusedLogged = 0;
    }

    /// <summary>A copy made ahead for a pool: what its first life would make (physics bodies, shapes) is made now.</summary>
    internal virtual void EnginePrewarm() { }

    /// <summary>A pooled copy is let go of for good (what it kept for reuse is freed).</summary>
    internal virtual void EngineReleasePooled() { }

    /// <summary>Called on a freshly copied component after its fields were copied from <paramref name="source"/>.</summary>
    internal virtual void EngineCloned(Component source) { }
}
