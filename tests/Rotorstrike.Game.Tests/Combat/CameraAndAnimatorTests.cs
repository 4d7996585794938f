/*
 * Checks the scripts that move cameras, the camera pivot, rotors and display objects, and the one
 * that obeys the sound switch. A test builds a small scene in the callback given to Start and
 * keeps the components it needs in captured locals. It then lets the game run for a set number of
 * frames or seconds, if any, and compares the result with figures worked out by hand. Near does
 * the vector comparisons, for directions as well as positions, so its tolerance means distance in
 * one case and roughly an angle in the other.
 */
using System.Numerics;
using Rotorstrike.Engine;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

public class CameraAndAnimatorTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void With_distance_12_the_cameras_sit_behind_and_in_front_below_a_target_facing_z()
    {
        SmoothFollowBB? main = null;
        SmoothFollowBB1? second = null;
        using var game = Start(g =>
        {
            var pivot = g.Object("Pivot", tag: "Camhelper");
            // The main camera gets no target here, so it has to find the pivot by its Camhelper
            // tag; the second camera is handed its target below.
            main = g.Object("Main Camera", new Vector3(50, 50, 50), "Untagged").AddComponent<SmoothFollowBB>();
            main.distance = 12;
            second = g.Object("Second Camera", new Vector3(-50, 0, 0)).AddComponent<SmoothFollowBB1>();
            second.distance = 12;
            second.target = pivot.Transform;
        });
        // One frame must be enough: both cameras start far from their places, so any gradual
        // approach would fail the checks.
        game.Run(1);
        Near(new Vector3(0, 0, -12), main!.Transform.Position);
        Near(MathUtil.Forward, main.Transform.Forward);
        Near(new Vector3(0, -7, 12), second!.Transform.Position);
        // This is the line from (0, -7, 12) to the pivot at the origin: the camera looks up and
        // back at its target.
        Near(Vector3.Normalize(new Vector3(0, 7, -12)), second.Transform.Forward);
        Assert.Equal("MainCamera", main.Tag);
    }

    [Fact]
    public void The_cameras_remove_themselves_when_their_target_is_gone()
    {
        SmoothFollowBB? main = null;
        SmoothFollowBB1? second = null;
        GameObject? heli = null;
        using var game = Start(g =>
        {
            heli = g.Object("Gunship", new Vector3(0, 10, 0));
            var pivot = g.Object("Pivot", parent: heli.Transform);
            // CamController tags its object Camhelper, which is how the chase camera comes by the
            // target checked below.
            pivot.AddComponent<CamController>();
            main = g.Object("Chase").AddComponent<SmoothFollowBB>();
            second = g.Object("Front").AddComponent<SmoothFollowBB1>();
            second.target = pivot.Transform;
        });
        game.Run(2);
        Assert.Same(heli!.Transform.GetChild(0), main!.target);
        Assert.Equal("Untagged", main.Tag); // only an object named "Main Camera" is retagged
        // The pivot is a child of the helicopter, so it goes too and both cameras lose their
        // target.
        game.Destroy(heli);
        game.Run(2);
        Assert.False(main.GameObject.IsAlive());
        Assert.False(second!.GameObject.IsAlive());
    }

    [Fact]
    public void The_pivot_tilts_toward_targets_from_the_axes_with_its_own_gains()
    {
        CamController? cam = null;
        using var game = Start(g => cam = g.Object("Pivot").AddComponent<CamController>());
        game.Input.SetGamepadAxis("Horizontal", 1f);
        game.Input.SetGamepadAxis("Vertical", -1f);
        // Enough frames for the angles to settle: vertical -1 ends near -45 on X, horizontal 1
        // near 70 on Y and 50 on Z.
        game.Run(600);
        Assert.Equal("Camhelper", cam!.Tag);
        Assert.Equal(new Vector3(1, -1, 0), cam.input);
        Assert.InRange(cam.rot.X, -45.01f, -44.9f);
        Assert.InRange(cam.rot.Y, 69.9f, 70.01f);   // a target angle, not a turn rate
        Assert.InRange(cam.rot.Z, 49.9f, 50.01f);   // rolls the same way as the input
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void The_gunship_rotors_turn_100_degrees_a_frame_whatever_the_frame_time(double dt)
    {
        GameObject? heli = null;
        using var game = Start(g =>
        {
            heli = g.Object("Gunship");
            // The order of creation matters: the checks read the tail rotor as child 0 and the
            // main rotor as child 1.
            g.Object("TailRotor", parent: heli.Transform);
            g.Object("MainRotor", parent: heli.Transform);
            heli.AddComponent<gunship_rotate>();
        });
        // Three frames at 100 degrees make 300 at either frame time; a speed scaled by time would
        // give the two cases different angles.
        game.Run(3, dt);
        Near(MathUtil.Euler(0, 300, 0).Rotate(MathUtil.Forward), heli!.Transform.GetChild(1).Forward);
        Near(MathUtil.Euler(300, 0, 0).Rotate(MathUtil.Forward), heli.Transform.GetChild(0).Forward);
    }

    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 1)]
    public void The_rotor_spins_about_z_first_then_x_then_y(bool x, bool z, int axis)
    {
        TigerRotorRotation? rotor = null;
        using var game = Start(g =>
        {
            rotor = g.Object("Rotor").AddComponent<TigerRotorRotation>();
            (rotor.speed, rotor.x, rotor.z) = (90, x, z);
        });
        // 90 degrees a second for half a second gives 45. A single 0.05 s step is 4.5 degrees,
        // which moves a unit vector by about 0.08, so the 0.03 tolerance still catches one step
        // too many.
        game.RunUntil(0.5f, 0.05);
        var expected = new Vector3(axis == 0 ? 45 : 0, axis == 1 ? 45 : 0, axis == 2 ? 45 : 0);
        // Both directions are needed, as a turn about Y leaves up unchanged and a turn about Z
        // leaves forward unchanged.
        Near(MathUtil.Euler(expected).Rotate(MathUtil.Up), rotor!.Transform.Up, 0.03f);
        Near(MathUtil.Euler(expected).Rotate(MathUtil.Forward), rotor.Transform.Forward, 0.03f);
    }

    [Fact]
    public void The_display_and_forward_movers_step_as_given()
    {
        simplerotatio? spin = null;
        hfhhf? mover = null;
        using var game = Start(g =>
        {
            spin = g.Object("Showcase").AddComponent<simplerotatio>();
            mover = g.Object("Cloud").AddComponent<hfhhf>();
            mover.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        });
        game.RunUntil(1f);
        // The spin is 0.2 degrees a frame, so 60 frames in the second give 12.
        Assert.InRange(spin!.Transform.EulerAngles.Y, 0.2f * 60 - 0.01f, 0.2f * 60 + 0.01f);
        // Turned 90 degrees about Y, the mover's own forward is world +X, and it covers 10 units
        // in the second.
        Near(new Vector3(10, 0, 0), mover!.Transform.Position, 0.01f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_sound_controller_follows_the_sound_switch(int sound, bool playing)
    {
        var store = new MemoryStore();
        store.SetInt("sound", sound);
        AudioSource? source = null;
        using var game = Start(g =>
        {
            var go = g.Object("Music");
            source = go.AddComponent<AudioSource>();
            source.Clip = Sounds.Click();
            source.Loop = true;
            // The source would start by itself, so the case with sound 0 passes only if the
            // controller keeps it silent.
            source.PlayOnAwake = true;
            go.AddComponent<soundController>();
        }, store);
        Assert.Equal(playing, source!.IsPlaying);
    }
}
