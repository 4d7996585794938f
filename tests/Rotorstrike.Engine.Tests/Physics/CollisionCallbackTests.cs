/*
 * Builds small physics scenes, advances them by fixed steps of 0.02 s and checks which collision
 * and trigger callbacks are raised, on which object and in what order. Scene runs its lambda
 * before returning, so objects captured there can be used afterwards. Most tests attach logs that
 * write to one shared CollisionLog.Sink; its Calls accumulate over the test, so later expectations
 * repeat the earlier entries. Boxes made without a mass serve as static scenery.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

public class CollisionCallbackTests
{
    [Fact]
    public void Sphere_dropped_on_a_box_raises_enter_on_both_with_a_point_on_the_top_face_and_exit_when_lifted()
    {
        var sink = new CollisionLog.Sink();
        GameObject ball = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            // Centred at y = -0.5 with height 1, the box has its top face at y = 0, which the
            // contact points and resting heights below are measured against.
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).Log(sink);
            ball = g.Sphere("Ball", new Vector3(0.3f, 2, -0.2f), 0.5f, mass: 1);
            ball.Log(sink);
        });

        game.Steps(100);
        // The ball lies on the ground for many of the 100 steps, yet each side gets a single
        // enter: lasting contact does not repeat it.
        Assert.Equal(["Ground.enter(Ball)", "Ball.enter(Ground)"], sink.Calls());
        foreach (var e in sink.Entries)
        {
            Assert.NotEmpty(e.Points);
            Assert.All(e.Points, p => Assert.InRange(p.Y, -0.02f, 0.02f));     // on the box's top face
            Assert.All(e.Points, p => Assert.InRange(p.X, 0.2f, 0.4f));
        }
        var onBall = sink.Entries.Single(e => e.Self == "Ball");
        Assert.True(onBall.Normals[0].Y > 0.99f, "the ball's normal points away from the ground");
        Assert.True(sink.Entries.Single(e => e.Self == "Ground").Normals[0].Y < -0.99f);
        // Relative velocity is the other body's minus one's own: the ground stands still and the
        // ball moves down, so Y comes out positive on the ball.
        Assert.True(onBall.RelativeVelocity.Y > 3f, $"the ground approaches the falling ball: {onBall.RelativeVelocity}");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);

        // Writing the position of a dynamic body moves it at once; the following steps notice that
        // the contact is gone and raise the exits.
        ball.Transform.Position = new Vector3(0, 3, 0);
        game.Steps(2);
        Assert.Equal(["Ground.enter(Ball)", "Ball.enter(Ground)", "Ground.exit(Ball)", "Ball.exit(Ground)"], sink.Calls());
    }

    [Fact]
    public void A_trigger_lets_a_body_through_and_raises_nothing()
    {
        var sink = new CollisionLog.Sink();
        GameObject ball = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            var wall = g.Box("Wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f));
            wall.GetComponent<BoxCollider>()!.IsTrigger = true;
            wall.Log(sink);
            ball = g.Sphere("Ball", Vector3.Zero, 0.5f, mass: 1);
            ball.Body().UseGravity = false;
            ball.Body().Velocity = new Vector3(0, 0, 5);
            ball.Log(sink);
        });

        game.Steps(100);
        // The sink records collision callbacks; a trigger raises its own kind, which the next test
        // covers.
        Assert.Empty(sink.Entries);
        // At 5 m/s for 2 s the ball should reach about z = 10, so 8 leaves a margin and still lies
        // well past the wall.
        Assert.True(ball.Transform.Position.Z > 8f, "the ball flew through the trigger");
    }

    private sealed class TriggerLog : Behaviour
    {
        /// <summary>
        /// The test replaces this with one list shared by several objects, so the order of calls
        /// between them can be checked.
        /// </summary>
        public List<string> Out = new();
        protected override void OnTriggerEnter(Collider other) => Out.Add($"{GameObject.Name}.enter({other.GameObject.Name})");
        protected override void OnTriggerExit(Collider other) => Out.Add($"{GameObject.Name}.exit({other.GameObject.Name})");
    }

    [Fact]
    public void A_body_passing_a_trigger_raises_trigger_enter_and_exit_on_both_sides()
    {
        var calls = new List<string>();
        GameObject ball = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            // The zone runs from z = 2.5 to 3.5. The ball's front gets to 2.5 when its centre is
            // at 2, after 20 steps of 0.1 m.
            var zone = g.Box("Zone", new Vector3(0, 0, 3), new Vector3(4, 4, 1));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<TriggerLog>().Out = calls;
            g.Box("Rock", new Vector3(0, 0, -3), Vector3.One).AddComponent<TriggerLog>().Out = calls; // static, never reported
            ball = g.Sphere("Ball", Vector3.Zero, 0.5f, mass: 1);
            ball.Body().UseGravity = false;
            ball.Body().Velocity = new Vector3(0, 0, 5);
            ball.AddComponent<TriggerLog>().Out = calls;
        });
        game.Steps(20); // z = 2: inside the zone
        Assert.Equal(["Zone.enter(Ball)", "Ball.enter(Zone)"], calls);
        // Brings the centre to z = 5 and the ball's back to 4.5, clear of the far face at 3.5.
        game.Steps(30);
        Assert.Equal(["Zone.enter(Ball)", "Ball.enter(Zone)", "Zone.exit(Ball)", "Ball.exit(Zone)"], calls);
    }

    [Fact]
    public void Switching_a_touching_collider_to_trigger_drops_the_body_through_it()
    {
        GameObject ball = null!, ground = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            ground = g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ball = g.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f, mass: 1);
        });
        // The ball has to be resting in a live contact before the switch; otherwise only new
        // contacts would be tested, not the dropping of an existing one.
        game.Steps(30);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);

        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        game.Steps(30);
        Assert.True(ball.Transform.Position.Y < -0.5f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Kinematic_body_written_by_position_reports_begin_and_end_against_a_static_barrier()
    {
        var sink = new CollisionLog.Sink();
        GameObject heli = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            var barrier = g.Box("Barrier", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
            barrier.Tag = "Barrier";
            barrier.Log(sink);
            heli = g.Box("Heli", Vector3.Zero, new Vector3(2, 1, 2), mass: 1);
            heli.Body().IsKinematic = true;
            heli.Log(sink);
        });

        // The last position is z = 3.9, where the front face is at 4.9, 0.4 m inside the barrier.
        // The overlap deepens over several steps and must still give one enter per side.
        for (int i = 0; i < 40; i++)
        {
            heli.Transform.Position = new Vector3(0, 0, i * 0.1f); // front face reaches the barrier at z = 3.5
            game.Steps(1);
        }
        Assert.Equal(["Barrier.enter(Heli)", "Heli.enter(Barrier)"], sink.Calls());
        Assert.InRange(heli.Transform.Position.Z, 3.8f, 4f); // the transform rules a kinematic body
        Assert.All(sink.Entries[1].Points, p => Assert.InRange(p.Z, 4.4f, 4.6f));

        // One jump back clears the overlap, and a single step is enough to report the end.
        heli.Transform.Position = Vector3.Zero;
        game.Steps(1);
        Assert.Equal(["Barrier.enter(Heli)", "Heli.enter(Barrier)", "Barrier.exit(Heli)", "Heli.exit(Barrier)"], sink.Calls());
    }

    [Fact]
    public void Kinematic_body_pushes_a_dynamic_one()
    {
        GameObject pusher = null!, crate = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            crate = g.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 1);
            pusher = g.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One, mass: 1);
            pusher.Body().IsKinematic = true;
        });
        for (int i = 1; i <= 100; i++)
        {
            // Moves 0.05 m a step, or 2.5 m/s, and ends at x = 3. Two half-widths of 0.5 put a
            // touching crate near x = 4, so the check for 3.4 allows some overlap.
            pusher.Transform.Position = new Vector3(-2 + i * 0.05f, 0.5f, 0);
            game.Steps(1);
        }
        Assert.Equal(3f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 3.4f, $"crate at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData(15000f)] // 300 m/s for a 1 kg shell
    [InlineData(50000f)] // 1000 m/s
    public void A_shell_pushed_once_hits_a_one_metre_box_instead_of_passing_through(float force)
    {
        var sink = new CollisionLog.Sink();
        GameObject shell = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Target", new Vector3(0, 0, 40), Vector3.One).Log(sink);
            shell = g.Sphere("bullet(Clone)", Vector3.Zero, 0.05f, mass: 1);
            shell.Body().UseGravity = false;
            shell.Log(sink);
        });
        // The force acts for one step only: 15000 N on 1 kg over 0.02 s gives 300 m/s.
        shell.Body().AddForce(new Vector3(0, 0, force));
        game.Steps(1);
        Assert.Equal(force * PhysicsFixtures.Step, shell.Body().Velocity.Z, 1f);

        // At 300 m/s the shell covers 6 m a step and could go from z = 36 to 42, past a target
        // that spans 39.5 to 40.5. Testing only the positions at the ends of steps would miss it.
        game.Steps(20);
        Assert.Contains("bullet(Clone).enter(Target)", sink.Calls());
        Assert.Contains("Target.enter(bullet(Clone))", sink.Calls());
        var hit = sink.Entries.First(e => e.Self == "bullet(Clone)");
        Assert.InRange(hit.Points[0].Z, 39.4f, 39.6f); // the near face of the target
        // Still short of the target's centre after 20 steps, so the shell was stopped and not
        // merely reported.
        Assert.True(shell.Transform.Position.Z < 40f, $"shell at {shell.Transform.Position}");
    }

    [Fact]
    public void A_touch_that_is_over_within_one_step_reports_enter_then_exit()
    {
        var sink = new CollisionLog.Sink();
        GameObject ball = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ledge", new Vector3(-1, -0.5f, 0), new Vector3(2, 1, 2)).Log(sink); // top face y = 0, ends at x = 0
            // The centre is sqrt(0.2² + 0.45²), about 0.492, from the ledge's edge, just under the
            // radius of 0.5. One step at 20 m/s adds 0.4 to x, and at 0.6 the ball is clear again.
            ball = g.Sphere("Ball", new Vector3(0.2f, 0.45f, 0), 0.5f, mass: 1);        // grazes the edge at the first step
            ball.Body().UseGravity = false;
            ball.Body().Velocity = new Vector3(20, 0, 0);
            ball.Log(sink);
        });

        game.Steps(1);
        Assert.Equal(["Ledge.enter(Ball)", "Ball.enter(Ledge)", "Ledge.exit(Ball)", "Ball.exit(Ledge)"], sink.Calls());
        // Both enters and both exits carry step 1: a contact that starts and ends inside a step is
        // not lost, and enter comes before exit.
        Assert.All(sink.Entries, e => Assert.Equal(1, e.Step));
        Assert.NotEmpty(sink.Entries[1].Points);
        game.Steps(10);
        Assert.Equal(4, sink.Entries.Count);
    }

    [Fact]
    public void Layers_kept_apart_by_the_matrix_do_not_collide()
    {
        GameObject ball = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            var ground = g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ground.Layer = 9;
            ball = g.Sphere("Ball", new Vector3(0, 1, 0), 0.5f, mass: 1);
            ball.Layer = 8;
        });
        // Set before the first step, so no contact between the two layers exists yet. The pair has
        // no order: it is set as (8, 9) and read as (9, 8).
        game.Physics.IgnoreLayerCollision(8, 9);
        Assert.True(game.Physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(game.Physics.GetIgnoreLayerCollision(8, 8));
        game.Steps(50);
        // The slab reaches down to y = -1, so a centre below that has gone right through it.
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Child_collider_reports_to_its_own_object_and_to_the_rigid_body_object()
    {
        var sink = new CollisionLog.Sink();
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var heli = g.CreateObject("Heli");
            heli.Transform.Position = new Vector3(0, 2, 0);
            heli.AddComponent<Rigidbody>();
            heli.Log(sink);
            // Skid has a collider but no Rigidbody; its parent Heli carries the body. The contact
            // is reported to the collider's object first and then to the body's object.
            var skid = g.CreateObject("Skid", heli.Transform);
            skid.Transform.LocalPosition = new Vector3(0, -1, 0);
            skid.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 0.5f);
            skid.Log(sink);
        });
        game.Steps(80);
        Assert.Equal(["Skid.enter(Ground)", "Heli.enter(Ground)"], sink.Calls());
    }

    [Fact]
    public void Removing_one_side_ends_the_collision_for_the_other_and_errors_in_calls_are_reported()
    {
        var sink = new CollisionLog.Sink();
        GameObject ball = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).Log(sink);
            ball = g.Sphere("Ball", new Vector3(0, 0.6f, 0), 0.5f, mass: 1);
            // Added before the recording log so that it is called first. Its exception must end up
            // in game.Errors without keeping the next log on the same object from its enter.
            ball.AddComponent<CollisionLog>().OnEnter = (_, _) => throw new InvalidOperationException("boom");
            ball.Log(sink);
        });
        game.Steps(20);
        Assert.Equal(["Ground.enter(Ball)", "Ball.enter(Ground)"], sink.Calls()); // the throwing log came first on Ball
        Assert.Contains(game.Errors, e => e.Message == "boom");

        game.Destroy(ball);
        game.Steps(3);
        // Only the ground gets an exit, since the destroyed ball no longer receives calls.
        Assert.Equal(["Ground.enter(Ball)", "Ball.enter(Ground)", "Ground.exit(Ball)"], sink.Calls());
        // The ray may well hit the ground under the old position; the check only rules out the
        // ball itself.
        Assert.False(game.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit) && hit.GameObject == ball);
    }

    [Theory]
    [InlineData(int.MaxValue, "box")]     // every step on this thread
    [InlineData(1, "box")]                // every step spread over worker threads
    [InlineData(int.MaxValue, "terrain")] // the terrain makes its contacts in Jitter's pair callback...
    [InlineData(1, "terrain")]            // ...which then runs on several threads at once
    public void A_crowd_landing_on_the_ground_gets_one_enter_per_body_whether_stepped_on_one_thread_or_many(int multithreadBodies, string ground)
    {
        var sink = new CollisionLog.Sink();
        var game = PhysicsFixtures.Scene(g =>
        {
            // Serves as a threshold on the number of bodies: int.MaxValue is never reached, while
            // 1 is met by this crowd at once.
            g.Physics.MultithreadBodies = multithreadBodies;
            if (ground == "box") g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            else g.Terrain(new Vector3(-25, 0, -25), 50, 1f, (_, _) => 0f).Name = "Ground";
            // Lays out a 12 by 12 grid with 3 m spacing, so balls 1 m wide do not meet each other.
            // Ball 13 is in column 1, row 1, at x = z = -15 and y = 1 + 3 * 0.3 = 1.9. The five
            // heights spread the landings over several steps.
            for (int i = 0; i < 144; i++)
                g.Sphere($"ball{i}", new Vector3(i % 12 * 3f - 18f, 1f + i % 5 * 0.3f, i / 12 * 3f - 18f), 0.5f, mass: 1f).Log(sink);
        });
        game.Steps(100);
        var enters = sink.Entries.Where(e => e.Kind == "enter").ToList();
        Assert.Equal(144, enters.Count);
        Assert.All(enters, e => Assert.Equal("Ground", e.Other));
        // Together with the count of 144, distinct names prove exactly one enter per ball; a
        // double for one could otherwise hide a miss for another.
        Assert.Equal(144, enters.Select(e => e.Self).Distinct().Count());
    }
}
