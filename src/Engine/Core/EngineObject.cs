namespace Rotorstrike.Engine;

/// <summary>Base of everything that lives in a scene and can be removed: objects and components.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>Unique per process; only used to tell objects apart (never for ordering).</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>False once the object has been removed. Every reference to a removed object reads this way.</summary>
    public abstract bool IsAlive { get; }

    public abstract string Name { get; set; }

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>The one "does it still exist" check: false for null and for removed objects.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && obj.IsAlive;
}
