/*
 * Steers a helicopter by stick, tilt and touch and checks its position, angles, button areas, log
 * marks and barrier sign. Fly builds a scene around one helicopter with known height and speed
 * limits, so expected distances can be worked out by hand. Tests run a first frame to let the
 * controller settle, then set an input, run a counted number of frames and compare. Finger feeds
 * touches given in GUI coordinates, and a touch stays down until another phase is sent. Pause
 * flags, calibration and mouse simulation of touches are class-wide, so tests clean them up and
 * share a collection that keeps them from running in parallel.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

[Collection(ClassWideState.Name)]
public class HeliControllerTests : IDisposable
{
    public HeliControllerTests()
    {
        Pause.ResetFlags();
        AccelerometerCalibrator.ResetCalibration();
    }

    public void Dispose()
    {
        Pause.ResetFlags();
        AccelerometerCalibrator.ResetCalibration();
        // A running helicopter switches this on, as the last test shows, and being static it would
        // otherwise carry over into later tests.
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    /// <summary>
    /// Each picture is a separate texture, so tests can find an area in the draw list by its
    /// texture alone.
    /// </summary>
    private static readonly Texture2D ForwardPicture = Texture2D.Solid(Color.Green);
    private static readonly Texture2D BackPicture = Texture2D.Solid(Color.Red);
    private static readonly Texture2D BlockagePicture = Texture2D.Solid(Color.Yellow);

    /// <summary>
    /// Runs no frames after the setup itself, so callers run one before they read the areas or take
    /// a starting position.
    /// </summary>
    private static GameInstance Fly(out HeliController controller, Vector3 position, float yaw = 0f,
        RuntimePlatform platform = RuntimePlatform.Desktop, int width = 1280, int height = 720)
    {
        // The setup lambda cannot assign an out parameter, so the controller is captured in a
        // local and copied out after Start returns.
        HeliController? heli = null;
        var game = Start(g =>
        {
            var go = g.Object("Gunship", position, "Player");
            go.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
            // Without gravity the body does not fall, so changes in height come from the
            // controller's altitude band.
            go.AddComponent<Rigidbody>().UseGravity = false;
            heli = go.AddComponent<HeliController>();
            (heli.LowerY, heli.UpperY, heli.speedmin, heli.speedmax) = (10f, 100f, 20f, 60f);
            (heli.Forward, heli.Back, heli.Blockage) = (ForwardPicture, BackPicture, BlockagePicture);
            // Present so that the loading screen test can see it being switched off.
            go.AddComponent<RadarOverlay>();
        }, platform: platform, width: width, height: height);
        controller = heli!;
        return game;
    }

    /// <summary>
    /// The edges themselves count as outside the 10 to 100 band: 10 is lifted to 10.1 and 100
    /// lowered to 99.9, just like 3 and 140, while 50 stays put.
    /// </summary>
    [Theory]
    [InlineData(3f, 10.1f)]
    [InlineData(10f, 10.1f)]
    [InlineData(100f, 99.9f)]
    [InlineData(140f, 99.9f)]
    [InlineData(50f, 50f)]
    public void The_altitude_band_lifts_or_lowers_to_a_tenth_inside_its_edges(float y, float expected)
    {
        using var game = Fly(out var heli, new Vector3(5, y, -5));
        game.Run(1);
        // Comparing the whole vector also shows that the correction leaves x and z untouched.
        Assert.Equal(new Vector3(5, expected, -5), heli.Transform.Position);
    }

    [Fact]
    public void With_no_sideways_input_the_yaw_is_left_exactly_alone()
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0), yaw: 37f);
        game.Run(1);
        // The baseline is the yaw held after the first frame, not the 37 passed in, so rounding
        // between angles and rotation cannot upset the exact comparison.
        float yaw = heli.rot.Y;
        game.Input.SetGamepadAxis("Vertical", 1f);
        game.Run(30);
        Assert.Equal(yaw, heli.rot.Y);
        // The pitch must have changed, which proves that the stick was read and the steady yaw is
        // not just a dead input.
        Assert.InRange(heli.rot.X, 1f, 30f);
    }

    /// <summary>
    /// Over 60 frames, one second, 0.2 should turn the helicopter 16 degrees and 0.4 should turn it
    /// 32; two values are needed to show proportion.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    public void A_sideways_input_turns_at_a_rate_proportional_to_it(float x)
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0));
        game.Run(1);
        float before = heli.rot.Y;
        game.Input.SetGamepadAxis("Horizontal", x);
        game.Run(60);
        // Each frame: yaw += x × 40 × 2 dt, so 80·x degrees a second.
        Assert.InRange(heli.rot.Y - before, 80f * x - 0.01f, 80f * x + 0.01f);
        Assert.True(heli.rot.Z < 0f); // rolls toward −35 × x
    }

    [Fact]
    public void On_android_the_calibrated_tilt_steers()
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0), platform: RuntimePlatform.Android);
        game.Input.Acceleration = new Vector3(0.3f, -0.2f, -0.9f);
        game.Run(1);
        // Calibrating makes the present tilt the zero point, so later input is the reading minus
        // (0.3, -0.2, -0.9). The next reading differs only in x: 0.5 - 0.3 = 0.2.
        AccelerometerCalibrator.Calibrate(game);
        game.Input.Acceleration = new Vector3(0.5f, -0.2f, -0.9f);
        AccelerometerCalibrator.Get(game);
        game.Run(2);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0, 0), heli.input) < 1e-5f);
    }

    /// <summary>
    /// A scene that holds only the steering components, as a mission does: nothing else puts a
    /// calibrator in it, yet every new tilt reading must reach the helicopter and its camera pivot.
    /// </summary>
    [Fact]
    public void On_android_each_new_tilt_reaches_the_helicopter_and_the_camera_pivot_without_a_calibrator_in_the_scene()
    {
        CamController? pivot = null;
        using var game = Fly(out var heli, new Vector3(0, 50, 0), platform: RuntimePlatform.Android);
        game.Run(1);
        pivot = game.Object("Pivot").AddComponent<CamController>();
        game.Input.Acceleration = new Vector3(0.3f, -0.2f, -0.9f);
        game.Run(2);
        AccelerometerCalibrator.Calibrate(game);
        // Less the reference, these give (0.2, 0, 0), (-0.2, 0.3, 0) and (0, -0.4, 0.2). Several
        // different readings are needed, since one would also pass if the value were read once and
        // then kept.
        var readings = new[] { new Vector3(0.5f, -0.2f, -0.9f), new Vector3(0.1f, 0.1f, -0.9f), new Vector3(0.3f, -0.6f, -0.7f) };
        foreach (var reading in readings)
        {
            game.Input.Acceleration = reading;
            // Each new reading has two frames to reach both the helicopter and the pivot.
            game.Run(2);
            Vector3 expected = reading - new Vector3(0.3f, -0.2f, -0.9f);
            Assert.True(Vector3.Distance(expected, heli.input) < 1e-5f, $"helicopter read {heli.input}, tilt {expected}");
            Assert.True(Vector3.Distance(expected, pivot!.input) < 1e-5f, $"pivot read {pivot.input}, tilt {expected}");
        }
    }

    [Fact]
    public void On_a_1920_by_1080_screen_the_areas_are_placed_from_width_and_sized_from_height()
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0), width: 1920, height: 1080);
        game.Run(1);
        // 48 is 2.5 % of the width 1920, 788.4 is 73 % of the height 1080, and both sides are 22.5
        // % of the height, which keeps the area square on a wide screen.
        Assert.Equal(48f, heli.RectForwardN.X, 3);
        Assert.Equal(788.4f, heli.RectForwardN.Y, 3);
        Assert.Equal(243f, heli.RectForwardN.Width, 3);
        Assert.Equal(243f, heli.RectForwardN.Height, 3);
        // With no finger down, the areas in use are the normal ones; a press swaps in the variants
        // ending in P.
        Assert.Equal(heli.RectForwardN, heli.RectForward);
        Assert.Equal(heli.RectBackN, heli.RectBack);
        // The sign is centred across the screen: 672 + 576 / 2 = 960, half of 1920.
        Assert.Equal(new Rect(672, 405, 576, 576), heli.BlockageRect);
    }

    /// <summary>A finger at a GUI point (top-left origin), given to the input layer in its bottom-left frame.</summary>
    private static void Finger(GameInstance game, Vector2 gui, TouchPhase phase) =>
        game.Input.SetTouch(new Touch(3, new Vector2(gui.X, game.Screen.Height - gui.Y), Vector2.Zero, phase));

    [Fact]
    public void A_finger_held_on_the_forward_area_moves_every_frame_but_not_on_its_first()
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0), yaw: 90f);
        game.Run(1);
        var start = heli.Transform.Position;
        Finger(game, heli.RectForwardN.Center, TouchPhase.Began);
        game.Run(1);
        // The frame in which the touch begins only logs its mark; movement starts with the frames
        // after it.
        Assert.Equal(start, heli.Transform.Position);
        Assert.Contains("M2 A", game.Log.Lines);
        game.Run(30); // the touch rests: stationary calls
        // Thirty frames are half a second, so 22 a second gives about 11 units; the lower bound
        // allows 1 % less and the upper one hardly anything more.
        var moved = heli.Transform.Position - start;
        // Along its own forward (+x at yaw 90) at speedmin + (speedmax − speedmin) × 3 dt = 22 a second.
        Assert.InRange(moved.X, 30 * Frame * 22 * 0.99, 30 * Frame * 22 * 1.001);
        Assert.Contains("M2 H", game.Log.Lines);
        Assert.Equal(heli.RectForwardP, heli.RectForward);
    }

    [Fact]
    public void The_back_area_moves_backward_at_about_fifteen_and_a_slide_out_releases_the_look()
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0));
        game.Run(1);
        var start = heli.Transform.Position;
        Finger(game, heli.RectBackN.Center, TouchPhase.Began);
        game.Run(1);
        // A move of one pixel stays inside the area, so it counts as holding it and drives the
        // helicopter just as a resting finger does.
        Finger(game, heli.RectBackN.Center + new Vector2(1, 0), TouchPhase.Moved);
        game.Run(1);
        Assert.Contains("M2 D", game.Log.Lines);
        Assert.Contains("M2 F", game.Log.Lines);
        Assert.Equal(heli.RectBackP, heli.RectBack);
        // The start was taken before the touch began, so the range of a single frame's travel also
        // shows that the first frame added none. At yaw 0 backward is toward negative z.
        Assert.InRange(start.Z - heli.Transform.Position.Z, Frame * 15, Frame * 16);
        // The finger leaves the area while still down, so the normal look must return on this
        // frame without waiting for the touch to end.
        Finger(game, new Vector2(900, 100), TouchPhase.Moved);
        game.Run(1);
        Assert.Contains("M2 G", game.Log.Lines);
        Assert.Equal(heli.RectBackN, heli.RectBack);
        Finger(game, new Vector2(900, 100), TouchPhase.Ended);
        game.Run(1);
        Assert.Contains("M2 B", game.Log.Lines);
    }

    [Fact]
    public void While_paused_a_finger_on_an_area_only_resets_the_looks()
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0));
        game.Run(1);
        Finger(game, heli.RectForwardN.Center, TouchPhase.Began);
        // The second frame puts the pressed look in place, so that the reset under pause can be
        // seen.
        game.Run(2);
        Assert.Equal(heli.RectForwardP, heli.RectForward);
        // The finger stays down through the pause: the controller still handles the touch and logs
        // a mark, but must not move.
        Pause.p = true;
        var at = heli.Transform.Position;
        game.Run(10);
        Assert.Equal(at, heli.Transform.Position);
        Assert.Equal(heli.RectForwardN, heli.RectForward);
        Assert.Contains("M2 J", game.Log.Lines);
        Assert.DoesNotContain(game.Gui.DrawList, c => c.Texture == ForwardPicture);
    }

    [Fact]
    public void The_blockage_shows_while_touching_a_barrier_and_goes_when_the_barrier_is_left()
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0));
        game.Run(1);
        var barrier = game.Object("Wall", tag: "Barrier");
        var rock = game.Object("Rock");
        // The rock lacks the Barrier tag, so touching it must leave bound false.
        Collide(heli, rock, Vector3.Zero);
        Assert.False(heli.bound);
        Collide(heli, barrier, Vector3.Zero);
        game.Run(1);
        Assert.True(heli.bound);
        Assert.Contains(game.Gui.DrawList, c => c.Texture == BlockagePicture && c.Rect == heli.BlockageRect);
        // The sign is drawn in addition to the two steering areas and does not replace them.
        Assert.Contains(game.Gui.DrawList, c => c.Texture == ForwardPicture && c.Rect == heli.RectForward);
        Assert.Contains(game.Gui.DrawList, c => c.Texture == BackPicture && c.Rect == heli.RectBack);
        // Another contact ending leaves the helicopter at the barrier.
        Separate(heli, rock);
        game.Run(1);
        Assert.True(heli.bound);
        Assert.Contains(game.Gui.DrawList, c => c.Texture == BlockagePicture);
        Separate(heli, barrier);
        game.Run(1);
        Assert.False(heli.bound);
        Assert.DoesNotContain(game.Gui.DrawList, c => c.Texture == BlockagePicture);
    }

    [Fact]
    public void The_loading_screen_hides_the_areas_and_switches_the_radar_off()
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0));
        var canvas = game.Object("CanvasLoading");
        var overlay = game.Object("Loading", parent: canvas.Transform);
        // The overlay starts inactive so that the areas are first seen drawn. No reference to it
        // is handed to the helicopter, whose components must notice by themselves when it becomes
        // active.
        overlay.SetActive(false);
        game.Run(2);
        Assert.Contains(game.Gui.DrawList, c => c.Texture == ForwardPicture);
        overlay.SetActive(true);
        game.Run(1);
        Assert.DoesNotContain(game.Gui.DrawList, c => c.Texture == ForwardPicture);
        Assert.False(heli.GetComponent<RadarOverlay>()!.Enabled);
    }

    [Fact]
    public void A_removed_helicopter_is_no_longer_called_by_the_touch_dispatcher()
    {
        using var game = Fly(out var heli, new Vector3(0, 50, 0));
        game.Run(1);
        Assert.True(TouchDispatcher.SimulateTouchesWithMouse);
        game.Destroy(heli.GameObject);
        game.Run(1);
        // Marks logged while the helicopter existed are skipped, so only lines written after its
        // removal are judged.
        int lines = game.Log.Lines.Count;
        Finger(game, new Vector2(100, 100), TouchPhase.Began);
        game.Run(3);
        Assert.DoesNotContain(game.Log.Lines.Skip(lines), l => l.StartsWith("M2"));
        // A call into the destroyed helicopter could also show up as an error instead of a log
        // line, so both are checked.
        Assert.Empty(game.Errors);
    }
}
