using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

public class SphereProbeTests
{
    private sealed class Probe : ISphereProbe
    {
        public Vector3 Center;
        public float Radius = 0.5f;
        public int Layer = 3;
        public readonly List<(long Step, string Name, string Collider, Vector3 Point)> Touches = new();
        public Func<long>? StepOf;

        public Vector3 ProbeCenter => Center;
        public float ProbeRadius => Radius;
        public int ProbeLayer => Layer;
        public void Touched(in ProbeTouch touch) =>
            Touches.Add((StepOf!(), touch.GameObject.Name, touch.Collider.GameObject.Name, touch.Point));
    }

    [Fact]
    public void Probes_reserved_at_load_join_and_leave_without_allocating()
    {
        using var game = PhysicsFixtures.Scene(g => g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)));
        // In the air: they touch nothing, so only their joining, testing and leaving is measured.
        var probes = Enumerable.Range(0, 700).Select(i => new Probe { Center = new Vector3(i % 20 - 10, 5f, 0) }).ToArray();
        game.Physics.ReserveProbes(probes.Length); // past the room a world starts with
        long Volley(int count)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++) game.Physics.AddProbe(probes[i]);
            game.Steps(2);
            for (int i = 0; i < count; i++) game.Physics.RemoveProbe(probes[i]);
            game.Steps(1);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Volley(10); // the code's first run
        long bytes = Volley(probes.Length);

        Assert.Equal(0, game.Physics.ProbeCount);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_probe_hears_each_step_of_the_solid_colliders_its_layer_meets_until_it_is_removed()
    {
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Physics.IgnoreLayerCollision(3, 4);
            g.Box("Wall", new Vector3(0, 0, 0.9f), Vector3.One);               // its face 0.4 from the centre
            g.Box("Beyond", new Vector3(0, 0, -1.05f), Vector3.One);           // 0.05 out of reach
            g.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4)).GetComponent<BoxCollider>()!.IsTrigger = true;
            g.Box("Other layer", new Vector3(0, 0.8f, 0), Vector3.One).Layer = 4;
            // A child collider of a body: the touch names the body's object, as a collision call would.
            var ship = g.Box("Ship", new Vector3(0.7f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), mass: 1f);
            ship.GetComponent<Rigidbody>()!.UseGravity = false;
            var wing = g.CreateObject("Wing", ship.Transform);
            wing.Transform.LocalPosition = new Vector3(-0.2f, 0, 0);
            wing.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        });
        var probe = new Probe { StepOf = () => game.Physics.StepCount };
        game.Physics.AddProbe(probe);
        game.Physics.AddProbe(probe); // once only
        game.Steps(2);

        Assert.Equal(new[] { "Ship Wing", "Wall Wall" }, probe.Touches.Where(t => t.Step == 0).Select(t => $"{t.Name} {t.Collider}").Order());
        Assert.Equal(2, probe.Touches.Count(t => t.Step == 1));
        var wall = probe.Touches.First(t => t.Name == "Wall");
        Assert.Equal(0.4f, wall.Point.Z, 3); // the nearest point of the wall's face

        game.Physics.RemoveProbe(probe);
        game.Steps(2);
        Assert.Equal(4, probe.Touches.Count);
        Assert.Equal(0, game.Physics.ProbeCount);
    }

    [Fact]
    public void A_probe_meets_a_body_moved_by_its_transform_where_it_was_written()
    {
        GameObject target = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            target = g.Box("Target", new Vector3(0, 0, 10), Vector3.One, mass: 1f);
            target.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        var probe = new Probe { StepOf = () => game.Physics.StepCount };
        game.Physics.AddProbe(probe);
        game.Steps(1);
        Assert.Empty(probe.Touches);
        // Written between steps, as game code moves a body: the next step's probe sees it there.
        target.Transform.Position = new Vector3(0, 0, 0.8f);
        game.Steps(1);
        Assert.Equal("Target", Assert.Single(probe.Touches).Name);
        probe.Center = new Vector3(0, 3, 0); // and a moved probe is tested where it is now
        game.Steps(1);
        Assert.Single(probe.Touches);
    }
}
