/*
 * Drives the cockpit controls through simulated keys and gamepad axes, then checks the lever and
 * trim settings, the smoothed control positions, the engine and the terrain picture. Build wires a
 * PilotControls component in as the axes source of the position controller, so an input passes
 * through the pilot component before it shows up in heli.Controls. Tests let simulated time pass
 * between an input and its check, because the settings move at a rate and the positions follow
 * with smoothing.
 */
using Kestrova.HelicopterSimulation;
using Kestrova.Utilities;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

/// <summary>The cockpit's lever, trim and switches, as the position controller sees them.</summary>
public class PilotControlsTests : SimTests
{
    /// <summary>
    /// The configure callback runs last, after the pilot is connected, so a test can override any
    /// default before the world starts running.
    /// </summary>
    private (SimWorld, TestHelicopter, PilotControls) Build(Action<TestHelicopter>? configure = null)
    {
        TestHelicopter heli = null!;
        PilotControls pilot = null!;
        var world = Track(new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            pilot = heli.Root.AddComponent<PilotControls>();
            heli.Controls.axes = pilot;
            configure?.Invoke(heli);
        }));
        return (world, heli, pilot);
    }

    /// <summary>
    /// Releases the key afterwards, so what a test reads later shows whether the setting holds by
    /// itself.
    /// </summary>
    private static void Hold(SimWorld world, Key key, double seconds)
    {
        world.Game.Input.SetKey(key, true);
        world.Seconds(seconds);
        world.Game.Input.SetKey(key, false);
    }

    [Fact]
    public void The_collective_starts_down_moves_while_a_key_is_held_and_stays_where_it_is_put()
    {
        var (world, heli, pilot) = Build();
        world.Frames(1);
        Assert.Equal(-1f, pilot.collectiveSetting);

        Hold(world, Key.R, 2.0);
        // The lever travels 0.35 per second: two seconds from -1 gives -0.3. The tolerance allows
        // for about a frame or so of travel at either end.
        Approx.Equal(-1f + 0.7f, pilot.collectiveSetting, 0.02f);
        float set = pilot.collectiveSetting;
        world.Seconds(3);
        // Exact equality: with no key held the lever must not drift at all.
        Assert.Equal(set, pilot.collectiveSetting);
        Approx.Equal(set, heli.Controls.collectivePosition, 1e-3f); // the smoothed position settles on the lever, no spring-back

        Hold(world, Key.F, 1.0);
        Approx.Equal(set - 0.35f, pilot.collectiveSetting, 0.02f);
        // Ten seconds at 0.35 would carry the lever 3.5 down, far past the end, so this checks
        // that it stops at exactly -1.
        Hold(world, Key.PageDown, 10.0);
        Assert.Equal(-1f, pilot.collectiveSetting);
    }

    [Fact]
    public void A_gamepad_deflection_moves_the_lever_at_its_rate_and_releasing_it_holds()
    {
        var (world, _, pilot) = Build();
        world.Game.Input.SetGamepadAxis("Collective", 0.5f);
        world.Seconds(2);
        world.Game.Input.SetGamepadAxis("Collective", 0f);
        world.Seconds(1);
        // Half deflection for two seconds moves the lever 0.5 × 0.35 × 2 = 0.35. The extra second
        // at zero shows that it stays there.
        Approx.Equal(-1f + 0.35f, pilot.collectiveSetting, 0.02f);
    }

    [Fact]
    public void Gamepad_stick_and_pedal_axes_reach_the_control_positions()
    {
        var (world, heli, _) = Build();
        world.Game.Input.SetGamepadAxis("Cyclic X", 0.6f);
        world.Game.Input.SetGamepadAxis("Cyclic Y", -0.4f);
        world.Game.Input.SetGamepadAxis("Pedals", 0.5f);
        world.Seconds(2);
        Approx.Equal(0.6f, heli.Controls.cyclicXPosition, 1e-3f);
        Approx.Equal(-0.4f, heli.Controls.cyclicYPosition, 1e-3f);
        Approx.Equal(0.5f, heli.Controls.pedalsPosition, 1e-3f);
    }

    [Fact]
    public void Pedal_trim_adds_to_the_pedal_axis_and_the_sum_stays_in_range()
    {
        var (world, heli, pilot) = Build();
        Hold(world, Key.X, 1.0);
        Approx.Equal(0.05f, pilot.pedalTrim, 0.002f);
        world.Seconds(2);
        Approx.Equal(pilot.pedalTrim, heli.Controls.pedalsPosition, 1e-3f);

        // Trim moves 0.05 per second, so three seconds take it from 0.05 to -0.1.
        Hold(world, Key.Z, 3.0);
        Approx.Equal(-0.1f, pilot.pedalTrim, 0.003f);
        world.Game.Input.SetKey(Key.Q, true);
        world.Seconds(3);
        // Full negative pedal plus the -0.1 trim would come to -1.1; the position has to stop at
        // -1.
        Approx.Equal(-1f, heli.Controls.pedalsPosition, 1e-3f);
    }

    [Fact]
    public void The_engine_switch_starts_a_stopped_engine_through_its_ramp_and_stops_a_running_one()
    {
        var (world, heli, _) = Build(h => h.Engine.engineRunningAtLoad = false);
        world.Seconds(1);
        Assert.False(heli.Engine.isEngineRunning());

        world.Press(Key.N);
        Assert.True(heli.Engine.engineIsStarting);
        world.Seconds(10);
        float spooling = heli.Engine.getEngineSpeed();
        // The speed is still low after ten seconds, which proves a gradual start. The next press
        // therefore interrupts the ramp and does not wait for full speed.
        Assert.InRange(spooling, 5f, 40f);

        world.Press(Key.N);
        Assert.False(heli.Engine.isEngineRunning());
        world.Seconds(3);
        Assert.True(heli.Engine.getEngineSpeed() < spooling);
    }

    [Fact]
    public void The_terrain_switch_turns_the_picture_off_and_on_even_before_it_has_started()
    {
        var (world, heli, pilot) = Build();
        world.Press(Key.T);
        Assert.False(pilot.terrainPictureSwitchedOn());
        // Gives the terrain picture time to start by itself; the earlier switch-off must still
        // hold afterwards.
        world.Seconds(1.5);
        Assert.False(heli.Taws.isTawsOn());
        world.Press(Key.T);
        Assert.True(heli.Taws.isTawsOn());
        world.Press(Key.T);
        Assert.False(heli.Taws.isTawsOn());
        Assert.False(pilot.terrainPictureSwitchedOn());
    }
}
