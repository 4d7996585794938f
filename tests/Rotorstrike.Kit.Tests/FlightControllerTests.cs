/*
 * Tests how an aircraft flies under its controls and how its weapon controller picks and fires
 * launchers. The flight tests get a plane at height 100 from Scene, run the game for a set time
 * and compare position, axis, yaw or speed with values worked out from the settings. Controls act
 * for a single frame, so a Driver component repeats them in every Update. The weapon tests build a
 * plane with launchers as children, or with none, and call the controller directly.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

public class FlightControllerTests : KitTest
{
    /// <summary>
    /// The configure action runs while the scene is built, so its settings hold from the first
    /// frame. The eachFrame action runs in every Update; without it no Driver is added and the
    /// plane gets no control input.
    /// </summary>
    private (GameInstance Game, FlightController Flight) Scene(Action<FlightController>? eachFrame = null, Action<FlightController>? configure = null)
    {
        FlightController? flight = null;
        var game = Start(g =>
        {
            var plane = g.Place("plane", new Vector3(0, 100, 0));
            flight = plane.AddComponent<FlightController>();
            configure?.Invoke(flight);
            if (eachFrame is not null) plane.AddComponent<Driver>().OnUpdate = _ => eachFrame(flight);
        });
        return (game, flight!);
    }

    [Fact]
    public void It_flies_along_its_nose_at_cruise_speed()
    {
        var (game, flight) = Scene(configure: f => f.CruiseSpeed = 100f);
        // A yaw of 90 degrees turns the nose from +Z to +X, so one second at 100 should add 100 to
        // X and leave height and Z alone.
        game.Transform("plane").Rotation = MathUtil.Euler(0, 90, 0);
        game.RunSeconds(1.0);
        var p = game.Transform("plane").Position;
        Assert.Equal(100f, p.X, 0);
        Assert.Equal(100f, p.Y, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(100f, flight.Speed);
    }

    /// <summary>
    /// The request of (5, -9) must settle at (2, -2). The check after two frames catches an axis
    /// that jumps: X has to have moved by then, but not yet come near 2.
    /// </summary>
    [Fact]
    public void The_axis_is_clamped_to_2_and_approached_smoothly()
    {
        var (game, flight) = Scene(f => f.AxisControl(new Vector2(5f, -9f)));
        game.Run(2);
        Assert.InRange(flight.Axis.X, 0.05f, 1.5f);
        game.RunSeconds(2.0);
        Assert.Equal(2f, flight.Axis.X, 2);
        Assert.Equal(-2f, flight.Axis.Y, 2);
    }

    /// <summary>
    /// The Driver keeps running after steer is cleared but no longer calls AxisControl, so the
    /// missing call alone must bring the axis back to zero.
    /// </summary>
    [Fact]
    public void Without_a_call_in_a_frame_the_axis_falls_back_to_neutral()
    {
        bool steer = true;
        var (game, flight) = Scene(f => { if (steer) f.AxisControl(new Vector2(1f, 1f)); });
        game.RunSeconds(1.0);
        steer = false;
        game.RunSeconds(2.0);
        Assert.Equal(0f, flight.Axis.Length(), 2);
    }

    /// <summary>
    /// With a yaw speed of 40, one second at 1 gives 40 degrees, and at -1 gives -40, which Repeat
    /// wraps to 320. The last row calls twice in a frame and expects 0, so calls add up; if the
    /// last one won, the result would be 40.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 40f)]
    [InlineData(-1f, 0f, 320f)]
    [InlineData(-1f, 1f, 0f)]
    public void Turn_control_changes_the_yaw_by_value_times_yaw_speed_times_dt(float first, float second, float yawAfterOneSecond)
    {
        var (game, flight) = Scene(f => { f.TurnControl(first); if (second != 0f) f.TurnControl(second); },
            f => f.YawSpeed = 40f);
        game.Run(1);
        float start = flight.Yaw;
        game.RunSeconds(1.0);
        Assert.Equal(yawAfterOneSecond, MathUtil.Repeat(flight.Yaw - start, 360f), 1);
    }

    /// <summary>
    /// A second of boost adds 40. Another would pass the maximum, so the speed must stop at 150.
    /// After release, drag takes off 20 a second: about 130 after one second, and three more would
    /// lead to 70, so it must stop at the cruise speed of 100.
    /// </summary>
    [Fact]
    public void Speed_up_accelerates_toward_the_maximum_and_drag_brings_it_back_to_cruise()
    {
        bool boost = true;
        var (game, flight) = Scene(f => { if (boost) f.SpeedUp(); }, f =>
        {
            f.CruiseSpeed = 100f; f.MaxSpeed = 150f; f.Acceleration = 40f; f.Drag = 20f;
        });
        game.Run(1);
        float start = flight.Speed;
        game.RunSeconds(1.0);
        Assert.Equal(start + 40f, flight.Speed, 1);
        game.RunSeconds(1.0);
        Assert.Equal(150f, flight.Speed, 3);

        boost = false;
        game.RunSeconds(1.0);
        Assert.InRange(flight.Speed, 129f, 131.5f);
        game.RunSeconds(3.0);
        Assert.Equal(100f, flight.Speed, 3);
    }

    /// <summary>
    /// The plane starts facing +Z, so the rows ask for a turn to the side, one to the other side
    /// with some climb, and one to a point behind and above. A dot product of 0.97 allows an error
    /// of about 14 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0.2f, 0.3f)]
    [InlineData(0f, 0.5f, -1f)]
    public void Steering_brings_the_nose_round_to_a_direction(float x, float y, float z)
    {
        var want = Vector3.Normalize(new Vector3(x, y, z));
        var (game, _) = Scene(f => f.SteerToward(want));
        game.RunSeconds(6.0);
        Assert.True(Vector3.Dot(game.Transform("plane").Forward, want) > 0.97f,
            $"forward {game.Transform("plane").Forward} wanted {want}");
    }

    [Fact]
    public void A_disabled_controller_leaves_the_aircraft_where_it_is()
    {
        var (game, flight) = Scene();
        flight.Enabled = false;
        game.RunSeconds(1.0);
        Assert.Equal(new Vector3(0, 100, 0), game.Transform("plane").Position);
    }
}

public class WeaponControllerTests
{
    /// <summary>
    /// Four rounds of fire and switch over three launchers leave index 4 mod 3 = 1 selected. The
    /// gun fires twice, so the 8 rounds left mean that it starts with 10 by default.
    /// </summary>
    [Fact]
    public void Launch_fires_the_selected_launcher_and_switching_wraps_to_the_first()
    {
        WeaponController? weapons = null;
        using var game = KitWorld.Start(g =>
        {
            var plane = g.CreateObject("plane");
            plane.AddComponent<FlightController>().Enabled = false;
            weapons = plane.AddComponent<WeaponController>();
            foreach (var name in new[] { "gun", "rocket", "missile" })
            {
                var l = g.CreateObject(name, plane.Transform).AddComponent<WeaponLauncher>();
                l.Projectile = g.CreateTemplate(name + "-shot");
                // No frame runs between the shots below, so any waiting time would make the gun
                // refuse its second shot.
                l.FireInterval = 0f;
            }
        });
        game.Run(1);
        var flight = game.Find("plane")!.GetComponent<FlightController>()!;
        Assert.Same(weapons, flight.Weapons);
        Assert.Equal(new[] { "gun", "rocket", "missile" }, weapons!.Launchers.Select(l => l.Name));

        var order = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Assert.True(weapons.Launch());
            order.Add(weapons.Current!.Name);
            weapons.SwitchWeapon();
        }
        Assert.Equal(new[] { "gun", "rocket", "missile", "gun" }, order);
        Assert.Equal(1, weapons.CurrentWeapon);
        Assert.Equal(2, game.CountNamed("gun-shot(Clone)"));
        Assert.Equal(8, weapons.Launchers[0].Ammo);
    }

    [Fact]
    public void Without_launchers_launch_and_switch_do_nothing()
    {
        WeaponController? weapons = null;
        using var game = KitWorld.Start(g => weapons = g.CreateObject("plane").AddComponent<WeaponController>());
        game.Run(1);
        Assert.False(weapons!.Launch());
        weapons.SwitchWeapon();
        Assert.Null(weapons.Current);
    }
}

internal static class SceneLookup
{
    /// <summary>
    /// A missing name ends in a null reference exception here, not in a failed assert. The missile
    /// tests use this lookup too.
    /// </summary>
    public static Transform Transform(this GameInstance game, string name) => game.Find(name)!.Transform;
}
