/*
 * Flies the helicopter package on real rigid-body physics and checks the outcome within
 * tolerances. Flying builds a complete aircraft with colliders, rotor hubs, fuel and terrain
 * layers, and Ground supplies the pad it rests on; tests that need a single effect create a bare
 * TestHelicopter instead and switch off engine, gravity or motion. Control input goes through the
 * gamepad axes of the game, so it reaches each helicopter in that world. Lift, ground effect, the
 * terrain picture and the radio altimeter depend on the ground being on the layer that their masks
 * select.
 */
using System.Numerics;
using Kestrova.HelicopterSimulation;
using Kestrova.MFD;
using Kestrova.Utilities;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

/// <summary>The package on the engine's rigid-body physics: flying, ground effect, drag and the ray-cast instruments.</summary>
public class FlightIntegrationTests
{
    /// <summary>
    /// Used both as a layer index on the ground object and, shifted as 1 &lt;&lt; 8, as the mask
    /// given to the ray casts. The two must agree or the rays would miss the pad.
    /// </summary>
    private const int GroundLayer = 8;
    /// <summary>
    /// Distance from the helicopter's origin down to the underside of the skids; the start height
    /// and the skid colliders are both derived from it.
    /// </summary>
    private const float SkidDepth = 1.2f;

    /// <summary>A flat pad whose top is at <paramref name="top"/>.</summary>
    private static void Ground(GameInstance game, float top, float size = 400f)
    {
        var ground = game.CreateObject("Ground");
        ground.Layer = GroundLayer;
        // The box is 2 m thick and centred on its object, so placing the centre 1 m below top puts
        // the upper face exactly at top.
        ground.Transform.Position = new Vector3(0f, top - 1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 2f, size);
    }

    /// <summary>
    /// A helicopter with skids resting on the ground at height 0, rotor hub 1.9 m above its origin,
    /// and 614 lb of fuel: centred collective gives 95 % of its weight out of ground effect.
    /// </summary>
    private static TestHelicopter Flying(GameInstance game, bool groundEffect = true, float fuel = 614f)
    {
        // The extra 0.02 m leaves a small gap between skids and ground, so the colliders do not
        // start out overlapping and get pushed apart by the solver.
        var heli = TestHelicopter.Create(game, position: new Vector3(0f, SkidDepth + 0.02f, 0f));
        var root = heli.Root;
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(2f, 1.8f, 4.4f);
        cabin.Center = new Vector3(0f, 0.15f, 0.4f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var skid = game.CreateObject("Skid", root.Transform);
            // Half the skid's 0.15 m height is added back, so its underside lies at -1.2 + 0.075 -
            // 0.075 = -1.2 m, which is SkidDepth below the origin.
            skid.Transform.LocalPosition = new Vector3(side, -SkidDepth + 0.075f, 0.2f);
            skid.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.15f, 3.8f);
        }
        var hub = game.CreateObject("Main rotor", root.Transform);
        hub.Transform.LocalPosition = new Vector3(0f, 1.9f, 0f);
        var tail = game.CreateObject("Tail rotor", root.Transform);
        tail.Transform.LocalPosition = new Vector3(0.2f, 1.2f, -6.75f);
        heli.Physics.mainRotorTransform = hub.Transform;
        heli.Physics.tailRotorTransform = tail.Transform;
        heli.Physics.liftCyclicPercentage = 10f;
        // Without this mask the physics component keeps its default layers, which is how a test
        // gets a helicopter with no ground effect. The terrain scanner's own mask below is set in
        // either case.
        if (groundEffect) heli.Physics.terrainLayers = 1 << GroundLayer;
        heli.Fuel.fuelTanks = [TestHelicopter.Tank(fuel, 700f)];
        heli.Taws.terrainLayers = 1 << GroundLayer;
        return heli;
    }

    [Fact]
    public void With_the_collective_raised_the_helicopter_lifts_off_the_pad()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game => { Ground(game, 0f); heli = Flying(game); });
        float start = heli.Root.Transform.Position.Y;
        world.Seconds(2); // engine spooling up on the pad
        // Engine speed lags behind its target, so lift needs time to build. The check shows that
        // the centred collective does not carry the helicopter away before the input is raised.
        Assert.InRange(heli.Root.Transform.Position.Y - start, -0.2f, 0.2f);
        world.Game.Input.SetGamepadAxis("Collective", 1f);
        world.Seconds(6);
        Assert.True(heli.Root.Transform.Position.Y - start > 5f, $"climbed only {heli.Root.Transform.Position.Y - start} m");
        Assert.True(heli.Rb.Velocity.Y > 1f);
    }

    [Fact]
    public void With_the_collective_centred_near_the_hover_lift_it_stays_within_a_few_metres()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game => { Ground(game, 0f); heli = Flying(game); });
        var start = heli.Root.Transform.Position;
        world.Seconds(5);
        // Samples ten seconds at half-second intervals after five seconds of settling, so a brief
        // excursion in the middle of the run fails too, not just a bad final position.
        for (int i = 0; i < 20; i++)
        {
            world.Seconds(0.5);
            var p = heli.Root.Transform.Position;
            Assert.InRange(p.Y - start.Y, -0.3f, 6f);
            Assert.True(new Vector2(p.X - start.X, p.Z - start.Z).Length() < 3f, $"drifted to {p}");
        }
        Assert.True(heli.Root.Transform.Position.Y - start.Y > 0.5f, "it should hover clear of the pad in ground effect");
    }

    [Fact]
    public void Ground_effect_lifts_a_helicopter_that_cannot_hover_out_of_it()
    {
        TestHelicopter with = null!, without = null!;
        using var world = new SimWorld(game =>
        {
            Ground(game, 0f, 600f);
            with = Flying(game);
            without = Flying(game, groundEffect: false);
            // Moved 60 m aside so the two aircraft cannot touch. The pad is 600 m wide and reaches
            // 300 m from the centre, so both stand on it under the same centred collective.
            without.Root.Transform.Position += new Vector3(60f, 0f, 0f);
        });
        float y0 = with.Root.Transform.Position.Y, y1 = without.Root.Transform.Position.Y;
        world.Seconds(12);
        Assert.True(with.Root.Transform.Position.Y - y0 > 1f);
        Assert.InRange(without.Root.Transform.Position.Y - y1, -0.2f, 0.2f);
    }

    [Fact]
    public void Forward_cyclic_pitches_the_nose_down_and_accelerates_forward()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game => { Ground(game, 0f); heli = Flying(game); });
        // Climbs first, because pitching forward on the pad would press the skids into the ground.
        // The collective is then centred so that the cyclic is the remaining input.
        world.Game.Input.SetGamepadAxis("Collective", 1f);
        world.Seconds(5);
        world.Game.Input.SetGamepadAxis("Collective", 0f);
        world.Game.Input.SetGamepadAxis("Cyclic Y", 1f);
        world.Seconds(3);
        // Euler angles can come back near 360, so they are wrapped before the range check.
        // Positive X is nose down.
        float pitchDown = SimMath.Wrap180(heli.Root.Transform.EulerAngles.X);
        Assert.InRange(pitchDown, 5f, 45f);
        Assert.True(heli.Root.Transform.InverseTransformDirection(heli.Rb.Velocity).Z > 1f);
    }

    [Fact]
    public void Right_pedal_yaws_the_nose_right()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game => { Ground(game, 0f); heli = Flying(game); });
        world.Game.Input.SetGamepadAxis("Collective", 1f);
        world.Seconds(4);
        world.Game.Input.SetGamepadAxis("Collective", 0f);
        float heading = heli.Root.Transform.EulerAngles.Y;
        world.Game.Input.SetGamepadAxis("Pedals", 1f);
        world.Seconds(2);
        // DeltaAngle gives the signed shortest turn, so a heading that passes through north, say
        // 355° to 10°, still counts as +15°.
        Assert.True(MathUtil.DeltaAngle(heading, heli.Root.Transform.EulerAngles.Y) > 10f);
    }

    [Fact]
    public void Airframe_drag_slows_a_helicopter_moving_forward()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game => heli = TestHelicopter.Create(game, position: new Vector3(0f, 500f, 0f)));
        heli.Engine.Enabled = false; // no lift: only gravity and drag
        heli.Rb.Velocity = new Vector3(0f, 0f, 50f);
        world.Steps(1);
        // One explicit step of force / mass × time: the drag of 2871.1 at 50 m/s acts for 0.02 s.
        // Gravity changes just the Y velocity, so Z shows drag alone.
        float expected = 50f - 2871.1f / heli.Rb.Mass * 0.02f;
        Approx.Equal(expected, heli.Rb.Velocity.Z, 0.005f);
    }

    [Fact]
    public void Terrain_picture_colours_flat_ground_by_its_height_relative_to_the_aircraft()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            Ground(game, 300f / 3.28084f, 8000f);
            heli = TestHelicopter.Create(game, position: new Vector3(0f, 200f / 3.28084f, 0f));
            heli.Taws.terrainLayers = 1 << GroundLayer;
        });
        heli.Rb.UseGravity = false;
        // The ground is at 300 ft and the aircraft at 200 ft, so the terrain stands 100 ft above
        // it and is drawn yellow. updateAzimuth is called directly, so a single scan line is drawn
        // without waiting for the sweep.
        heli.Taws.updateAzimuth(30f);
        var image = heli.Taws.generatedImage!; // the 30° line passes (R + 5, 9): x = truncate(tan 30° × 9 + 0.5)
        Approx.Equal(heli.Taws.highDensityYellow, image.GetPixel(20 + 5, 9), 1e-6f);
        // At 1400 ft the aircraft is 1100 ft above the same ground, and the pixel drawn before
        // must be overwritten with black.
        heli.Root.Transform.Position = new Vector3(0f, 1400f / 3.28084f, 0f);
        heli.Taws.updateAzimuth(30f);
        Approx.Equal(new Color(0f, 0f, 0f, 1f), image.GetPixel(20 + 5, 9), 1e-6f);
        // The slab is 8000 m wide and ends 4000 m from the centre, so at X = 5000 a line straight
        // ahead finds no ground.
        heli.Root.Transform.Position = new Vector3(5000f, 1000f / 3.28084f, 0f); // far past the ground: a miss reads as water
        heli.Taws.changeRange(10f);
        heli.Taws.updateAzimuth(0f);
        Approx.Equal(heli.Taws.waterBlue, image.GetPixel(20, 19), 1e-6f);
        Assert.Empty(world.Game.Errors);
    }

    [Fact]
    public void Radio_altimeter_measures_the_height_above_the_ground()
    {
        TestHelicopter heli = null!;
        RadioAltimeterBehavior radAlt = null!;
        using var world = new SimWorld(game =>
        {
            Ground(game, 10f);
            heli = TestHelicopter.Create(game, position: new Vector3(0f, 40f, 0f));
            var displays = game.CreateObject("Displays");
            displays.AddComponent<MfdRendererController>();
            var page = game.CreateObject("RadAlt", displays.Transform);
            page.AddComponent<RectTransform>();
            radAlt = page.AddComponent<RadioAltimeterBehavior>();
            radAlt.calibration = -2f;
            // With damping 1 the filtered value takes over the whole difference in one step, so it
            // must equal the raw reading: 30 m × 3.28084 - 2 ≈ 96.4 ft.
            radAlt.damping = 1f;
        });
        heli.Engine.Enabled = false;
        heli.Rb.IsKinematic = true;
        world.Steps(1);
        Approx.Equal(30f * 3.28084f - 2f, radAlt.actualRadAlt, 0.05f);
        Approx.Equal(radAlt.actualRadAlt, radAlt.filteredRadAlt, 1e-3f);
    }

    [Fact]
    public void A_wall_between_target_and_chase_camera_pulls_the_camera_onto_the_wall()
    {
        TestHelicopter heli = null!;
        Camera cam = null!;
        using var world = new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game, position: new Vector3(0f, 50f, 0f));
            var wall = game.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 50f, -5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 1f);
            var camObject = game.CreateObject("Chase");
            cam = camObject.AddComponent<Camera>();
            var follow = camObject.AddComponent<smoothFollow>();
            follow.target = heli.Root.Transform;
        });
        heli.Rb.IsKinematic = true;
        world.Frames(1);
        var p = cam.Transform.Position;
        // The wall is 1 m thick around Z = -5, so its near face is at -4.5. The sight line climbs
        // 5 m over the 10 m behind the target, which at 4.5 m gives a height of 50 + 2.25.
        Approx.Equal(-4.5f, p.Z, 0.05f);
        Approx.Equal(50f + 5f * 4.5f / 10f, p.Y, 0.05f);
        Approx.Equal(Vector3.Normalize(heli.Root.Transform.Position - p), cam.Transform.Forward, 1e-3f);
    }
}
