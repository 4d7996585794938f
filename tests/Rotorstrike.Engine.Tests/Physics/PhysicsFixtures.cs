using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: objects with colliders and bodies, stepped at the fixed step.</summary>
internal static class PhysicsFixtures
{
    public const float Step = 0.02f;

    /// <summary>Runs whole physics steps (one frame per step).</summary>
    public static void Steps(this GameInstance game, int steps)
    {
        for (int i = 0; i < steps; i++) game.RunFrame(Step);
    }

    public static GameObject Box(this GameInstance g, string name, Vector3 position, Vector3 size, float? mass = null)
    {
        var go = g.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        if (mass is { } m) go.AddComponent<Rigidbody>().Mass = m;
        return go;
    }

    public static GameObject Sphere(this GameInstance g, string name, Vector3 position, float radius, float? mass = null)
    {
        var go = g.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        if (mass is { } m) go.AddComponent<Rigidbody>().Mass = m;
        return go;
    }

    /// <summary>A terrain of <paramref name="cells"/>² cells with heights from <paramref name="height"/>(x, z) in metres.</summary>
    public static GameObject Terrain(this GameInstance g, Vector3 origin, int cells, float cellSize, Func<float, float, float> height)
    {
        var go = g.CreateObject("Terrain");
        go.Transform.Position = origin;
        var t = go.AddComponent<TerrainCollider>();
        var h = new float[cells + 1, cells + 1];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++) h[z, x] = height(x * cellSize, z * cellSize);
        t.CellSize = cellSize;
        t.Heights = h;
        return go;
    }

    public static GameInstance Scene(Action<GameInstance> build) => TestScenes.Start(g => build(g));

    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;

    /// <summary>
    /// The fewest bytes of up to three attempts, each a first time of its own: a fault shows in every
    /// one, a one-off of the runtime (a collection started by another thread retiring this thread's
    /// allocation block, a late tier-up) in one at most.
    /// </summary>
    public static long Fewest(params Func<long>[] attempts)
    {
        long fewest = long.MaxValue;
        foreach (var attempt in attempts)
        {
            fewest = Math.Min(fewest, attempt());
            if (fewest == 0) break;
        }
        return fewest;
    }
}

/// <summary>Counts the collisions its object begins.</summary>
internal abstract class TouchCounter : Behaviour
{
    public int Enters;
}

/// <summary>
/// A behaviour type of its own for each scene that names one: collision answers are learnt per type,
/// so each attempt of a first-time test meets its type for the first time.
/// </summary>
internal sealed class Toucher<TScene> : TouchCounter
{
    protected override void OnCollisionEnter(Collision collision) => Enters++;
}

/// <summary>Writes every collision call into a shared list, copying what the call carried.</summary>
internal sealed class CollisionLog : Behaviour
{
    public sealed record Entry(string Kind, string Self, string Other, Vector3[] Points, Vector3[] Normals, Vector3 RelativeVelocity, long Step);

    public sealed class Sink { public readonly List<Entry> Entries = new(); }

    public Sink Out = new();
    public Action<CollisionLog, Collision>? OnEnter;

    private void Add(string kind, Collision c) => Out.Entries.Add(new Entry(kind, GameObject.Name, c.GameObject.Name,
        c.Contacts.Select(p => p.Point).ToArray(), c.Contacts.Select(p => p.Normal).ToArray(), c.RelativeVelocity, Physics.StepCount));

    protected override void OnCollisionEnter(Collision collision)
    {
        Add("enter", collision);
        OnEnter?.Invoke(this, collision);
    }

    protected override void OnCollisionExit(Collision collision) => Add("exit", collision);
}

internal static class CollisionLogExtensions
{
    public static CollisionLog.Sink Log(this GameObject go, CollisionLog.Sink? sink = null)
    {
        var log = go.AddComponent<CollisionLog>();
        if (sink is not null) log.Out = sink;
        return log.Out;
    }

    public static string[] Calls(this CollisionLog.Sink sink) => sink.Entries.Select(e => $"{e.Self}.{e.Kind}({e.Other})").ToArray();
}
