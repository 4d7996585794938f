// The physics library's penetration solver keeps its working arrays per thread and makes them the
// first time a contact on that thread needs them, tens of kilobytes in the middle of a fight. One
// deep overlap solved when a world first steps makes them on the stepping thread instead. The first
// contact manifold of a process makes the library's shared clipping polygon: built here too, once.
// The island search (splitting an island when a contact ends) keeps its lists per thread too, and
// grows them with the size of the islands it walks: they get room here for a few dozen bodies.
// And a process's first contact sets up, once, what the library's contact path shares between
// worlds (the comparers and sorting of its arbiter, body and island collections): a small world of
// its own touches, stacks and parts once before the process's first real world is made.
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

internal static class NarrowPhaseWarmup
{
    [ThreadStatic] private static bool t_done;
    private static int s_processDone;

    /// <summary>Once per process, before its first world: a box dropped on a block, a second on it, then lifted off.</summary>
    public static void InThisProcess()
    {
        if (Interlocked.Exchange(ref s_processDone, 1) != 0) return;
        using var world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = true };
        var block = world.CreateRigidBody();
        block.AddShape(new BoxShape(4f, 1f, 4f));
        block.MotionType = MotionType.Static;
        var lower = world.CreateRigidBody();
        lower.AddShape(new BoxShape(1f));
        lower.Position = new JVector(0f, 0.99f, 0f);
        var upper = world.CreateRigidBody();
        upper.AddShape(new BoxShape(1f));
        upper.Position = new JVector(0.1f, 1.98f, 0f);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f, false);
        upper.Position = new JVector(0f, 10f, 0f);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f, false);
        // The engine's own contact bookkeeping is keyed by collider pairs and shape ids (a key type's
        // default comparer is made at its first use in the process).
        _ = EqualityComparer<long>.Default.GetHashCode(0L);
        _ = EqualityComparer<ulong>.Default.GetHashCode(0UL);
        // A mesh collider's triangles: the physics library indexes their edges and corners in
        // lookups over its own structs, code the ahead-of-time build cannot hold (some thirty methods).
        if (Collider.BuildMesh([new JVector(0f, 0f, 0f), new JVector(1f, 0f, 0f), new JVector(1f, 0f, 1f), new JVector(0f, 0f, 1f)], [0, 1, 2, 0, 2, 3]) is { } mesh)
            _ = new TriangleShape(mesh, 0);
    }

    public static void OnThisThread()
    {
        if (t_done) return;
        t_done = true;
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var turn = JQuaternion.CreateRotationX(0.3f);
        // Centred almost on each other: far past what the quick test answers, so the full solver runs.
        NarrowPhase.MprEpa(a, b, JQuaternion.Identity, turn, JVector.Zero, new JVector(0.01f, 0.02f, 0f),
            out _, out _, out _, out _);
        NarrowPhase.Collision(a, b, JQuaternion.Identity, turn, JVector.Zero, new JVector(0.01f, 0.02f, 0f),
            out var pa, out var pb, out var normal, out _);
        const int searched = 64;
        LeftSearchQueue(null).EnsureCapacity(searched);
        RightSearchQueue(null).EnsureCapacity(searched);
        if (VisitedLeft(null).Capacity < searched) VisitedLeft(null).Capacity = searched;
        if (VisitedRight(null).Capacity < searched) VisitedRight(null).Capacity = searched;
        var manifold = new CollisionManifold();
        manifold.BuildManifold(a, b, JQuaternion.Identity, turn, JVector.Zero, new JVector(0.01f, 0.02f, 0f), pa, pb, normal);
    }

    // ---- the island search's per-thread lists (Jitter2 2.13) ----

    private const string IslandHelper = "Jitter2.Collision.IslandHelper, Jitter2";

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_LeftSearchQueue")]
    internal static extern Queue<RigidBody> LeftSearchQueue([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_RightSearchQueue")]
    internal static extern Queue<RigidBody> RightSearchQueue([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_VisitedBodiesLeft")]
    internal static extern List<RigidBody> VisitedLeft([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_VisitedBodiesRight")]
    internal static extern List<RigidBody> VisitedRight([UnsafeAccessorType(IslandHelper)] object? helper);
}
