using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

/// <summary>Builds a game with one scene from a builder and runs frames.</summary>
internal static class TestScenes
{
    public const double Frame = 1.0 / 60.0;

    public static GameInstance Start(SceneBuilder build, Log? log = null)
    {
        var game = new GameInstance(new GameOptions { Log = log ?? Log.Captured() });
        game.Scenes.Add("test", build);
        game.LoadSceneNow("test");
        return game;
    }

    public static void Run(this GameInstance game, int frames, double dt = Frame)
    {
        for (int i = 0; i < frames; i++) game.RunFrame(dt);
    }
}

/// <summary>Writes every lifecycle call into a shared trace as "Name.Method".</summary>
internal class Tracer : Behaviour
{
    /// <summary>Shared by copies on purpose (a list would be copied), so that copies trace into the same lines.</summary>
    public sealed class Sink(List<string> lines) : ISharedByCopies { public readonly List<string> Lines = lines; }

    public Sink Out = new(new List<string>());
    public List<string> Trace { set => Out = new Sink(value); }
    public Action<Tracer>? OnAwake;
    public Action<Tracer>? OnUpdate;

    private void Add(string what) => Out.Lines.Add($"{GameObject.Name}.{what}");

    protected override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Add("OnEnable");
    protected override void OnDisable() => Add("OnDisable");
    protected override void Start() => Add("Start");
    protected override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnGui() => Add("OnGui");
    protected override void OnDestroy() => Add("OnDestroy");
}
