/*
 * Checks how the cockpit controls follow the input axes and pose their models. A test sets gamepad
 * axes, renders one frame of a chosen length, and reads the smoothed positions, the rotations
 * derived from them and the model transforms. No helicopter is needed: Build puts the controller
 * alone on a plain object, and its optional callback attaches models before the first frame. A
 * frame of 0.25 s is long enough for a position to reach its axis at once.
 */
using System.Numerics;
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

public class FlightControlsPositionTests : SimTests
{
    private (SimWorld World, FlightControlsPositionController Controls) Build(Action<FlightControlsPositionController, GameInstance>? configure = null)
    {
        FlightControlsPositionController? controls = null;
        var world = Track(new SimWorld(game =>
        {
            var go = game.CreateObject("Heli");
            controls = go.AddComponent<FlightControlsPositionController>();
            configure?.Invoke(controls, game);
        }));
        return (world, controls!);
    }

    /// <summary>
    /// The lag factor is 5 × frame time, limited to 1. From rest with the axis at 1, a 1/60 s frame
    /// gives 5/60 = 1/12, while 0.25 s gives 1.25 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 1.0 / 12.0)]
    [InlineData(0.25, 1.0)] // t = 1.25 is clamped: the position jumps to the axis
    public void A_held_axis_is_followed_with_a_first_order_lag(double frame, double expected)
    {
        var (world, controls) = Build();
        world.Game.Input.SetGamepadAxis("Collective", 1f);
        world.Frames(1, frame);
        Approx.Equal((float)expected, controls.collectivePosition, 1e-5f);
        Assert.Equal(controls.collectivePosition, controls.collectivePos());
    }

    [Fact]
    public void Each_position_follows_its_own_axis()
    {
        var (world, controls) = Build();
        var input = world.Game.Input;
        input.SetGamepadAxis("Pedals", 0.2f);
        input.SetGamepadAxis("Collective", -0.4f);
        input.SetGamepadAxis("Cyclic X", 0.6f);
        input.SetGamepadAxis("Cyclic Y", -0.8f);
        world.Frames(1, 0.25);
        Assert.Equal((0.2f, -0.4f, 0.6f, -0.8f), (controls.pedalsPos(), controls.collectivePos(), controls.cyclicXPos(), controls.cyclicYPos()));
    }

    [Fact]
    public void Models_are_posed_from_the_positions_keeping_their_other_angles()
    {
        Transform left = null!, right = null!, stick = null!, lever = null!;
        var (world, controls) = Build((c, game) =>
        {
            left = game.CreateObject("LeftPedal").Transform;
            right = game.CreateObject("RightPedal").Transform;
            stick = game.CreateObject("Stick").Transform;
            lever = game.CreateObject("Lever").Transform;
            lever.LocalEulerAngles = new Vector3(0f, 30f, 0f);
            c.leftPedals = [left];
            c.rightPedals = [right];
            c.cyclicSticks = [stick];
            c.collectiveLevers = [lever];
        });
        var input = world.Game.Input;
        input.SetGamepadAxis("Pedals", 1f);
        input.SetGamepadAxis("Collective", 1f);
        input.SetGamepadAxis("Cyclic X", -1f);
        input.SetGamepadAxis("Cyclic Y", 0.5f);
        world.Frames(1, 0.25);

        // At full deflection the default maxima are 30° for pedals, 5° for cyclic and 7° for
        // collective. Cyclic X is held at -1, so its rotation is -5 and the sign is flipped for
        // the comparison.
        Assert.Equal((30f, 5f, 7f), (controls.pedalsRotation, controls.cyclicXRotation * -1f, controls.collectiveRotation));
        Approx.Angle(-30f, left.LocalEulerAngles.X, 1e-3f);
        Approx.Angle(30f, right.LocalEulerAngles.X, 1e-3f);
        // Cyclic Y at 0.5 tilts the stick 0.5 × 5 = 2.5° about X. Cyclic X turns it about Z with
        // the opposite sign, so -1 gives +5°. Wrapping keeps angles reported near 360 comparable.
        Approx.Equal(new Vector3(2.5f, 0f, 5f), new Vector3(Wrap(stick.LocalEulerAngles.X), stick.LocalEulerAngles.Y, Wrap(stick.LocalEulerAngles.Z)), 1e-3f);
        // Just the X angle is driven; the 30° set on Y beforehand must survive the pose.
        Approx.Equal(new Vector3(7f, 30f, 0f), lever.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void A_zero_maximum_keeps_the_model_still()
    {
        Transform pedal = null!;
        var (world, controls) = Build((c, game) =>
        {
            pedal = game.CreateObject("Pedal").Transform;
            c.leftPedals = [pedal];
            c.maximumPedalsRotation = 0f;
        });
        world.Game.Input.SetGamepadAxis("Pedals", 1f);
        world.Frames(1, 0.25);
        Assert.Equal(1f, controls.pedalsPosition);
        // The input still reaches the position; the zero maximum acts on the rotation alone.
        Assert.Equal(0f, controls.pedalsRotation);
        Assert.Equal(0f, pedal.LocalEulerAngles.X);
    }

    private static float Wrap(float a) => SimMath.Wrap180(a);
}
