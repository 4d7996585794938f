using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>A crowd of bodies landing on hilly ground, touching it and each other: what that costs the heap.</summary>
public class LandingAllocationTests
{
    [Fact]
    public void Five_hundred_bodies_landing_again_allocate_nothing_once_the_world_has_seen_a_landing()
    {
        var bodies = new List<Rigidbody>();
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Terrain(new Vector3(-64, 0, -64), 64, 2f, (x, z) => 3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.02f * x);
            for (int i = 0; i < 500; i++)
            {
                // Rows 2 m apart, so that neighbours bump into each other as they tumble down the slopes.
                var at = new Vector3((i % 23 - 11) * 2f, 6f + i % 5, (i / 23 - 11) * 2f);
                var go = (i % 4) switch
                {
                    0 => g.Sphere($"Ball{i}", at, 0.5f),
                    1 => g.Box($"Box{i}", at, new Vector3(1f, 0.6f, 1.4f)),
                    _ => g.CreateObject($"Capsule{i}"),
                };
                if (i % 4 >= 2)
                {
                    go.Transform.Position = at;
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = 0.3f; c.Height = 1.6f; c.Direction = i % 3;
                }
                if (i % 4 == 3)
                {
                    // A compound: a second shape on a child.
                    var tail = g.CreateObject("Tail", go.Transform);
                    tail.Transform.LocalPosition = new Vector3(0, 0, -1.1f);
                    tail.AddComponent<SphereCollider>().Radius = 0.3f;
                }
                go.Transform.EulerAngles = new Vector3(i * 17 % 360, i * 31 % 360, 0);
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = 1f + i % 5;
                bodies.Add(rb);
            }
        });
        var start = bodies.Select(rb => (rb, rb.Transform.Position, rb.Transform.Rotation)).ToArray();
        int contactsSeen = 0;
        long Land()
        {
            foreach (var (rb, position, rotation) in start)
            {
                rb.Transform.SetPositionAndRotation(position, rotation);
                rb.Velocity = rb.AngularVelocity = Vector3.Zero;
                rb.WakeUp();
            }
            game.Steps(5); // lifting them ends every contact at once: not part of the landing
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 150; i++) // to the first bodies coming to rest
            {
                game.RunFrame(PhysicsFixtures.Step);
                contactsSeen = Math.Max(contactsSeen, game.Physics.Jitter.RawData.ActiveContacts.Length);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Land(); // the world's first landing grows its lists, pools and sets to the crowd's size
        long again = Land();

        Assert.True(contactsSeen > 500, $"only {contactsSeen} contacts at once: the crowd did not land");
        Assert.Equal(0L, again);
    }
}
