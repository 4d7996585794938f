/*
 * Checks how the rotor speed follows the engine speed, how the rotor models turn, and how the
 * engine and rotor sounds take pitch and volume from those speeds. Build switches the engine model
 * off, so a speed written by a test stays put and the expected values can be worked out by hand.
 * BuildWithSounds extends it with two marked audio sources. Rotor tests advance by frames, while
 * sound tests advance by fixed steps of 0.02 s.
 */
using Kestrova.HelicopterSimulation;
using Kestrova.ObjectIdentifiers;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

public class RotorAndSoundTests : SimTests
{
    /// <summary>
    /// The samples are all zero because the tests read only pitch, volume and playing state.
    /// </summary>
    private static readonly AudioClip Loop = new("loop", new float[100], 100);

    /// <summary>A helicopter whose engine speed the test sets by hand (the engine model is switched off).</summary>
    private (SimWorld, TestHelicopter) Build(Action<TestHelicopter, GameInstance>? configure = null)
    {
        TestHelicopter heli = null!;
        var world = Track(new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            heli.Engine.Enabled = false;
            configure?.Invoke(heli, game);
        }));
        return (world, heli);
    }

    [Fact]
    public void The_rotor_spools_up_quickly_toward_the_engine_speed()
    {
        var (world, heli) = Build();
        heli.Engine.actualEngineSpeed = 100f;
        world.Frames(60);
        // Each frame of 1/60 s closes 1/60 of the gap to the engine speed. After 60 frames
        // (59/60)^60, about 0.365, of the gap is left, so the rotor reaches about 63.5.
        Approx.Equal(100f * (1f - MathF.Pow(59f / 60f, 60)), heli.Rotor.getRotorSpeed(), 0.01f);
        Approx.Equal(63.5f, heli.Rotor.getRotorSpeed(), 0.1f);
        Assert.Equal(100f, heli.Rotor.calculatedRotorSpeed);
    }

    [Fact]
    public void The_rotor_winds_down_ten_times_slower()
    {
        var (world, heli) = Build();
        heli.Rotor.actualRotorSpeed = 100f;
        world.Frames(60);
        // Winding down removes only 0.1/60 of the speed per frame, so about 90.5 remains after one
        // second, where the spool-up rate would leave about 36.5.
        Approx.Equal(100f * MathF.Pow(1f - 0.1f / 60f, 60), heli.Rotor.getRotorSpeed(), 0.01f);
    }

    [Fact]
    public void Rotor_models_spin_about_their_axes_at_the_rotor_speed()
    {
        Transform main = null!, tail = null!;
        var (world, heli) = Build((h, game) =>
        {
            main = game.CreateObject("Main", h.Root.Transform).Transform;
            tail = game.CreateObject("Tail", h.Root.Transform).Transform;
            h.Rotor.mainRotor = main;
            h.Rotor.tailRotor = tail;
        });
        heli.Rotor.actualRotorSpeed = 100f;
        // Matches the rotor speed, so there is no gap to close and the speed stays at 100 during
        // the frame being measured.
        heli.Engine.actualEngineSpeed = 100f;
        world.Frames(1, 0.01);
        // The main rotor turns about Y and the tail rotor about X. Euler angles wrap at 360, so
        // 350 and -10 read the same here.
        Approx.Equal(new System.Numerics.Vector3(0f, 350f, 0f), main.LocalEulerAngles, 1e-3f);
        Approx.Equal(new System.Numerics.Vector3(355f, 0f, 0f), tail.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void An_axis_value_outside_the_three_axes_turns_nothing()
    {
        Transform main = null!;
        var (world, heli) = Build((h, game) =>
        {
            main = game.CreateObject("Main", h.Root.Transform).Transform;
            h.Rotor.mainRotor = main;
            // C# lets an enum hold an undefined number, so the rotor code must cope with a value
            // that matches no axis.
            h.Rotor.mainRotorRotationAxis = (HelicopterSetup.axes)3;
        });
        heli.Rotor.actualRotorSpeed = 100f;
        world.Frames(10);
        Assert.Equal(System.Numerics.Quaternion.Identity, main.LocalRotation);
    }

    private (SimWorld, TestHelicopter, AudioSource Engine, AudioSource Rotor) BuildWithSounds()
    {
        AudioSource engine = null!, rotor = null!;
        var (world, heli) = Build((h, game) =>
        {
            var e = game.CreateObject("EngineSound", h.Root.Transform);
            engine = e.AddComponent<AudioSource>();
            engine.Clip = Loop;
            // Starts loud on purpose, so that a volume of 0 later proves the source was silenced.
            engine.Volume = 1f;
            e.AddComponent<EngineSound>();
            var r = game.CreateObject("Rotor", h.Root.Transform);
            // The rotor source sits two levels below the root, so the search for markers has to go
            // deeper than direct children.
            var nested = game.CreateObject("RotorSound", r.Transform);
            rotor = nested.AddComponent<AudioSource>();
            rotor.Clip = Loop;
            nested.AddComponent<RotorSound>();
        });
        return (world, heli, engine, rotor);
    }

    [Fact]
    public void Sounds_are_found_by_their_markers_and_start_silent()
    {
        var (_, heli, engine, rotor) = BuildWithSounds();
        Assert.Same(engine, heli.Sound.engineSound);
        Assert.Same(rotor, heli.Sound.rotorSound);
        Assert.Equal((0f, true), (engine.Volume, engine.IsPlaying));
        Assert.Equal((0f, true), (rotor.Volume, rotor.IsPlaying));
    }

    /// <summary>
    /// Pitch is the rotor speed over 100. Volume rises linearly from 0 at 40 to 1 at 100: at 70 it
    /// is (70 - 40) / 60 = 0.5, and at 20 it is held at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(70f, 0.7f, 0.5f)]
    [InlineData(40f, 0.4f, 0f)]
    [InlineData(20f, 0.2f, 0f)]
    [InlineData(100f, 1f, 1f)]
    public void Rotor_sound_follows_the_rotor_speed(float rotorSpeed, float pitch, float volume)
    {
        var (world, heli, _, rotor) = BuildWithSounds();
        // Stops the rotor model from pulling the speed toward the engine speed before the sound
        // reads it.
        heli.Rotor.Enabled = false;
        heli.Rotor.actualRotorSpeed = rotorSpeed;
        world.Steps(1);
        Approx.Equal(pitch, rotor.Pitch, 1e-5f);
        Approx.Equal(volume, rotor.Volume, 1e-5f);
    }

    [Fact]
    public void Engine_sound_rises_at_the_step_rate_and_falls_five_times_slower()
    {
        var (world, heli, engine, _) = BuildWithSounds();
        heli.Engine.actualEngineSpeed = 100f;
        world.Steps(1);
        // Rising closes 0.02 of the gap in one 0.02 s step: 0 to 2 on the way to 100. That gives
        // volume 0.02, and pitch 0.51, which fits 0.5 plus half of 0.02.
        Approx.Equal(2f, heli.Sound.heardEngineSpeed, 1e-4f);
        Approx.Equal(0.51f, engine.Pitch, 1e-5f);
        Approx.Equal(0.02f, engine.Volume, 1e-5f);

        heli.Sound.heardEngineSpeed = 50f;
        heli.Engine.actualEngineSpeed = 0.05f; // below 0.1 %: the target is 0
        world.Steps(1);
        // Falling uses a fifth of that rate, 0.02 / 5 = 0.004 per step, so 50 drops to 49.8.
        Approx.Equal(50f * (1f - 0.004f), heli.Sound.heardEngineSpeed, 1e-3f);
    }

    [Fact]
    public void Without_markers_the_sounds_are_simply_absent()
    {
        var (world, heli) = Build();
        // Several steps run the sound update with both sources null, and none may report an error.
        world.Steps(5);
        Assert.Null(heli.Sound.engineSound);
        Assert.Null(heli.Sound.rotorSound);
        Assert.Empty(world.Game.Errors);
    }
}
