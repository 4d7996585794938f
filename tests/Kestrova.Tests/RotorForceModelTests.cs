using System.Numerics;
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;
using Fcp = Kestrova.HelicopterSimulation.FlightControlsPhysicsController;

namespace Kestrova.Tests;

public class RotorForceModelTests
{
    private static readonly HelicopterSetup.VortexRingStatePerameters DefaultVrs = new Fcp().vrsParameters;

    [Theory]
    [InlineData(-1400f, 0f, 0.375f)]     // 0.75 × q = 0.5
    [InlineData(-700f, 0f, 1f)]          // the onset test is strict
    [InlineData(-701f, 0f, 0.49982f)]    // just inside: η drops to about half at once
    [InlineData(-2100f, 0f, 0.3125f)]    // between 2V and 4V
    [InlineData(-2800f, 0f, 0.25f)]      // 4V: the line meets E4 × q
    [InlineData(-5000f, 0f, 0.25f)]      // beyond 4V: E4 × q
    [InlineData(-5000f, 15f, 0.375f)]    // half the horizontal limit raises q to 0.75
    [InlineData(-5000f, 30f, 1f)]        // at the horizontal limit there is no vortex ring
    [InlineData(500f, 0f, 1f)]
    public void Vortex_ring_efficiency(float feetPerMinute, float knots, float expected) =>
        Approx.Equal(expected, Fcp.rotorEfficiency(feetPerMinute, knots, DefaultVrs), 1e-4f);

    [Fact]
    public void Vortex_ring_efficiency_reads_the_velocity_in_cockpit_units()
    {
        var descending = new Vector3(0f, -1400f / 196.85f, 0f);
        Approx.Equal(0.375f, Fcp.rotorEfficiency(descending, DefaultVrs), 1e-4f);
        var forward = new Vector3(10f / 1.94384f, -1400f / 196.85f, 10f / 1.94384f); // √2 × 10 kt
        Approx.Equal(0.75f * (0.5f + 0.5f * 10f * MathF.Sqrt(2f) / 30f), Fcp.rotorEfficiency(forward, DefaultVrs), 1e-4f);
    }

    [Theory]
    [InlineData(-1f, 1f, 100f, 13000f)]
    [InlineData(1f, 1f, 100f, 26500f)]
    [InlineData(0f, 1f, 50f, 9875f)]
    [InlineData(1f, 0.375f, 100f, 9937.5f)]
    [InlineData(1f, 1f, 0f, 0f)]
    public void Desired_lift_spans_the_lift_range_scaled_by_efficiency_and_engine_speed(float collective, float eta, float engine, float expected) =>
        Approx.Equal(expected, Fcp.liftFor(collective, 13000f, 26500f, eta, engine), 1e-2f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(0.3f, 0.7f)]
    public void The_five_lift_points_sum_to_the_lift(float x, float y)
    {
        var points = new Fcp.LiftPoint[5];
        Fcp.liftPoints(20000f, 50f, 10.2f, x, y, Vector3.Zero, MathUtil.Up, MathUtil.Right, MathUtil.Forward, points);
        Approx.Equal(20000f, points.Sum(p => p.Force.Y), 0.01f);
    }

    [Fact]
    public void Centred_cyclic_puts_an_eighth_of_the_lift_on_each_quarter_point_and_half_at_the_hub()
    {
        var points = new Fcp.LiftPoint[5];
        var hub = new Vector3(1f, 2f, 3f);
        Fcp.liftPoints(16000f, 50f, 10f, 0f, 0f, hub, MathUtil.Up, MathUtil.Right, MathUtil.Forward, points);
        Assert.Equal([2000f, 2000f, 2000f, 2000f, 8000f], points.Select(p => p.Force.Y));
        Assert.Equal([hub + new Vector3(2.5f, 0, 0), hub - new Vector3(2.5f, 0, 0), hub + new Vector3(0, 0, 2.5f), hub - new Vector3(0, 0, 2.5f), hub],
            points.Select(p => p.Position));
    }

    [Fact]
    public void Full_left_cyclic_loads_the_right_point_and_full_forward_cyclic_the_rear_point()
    {
        var points = new Fcp.LiftPoint[5];
        Fcp.liftPoints(16000f, 50f, 10f, -1f, 1f, Vector3.Zero, MathUtil.Up, MathUtil.Right, MathUtil.Forward, points);
        Assert.Equal(4000f, points[0].Force.Y); // right-hand point
        Assert.Equal(0f, points[1].Force.Y);
        Assert.Equal(0f, points[2].Force.Y);
        Assert.Equal(4000f, points[3].Force.Y); // rear point
        Assert.True(points[0].Position.X > 0f && points[3].Position.Z < 0f);
    }

    [Theory]
    [InlineData(0f, 47.85f)]
    [InlineData(5.1f, 5.67f)]
    [InlineData(10.2f, 0.67f)]
    public void Ground_effect_gain_at_zero_half_and_one_diameter(float height, float percent) =>
        Approx.Equal(percent, Fcp.groundEffectGain(height, 10.2f, new Fcp().groundEffectParameters), 0.01f);

    /// <summary>
    /// Twin helicopters hovering at the same lift, one with ground effect: the difference in their
    /// vertical speed after one step is the ground-effect force. <paramref name="distance"/> is the
    /// height the gain is taken at, or −1 when the probe finds no ground.
    /// </summary>
    [Theory]
    [InlineData(true, 4f, 6f)]       // from the hub, 2 m above the origin
    [InlineData(true, 19f, -1f)]     // the hub is 21 m up: beyond two diameters (20.4 m)
    [InlineData(false, 4f, 7.5f)]    // from the centre of mass, 3.5 m added to the hit
    [InlineData(false, 20f, 23.5f)]  // the ray still reaches; the added 3.5 m does not shorten it
    [InlineData(false, 21f, -1f)]
    public void Ground_effect_lifts_by_the_gain_at_the_probed_height(bool hub, float height, float distance)
    {
        const int groundLayer = 8;
        TestHelicopter near = null!, far = null!;
        using var world = new SimWorld(game =>
        {
            var ground = game.CreateObject("Ground");
            ground.Layer = groundLayer;
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 2f, 1000f);
            near = TestHelicopter.Create(game, "Near", new Vector3(0f, height, 0f));
            far = TestHelicopter.Create(game, "Far", new Vector3(300f, height, 0f));
            near.Physics.terrainLayers = 1 << groundLayer;
            if (!hub) return;
            foreach (var h in new[] { near, far })
            {
                var mast = game.CreateObject("Main rotor", h.Root.Transform);
                mast.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                h.Physics.mainRotorTransform = mast.Transform;
            }
        });
        foreach (var h in new[] { near, far })
        {
            h.Rb.UseGravity = false;
            h.Body.Enabled = false; // no drag
            h.Engine.actualEngineSpeed = 100f;
            h.Physics.actualLift = 19750f; // what the centred collective asks for: the lift holds
        }
        world.Steps(1);
        float gain = distance < 0f ? 0f : 47.8515472f * MathF.Exp(distance / 10.2f * -4.26669979f);
        float expected = gain / 100f * 19750f / near.Rb.Mass * 0.02f;
        Approx.Equal(expected, near.Rb.Velocity.Y - far.Rb.Velocity.Y, 1e-6f);
    }

    /// <summary>Yaw torques about the local vertical, read from one step's change of yaw rate (inertia 10000 kg·m²).</summary>
    [Theory]
    [InlineData(26500f, true, 0f, 100f, 250f)]    // reaction torque at maximum lift
    [InlineData(19750f, true, 0f, 100f, 125f)]
    [InlineData(26500f, false, 0f, 100f, 0f)]
    [InlineData(13000f, false, 0.5f, 100f, 5000f)] // no tail rotor transform: pedal force × 10 as a torque
    [InlineData(13000f, false, 0.5f, 50f, 2500f)]  // scaled by engine speed
    [InlineData(13000f, false, -1f, 0f, 0f)]       // engine stopped: no tail force
    public void Reaction_and_tail_rotor_torques_yaw_the_helicopter(float lift, bool reaction, float pedals, float engine, float torque)
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game => heli = TestHelicopter.Create(game, position: new Vector3(0f, 100f, 0f)));
        heli.Root.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        heli.Rb.UseGravity = false;
        heli.Rb.AngularDrag = 0f;
        heli.Body.Enabled = false;
        heli.Engine.Enabled = false;
        heli.Controls.Enabled = false;
        heli.Engine.actualEngineSpeed = engine;
        heli.Controls.pedalsPosition = pedals;
        heli.Physics.rotorTorqueSimulated = reaction;
        heli.Physics.actualLift = lift;
        heli.Physics.collectiveDamping = 0f; // the lift holds whatever the collective asks
        world.Steps(1);
        var yawRate = heli.Root.Transform.InverseTransformDirection(heli.Rb.AngularVelocity);
        Approx.Equal(new Vector3(0f, torque / 10000f * 0.02f, 0f), yawRate, 1e-6f);
    }

    [Theory]
    [InlineData(26500f, 13000f, 26500f, 250f)]
    [InlineData(19750f, 13000f, 26500f, 125f)]
    [InlineData(13000f, 13000f, 26500f, 0f)]
    [InlineData(0f, 13000f, 26500f, -240.74074f)]
    [InlineData(20000f, 20000f, 20000f, 0f)] // no lift range: 0 / 0 would be NaN
    [InlineData(26500f, 20000f, 20000f, 0f)] // and x / 0 infinite
    [InlineData(0f, 20000f, 20000f, 0f)]
    public void Reaction_torque_follows_the_lift_across_its_range(float lift, float minLift, float maxLift, float expected) =>
        Approx.Equal(expected, Fcp.reactionTorque(lift, minLift, maxLift, 250f), 1e-3f);

    [Fact]
    public void Pendulum_torque_turns_the_aircraft_back_toward_level()
    {
        // Nose up 10° is Euler X 350; right side down 20° is Euler Z 340.
        var torque = Fcp.pendulumTorque(new Vector3(350f, 123f, 340f), 0f, 0.25f, 20000f);
        Approx.Equal(0.25f * 20000f * MathF.Sin(10f * MathUtil.Deg2Rad), torque.X, 0.5f);
        Assert.Equal(0f, torque.Y);
        Approx.Equal(0.25f * 20000f * MathF.Sin(20f * MathUtil.Deg2Rad), torque.Z, 0.5f);
        // A main rotor tilted forward by 10° (stored 10) levels the rotor disc instead of the fuselage.
        Approx.Equal(0f, Fcp.pendulumTorque(new Vector3(350f, 0f, 0f), 10f, 0.25f, 20000f).X, 0.5f);
    }

    [Theory]
    [InlineData(20000f, 10000f, 100f, 90f)]   // pulling collective droops the rotor
    [InlineData(10000f, 20000f, 100f, 110f)]  // lowering it overspeeds the rotor
    [InlineData(15000f, 15000f, 100f, 100f)]
    [InlineData(0f, 0f, 100f, 0f)]
    [InlineData(0f, 5000f, 100f, 120f)]
    public void Rotor_speed_target(float desired, float actual, float engine, float expected) =>
        Approx.Equal(expected, Fcp.rotorSpeedTarget(desired, actual, engine, 0.2f), 1e-3f);

    [Fact]
    public void With_the_engine_stopped_the_lift_decays_at_the_collective_rate_and_the_rotor_target_is_zero()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            heli.Engine.engineRunningAtLoad = false;
        });
        heli.Physics.actualLift = 10000f;
        heli.Physics.actualRotorSpeed = 50f;
        world.Steps(1);
        Assert.Equal(0f, heli.Physics.desiredLift);
        Approx.Equal(9800f, heli.Physics.actualLift, 0.01f);
        Approx.Equal(49f, heli.Physics.getRotorSpeed(), 1e-3f);
    }

    [Fact]
    public void Tail_rotor_position_defaults_to_five_metres_behind_the_helicopter()
    {
        TestHelicopter heli = null!;
        Transform tail = null!;
        using var world = new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game, position: new Vector3(10f, 2f, 0f));
            heli.Root.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
            tail = game.CreateObject("Tail", heli.Root.Transform).Transform;
            tail.LocalPosition = new Vector3(0f, 1f, -7f);
        });
        Approx.Equal(new Vector3(5f, 2f, 0f), heli.Physics.getTailRotorPosition(), 1e-4f);
        heli.Physics.tailRotorTransform = tail;
        Approx.Equal(new Vector3(3f, 3f, 0f), heli.Physics.getTailRotorPosition(), 1e-4f);
    }
}
