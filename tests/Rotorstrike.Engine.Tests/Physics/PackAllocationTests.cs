using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>
/// A pack of bodies closing in on each other (fighters bunching up): islands merging into one, each
/// body touching a dozen others, dozens of collision calls in one step, rockets swept each step. A
/// world's first such pack is met with room made when the scene loaded, and a crowd past that room
/// finds its contact pairs made with the arbiters' next room.
/// </summary>
public class PackAllocationTests
{
    /// <summary>Pulls its body toward the pack's centre each step.</summary>
    private sealed class Huddle : Behaviour
    {
        public Vector3 Centre;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.AddForce((Centre - Transform.Position) * 20f);
        }
    }

    private struct Warm;
    private struct First;
    private struct Second;
    private struct Third;

    /// <summary>A ball and the twelve that can touch it at once (the corners of a cuboctahedron).</summary>
    private static IEnumerable<Vector3> Cluster()
    {
        yield return Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
            foreach (var (a, b) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                var v = axis switch { 0 => new Vector3(0, a, b), 1 => new Vector3(a, 0, b), _ => new Vector3(a, b, 0) };
                yield return v / MathF.Sqrt(2f);
            }
    }

    private const int Balls = 13;

    private static long Pack<TScene>()
    {
        var touched = new List<TouchCounter>();
        var centre = new Vector3(0, 6, 0);
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            int n = 0;
            foreach (var at in Cluster())
            {
                var ball = g.Sphere($"Ball{n++}", centre + 1.4f * at, 0.5f, mass: 1f);
                ball.Body().UseGravity = false;
                ball.AddComponent<Huddle>().Centre = centre;
                touched.Add(ball.AddComponent<Toucher<TScene>>());
            }
            // Fired through the pack at once: more swept bodies in a step than a world starts with room for.
            for (int i = 0; i < 48; i++)
            {
                var rocket = g.Sphere($"Rocket{i}", new Vector3(-30 - i % 6, 1 + i / 6, 10), 0.1f, mass: 0.5f);
                var body = rocket.Body();
                body.UseGravity = false;
                body.CollisionDetection = CollisionDetectionMode.Continuous;
                body.Velocity = new Vector3(150, 0, 0);
            }
        });
        game.Steps(2); // the starts and the world's first step
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Steps(150);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var islands = game.Physics.Jitter.Islands;
        int most = 0;
        foreach (var island in islands) most = Math.Max(most, island.Bodies.Count);
        Assert.True(most >= Balls, $"the pack formed one island ({most} bodies in the largest)");
        int connected = 0;
        foreach (var body in game.Physics.Jitter.RigidBodies) connected = Math.Max(connected, body.Connections.Count);
        Assert.True(connected >= 12, $"the middle ball touched {connected} others");
        Assert.All(touched, t => Assert.True(t.Enters >= 3, $"{t.GameObject.Name} touched {t.Enters} others"));
        return bytes;
    }

    [Fact]
    public void A_worlds_first_pack_merges_its_islands_and_calls_every_touch_without_allocating()
    {
        Pack<Warm>(); // the process's own first uses
        Assert.Equal(0L, PhysicsFixtures.Fewest(Pack<First>, Pack<Second>, Pack<Third>));
    }

    [Fact]
    public void Contact_pairs_for_every_arbiter_a_world_has_room_for_are_made_with_that_room()
    {
        const int Room = 400;
        var blocks = new List<Collider>();
        using var game = PhysicsFixtures.Scene(g =>
        {
            for (int i = 0; i <= Room; i++) blocks.Add(g.Box($"Block{i}", new Vector3(3 * i, 0, 0), Vector3.One).GetComponent<Collider>()!);
        });
        var contacts = game.Physics.Contacts;
        contacts.Reserve(Room); // as the world does when it tops its arbiter pool up to this many
        var sample = new ContactSample();
        contacts.Touch(blocks[0], blocks[1], sample); // the first pair's own first use of the code

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i <= Room; i++) contacts.Touch(blocks[0], blocks[i], sample);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Every_part_of_several_bodies_changed_in_one_frame_queues_each_body_once_without_allocating()
    {
        var parts = new List<BoxCollider>();
        var wrecks = new List<Rigidbody>();
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            for (int w = 0; w < 3; w++)
            {
                var wreck = g.CreateObject($"Wreck{w}");
                wreck.Transform.Position = new Vector3(6 * w, 1, 0);
                var body = wreck.AddComponent<Rigidbody>();
                body.Mass = 10f;
                wrecks.Add(body);
                for (int i = 0; i < 8; i++)
                {
                    var part = g.CreateObject($"Part{w}{i}", wreck.Transform);
                    part.Transform.LocalPosition = new Vector3(i * 0.5f - 2f, 0, 0);
                    var box = part.AddComponent<BoxCollider>();
                    box.Size = new Vector3(0.5f, 0.5f, 0.5f);
                    parts.Add(box);
                }
            }
        });
        game.Steps(30);
        float Resting(Rigidbody rb) => rb.Transform.Position.Y;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Every part of every wreck, twice, in one frame (run alone, also the process's first shape taken off a body).
        foreach (var part in parts)
        {
            part.Size = new Vector3(0.5f, 1f, 0.5f);
            part.Center = new Vector3(0, 0.01f, 0);
        }
        game.Steps(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(wrecks, w => Assert.InRange(Resting(w), 0.45f, 0.5f)); // standing on the taller parts
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_salvo_of_copies_made_ahead_joins_the_world_at_once_without_growing_its_shape_table()
    {
        const int Salvo = 150;
        GameObject template = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            template = g.CreateTemplate("Round");
            template.AddComponent<SphereCollider>().Radius = 0.2f;
            var body = template.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.UseGravity = false; // in flight, apart
            g.Pools.For(template).Prewarm(Salvo);
        });
        game.Steps(2);
        // The first lives of copies made ahead still cost a little of their own (Jitter's sets filling),
        // so the table that leads contacts back to colliders is watched directly.
        var table = (Dictionary<ulong, Collider>)typeof(PhysicsWorld)
            .GetField("_shapeOwners", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(game.Physics)!;
        int room = table.EnsureCapacity(0);
        for (int i = 0; i < Salvo; i++)
            game.Instantiate(template, new Vector3(2 * (i % 15), 10 + 2 * (i / 15), 0), Quaternion.Identity);
        game.Steps(2);
        Assert.True(table.Count > Salvo, $"{table.Count} shapes registered");
        Assert.Equal(room, table.EnsureCapacity(0));
    }
}
