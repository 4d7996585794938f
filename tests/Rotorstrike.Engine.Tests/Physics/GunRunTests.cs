/*
 * Flies a helicopter over sloping terrain for whole frames and checks its altimeter and its gun
 * together. Flight measures the ground in FixedUpdate, and in Update it moves, turns the rotor and
 * launches a copy of the shell template every 0.2 s. Each shell writes the name of what it hits
 * into the list shared with Flight, then destroys itself. The test reads that list after shooting
 * ahead and again after shooting down.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>A flight over terrain the way the game drives it: a kinematic helicopter written by position, shells pushed once.</summary>
public class GunRunTests
{
    private sealed class Shell : Behaviour
    {
        public List<string> Hits = new();
        protected override void OnCollisionEnter(Collision collision)
        {
            Hits.Add(collision.GameObject.Name);
            // Removing the target opens the way for the next shell to reach the tent behind it.
            if (collision.GameObject.CompareTag("cub")) Destroy(collision.GameObject);
            Destroy(GameObject);
        }
    }

    private sealed class Flight : Behaviour
    {
        public GameObject Template = null!;
        public Transform Rotor = null!;
        public List<string> Hits = new();
        /// <summary>
        /// Stays NaN until a ray hits, so a ray that never met the ground fails the altitude check;
        /// a later miss keeps the last reading.
        /// </summary>
        public float Altitude = float.NaN;
        public Vector3 Force = new(0, 0, 15000f);
        private float _next;

        protected override void FixedUpdate()
        {
            // The mask leaves out layer 9, which the helicopter and rotor use, so the ray starting
            // inside the body cannot report the helicopter itself.
            if (Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, 500f, ~(1 << 9))) Altitude = hit.Distance;
        }

        protected override void Update()
        {
            Transform.Position += new Vector3(0, 0, 10f * Time.DeltaTime);
            Rotor.Rotate(0, 720f * Time.DeltaTime, 0);
            if (Time.Time < _next) return;
            _next = Time.Time + 0.2f;
            // The helicopter's box reaches 2.5 m ahead of its centre, so the shell starts half a
            // metre in front of it.
            var shell = Instantiate(Template, Transform.Position + new Vector3(0, -0.5f, 3f), Quaternion.Identity);
            shell.GetComponent<Shell>()!.Hits = Hits;
            shell.GetComponent<Rigidbody>()!.AddForce(Force);
        }
    }

    [Fact]
    public void Shells_from_a_kinematic_helicopter_knock_out_the_targets_ahead_and_the_altimeter_reads_the_ground()
    {
        Flight flight = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Terrain(new Vector3(-50, 0, -20), 50, 2f, (x, z) => 0.05f * z);
            // The tents stand one behind another from z = 40 to 88, and each covers x = 0 at
            // height 11.5, the shells' line of flight. The nearest is hit first, which fixes the
            // order of names.
            for (int i = 0; i < 5; i++) g.Box($"Tent{i}", new Vector3(i - 2, 11.5f, 40 + i * 12), new Vector3(6, 3, 1)).Tag = "cub";

            var template = g.CreateTemplate("bullet");
            template.Layer = 8;
            template.AddComponent<SphereCollider>().Radius = 0.05f;
            template.AddComponent<Rigidbody>().UseGravity = false;
            template.AddComponent<Shell>();

            var heli = g.CreateObject("Heli");
            heli.Layer = 9;
            heli.Transform.Position = new Vector3(0, 12, 0);
            heli.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 5);
            heli.AddComponent<Rigidbody>().IsKinematic = true;
            var rotor = g.CreateObject("Rotor", heli.Transform);
            rotor.Layer = 9;
            rotor.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            rotor.AddComponent<BoxCollider>().Size = new Vector3(8, 0.1f, 0.3f);
            flight = heli.AddComponent<Flight>();
            flight.Template = template;
            flight.Rotor = rotor.Transform;
        });
        game.Physics.IgnoreLayerCollision(8, 9);

        game.Run(180); // 3 s
        Assert.Empty(game.Errors);
        Assert.Equal(12f - 0.05f * 50f, flight.Altitude, 1); // 30 m flown, 50 m into the terrain: its ground is 2.5 m up there
        // About 15 shells leave in 3 s; those after the fifth find no tent and add no name.
        Assert.Equal(["Tent0", "Tent1", "Tent2", "Tent3", "Tent4"], flight.Hits);
        Assert.Empty(game.FindGameObjectsWithTag("cub"));

        flight.Force = new Vector3(0, -15000f, 2000f); // the next shells go into the ground
        game.Run(60);
        Assert.Empty(game.Errors);
        Assert.True(flight.Hits.Count > 6);
        // The first five entries are the tents from the level shots.
        Assert.All(flight.Hits.Skip(5), h => Assert.Equal("Terrain", h));
    }
}
