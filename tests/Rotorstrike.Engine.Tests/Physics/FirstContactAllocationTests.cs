using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>
/// A scene's first contacts: a new world's first arbiters, pairs and collision calls, and the first
/// collision of a behaviour type, come out of room made when the scene loaded.
/// </summary>
public class FirstContactAllocationTests
{
    // Behaviour types of their own, first met by the scenes of this file (their collision answers are learnt per type).
    private sealed class FirstTouchOnGround : Behaviour
    {
        public int Enters;
        protected override void OnCollisionEnter(Collision collision) => Enters++;
    }

    private sealed class FirstTouchOnCrate : Behaviour
    {
        public int Enters;
        protected override void OnCollisionEnter(Collision collision) => Enters++;
    }

    private sealed class FirstTouchOfACopy : Behaviour
    {
        public int Enters;
        protected override void OnCollisionEnter(Collision collision) => Enters++;
    }

    /// <summary>A fall onto a terrain, a static box and a body resting on it: every kind of pair the step makes.</summary>
    private static (GameInstance Game, List<Behaviour> Touched) Fall<TBehaviour>(int bodies) where TBehaviour : Behaviour, new()
    {
        var touched = new List<Behaviour>();
        var game = PhysicsFixtures.Scene(g =>
        {
            g.Terrain(new Vector3(-16, 0, -16), 16, 2f, (x, z) => 0.5f * MathF.Sin(x * 0.3f) + 0.02f * z);
            g.Box("Block", new Vector3(8, 1, 8), new Vector3(3, 2, 3));
            for (int i = 0; i < bodies; i++)
            {
                var at = new Vector3(-6 + 3 * i, 3f + 0.5f * i, -4);
                var go = i % 2 == 0 ? g.Sphere($"Ball{i}", at, 0.4f, mass: 1f) : g.Box($"Box{i}", at, new Vector3(0.8f, 0.5f, 1f), mass: 2f);
                touched.Add(go.AddComponent<TBehaviour>());
            }
            // A crate falling on the block, a second one on it.
            touched.Add(g.Box("Crate", new Vector3(8, 3, 8), Vector3.One, mass: 1f).AddComponent<TBehaviour>());
            touched.Add(g.Box("Crate2", new Vector3(8, 4.6f, 8), Vector3.One, mass: 1f).AddComponent<TBehaviour>());
        });
        return (game, touched);
    }

    private static long Bytes(GameInstance game, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Steps(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_new_worlds_first_contacts_and_first_collision_calls_allocate_nothing()
    {
        // The process's own first uses (compiled code, the library's shared tables) are not the world's.
        using (var warm = Fall<FirstTouchOnCrate>(4).Game) warm.Steps(120);

        var (game, touched) = Fall<FirstTouchOnGround>(4);
        using var _ = game;
        game.Steps(2); // the first frames run the starts and the world's first step
        long bytes = Bytes(game, 120);

        Assert.All(touched, b => Assert.True(((FirstTouchOnGround)b).Enters > 0, $"{b.GameObject.Name} never touched"));
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_copy_made_at_load_collides_in_its_first_life_without_allocating()
    {
        GameObject template = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            g.Box("Warm", new Vector3(5, 1, 0), Vector3.One, mass: 1f); // the world's own first contact
            template = g.CreateTemplate("Shot");
            template.AddComponent<SphereCollider>().Radius = 0.3f;
            template.AddComponent<Rigidbody>().Mass = 1f;
            template.AddComponent<FirstTouchOfACopy>();
            g.Pools.For(template).Prewarm(2);
        });
        game.Steps(120);

        var shot = game.Instantiate(template, new Vector3(0, 1.5f, 0), Quaternion.Identity);
        game.Steps(1); // the copy starts (the behaviour lists take it in) and its body joins the world
        long bytes = Bytes(game, 60); // it falls and lands

        Assert.Equal(1, shot.GetComponent<FirstTouchOfACopy>()!.Enters);
        Assert.Equal(0L, bytes);
    }
}
