using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>
/// A scene's first contacts: a new world's first arbiters, pairs and collision calls, and the first
/// collision of a behaviour type, come out of room made when the scene loaded.
/// </summary>
public class FirstContactAllocationTests
{
    /// <summary>Looks down and ahead each step, as the game's pilots and turrets do.</summary>
    private sealed class Lookout : Behaviour
    {
        public int Hits;
        protected override void FixedUpdate()
        {
            if (Physics.Raycast(Transform.Position, -Vector3.UnitY, out _, 50f)) Hits++;
            if (Physics.Raycast(Transform.Position, Vector3.UnitX, out _, 60f)) Hits++;
        }
    }

    /// <summary>Fires its body along +X at 300 m/s after a few steps: the world's first fast body.</summary>
    private sealed class Launch : Behaviour
    {
        private int _steps;
        protected override void FixedUpdate()
        {
            if (++_steps == 10) GetComponent<Rigidbody>()!.Velocity = new Vector3(300, 0, 0);
        }
    }

    private struct Warm;
    private struct First;
    private struct Second;
    private struct Third;
    private struct FirstCopy;
    private struct SecondCopy;
    private struct ThirdCopy;

    /// <summary>
    /// A fall onto a terrain, a static box and a body resting on it (every kind of pair the step
    /// makes), a shot fast enough to be swept into the box, and rays cast at every step.
    /// </summary>
    private static GameInstance Fall<TScene>(List<Toucher<TScene>> touched, List<Lookout> looking)
    {
        return PhysicsFixtures.Scene(g =>
        {
            var lookout = g.CreateObject("Lookout");
            lookout.Transform.Position = new Vector3(-10, 1.5f, 8);
            looking.Add(lookout.AddComponent<Lookout>());
            var shot = g.Sphere("Shot", new Vector3(-40, 1.2f, 8), 0.1f, mass: 0.5f);
            var body = shot.Body();
            body.UseGravity = false;
            shot.AddComponent<Launch>();
            touched.Add(shot.AddComponent<Toucher<TScene>>());
            g.Terrain(new Vector3(-16, 0, -16), 16, 2f, (x, z) => 0.5f * MathF.Sin(x * 0.3f) + 0.02f * z);
            g.Box("Block", new Vector3(8, 1, 8), new Vector3(3, 2, 3));
            for (int i = 0; i < 4; i++)
            {
                var at = new Vector3(-6 + 3 * i, 3f + 0.5f * i, -4);
                var go = i % 2 == 0 ? g.Sphere($"Ball{i}", at, 0.4f, mass: 1f) : g.Box($"Box{i}", at, new Vector3(0.8f, 0.5f, 1f), mass: 2f);
                touched.Add(go.AddComponent<Toucher<TScene>>());
            }
            // A crate falling on the block, a second one on it.
            touched.Add(g.Box("Crate", new Vector3(8, 3, 8), Vector3.One, mass: 1f).AddComponent<Toucher<TScene>>());
            touched.Add(g.Box("Crate2", new Vector3(8, 4.6f, 8), Vector3.One, mass: 1f).AddComponent<Toucher<TScene>>());
        });
    }

    private static long Bytes(GameInstance game, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Steps(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static long FirstContacts<TScene>()
    {
        var touched = new List<Toucher<TScene>>();
        var looking = new List<Lookout>();
        using var game = Fall(touched, looking);
        game.Steps(2); // the first frames run the starts and the world's first step
        long bytes = Bytes(game, 120);
        Assert.All(touched, b => Assert.True(b.Enters > 0, $"{b.GameObject.Name} never touched"));
        Assert.True(looking[0].Hits > 200, "the rays met the ground and the block");
        return bytes;
    }

    [Fact]
    public void A_new_worlds_first_contacts_and_first_collision_calls_allocate_nothing()
    {
        // The process's own first uses (compiled code, the library's shared tables) are not the world's.
        FirstContacts<Warm>();
        Assert.Equal(0L, PhysicsFixtures.Fewest(FirstContacts<First>, FirstContacts<Second>, FirstContacts<Third>));
    }

    private static GameObject Shot<TScene>(GameInstance g)
    {
        var template = g.CreateTemplate("Shot");
        template.AddComponent<SphereCollider>().Radius = 0.3f;
        template.AddComponent<Rigidbody>().Mass = 1f;
        template.AddComponent<Toucher<TScene>>();
        g.Pools.For(template).Prewarm(1);
        return template;
    }

    [Fact]
    public void A_copy_made_at_load_collides_in_its_first_life_without_allocating()
    {
        var templates = new GameObject[3];
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            g.Box("Warm", new Vector3(5, 1, 0), Vector3.One, mass: 1f); // the world's own first contact
            templates = [Shot<FirstCopy>(g), Shot<SecondCopy>(g), Shot<ThirdCopy>(g)];
        });
        game.Steps(120);

        long FirstLife(int i)
        {
            var shot = game.Instantiate(templates[i], new Vector3(-4 + 4 * i, 1.5f, 0), Quaternion.Identity);
            game.Steps(1); // the copy starts (the behaviour lists take it in) and its body joins the world
            long bytes = Bytes(game, 60); // it falls and lands
            Assert.Equal(1, shot.GetComponent<TouchCounter>()!.Enters);
            return bytes;
        }

        Assert.Equal(0L, PhysicsFixtures.Fewest(() => FirstLife(0), () => FirstLife(1), () => FirstLife(2)));
    }
}
