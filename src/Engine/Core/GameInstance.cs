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
/// engine is global, so several instances can run side by side. The object registry, scene
/// loading and the frame loop each have their own file.
/// </summary>
public sealed partial class GameInstance : IDisposable
{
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
    /// <summary>Pools of templates whose copies are reused (shots, effects); emptied by every scene load.</summary>
    public PoolRegistry Pools { get; }

    internal Lifecycle Lifecycle { get; }
    internal Timers Timers { get; }
    internal Coroutines Coroutines { get; }
    internal ObjectIndex Index { get; } = new();

    /// <summary>Draws the world and the overlays; null when headless.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Errors raised by behaviour code: logged, counted, and the frame goes on.</summary>
    public IReadOnlyList<Exception> Errors => _errors;
    private readonly List<Exception> _errors = new();

    private readonly Action<Exception, Behaviour> _reportTimerError;
    private bool _disposed;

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
        Pools = new PoolRegistry(this);
        Timers = new Timers(Time);
        Coroutines = new Coroutines(Time, (ex, b) => ReportError(ex, b, "routine"));
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        _reportTimerError = (ex, b) => ReportError(ex, b, "delayed call");
    }

    /// <summary>The immediate-mode GUI of this instance; OnGui passes record into it.</summary>
    public ImmediateGui Gui => _gui ??= new ImmediateGui(this);
    /// <summary>The retained UI of this instance: canvas layout and pointer routing.</summary>
    public UiSystem Ui => field ??= new UiSystem(this);
    private ImmediateGui? _gui;

    /// <summary>Frees what the instance holds outside the managed heap (the physics world); no frame runs afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Physics.Dispose();
    }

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
