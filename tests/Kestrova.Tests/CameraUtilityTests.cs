/*
 * Exercises the object switcher, the chase camera and the travel-direction aimer in small
 * simulated worlds. Each scene is put together in the SimWorld callback, and the tests then press
 * keys, advance frames or call a method directly before comparing public state and transforms. The
 * expected easing values assume frames of 1/60 s.
 */
using System.Numerics;
using Kestrova.Utilities;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

public class GameObjectSwitcherTests : SimTests
{
    /// <summary>
    /// Builds a switcher over the given number of objects. Its fields are filled after
    /// AddComponent, so the tests depend on Awake running only once the callback has returned.
    /// Without initiallyActive the objects keep the state they were created in.
    /// </summary>
    private (SimWorld, GameObjectSwitcher, GameObject[]) Build(int count, int selectionAtLoad, bool[]? initiallyActive = null)
    {
        GameObjectSwitcher switcher = null!;
        var objects = new GameObject[count];
        var world = Track(new SimWorld(game =>
        {
            for (int i = 0; i < count; i++)
            {
                objects[i] = game.CreateObject($"View{i}");
                if (initiallyActive is not null) objects[i].SetActive(initiallyActive[i]);
            }
            switcher = game.CreateObject("Switcher").AddComponent<GameObjectSwitcher>();
            switcher.objects = objects;
            switcher.selectionAtLoad = selectionAtLoad;
        }));
        return (world, switcher, objects);
    }

    private static bool[] States(GameObject[] objects) => objects.Select(o => o.ActiveSelf).ToArray();

    [Fact]
    public void The_selection_at_load_is_the_only_active_object()
    {
        var (_, switcher, objects) = Build(3, 1);
        Assert.Equal(1, switcher.selection);
        Assert.Equal([false, true, false], States(objects));
    }

    [Fact]
    public void C_steps_through_the_list_and_wraps_after_the_last()
    {
        // Loading on the last index makes the first key press run past the end: 2 becomes 3, which
        // wraps to 0, and the second press gives 1.
        var (world, switcher, objects) = Build(3, 2);
        world.Press(Key.C);
        Assert.Equal(0, switcher.selection);
        Assert.Equal([true, false, false], States(objects));
        world.Press(Key.C);
        Assert.Equal([false, true, false], States(objects));
    }

    [Fact]
    public void An_out_of_bounds_selection_at_load_is_logged_and_changes_nothing()
    {
        // Index 3 fails the bounds check for two objects, so Awake only logs. Both objects start
        // active to show that no selection pass ran, and selection keeps its default of 0.
        var (world, switcher, objects) = Build(2, 3, [true, true]);
        Assert.Equal(["selection at load is out of bounds"], world.Game.Log.Lines);
        Assert.Equal([true, true], States(objects));
        Assert.Equal(0, switcher.selection);
    }

    [Fact]
    public void An_empty_list_logs_nothing()
    {
        // Index 0 is also out of bounds for an empty list, but Awake logs only when there are
        // objects to choose from. The key press then matches neither branch of Update.
        var (world, _, _) = Build(0, 0);
        world.Press(Key.C);
        Assert.Empty(world.Game.Log.Lines);
        Assert.Empty(world.Game.Errors);
    }

    [Fact]
    public void With_one_object_C_toggles_it()
    {
        var (world, _, objects) = Build(1, 0);
        // Loading selects the single object. Stepping would wrap straight back to it and leave it
        // on, which is why one object has a toggle of its own.
        Assert.True(objects[0].ActiveSelf);
        world.Press(Key.C);
        Assert.False(objects[0].ActiveSelf);
        world.Press(Key.C);
        Assert.True(objects[0].ActiveSelf);
    }
}

public class ChaseCameraTests : SimTests
{
    /// <summary>
    /// Places the target at (10, 20, 30), yawed 90° to face +X and pitched 5° to show that pitch
    /// does not move the camera. The field of view is set here because Awake records it as the
    /// default; configure likewise acts before Awake.
    /// </summary>
    private (SimWorld, TestHelicopter, smoothFollow, Camera) Build(Action<smoothFollow>? configure = null)
    {
        TestHelicopter heli = null!;
        smoothFollow follow = null!;
        Camera cam = null!;
        var world = Track(new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game, position: new Vector3(10f, 20f, 30f));
            heli.Root.Transform.Rotation = MathUtil.Euler(5f, 90f, 0f);
            var camObject = game.CreateObject("Chase");
            cam = camObject.AddComponent<Camera>();
            cam.FieldOfView = 50f;
            follow = camObject.AddComponent<smoothFollow>();
            follow.target = heli.Root.Transform;
            configure?.Invoke(follow);
        }));
        return (world, heli, follow, cam);
    }

    [Fact]
    public void The_camera_sits_behind_the_target_at_its_height_offset_looking_at_it()
    {
        var (world, heli, follow, cam) = Build();
        Assert.Equal((50f, 5f), (follow.defaultFieldOfView, follow.correctedHeight));
        Assert.Same(heli.Rb, follow.rb);
        world.Frames(1);
        // Ten metres behind a target facing +X is x = 10 − 10 = 0, and the height is 20 + 5 = 25.
        // The view direction is then target minus camera, (10, −5, 0).
        Approx.Equal(new Vector3(0f, 25f, 30f), cam.Transform.Position, 1e-3f);
        Approx.Equal(Vector3.Normalize(new Vector3(10f, -5f, 0f)), cam.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void The_height_offset_holds_whatever_the_target_does_vertically()
    {
        var (world, heli, _, cam) = Build();
        for (int i = 0; i < 30; i++)
        {
            // The climb of 3 m a frame would expose any lag. Easing applies to the offset and not
            // to the absolute height, so the 5 m gap holds within each frame.
            heli.Root.Transform.Position += new Vector3(0f, 3f, 0f);
            world.Frames(1);
            Approx.Equal(heli.Root.Transform.Position.Y + 5f, cam.Transform.Position.Y, 1e-3f);
        }
    }

    [Fact]
    public void The_height_offset_eases_toward_a_new_height_and_the_field_of_view_back_to_its_default()
    {
        var (world, _, follow, cam) = Build(f => f.correctedHeightDamping = 1f);
        // The height is changed only after loading, since Awake copies it into correctedHeight and
        // an earlier change would leave nothing to ease. One frame covers 1/60 of the 6 m gap,
        // giving 5.1, and 3/60 of the 30° gap, giving 78.5.
        follow.height = 11f;
        cam.FieldOfView = 80f;
        world.Frames(1);
        Approx.Equal(5f + 6f / 60f, follow.correctedHeight, 1e-4f);
        Approx.Equal(80f - 30f * 3f / 60f, cam.FieldOfView, 1e-3f);
    }

    [Fact]
    public void A_disabled_camera_stays_where_it_is()
    {
        var (world, _, _, cam) = Build();
        cam.Enabled = false;
        world.Frames(3);
        // The camera object was created at the origin, and Update returns before its first write
        // when the camera is off.
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }
}

public class LookInDirectionOfTravelTests
{
    /// <summary>
    /// The rows cover both edges: 180 stays, −180 moves to 180, and 540 comes down by one full
    /// turn.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(45f, 45f)]
    public void Angles_are_brought_into_the_half_open_range(float angle, float expected) =>
        Assert.Equal(expected, new LookInDirectionOfTravel().angleTo180(angle));

    [Fact]
    public void Each_frame_the_object_looks_along_the_root_with_a_ten_degree_downward_tilt()
    {
        LookInDirectionOfTravel look = null!;
        using var world = new SimWorld(game =>
        {
            var root = game.CreateObject("Root");
            // The root is pitched the other way, at −20°, so a result of 10° shows that its pitch
            // is replaced while its yaw of 60° is kept.
            root.Transform.Rotation = MathUtil.Euler(-20f, 60f, 0f);
            look = game.CreateObject("Sensor", root.Transform).AddComponent<LookInDirectionOfTravel>();
            look.rootTransform = root.Transform;
        });
        world.Frames(1);
        Approx.Equal(new Vector3(10f, 60f, 0f), look.Transform.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Velocity_aiming_has_speed_hysteresis_and_stays_within_its_limits()
    {
        LookInDirectionOfTravel look = null!;
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            look = game.CreateObject("Sensor", heli.Root.Transform).AddComponent<LookInDirectionOfTravel>();
            look.rigidBody = heli.Rb;
            (look.minimumXLocalRotation, look.maximumXLocalRotation) = (-5f, 5f);
            (look.minimumYLocalRotation, look.maximumYLocalRotation) = (-30f, 30f);
            // At 1/60 s a frame this makes the easing factor about 17, so the exact limits
            // expected below rely on Lerp stopping at its end value. With rootTransform left null,
            // Update returns early and does not disturb the aim.
            look.damping = 1000f;
        });
        world.Frames(1);
        Assert.True(look.isClamped);

        heli.Rb.Velocity = new Vector3(10f, -10f, 10f); // 45° right, steeply down
        look.fffUpdate();
        Assert.False(look.isClamped);
        // The velocity points 45° right and about 35° down, so both angles end on their upper
        // limits of 30° and 5°.
        Approx.Equal(new Vector3(5f, 30f, 0f), look.Transform.LocalEulerAngles, 1e-2f);

        heli.Rb.Velocity = new Vector3(0f, 0f, 0.8f); // between the thresholds: no change of state
        look.fffUpdate();
        Assert.False(look.isClamped);
        // From 0.8 to 0.4 m/s the speed crosses the 0.5 threshold downward, which is what sets the
        // state again.
        heli.Rb.Velocity = new Vector3(0f, 0f, 0.4f);
        look.fffUpdate();
        Assert.True(look.isClamped);
        Assert.Equal(0.4f, look.previousVelcity, 1e-5f);
    }
}
