using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

/// <summary>A game with one scene built by the test, and small stand-ins for the game's parts.</summary>
internal static class KitWorld
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>The caller owns the game and disposes it.</summary>
    public static GameInstance Start(Action<GameInstance> build, GameOptions? options = null)
    {
        var game = new GameInstance(options);
        try
        {
            game.Scenes.Add("t", g => build(g));
            game.LoadSceneNow("t");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public static void Run(this GameInstance game, int frames, double dt = Frame)
    {
        for (int i = 0; i < frames; i++) game.RunFrame(dt);
    }

    public static void RunSeconds(this GameInstance game, double seconds, double dt = Frame) =>
        game.Run((int)Math.Round(seconds / dt), dt);

    public static GameObject Place(this GameInstance game, string name, Vector3 position, string tag = "Untagged", float yaw = 0f)
    {
        var go = game.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        return go;
    }

    public static int CountNamed(this GameInstance game, string name)
    {
        int n = 0;
        game.ForEachActive(name, (nm, go) => { if (go.Name == nm) n++; return true; });
        return n;
    }

    public static GameObject? FindNamed(this GameInstance game, string name) => game.Find(name);
}

/// <summary>Records the damage it takes.</summary>
internal sealed class DamageRecorder : Behaviour, IDamageReceiver
{
    [NonSerialized] public readonly List<(int Damage, GameObject? Killer)> Hits = new();
    public void ApplyDamage(int damage, GameObject? killer) => Hits.Add((damage, killer));
}

internal sealed class Counters : Behaviour, IScoreKeeper, IGameOverHandler
{
    public int Score { get; set; }
    public int Killed { get; set; }
    public int GameOvers;
    public void GameOver() => GameOvers++;
}

internal sealed class PlayerMark : Behaviour, IPlayerMarker { }

internal sealed class PauseFlag : IPauseState
{
    public bool IsPaused { get; set; }
}

/// <summary>Runs a test's code in the Update phase.</summary>
internal sealed class Driver : Behaviour
{
    [NonSerialized] public Action<Driver>? OnUpdate;
    protected override void Update() => OnUpdate?.Invoke(this);
}

/// <summary>Moves its object at a constant velocity.</summary>
internal sealed class ConstantMotion : Behaviour
{
    public Vector3 Velocity;
    protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}

/// <summary>
/// Base of test classes whose helpers hand a game back with the parts they built. xunit makes one
/// instance a test, so every game a test starts here is disposed when the test ends.
/// </summary>
public abstract class KitTest : IDisposable
{
    private readonly List<GameInstance> _games = new();

    protected GameInstance Start(Action<GameInstance> build, GameOptions? options = null)
    {
        var game = KitWorld.Start(build, options);
        _games.Add(game);
        return game;
    }

    public void Dispose()
    {
        foreach (var game in _games) game.Dispose();
        _games.Clear();
        GC.SuppressFinalize(this);
    }
}
