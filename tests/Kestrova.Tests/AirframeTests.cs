/*
 * Checks the helicopter's mass, centre of mass, drag and measured acceleration. The mass and
 * acceleration tests configure a helicopter inside the SimWorld callback and then read its rigid
 * body, stepping the world where time matters. The drag tests call a bare RigidBodyController with
 * no world at all. Weights go in as pounds, whereas the rigid body holds kilograms.
 */
using System.Numerics;
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

public class AirframeTests
{
    /// <summary>
    /// The two rows differ by exactly the 1000 lb fallback, which tells an empty tank list from a
    /// list of empty tanks.
    /// </summary>
    [Theory]
    [InlineData(true, 4058f, 1840.70f)]   // every tank empty
    [InlineData(false, 5058f, 2294.27f)]  // no tanks: the fuel total counts as 1000 lb
    public void Mass_is_the_weight_sum_in_kilograms(bool withEmptyTanks, float pounds, float kilograms)
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            if (withEmptyTanks) heli.Fuel.fuelTanks = [TestHelicopter.Tank(0f), TestHelicopter.Tank(0f)];
        });
        Approx.Equal(kilograms, heli.Rb.Mass, 0.05f);
        // Converting back to pounds checks the factor itself, with a tighter tolerance than the
        // kilogram figure.
        Approx.Equal(pounds, heli.Rb.Mass * RigidBodyController.kilograms2pounds, 0.01f);
        Assert.Equal((0f, 2f, true, new Vector3(10000f)), (heli.Rb.Drag, heli.Rb.AngularDrag, heli.Rb.UseGravity, heli.Rb.InertiaTensor));
    }

    [Fact]
    public void Centre_of_mass_weighs_each_load_at_its_local_position()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            // Yawed 90°: local +Z is world +X.
            heli = TestHelicopter.Create(game, position: new Vector3(10f, 0f, 0f));
            heli.Root.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
            var pilot = game.CreateObject("Pilot");
            // The pilot is not a child of the helicopter, so his world position has to be
            // converted: 2 m along world +X from the root at x = 10 is local (0, 0, 2).
            pilot.Transform.Position = new Vector3(12f, 0f, 0f);
            var tank = game.CreateObject("Tank", heli.Root.Transform);
            tank.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var body = heli.Body;
            body.emptyWeight = 1000f;
            body.pilotWeight = 500f;
            body.pilotPosition = pilot.Transform;
            body.copilotWeight = 0f;
            body.cargoWeight = 250f; // no transform: acts at the origin
            // The loads total 2000 lb, so the pilot contributes 500·2/2000 = 0.5 on Z and the
            // first tank 250·1/2000 = 0.125 on Y. The empty second tank adds nothing.
            heli.Fuel.fuelTanks = [TestHelicopter.Tank(250f, 500f, tank.Transform), TestHelicopter.Tank(0f)];
        });
        // (1000·0 + 500·(0,0,2) + 250·0 + 250·(0,1,0)) / 2000
        Approx.Equal(new Vector3(0f, 0.125f, 0.5f), heli.Rb.CenterOfMass, 1e-4f);
    }

    [Fact]
    public void A_tank_without_a_position_acts_at_the_helicopter_origin()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            var nose = game.CreateObject("Nose", heli.Root.Transform);
            nose.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
            heli.Body.emptyWeight = 1000f;
            heli.Body.emptyCenterOfMass = nose.Transform;
            heli.Body.pilotWeight = heli.Body.copilotWeight = heli.Body.cargoWeight = 0f;
            heli.Fuel.fuelTanks = [TestHelicopter.Tank(1000f)];
        });
        // Equal weights at Z = 4 and at the origin balance at Z = 2. Leaving the tank out of the
        // sum would give 4.
        Approx.Equal(new Vector3(0f, 0f, 2f), heli.Rb.CenterOfMass, 1e-4f);
    }

    [Fact]
    public void A_weightless_configuration_keeps_the_centre_of_mass_at_the_origin()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            heli.Body.emptyWeight = heli.Body.pilotWeight = heli.Body.copilotWeight = heli.Body.cargoWeight = 0f;
            heli.Fuel.fuelTanks = [TestHelicopter.Tank(0f)];
        });
        // With no weight at all, a plain weighted mean would divide zero by zero, and the exact
        // comparison would fail on the resulting NaN.
        Assert.Equal(Vector3.Zero, heli.Rb.CenterOfMass);
    }

    [Fact]
    public void Mass_follows_the_fuel_burn_once_a_second()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            heli.Fuel.fuelTanks = [TestHelicopter.Tank(300f)];
            heli.Fuel.burnRate = 3600f; // one pound a second
        });
        float start = heli.Rb.Mass;
        // At 0.02 s a step, 45 steps make 0.9 s, too short for the update, so the mass must be
        // exactly unchanged. Ten more reach 1.1 s and take off one pound, about 0.45 kg.
        world.Steps(45);
        Assert.Equal(start, heli.Rb.Mass);
        world.Steps(10);
        Approx.Equal(start - 1f / RigidBodyController.kilograms2pounds, heli.Rb.Mass, 0.01f);
    }

    [Fact]
    public void Front_drag_at_fifty_metres_per_second()
    {
        var body = new RigidBodyController();
        Approx.Equal(2871.1f, body.dragForce(50f, body.dragInfoFront, 1234f), 0.05f);
        var (front, side, top, tail) = body.dragTerms(new Vector3(0f, 0f, -50f), 0f);
        // The magnitude is pinned above, so this line checks the sign and that motion along Z
        // alone leaves the other three terms at zero.
        Assert.Equal((-body.dragForce(50f, body.dragInfoFront, 0f), 0f, 0f, 0f), (front, side, top, tail));
    }

    [Fact]
    public void Sideslip_to_the_right_drags_the_body_and_the_tail_toward_the_left()
    {
        var body = new RigidBodyController();
        var (front, side, top, tail) = body.dragTerms(new Vector3(10f, 0f, 0f), 0f);
        Assert.Equal((0f, 0f), (front, top));
        Approx.Equal(1163.0f, side, 0.05f);
        Approx.Equal(98.0f, tail, 0.05f);
        // Applied as −right × term: positive terms push toward −X, the left.
    }

    [Fact]
    public void Hovering_still_has_no_drag()
    {
        var body = new RigidBodyController();
        // 1e-40 is a nonzero float whose square underflows to zero. A length computed from it is
        // 0, and dividing by that would give infinity or NaN instead of zero drag.
        Assert.Equal((0f, 0f, 0f, 0f), body.dragTerms(new Vector3(0f, 1e-40f, 0f), 0f));
    }

    [Fact]
    public void The_first_measured_acceleration_is_the_initial_velocity_over_the_step()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game => heli = TestHelicopter.Create(game));
        // Gravity and engine are switched off so that the 1 m/s set below dominates the single
        // step.
        heli.Rb.UseGravity = false;
        heli.Engine.Enabled = false;
        heli.Rb.Velocity = new Vector3(0f, 0f, 1f);
        world.Steps(1);
        var v = heli.Rb.Velocity;
        // A first step has no earlier velocity to compare with, so the change counts from zero:
        // about 1 / 0.02 = 50 m/s².
        Approx.Equal(v / 0.02f, heli.Body.getAcceleration(), 0.5f);
    }
}
