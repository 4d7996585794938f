/*
 * Checks the plain data records that the helicopter controllers carry. One test builds a template
 * in an empty world, instantiates it, writes only to the copy and then reads the template back.
 * The other two create records directly, without a world, and compare their fields with the
 * expected defaults or constructor arguments.
 */
using System.Numerics;
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

public class SetupRecordTests
{
    [Fact]
    public void Copying_a_helicopter_template_gives_the_copy_its_own_records_with_references_remapped()
    {
        using var world = new SimWorld(_ => { });
        var game = world.Game;
        var template = game.CreateTemplate("Heli");
        var tankPoint = game.CreateObject("TankPoint", template.Transform);
        var fuel = template.AddComponent<FuelController>();
        // The tank refers to a child of the template, which gives the copy a reference inside its
        // own hierarchy to remap.
        fuel.fuelTanks = [TestHelicopter.Tank(100f, 200f, tankPoint.Transform)];
        var body = template.AddComponent<RigidBodyController>();
        var physics = template.AddComponent<FlightControlsPhysicsController>();

        var copy = game.Instantiate(template);
        var copyFuel = copy.GetComponent<FuelController>()!;
        var copyBody = copy.GetComponent<RigidBodyController>()!;
        var copyPhysics = copy.GetComponent<FlightControlsPhysicsController>()!;
        // These four writes differ from the template's values, so a record shared by both objects
        // would show below, for instance as 1 instead of 100.
        copyFuel.fuelTanks[0].fuelQuantity = 1f;
        copyBody.dragInfoFront.sectionArea = 99f;
        copyPhysics.groundEffectParameters.a = 1f;
        copyPhysics.vrsParameters.E2 = 0f;

        Assert.Equal(100f, fuel.fuelTanks[0].fuelQuantity);
        Assert.Equal(12.5f, body.dragInfoFront.sectionArea);
        Assert.Equal(47.8515472f, physics.groundEffectParameters.a);
        Assert.Equal(0.75f, physics.vrsParameters.E2);
        // The tank must refer to the very child of the copy, so an equally placed point under the
        // template would fail.
        Assert.Same(copy.Transform.Find("TankPoint"), copyFuel.fuelTanks[0].fuelTankPosition);
    }

    [Fact]
    public void A_tank_made_without_scene_data_is_empty_and_has_no_position()
    {
        var tank = new HelicopterSetup.fuelTank();
        Assert.Equal((0f, 0f, null), (tank.fuelQuantity, tank.fuelCapacity, tank.fuelTankPosition));
    }

    [Fact]
    public void Record_constructors_fill_their_fields_in_order()
    {
        var vrs = new HelicopterSetup.VortexRingStatePerameters(-1f, 2f, 3f, 4f);
        var ge = new HelicopterSetup.GroundEffectParameters(5f, -6f);
        var drag = new HelicopterSetup.dragInfo(0.7f, 8f);
        Assert.Equal((-1f, 2f, 3f, 4f), (vrs.verticalSpeed, vrs.horizontalSpeed, vrs.E2, vrs.E4));
        Assert.Equal((5f, -6f), (ge.a, ge.b));
        Assert.Equal((0.7f, 8f), (drag.dragCoefficient, drag.sectionArea));
        Assert.Equal([0, 1, 2], Enum.GetValues<HelicopterSetup.axes>().Select(a => (int)a));
    }
}
