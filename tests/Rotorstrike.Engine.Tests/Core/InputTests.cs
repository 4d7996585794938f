/*
 * Feeds device state into the game's input, runs frames and checks what game code would read. The
 * setters hold raw state that lasts until it is set again, while edges, touch phases and eased
 * axes move on only when a frame runs, so each check comes after RunFrame. Scripted tests parse
 * text lines into events and apply each frame's events just before running that frame. The second
 * class covers unknown names, gamepad buttons, quoted names and recorded time steps.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Keyboard_axis_eases_toward_the_keys_and_snaps_through_zero_on_reversal()
    {
        using var game = new GameInstance();
        game.Input.SetKey(Key.D, true);
        game.Run(6); // 0.1 s
        // The axis climbs by 3 per second: 0.1 s gives 0.3. The next 20 frames would take it to
        // 1.3, so the exact 1 below shows that it stops at the limit.
        Assert.Equal(0.3f, game.Input.GetAxis("Horizontal"), 3);
        game.Run(20);
        Assert.Equal(1f, game.Input.GetAxis("Horizontal"));
        game.Input.SetKey(Key.D, false);
        game.Run(20);
        Assert.Equal(0f, game.Input.GetAxis("Horizontal"));

        game.Input.SetKey(Key.RightArrow, true);
        game.Run(10);
        Assert.Equal(0.5f, game.Input.GetAxis("Horizontal"), 3);
        game.Input.SetKey(Key.RightArrow, false);
        game.Input.SetKey(Key.LeftArrow, true);
        // Easing alone would only bring 0.5 down to 0.45 in one frame; the reversal drops it to
        // exactly 0, and the frame after moves on to the left.
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(0f, game.Input.GetAxis("Horizontal"));
        game.RunFrame(TestScenes.Frame);
        Assert.True(game.Input.GetAxis("Horizontal") < 0f);
    }

    [Fact]
    public void Key_edges_last_one_frame()
    {
        using var game = new GameInstance();
        game.Input.SetKey(Key.Escape, true);
        game.RunFrame(TestScenes.Frame);
        Assert.True(game.Input.GetKeyDown(Key.Escape));
        Assert.True(game.Input.GetKey(Key.Escape));
        // The key is still set from before, so only the edge has ended.
        game.RunFrame(TestScenes.Frame);
        Assert.False(game.Input.GetKeyDown(Key.Escape));
        game.Input.SetKey(Key.Escape, false);
        game.RunFrame(TestScenes.Frame);
        Assert.True(game.Input.GetKeyUp(Key.Escape));
        Assert.False(game.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Mouse_is_read_from_the_bottom_left_and_can_act_as_a_touch()
    {
        using var game = new GameInstance(new GameOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        game.Input.MouseActsAsTouch = true;
        game.Input.SetMousePositionFromTop(100, 50);
        game.Input.SetMouseButton(MouseButton.Left, true);
        game.RunFrame(TestScenes.Frame);
        // Height less distance from the top: 720 - 50 = 670.
        Assert.Equal(new Vector2(100, 670), game.Input.MousePosition);
        Assert.Equal(TouchPhase.Began, game.Input.GetTouch(0).Phase);
        Assert.True(game.Input.GetButton("Fire1"));
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(TouchPhase.Stationary, game.Input.GetTouch(0).Phase);
        game.Input.SetMouseButton(MouseButton.Left, false);
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(TouchPhase.Ended, game.Input.GetTouch(0).Phase);
        // Ended lasts a single frame; after it the touch is no longer counted.
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(0, game.Input.TouchCount);
    }

    [Fact]
    public void Input_script_applies_events_at_their_frames_and_rejects_bad_lines()
    {
        var script = InputScript.Parse([
            "# fly forward",
            "2 key down W",
            "3 touch began 4 100 50",
            "5 key up W",
            "5 mouse move 10 20",
        ]);
        using var game = new GameInstance();
        for (int frame = 1; frame <= 5; frame++)
        {
            // Events go in before the frame they belong to, so that frame already reports the
            // edge. Frames count from 1.
            script.Apply(frame, game.Input, game.Screen);
            game.RunFrame(TestScenes.Frame);
            if (frame == 2) Assert.True(game.Input.GetKeyDown(Key.W));
            // The script gives the touch's y from the top as well, so 50 becomes 670. Its movement
            // is zero because it has only just begun.
            if (frame == 3) Assert.Equal(new Touch(4, new Vector2(100, 670), Vector2.Zero, TouchPhase.Began), game.Input.GetTouch(0));
        }
        Assert.True(game.Input.GetKeyUp(Key.W));
        Assert.Equal(new Vector2(10, 700), game.Input.MousePosition);

        // In order: a frame number below 1 or not a number, an unknown action, key or device, a
        // missing coordinate and a touch id that is no number; then a quote left open, text joined
        // to a closing quote and a spaced name without quotes; last, steps that are not numbers,
        // negative or NaN, and a screen with no width.
        foreach (var bad in new[] { "0 key down W", "x key down W", "1 key sideways W", "1 key down Nokey", "1 jump", "1 mouse move 1", "1 touch began a 1 2",
                     "1 axis \"Cyclic X 0.5", "1 axis \"Cyclic\"X 0.5", "1 axis Cyclic X 0.5", "1 dt x", "1 dt -0.1", "1 dt NaN", "1 screen 0 720" })
        {
            var ex = Assert.Throws<FormatException>(() => InputScript.Parse([bad]));
            Assert.Contains("line 1", ex.Message);
        }
    }

    [Fact]
    public void Scripted_input_holds_through_a_host_that_rewrites_the_devices_every_frame()
    {
        var script = InputScript.Parse(["1 key down W", "1 touch began 2 50 50", "4 key up W"]);
        using var game = new GameInstance();
        var held = new List<bool>();
        for (int frame = 1; frame <= 5; frame++)
        {
            game.Input.SetKey(Key.W, false); // what a window host reports with no real key pressed
            game.Input.ClearTouches();
            // Must come after the host's writes. W then stays down through frames 1 to 3 although
            // the host releases it each time, and the touch outlives ClearTouches.
            script.Apply(frame, game.Input, game.Screen);
            game.RunFrame(TestScenes.Frame);
            held.Add(game.Input.GetKey(Key.W));
            if (frame == 3) Assert.Equal(TouchPhase.Stationary, game.Input.GetTouch(0).Phase);
        }
        Assert.Equal([true, true, true, false, false], held);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened(string address, bool opened)
    {
        // Collects the addresses instead of opening them, so the test can check that a refused one
        // never reaches the opener. A good scheme is not enough: the https address with a line
        // break is refused too.
        var opener = new List<Uri>();
        using var game = new GameInstance(new GameOptions { UrlOpener = opener.Add, Log = Log.Captured() });
        Assert.Equal(opened, game.Application.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, opener.Count);
    }
}

public class InputFaultTests
{
    private sealed class Reader : Behaviour
    {
        public string Axis = "", Button = "";
        /// <summary>
        /// Starts as NaN so that reading 0 at the end proves Update ran.
        /// </summary>
        public float Last = float.NaN;
        protected override void Update() => Last = Input.GetAxis(Axis) + (Input.GetButton(Button) ? 1f : 0f);
    }

    [Fact]
    public void Unknown_axis_and_button_names_read_zero_and_are_logged_once()
    {
        var log = Log.Captured();
        Reader r = null!;
        using var game = TestScenes.Start(g =>
        {
            r = g.CreateObject("Pilot").AddComponent<Reader>();
            // Both names are set while the scene is being built, before the first Update reads
            // them; otherwise the initial names would be looked up.
            r.Axis = "Cyclic Z";
            r.Button = "Fire9";
        }, log);
        game.Run(120);
        Assert.Empty(game.Errors);
        Assert.Equal(0f, r.Last);
        // Both names are read in each of 120 frames, yet the log may hold just one line for each.
        Assert.Equal(["no input axis named \"Cyclic Z\"; it reads 0", "no input button named \"Fire9\"; it reads as released"], log.Lines);
    }

    [Fact]
    public void Gamepad_buttons_have_edges_as_keys_do_also_from_a_script()
    {
        using var game = new GameInstance();
        var script = InputScript.Parse(["2 button down Fire1", "4 button up Fire1", "5 button down Pad7"]);
        var seen = new List<string>();
        for (int frame = 1; frame <= 6; frame++)
        {
            script.Apply(frame, game.Input, game.Screen);
            game.RunFrame(TestScenes.Frame);
            var i = game.Input;
            // One text per frame, with Fire1 before the slash and Pad7 after it: D for just
            // pressed, H for held, U for just released. Frame 2 gives "DH/" and frame 4 "U/".
            seen.Add($"{(i.GetButtonDown("Fire1") ? "D" : "")}{(i.GetButton("Fire1") ? "H" : "")}{(i.GetButtonUp("Fire1") ? "U" : "")}"
                + $"/{(i.GetButtonDown("Pad7") ? "D" : "")}{(i.GetButton("Pad7") ? "H" : "")}");
        }
        Assert.Equal(["/", "DH/", "H/", "U/", "/DH", "/H"], seen);
    }

    [Fact]
    public void Script_names_axes_and_buttons_with_spaces_in_quotes()
    {
        // Extra spaces between the parts and at the end of a line are accepted.
        var script = InputScript.Parse(["1 axis \"Cyclic X\" -0.5", "1 axis  \"Mouse Y\"  0.25 ", "2 button down \"Trim Reset\""]);
        using var game = new GameInstance();
        // Frame 1 is never applied by itself, yet its axis value is expected below: applying a
        // frame also brings in events of earlier frames that are still waiting.
        script.Apply(2, game.Input, game.Screen);
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(-0.5f, game.Input.GetAxis("Cyclic X"));
        Assert.True(game.Input.GetButtonDown("Trim Reset"));
    }

    [Fact]
    public void A_recording_gives_each_frame_its_step_and_resizes_the_screen()
    {
        var script = InputScript.Parse(["1 screen 800 600", "1 dt 0.02", "2 dt 0.0125", "2 key down W"]);
        Assert.True(script.HasSteps);
        // A frame without a dt line has no step and gives null.
        Assert.Equal((0.02, 0.0125, (double?)null), (script.StepFor(1)!.Value, script.StepFor(2)!.Value, script.StepFor(3)));
        Assert.Equal(2, script.LastStepFrame);
        using var game = new GameInstance();
        // The new size shows at once, with no frame run in between.
        script.Apply(1, game.Input, game.Screen);
        Assert.Equal((800, 600), (game.Screen.Width, game.Screen.Height));
        // Two steps for the same frame contradict each other, so parsing fails.
        Assert.Throws<FormatException>(() => InputScript.Parse(["1 dt 0.02", "1 dt 0.03"]));
    }
}

