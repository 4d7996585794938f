/*
 * Measures, on a fresh thread, what a direct deep box-against-box query allocates after a small
 * scene has run there, and expects nothing.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine.Tests.Physics;

public class NarrowPhaseWarmupTests
{
    [Fact]
    public void After_a_worlds_first_step_a_deep_contact_on_its_thread_allocates_nothing()
    {
        // Starts at -1, so the zero asserted below can only come from a finished measurement.
        long bytes = -1;
        // A thread of its own: the solver's arrays are kept per thread, and the test runner's may have them already.
        var thread = new Thread(() =>
        {
            using var game = PhysicsFixtures.Scene(g => g.Box("Crate", new Vector3(0, 5, 0), Vector3.One).AddComponent<Rigidbody>());
            game.Run(3);
            var a = new BoxShape(1f);
            var b = new BoxShape(2f);
            var turn = JQuaternion.CreateRotationZ(0.5f);
            // Both shapes exist by now and stay out of the count; centres under 0.04 apart leave
            // the boxes deeply overlapped.
            long before = GC.GetAllocatedBytesForCurrentThread();
            NarrowPhase.MprEpa(a, b, JQuaternion.Identity, turn, JVector.Zero, new JVector(0.03f, -0.02f, 0.01f), out _, out _, out _, out _);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, bytes);
    }
}
