using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>The rigid body of a pooled copy: parked while the copy waits, the same body in its next life.</summary>
public class PooledBodyTests
{
    private static GameObject Ball(GameInstance g, bool logged = true)
    {
        var t = g.CreateTemplate("Ball");
        t.AddComponent<SphereCollider>().Radius = 0.5f;
        t.AddComponent<Rigidbody>().Mass = 1f;
        if (logged) t.Log();
        g.Pools.For(t);
        return t;
    }

    [Fact]
    public void A_reused_copy_gets_its_old_body_back_still_and_free_of_old_contacts()
    {
        GameObject template = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            template = Ball(g);
        });
        var ball = game.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var rb = ball.GetComponent<Rigidbody>()!;
        var sink = ball.GetComponent<CollisionLog>()!.Out;
        game.Steps(100);
        Assert.Equal(["Ball(Clone).enter(Ground)"], sink.Calls());
        var body = rb.Body;
        int bodies = game.Physics.Jitter.RigidBodies.Count;

        rb.Velocity = new Vector3(4, 0, 0);
        rb.AddForce(new Vector3(0, 500, 0));
        game.Destroy(ball);
        game.Steps(120); // long enough for a shapeless, still body to fall asleep
        // Parked: out of queries and the simulation, not out of the world.
        Assert.Null(rb.Body);
        Assert.True(game.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider.GameObject.Name);
        Assert.Equal(bodies, game.Physics.Jitter.RigidBodies.Count);

        Assert.Same(ball, game.Instantiate(template, new Vector3(3, 2, 0), Quaternion.Identity));
        Assert.Same(body, rb.Body);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(game.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit));
        Assert.Same(ball, hit.Collider.GameObject);
        Assert.Equal(bodies, game.Physics.Jitter.RigidBodies.Count);

        game.Steps(100);
        // The push before the removal lifted the first life off; the new one falls from rest and touches anew.
        Assert.Equal(["Ball(Clone).enter(Ground)", "Ball(Clone).exit(Ground)", "Ball(Clone).enter(Ground)"], sink.Calls());
        Assert.InRange(ball.Transform.Position.X, 2.99f, 3.01f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Copies_with_bodies_come_and_go_without_allocating_or_growing_the_world()
    {
        GameObject template = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            template = Ball(g, logged: false); // the log's entries would be the test's own allocation
        });
        int spawned = 0;
        void Cycle()
        {
            // Two at a time, landing and removed while touching the ground.
            for (int k = 0; k < 2; k++)
                game.Destroy(game.Instantiate(template, new Vector3(spawned++ % 5, 1f + k, 0), Quaternion.Identity), 0.5f);
            game.Steps(30);
        }
        for (int i = 0; i < 10; i++) Cycle();
        int bodies = game.Physics.Jitter.RigidBodies.Count;

        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Cycle();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0L, allocated);
        Assert.Equal(bodies, game.Physics.Jitter.RigidBodies.Count);
        Assert.InRange(template.Pool!.Created, 2, 4);
    }

    [Fact]
    public void Copies_made_ahead_bring_their_bodies_and_shapes_from_the_load()
    {
        GameObject template = null!, plain = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            template = Ball(g, logged: false);
            g.Pools.For(template).Prewarm(13);
            plain = g.CreateTemplate("Plain");
            plain.AddComponent<SphereCollider>().Radius = 0.5f;
            plain.AddComponent<Rigidbody>();
        });
        long Land(GameObject t, float z)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 4; i++) game.Destroy(game.Instantiate(t, new Vector3(i * 2, 1, z), Quaternion.Identity), 0.6f);
            game.Steps(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Land(plain, 6); // the world's own growth (lists, contacts) for four balls
        // Best of three everywhere: a one-off of the runtime on a busy machine shows in one run only.
        long fresh = Math.Min(Land(plain, 6), Math.Min(Land(plain, 6), Land(plain, 6)));
        int bodies = game.Physics.Jitter.RigidBodies.Count;
        game.Destroy(game.Instantiate(template, new Vector3(0, 1, 4), Quaternion.Identity)); // the first reuse of each part type
        game.Steps(2);

        // Copies waiting are taken oldest first: three rounds of four first lives.
        long madeAhead = Math.Min(Land(template, 0), Math.Min(Land(template, 0), Land(template, 0)));
        // No body is made in play; what is left is Jitter filling a new body's contact sets on its first touch.
        Assert.Equal(bodies, game.Physics.Jitter.RigidBodies.Count);
        Assert.True(madeAhead * 4 < fresh, $"{madeAhead} B for four copies made ahead, {fresh} B for four new ones");
        Assert.Equal((13, 13), (template.Pool!.Created, template.Pool.Reused));
        Assert.Equal(0L, Math.Min(Land(template, 0), Math.Min(Land(template, 0), Land(template, 0)))); // their next lives
    }

    [Fact]
    public void A_copy_that_waited_long_falls_and_lands_step_for_step_like_a_new_one()
    {
        GameObject pooled = null!, plain = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            pooled = Ball(g);
            g.Pools.For(pooled).Prewarm(1);
            plain = g.CreateTemplate("Plain");
            plain.AddComponent<SphereCollider>().Radius = 0.5f;
            plain.AddComponent<Rigidbody>().Mass = 1f;
            plain.Log();
        });
        // One made ahead and one put back, both waiting for seconds (long enough to fall asleep).
        var first = game.Instantiate(pooled, new Vector3(-5, 0.5f, 0), Quaternion.Identity);
        game.Steps(5);
        game.Destroy(first);
        game.Steps(200);

        var made = game.Instantiate(pooled, new Vector3(0, 3, 0), Quaternion.Identity);
        var reused = game.Instantiate(pooled, new Vector3(-5, 3, 0), Quaternion.Identity);
        var fresh = game.Instantiate(plain, new Vector3(5, 3, 0), Quaternion.Identity);
        for (int i = 0; i < 80; i++)
        {
            game.Steps(1);
            Assert.Equal(fresh.Transform.Position.Y, made.Transform.Position.Y, 4);
            Assert.Equal(fresh.Transform.Position.Y, reused.Transform.Position.Y, 4);
        }
        long Landed(GameObject go) => go.GetComponent<CollisionLog>()!.Out.Entries.Last().Step;
        Assert.Equal(Landed(fresh), Landed(made));
        Assert.Equal(Landed(fresh), Landed(reused));
    }

    [Fact]
    public void A_scene_load_takes_the_parked_bodies_out_of_the_world()
    {
        GameObject template = null!;
        var game = new GameInstance(new GameOptions { Log = Log.Captured() });
        using var _ = game;
        game.Scenes.Add("a", g => template = Ball(g));
        game.Scenes.Add("b", _ => { });
        game.LoadSceneNow("a");
        int empty = game.Physics.Jitter.RigidBodies.Count;
        var copies = Enumerable.Range(0, 3).Select(i => game.Instantiate(template, new Vector3(i * 2, 0, 0), Quaternion.Identity)).ToList();
        game.Steps(1);
        foreach (var c in copies) game.Destroy(c);
        game.Steps(1);
        Assert.Equal(3, template.Pool!.FreeCount);
        Assert.Equal(empty + 3, game.Physics.Jitter.RigidBodies.Count);

        game.LoadSceneNow("b");
        Assert.Equal(empty, game.Physics.Jitter.RigidBodies.Count);
    }
}
