namespace Rotorstrike.Engine;

/// <summary>Builds the objects of one scene into the running game.</summary>
public delegate void SceneBuilder(GameInstance game);

/// <summary>One entry of the build list.</summary>
public sealed record SceneDefinition(string Name, SceneBuilder Build);

/// <summary>Progress of an asynchronous scene load; a routine can wait for it.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex) => BuildIndex = buildIndex;

    internal int BuildIndex { get; }
    internal int FramesElapsed;

    /// <summary>0 when requested, rising evenly to 1 at the frame the new scene replaces the old.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>A later load replaced this one before it completed; <see cref="IsDone"/> is true so nothing waits on it forever.</summary>
    public bool IsCanceled { get; internal set; }
}

/// <summary>
/// The build list and the current scene. Loads replace the scene at a frame boundary: an immediate
/// load at the end of the frame that asked, an asynchronous one once its progress is complete.
/// </summary>
public sealed class SceneManager
{
    private readonly GameInstance _game;
    private readonly List<SceneDefinition> _buildList = new();
    private int? _pendingIndex;
    private AsyncOperation? _pendingAsync;

    /// <summary>Frames an asynchronous load takes from request to switch (progress steps evenly).</summary>
    public int AsyncLoadFrames { get; set; } = 24;

    internal SceneManager(GameInstance game) => _game = game;

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>Name of the running scene ("" before the first load).</summary>
    public string CurrentName { get; private set; } = "";

    /// <summary>Build position of the running scene (−1 before the first load).</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>Counts completed scene loads; lets components tell scenes apart.</summary>
    public int LoadCount { get; private set; }

    public void Add(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene \"{name}\" is already in the build list", nameof(name));
        _buildList.Add(new SceneDefinition(name, build));
    }

    /// <summary>Build position of a scene, letter case ignored; −1 when absent.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (string.Equals(_buildList[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>Replaces the running scene at the end of this frame.</summary>
    public void Load(string name) => Load(Resolve(name));

    public void Load(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pendingIndex = buildIndex;
        CancelPendingAsync();
    }

    private void CancelPendingAsync()
    {
        if (_pendingAsync is not { } superseded) return;
        _pendingAsync = null;
        superseded.IsCanceled = true;
        superseded.IsDone = true;
    }

    /// <summary>Starts an asynchronous load; the running scene keeps going until it completes.</summary>
    public AsyncOperation LoadAsync(string name) => LoadAsync(Resolve(name));

    public AsyncOperation LoadAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        var op = new AsyncOperation(buildIndex);
        CancelPendingAsync();
        _pendingAsync = op;
        _pendingIndex = null;
        return op;
    }

    private int Resolve(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named \"{name}\" in the build list", nameof(name));
        return i;
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"build position must be 0..{_buildList.Count - 1}");
    }

    /// <summary>Called at the end of each frame: performs a due switch.</summary>
    internal void EndOfFrame()
    {
        if (_pendingIndex is int index)
        {
            _pendingIndex = null;
            Switch(index);
            _loadedInFrame = true;
            return;
        }
        if (_pendingAsync is { } op)
        {
            op.FramesElapsed++;
            int frames = Math.Max(1, AsyncLoadFrames);
            op.Progress = Math.Min(1f, (float)op.FramesElapsed / frames);
            if (op.FramesElapsed >= frames)
            {
                _pendingAsync = null;
                Switch(op.BuildIndex);
                _loadedInFrame = true;
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
    }

    /// <summary>Loads a scene at once; used by the host for the first scene and by tests.</summary>
    internal void Switch(int buildIndex)
    {
        CancelPendingAsync(); // a direct switch replaces any load still under way
        // What the last scene wrote is on the disk before the next one starts.
        _game.Store.Flush();
        _game.ClearSceneObjects();
        _game.RenderSettings.Reset();
        _game.Application.CursorLocked = false; // every scene starts with a free pointer
        CurrentIndex = buildIndex;
        CurrentName = _buildList[buildIndex].Name;
        LoadCount++;
        _game.Lifecycle.BeginBuild();
        try { _buildList[buildIndex].Build(_game); }
        finally { _game.Lifecycle.EndBuild(); }
        // Colliders (the terrain's above all) get their physics shapes now, not in the first frame.
        _game.Physics.Prepare();
        _game.Pools.MakeIndexRoom();
        // So do the copies of what the scene can spawn: its first shot costs no more than the next.
        // The list is kept for the scene's life: the renderer uploads the same templates' meshes.
        SceneTemplates.Find(_game, _templates);
        TemplateSearches++;
        ObjectCloner.Warm(_templates);
        Built?.Invoke(_game);
    }

    private bool _loadedInFrame;

    /// <summary>
    /// How <see cref="SettleLoad"/> collects what a load left (tests count the calls); by default
    /// a full, compacting collection.
    /// </summary>
    public Action CollectLoadGarbage { get; set; } = LoadGarbage.Collect;

    /// <summary>
    /// Called by a window host once the frame that loaded a scene is over (built, prepared for
    /// drawing and presented): collects the garbage of the build and of the scene before, in a
    /// frame that is long anyway. Left to itself, the collector would come in the first seconds of
    /// play, as a gen-1 pause of several milliseconds in the middle of a fight. Does nothing when
    /// no frame loaded a scene since the last call (the first scene, loaded before the first frame,
    /// is left alone: the start-up's warm-ups are still making garbage then); true when it collected.
    /// </summary>
    public bool SettleLoad()
    {
        if (!_loadedInFrame) return false;
        _loadedInFrame = false;
        CollectLoadGarbage();
        return true;
    }

    /// <summary>
    /// Raised when a scene has been built, before its first frame: game code can announce what
    /// it draws only later (<see cref="ImmediateGui.PreparePicture"/>), so the renderer has it
    /// ready when it prepares the scene at the end of this frame.
    /// </summary>
    public event Action<GameInstance>? Built;

    private readonly List<GameObject> _templates = new();

    /// <summary>
    /// The templates the running scene can spawn, found once when it was built: those its objects
    /// refer to, and those the templates refer to in turn.
    /// </summary>
    public IReadOnlyList<GameObject> Templates => _templates;

    /// <summary>Searches for templates made so far (a load makes one; the renderer reads <see cref="Templates"/>).</summary>
    internal int TemplateSearches { get; private set; }

}
