/*
 * Spoils one or two numeric fields of a test helicopter while its world is being built, runs the
 * simulation, and checks both the log and the resulting physics state. Each refused case must
 * leave exactly one log line naming the bad fields, with mass, position and fuel totals still
 * finite. A second test runs valid data and expects an empty log, so the refusal cannot pass by
 * logging every time.
 */
using Kestrova.HelicopterSimulation;

namespace Kestrova.Tests;

/// <summary>Weights and burn rates that are not numbers must not reach the rigid body or the fuel tanks.</summary>
public class NonFiniteDataTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the theory passes an index into this table instead
    /// of a delegate. Reordering rows means updating the InlineData notes. Named is the text the
    /// log line must contain; the row with two bad fields expects both in one line.
    /// </summary>
    private static readonly (Action<TestHelicopter> Spoil, string Named)[] BadData =
    [
        (h => h.Body.emptyWeight = float.NaN, "emptyWeight"),
        (h => h.Body.pilotWeight = float.PositiveInfinity, "pilotWeight"),
        (h => { h.Body.copilotWeight = float.NaN; h.Body.cargoWeight = float.NaN; }, "copilotWeight, cargoWeight"),
        (h => h.Fuel.burnRate = float.NaN, "burnRate"),
        (h => h.Fuel.fuelTanks = [TestHelicopter.Tank(float.NaN), TestHelicopter.Tank(100f)], "fuelTanks[0].fuelQuantity"),
        (h => h.Fuel.fuelTanks = [TestHelicopter.Tank(100f, float.NegativeInfinity)], "fuelTanks[0].fuelCapacity"),
    ];

    [Theory]
    [InlineData(0)] // empty weight NaN
    [InlineData(1)] // pilot weight +inf
    [InlineData(2)] // copilot and cargo NaN
    [InlineData(3)] // burn rate NaN
    [InlineData(4)] // tank quantity NaN
    [InlineData(5)] // tank capacity −inf
    public void Non_finite_data_is_refused_with_one_log_line_and_the_physics_stays_finite(int badCase)
    {
        var (spoil, named) = BadData[badCase];
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            heli.Fuel.fuelTanks = [TestHelicopter.Tank(100f)];
            // Runs after the valid tank is set, so the fuel rows can replace it and the others
            // keep a usable 100-unit tank.
            spoil(heli);
        });
        world.Seconds(2);

        // Single also fails on a repeat, so two seconds of running must not log the same fault
        // again.
        var line = Assert.Single(world.Game.Log.Lines);
        Assert.Contains(named, line);
        Assert.True(float.IsFinite(heli.Rb.Mass) && heli.Rb.Mass > 0f, $"mass {heli.Rb.Mass}");
        Assert.True(float.IsFinite(heli.Rb.Position.Y) && float.IsFinite(heli.Rb.CenterOfMass.X));
        Assert.True(float.IsFinite(heli.Fuel.totalFuelRemaining()) && float.IsFinite(heli.Fuel.totalFuelCapacity()));
    }

    [Fact]
    public void Finite_data_writes_nothing_to_the_log()
    {
        using var world = new SimWorld(game => TestHelicopter.Create(game).Fuel.fuelTanks = [TestHelicopter.Tank(100f)]);
        world.Seconds(1);
        Assert.Empty(world.Game.Log.Lines);
    }
}
