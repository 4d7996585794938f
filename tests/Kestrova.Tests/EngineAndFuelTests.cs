/*
 * Checks fuel burn and engine speed on a simulated helicopter. Each test calls Build, which sets
 * fuel tanks and engine flags while the world is being created, then advances fixed steps of 0.02
 * s and reads the fuel and engine components. The two depend on each other: a running engine
 * drains the tanks, and empty tanks stop the engine. The expected figures are tied to the step
 * length, so changing it would shift them.
 */
using Kestrova.HelicopterSimulation;

namespace Kestrova.Tests;

public class EngineAndFuelTests : SimTests
{
    /// <summary>
    /// The callback fills in heli, so the null! holds only because SimWorld runs it before its
    /// constructor returns. Running configure straight after creation lets load-time settings such
    /// as engineRunningAtLoad take effect before the first step.
    /// </summary>
    private (SimWorld, TestHelicopter) Build(Action<TestHelicopter> configure)
    {
        TestHelicopter heli = null!;
        var world = Track(new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            configure(heli);
        }));
        return (world, heli);
    }

    [Fact]
    public void A_step_burns_the_prorated_hourly_rate_from_the_first_tank_that_has_fuel()
    {
        var (world, heli) = Build(h => h.Fuel.fuelTanks = [TestHelicopter.Tank(0f), TestHelicopter.Tank(50f), TestHelicopter.Tank(100f)]);
        world.Steps(1);
        var q = heli.Fuel.fuelTanks.Select(t => t.fuelQuantity).ToArray();
        Assert.Equal(0f, q[0]);
        // A rate of 429 lb/h over one 0.02 s step is 429 / 3600 × 0.02 ≈ 0.0023833 lb.
        Approx.Equal(50f - 0.0023833f, q[1], 1e-5f);
        Assert.Equal(100f, q[2]);
    }

    [Fact]
    public void An_emptied_tank_hands_over_to_the_next_and_never_goes_below_zero()
    {
        var (world, heli) = Build(h => h.Fuel.fuelTanks = [TestHelicopter.Tank(0.001f), TestHelicopter.Tank(10f)]);
        world.Steps(1);
        // One step needs about 0.00238 but the tank holds 0.001. The shortfall is not charged to
        // the second tank, which still reads exactly 10 after this step.
        Assert.Equal(0f, heli.Fuel.fuelTanks[0].fuelQuantity);
        Assert.Equal(10f, heli.Fuel.fuelTanks[1].fuelQuantity);
        world.Steps(1);
        Assert.True(heli.Fuel.fuelTanks[1].fuelQuantity < 10f);
    }

    [Fact]
    public void Without_tanks_the_totals_are_fixed_and_the_engine_never_runs_dry()
    {
        var (world, heli) = Build(_ => { });
        Assert.Equal((1000f, 2000f), (heli.Fuel.totalFuelRemaining(), heli.Fuel.totalFuelCapacity()));
        world.Steps(100);
        Assert.True(heli.Engine.isEngineRunning());
        Assert.Equal(1000f, heli.Fuel.totalFuelRemaining());
    }

    [Fact]
    public void Fuel_burns_only_while_the_engine_runs()
    {
        var (world, heli) = Build(h =>
        {
            h.Fuel.fuelTanks = [TestHelicopter.Tank(10f)];
            h.Engine.engineRunningAtLoad = false;
        });
        world.Steps(10);
        Assert.Equal(10f, heli.Fuel.totalFuelRemaining());
    }

    [Fact]
    public void A_dry_engine_stops_at_the_next_step_and_cannot_be_restarted()
    {
        var (world, heli) = Build(h => h.Fuel.fuelTanks = [TestHelicopter.Tank(0f), TestHelicopter.Tank(0f)]);
        world.Steps(1);
        Assert.False(heli.Engine.isEngineRunning());
        heli.Engine.startEngine();
        world.Steps(200);
        Assert.False(heli.Engine.isEngineRunning());
        // One 0.02 s increment of the 30 s ramp, about 0.067, may build up before the dry tanks
        // stop the engine again.
        Assert.True(heli.Engine.calculatedEngineSpeed <= 100f / 30f * 0.02f + 1e-6f);
        Assert.True(heli.Engine.getEngineSpeed() < 1f);
    }

    [Fact]
    public void The_actual_speed_spools_up_through_the_lag_even_when_running_at_load()
    {
        var (world, heli) = Build(_ => { });
        Assert.Equal((true, 100f, 0f), (heli.Engine.engineRunning, heli.Engine.calculatedEngineSpeed, heli.Engine.actualEngineSpeed));
        world.Steps(1);
        Approx.Equal(2f, heli.Engine.getEngineSpeed(), 1e-4f);
        world.Steps(49);
        // A step closes 2 % of the gap to 100, so after n steps the speed is 100 × (1 − 0.98^n): 2
        // after one, about 63.6 after fifty.
        Approx.Equal(100f * (1f - MathF.Pow(0.98f, 50)), heli.Engine.getEngineSpeed(), 0.01f);
    }

    [Fact]
    public void Start_on_a_running_engine_changes_nothing_and_a_restart_ramps_from_zero()
    {
        var (world, heli) = Build(_ => { });
        world.Steps(5);
        heli.Engine.startEngine();
        Assert.Equal((false, 100f), (heli.Engine.engineIsStarting, heli.Engine.calculatedEngineSpeed));

        heli.Engine.stopEngine();
        world.Steps(1);
        Assert.Equal(0f, heli.Engine.calculatedEngineSpeed);
        heli.Engine.startEngine();
        world.Steps(50); // one second of the 30 s ramp
        Approx.Equal(100f / 30f, heli.Engine.calculatedEngineSpeed, 1e-3f);
        Assert.True(heli.Engine.engineIsStarting);
        world.Steps(1460); // 30 s of float increments, plus a margin
        Assert.Equal((false, 100f), (heli.Engine.engineIsStarting, heli.Engine.calculatedEngineSpeed));
    }

    [Fact]
    public void Set_engine_running_switches_without_the_ramp()
    {
        var (world, heli) = Build(h => h.Engine.engineRunningAtLoad = false);
        heli.Engine.setEngineRunning(true);
        world.Steps(1);
        Assert.Equal((false, 100f), (heli.Engine.engineIsStarting, heli.Engine.calculatedEngineSpeed));
    }
}
