// The physics library's penetration solver keeps its working arrays per thread and makes them the
// first time a contact on that thread needs them, tens of kilobytes in the middle of a fight. One
// deep overlap solved when a world first steps makes them on the stepping thread instead. The first
// contact manifold of a process makes the library's shared clipping polygon: built here too, once.
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

internal static class NarrowPhaseWarmup
{
    [ThreadStatic] private static bool t_done;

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
        var manifold = new CollisionManifold();
        manifold.BuildManifold(a, b, JQuaternion.Identity, turn, JVector.Zero, new JVector(0.01f, 0.02f, 0f), pa, pb, normal);
    }
}
