/*
 * Checks what each instrument page draws for a given aircraft state. Build creates a helicopter
 * and one page under a display controller, and the test's callback attaches needles, texts and
 * calibration values; the test then sets velocity, attitude or fuel and calls render directly, so
 * the result does not wait for the refresh schedule. Some lookup tables are tested on page objects
 * made with new, because they need nothing but their calibration fields. The last test runs each
 * page type with no helicopter present and relies on the normal frame loop instead.
 */
using System.Numerics;
using Kestrova.MFD;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

public class InstrumentPageTests
{
    /// <summary>A helicopter and one page of type <typeparamref name="T"/> under a scheduler; elements are made by the test.</summary>
    private sealed class Rig<T> : IDisposable where T : BaseMfdRenderer, new()
    {
        /// <summary>
        /// Assigned when the SimWorld constructor returns, later than Heli and Page. Code in the
        /// configure callback must therefore use the game argument, because Game would still
        /// dereference null there.
        /// </summary>
        public SimWorld World = null!;
        public TestHelicopter Heli = null!;
        public T Page = null!;
        public GameInstance Game => World.Game;
        public void Dispose() => World.Dispose();
    }

    private static Rig<T> Build<T>(Action<Rig<T>, GameInstance>? configure = null, Vector3 position = default) where T : BaseMfdRenderer, new()
    {
        // Created before the world so that the callback can store the helicopter and page in it
        // while the world is still under construction.
        var rig = new Rig<T>();
        rig.World = new SimWorld(game =>
        {
            rig.Heli = TestHelicopter.Create(game, position: position);
            var displays = game.CreateObject("Displays");
            displays.AddComponent<MfdRendererController>().refreshRateTarget = 1f;
            // The page is a child of the object that carries the controller, and it gets its
            // RectTransform before the page component is added.
            var page = game.CreateObject(typeof(T).Name, displays.Transform);
            page.AddComponent<RectTransform>();
            rig.Page = page.AddComponent<T>();
            configure?.Invoke(rig, game);
        });
        return rig;
    }

    private static RectTransform Element(GameInstance game, string name, Transform? parent = null, bool image = false)
    {
        var go = game.CreateObject(name, parent);
        if (image) go.AddComponent<UiImage>();
        return go.AddComponent<RectTransform>();
    }

    private static UiText Text(GameInstance game, string name) => game.CreateObject(name).AddComponent<UiText>();

    /// <summary>
    /// Wrapped to the ±180 range so that signed expectations such as -75 can be compared directly,
    /// where the raw angle could read 285.
    /// </summary>
    private static float Z(RectTransform r) => SimMath.Wrap180(r.Transform.LocalEulerAngles.Z);

    // ---- heading rose ----

    [Theory]
    [InlineData(0.2f, "360")]
    [InlineData(0.6f, "001")]
    [InlineData(9.4f, "009")]
    [InlineData(9.6f, "010")]
    [InlineData(99.6f, "100")]
    [InlineData(359.7f, "360")]
    [InlineData(271f, "271")]
    public void Rose_readout_is_three_digits_with_north_as_360(float heading, string expected)
    {
        using var rig = Build<RoseBehavior>((r, game) =>
        {
            r.Page.readout = Text(game, "Readout");
            r.Page.rose = Element(game, "Rose");
            r.Page.rotationAtZero = 5f;
            r.Heli.Root.Transform.Rotation = MathUtil.Euler(0f, heading, 0f);
        });
        rig.Page.render();
        Assert.Equal(expected, rig.Page.readout!.Text);
        Approx.Angle(heading + 5f, rig.Page.rose!.Transform.LocalEulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void Rose_range_labels_divide_the_range_and_follow_its_changes()
    {
        using var rig = Build<RoseBehavior>((r, game) => r.Page.ranges = [Text(game, "A"), Text(game, "B"), Text(game, "C"), Text(game, "D")]);
        rig.Page.render();
        // Label i of n shows range × i / n. With a range of 1 and four labels the first is 0.25;
        // the key press halves the range to 0.5, so the first becomes 0.125.
        Assert.Equal(["0.25", "0.5", "0.75", "1"], rig.Page.ranges.Select(t => t.Text));
        rig.World.Press(Key.KeypadMinus);
        rig.Page.render();
        Assert.Equal(["0.125", "0.25", "0.375", "0.5"], rig.Page.ranges.Select(t => t.Text));
    }

    [Fact]
    public void Rose_labels_the_default_range_when_no_ranges_are_selectable()
    {
        using var rig = Build<RoseBehavior>((r, game) =>
        {
            r.Page.ranges = [Text(game, "A"), Text(game, "B")];
            r.Heli.Range.availableRanges = [];
        });
        rig.Page.render();
        // Lets the scheduled path run as well as the direct render, so an empty range list that
        // failed in either would show up in the labels or the error list.
        rig.World.Frames(3);
        Assert.Equal(["0.5", "1"], rig.Page.ranges.Select(t => t.Text));
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void Rose_track_ball_shows_the_ground_track_only_when_moving_forward_or_back()
    {
        using var rig = Build<RoseBehavior>((r, game) =>
        {
            r.Page.trackBall = Element(game, "Ball");
            r.Heli.Root.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        });
        // The nose points east, so this velocity has no forward part. The 5 m/s climb must not
        // count as movement over the ground.
        rig.Heli.Rb.Velocity = new Vector3(0f, 5f, 0.05f); // climbing, barely moving over the ground
        rig.Page.render();
        Assert.False(rig.Page.trackBall!.GameObject.ActiveSelf);
        rig.Heli.Rb.Velocity = new Vector3(10f, 0f, 10f); // heading east, tracking north-east: 45° left of the nose
        rig.Page.render();
        Assert.True(rig.Page.trackBall.GameObject.ActiveSelf);
        // The angle is heading minus track: 90 - 45 = 45.
        Approx.Angle(45f, rig.Page.trackBall.Transform.LocalEulerAngles.Z, 1e-2f);
    }

    // ---- vertical speed ----

    [Theory]
    [InlineData(25f, 20)]
    [InlineData(35f, 40)]
    [InlineData(15f, 0)]      // dead band
    [InlineData(-45f, -40)]
    [InlineData(-19.9f, 0)]
    [InlineData(1234f, 1230)]
    public void Vertical_speed_readout_rounds_halves_to_even(float feetPerMinute, int expected) =>
        Assert.Equal(expected, VertSpeedBehavior.readoutValue(VertSpeedBehavior.deadBand(feetPerMinute)));

    [Fact]
    public void Vertical_speed_needle_swings_to_opposite_sides_for_climb_and_descent()
    {
        using var rig = Build<VertSpeedBehavior>((r, game) =>
        {
            r.Page.needle = Element(game, "Needle");
            r.Page.readout = Text(game, "Readout");
            (r.Page.rotationAt0, r.Page.rotationAt500, r.Page.rotationAt1000) = (0f, 30f, 60f);
            (r.Page.rotationAt2000, r.Page.rotationAt4000, r.Page.rotationAt6000) = (90f, 120f, 150f);
        });
        rig.Heli.Rb.Velocity = new Vector3(0f, 1500f / 196.85f, 0f);
        rig.Page.render();
        // 1500 lies halfway between the 1000 mark at 60 and the 2000 mark at 90, giving 75; a
        // climb takes the negative side.
        Approx.Equal(-75f, Z(rig.Page.needle!), 1e-2f);
        Assert.Equal("1500", rig.Page.readout!.Text);
        rig.Heli.Rb.Velocity = new Vector3(0f, -9000f / 196.85f, 0f);
        rig.Page.render();
        // The needle stops at the 6000 mark, 150, on the positive side for a descent, while the
        // readout below still shows the full -9000.
        Approx.Equal(150f, Z(rig.Page.needle!), 1e-2f);
        Assert.Equal("-9000", rig.Page.readout.Text);
        rig.Heli.Rb.Velocity = Vector3.Zero;
        rig.Page.render();
        Approx.Equal(0f, Z(rig.Page.needle!), 1e-3f);
    }

    // ---- airspeed ----

    private static SpeedDialBehavior CalibratedSpeedDial()
    {
        var dial = new SpeedDialBehavior();
        (dial.rotationAt0, dial.rotationAt20, dial.rotationAt40, dial.rotationAt60) = (10f, 20f, 40f, 60f);
        (dial.rotationAt80, dial.rotationAt100, dial.rotationAt120, dial.rotationAt140) = (80f, 100f, 120f, 140f);
        (dial.rotationAt160, dial.rotationAt180, dial.rotationAt200) = (160f, 180f, 300f);
        return dial;
    }

    /// <summary>
    /// Angles are interpolated linearly between marks 20 kt apart: 190 kt is halfway between 180
    /// and 300, so 240. The last mark, 200 kt, is included in the scale, and the uneven last
    /// interval shows that each segment uses its own two marks.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(30f, 30f)]    // halfway between the 20 and 40 kt marks
    [InlineData(190f, 240f)]
    [InlineData(200f, 300f)]
    [InlineData(200.01f, 0f)] // past the end of the scale the needle drops to 0
    [InlineData(250f, 0f)]
    public void Speed_needle_follows_the_20_knot_table(float knots, float angle) =>
        Approx.Equal(angle, CalibratedSpeedDial().needleAngle(knots), 1e-3f);

    [Fact]
    public void Speed_dial_reads_forward_ground_speed_and_rolls_its_drums()
    {
        using var rig = Build<SpeedDialBehavior>((r, game) =>
        {
            r.Page.needle = Element(game, "Needle");
            r.Page.rollingOnes = Element(game, "Ones");
            r.Page.rollingTens = Element(game, "Tens");
            r.Page.rollingHundreds = Element(game, "Hundreds");
            (r.Page.translationPer1Kts, r.Page.translationPer10Kts, r.Page.translationPer100Kts) = (1f, 10f, 100f);
            (r.Page.rotationAt0, r.Page.rotationAt20) = (0f, 20f);
            r.Heli.Root.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        });
        // 1.94384 converts m/s to knots. With the nose pointing east, the X part alone is airspeed
        // here; the descent and the 4 m/s northward drift must be ignored.
        rig.Heli.Rb.Velocity = new Vector3(99.5f / 1.94384f, -3f, 4f); // 99.5 kt along the nose (east), sideways drift north
        rig.Page.render();
        // Each higher drum rolls while the one below it passes from 9 to 0. At 99.5 the ones drum
        // stands at 9.5, the tens drum at 9.5 × 10 = 95 and the hundreds drum at 0.5 × 100 = 50.
        // During the carry a small speed error is magnified by the drum's translation, hence the
        // wider tolerances.
        Approx.Equal(9.5f, rig.Page.rollingOnes!.AnchoredPosition.Y, 1e-2f);
        Approx.Equal(90f + 5f, rig.Page.rollingTens!.AnchoredPosition.Y, 0.1f);
        Approx.Equal(50f, rig.Page.rollingHundreds!.AnchoredPosition.Y, 1f);

        rig.Heli.Rb.Velocity = new Vector3(-20f, 0f, 0f); // reversing reads zero
        rig.Page.render();
        Assert.Equal(0f, rig.Page.rollingOnes.AnchoredPosition.Y);
        Approx.Equal(0f, Z(rig.Page.needle!), 1e-4f);
    }

    // ---- rotor speed ----

    [Fact]
    public void Rotor_speed_reads_105_at_100_percent_with_the_needle_on_its_mark()
    {
        using var rig = Build<RotorSpeedBeavior>((r, game) =>
        {
            r.Page.needle = Element(game, "Needle");
            r.Page.readout = Text(game, "Readout");
            (r.Page.rotationAt0, r.Page.rotationAt50, r.Page.rotationAt100, r.Page.rotationAt110) = (0f, -100f, -200f, -240f);
        });
        // The rotor component is disabled so that the speed set by hand stays as it is. The
        // readout shows 1.05 times that speed, while the needle uses the speed itself.
        rig.Heli.Rotor.Enabled = false;
        rig.Heli.Rotor.actualRotorSpeed = 100f;
        rig.Page.render();
        Assert.Equal("105", rig.Page.readout!.Text);
        Approx.Angle(-200f, rig.Page.needle!.Transform.LocalEulerAngles.Z, 1e-3f);
    }

    /// <summary>
    /// Interpolates between the marks at 0, 50, 100 and 110: 105 is halfway from -200 to -240, so
    /// -220. Beyond 110 the needle stays at the last mark. NaN fails ordered comparisons and must
    /// end there as well, not spread into the transform.
    /// </summary>
    [Theory]
    [InlineData(25f, -50f)]
    [InlineData(75f, -150f)]
    [InlineData(105f, -220f)]
    [InlineData(130f, -240f)]
    [InlineData(-75f, -150f)]
    [InlineData(float.NaN, -240f)]
    public void Rotor_speed_needle_table(float speed, float angle)
    {
        var gauge = new RotorSpeedBeavior { rotationAt0 = 0f, rotationAt50 = -100f, rotationAt100 = -200f, rotationAt110 = -240f };
        // The absolute value is taken by the caller, so a reversed rotor at -75 reads like 75; the
        // table itself receives no negative speed here.
        Approx.Equal(angle, gauge.needleAngle(MathF.Abs(speed)), 1e-3f);
    }

    /// <summary>
    /// The angles run downwards as speed rises, so each band is bounded by a larger and a smaller
    /// number: red down to -20, yellow down to -120, green down to -200, yellow down to -230, red
    /// beyond. At 10, outside the calibrated arc, the answer is red too.
    /// </summary>
    [Theory]
    [InlineData(-10f, "red")]
    [InlineData(-20f, "red")]     // a boundary belongs to the first band that contains it
    [InlineData(-100f, "yellow")]
    [InlineData(-150f, "green")]
    [InlineData(-210f, "yellow")]
    [InlineData(-235f, "red")]
    [InlineData(10f, "red")]
    public void Rotor_speed_colour_bands_are_angles(float needle, string colour)
    {
        var gauge = new RotorSpeedBeavior
        {
            lowerRedAngleBoundary = -20f, lowerYellowAngleBoundary = -120f,
            upperYellowAngleBoundary = -200f, upperRedAngleBoundary = -230f,
        };
        var expected = colour switch { "red" => new Color(1f, 0f, 0f, 1f), "yellow" => new Color(1f, 0.9215686f, 0.0156863f, 1f), _ => new Color(0f, 1f, 0f, 1f) };
        Approx.Equal(expected, gauge.colorAt(needle), 1e-6f);
        // isBetween accepts its bounds in either order and includes both ends, which the
        // descending angles need.
        Assert.True(gauge.isBetween(5f, 10f, 0f) && gauge.isBetween(10f, 0f, 10f) && !gauge.isBetween(10.1f, 10f, 0f));
    }

    [Fact]
    public void Rotor_speed_arcs_start_at_the_needle_and_step_back_by_their_width()
    {
        using var rig = Build<RotorSpeedBeavior>((r, game) =>
        {
            r.Page.arcs = [Element(game, "A0"), Element(game, "A1"), Element(game, "A2")];
            r.Page.arcImages = [game.CreateObject("Img").AddComponent<UiImage>()];
            r.Page.arcAngularWidth = 100f;
            (r.Page.rotationAt0, r.Page.rotationAt50, r.Page.rotationAt100, r.Page.rotationAt110) = (0f, -100f, -200f, -240f);
            (r.Page.lowerRedAngleBoundary, r.Page.lowerYellowAngleBoundary, r.Page.upperYellowAngleBoundary, r.Page.upperRedAngleBoundary) = (-20f, -120f, -200f, -230f);
        });
        rig.Heli.Rotor.Enabled = false;
        rig.Heli.Rotor.actualRotorSpeed = 75f; // needle −150
        rig.Page.render();
        // The first arc sits at the needle's -150 and each next one 100° further back: -250 and
        // -350, which wrap to 110 and 10. Rounding removes float noise so the lists can be
        // compared exactly.
        Assert.Equal([-150f, 110f, 10f], rig.Page.arcs.Select(Z).Select(z => MathF.Round(z, 2)));
        Approx.Equal(new Color(0f, 1f, 0f, 1f), rig.Page.arcImages[0].Color);
    }

    // ---- radio altimeter ----

    [Fact]
    public void Radio_altitude_freezes_without_ground_and_hides_from_2500_feet()
    {
        GameObject shown = null!;
        using var rig = Build<RadioAltimeterBehavior>((r, game) =>
        {
            shown = game.CreateObject("RadAlt");
            r.Page.RadAltObject = shown;
            r.Page.readout = Text(game, "Readout");
        });
        rig.Page.actualRadAlt = 2600f;
        rig.Page.filteredRadAlt = 2000f;
        rig.World.Steps(1); // no ground within 800 m: the reading keeps its last value
        Assert.Equal(2600f, rig.Page.actualRadAlt);
        // A step moves the filtered value a tenth of the way to the raw one: 2000 + 0.1 × 600 =
        // 2060. Filtering continues although the raw reading is frozen.
        Approx.Equal(2060f, rig.Page.filteredRadAlt, 1e-2f);
        rig.Page.render();
        // Visibility follows the filtered value: the page is still shown at 2060 although the raw
        // altitude is already above 2500.
        Assert.True(shown.ActiveSelf);
        Assert.Equal("2060", rig.Page.readout!.Text);
        // Forty more steps shrink the remaining gap of 540 by 0.9^40 to about 8, so the filtered
        // value reaches roughly 2592 and the display is hidden.
        rig.World.Steps(40);
        rig.Page.render();
        Assert.False(shown.ActiveSelf);
    }

    // ---- fuel ----

    [Theory]
    [InlineData(429.5f, "green")]
    [InlineData(429f, "yellow")]   // exactly 1 h is not above 1 h
    [InlineData(214.6f, "yellow")]
    [InlineData(214.5f, "red")]    // exactly 0.5 h
    public void Fuel_colour_by_endurance(float pounds, string colour)
    {
        UiImage tape = null!;
        using var rig = Build<FuelBehavior>((r, game) =>
        {
            r.Heli.Fuel.fuelTanks = [TestHelicopter.Tank(pounds, 1000f)];
            // With the engine off no fuel burns, so a quantity placed right on a colour limit is
            // not pushed below it.
            r.Heli.Engine.engineRunningAtLoad = false;
            tape = game.CreateObject("Tape").AddComponent<UiImage>();
            r.Page.tapeImage = tape;
            r.Page.readout = Text(game, "Readout");
            (r.Page.positionAtZero, r.Page.positionAtHundred) = (-100f, 100f);
        });
        rig.Page.render();
        var expected = colour switch { "red" => new Color(1f, 0f, 0f, 1f), "yellow" => new Color(1f, 0.9215686f, 0.0156863f, 1f), _ => new Color(0f, 1f, 0f, 1f) };
        Approx.Equal(expected, tape.Color, 1e-6f);
        Approx.Equal(expected, rig.Page.readout!.Color, 1e-6f);
        // The readout drops the fraction instead of rounding: 429.5 shows 429.
        Assert.Equal(((int)pounds).ToString(), rig.Page.readout.Text);
        // The fill fraction is mapped onto the 200 units between -100 and 100: 429.5 of 1000 gives
        // -14.1.
        Approx.Equal(-100f + pounds / 1000f * 200f, rig.Page.rectT!.AnchoredPosition.Y, 1e-3f);
    }

    [Fact]
    public void Fuel_tape_with_uncalibrated_tank_capacities_reads_empty_rather_than_nan()
    {
        using var rig = Build<FuelBehavior>((r, _) =>
        {
            // The capacity is left unset, so there is no total to divide by; the tape must rest at
            // its zero position rather than receive an undefined value.
            r.Heli.Fuel.fuelTanks = [new HelicopterSetup.fuelTank { fuelQuantity = 100f }];
            r.Page.positionAtZero = -50f;
        });
        rig.Page.render();
        Assert.Equal(-50f, rig.Page.rectT!.AnchoredPosition.Y);
    }

    // ---- altitude ----

    [Fact]
    public void Altitude_drums_roll_during_the_last_ten_feet_before_they_carry()
    {
        using var rig = Build<AltitudeDialBehavior>((r, game) =>
        {
            r.Page.needle100 = Element(game, "N100");
            r.Page.needle1000 = Element(game, "N1000");
            r.Page.rollingTens = Element(game, "Tens");
            r.Page.rollingHundreds = Element(game, "Hundreds");
            r.Page.rollingTousands = Element(game, "Thousands");
            (r.Page.translationPer20Feet, r.Page.translationPer100Feet, r.Page.translationPer1000Feet) = (2f, 10f, 100f);
            (r.Page.rotationAtZero, r.Page.rotationPer100Feet, r.Page.minAlt, r.Page.maxAlt) = (0f, -36f, 0f, 900f);
        }, position: new Vector3(0f, 995f / 3.28084f, 0f));
        rig.Page.render();
        // At 995 ft the tens drum shows 95 ft at 2 units per 20 ft, 9.5. The hundreds drum is
        // halfway through the last ten feet, so it stands at 9.5 × 10, and the same half carries
        // on to the thousands drum as 0.5 × 100. The drums use the unclamped altitude.
        Approx.Equal(2f * 95f / 20f, rig.Page.rollingTens!.AnchoredPosition.Y, 1e-2f);
        Approx.Equal(9.5f * 10f, rig.Page.rollingHundreds!.AnchoredPosition.Y, 1e-2f);
        Approx.Equal(0.5f * 100f, rig.Page.rollingTousands!.AnchoredPosition.Y, 0.1f);
        // Needles use the clamped altitude: 900 ft.
        Approx.Angle(-324f, rig.Page.needle100!.Transform.LocalEulerAngles.Z, 1e-2f);
        // The thousands needle turns a tenth as far as the hundreds needle: 9 × -36 = -324 and
        // -32.4.
        Approx.Angle(-32.4f, rig.Page.needle1000!.Transform.LocalEulerAngles.Z, 1e-2f);
    }

    // ---- attitude ----

    [Fact]
    public void Pitch_ladder_slides_with_the_clamped_pitch()
    {
        using var rig = Build<PitchBehavior>((r, _) =>
        {
            (r.Page.positionAtZero, r.Page.translationPer10Degrees, r.Page.minPitch, r.Page.maxPitch) = (5f, -40f, -20f, 20f);
            r.Heli.Root.Transform.Rotation = MathUtil.Euler(-10f, 0f, 0f); // nose up 10°
        });
        rig.Page.render();
        // Nose up counts as positive pitch, although the Euler X angle is negative: 5 + 10 / 10 ×
        // -40 = -35. The later 45° nose-down attitude is limited to -20, which gives 5 + 80.
        Approx.Equal(5f - 40f, rig.Page.rectT!.AnchoredPosition.Y, 1e-3f);
        rig.Heli.Root.Transform.Rotation = MathUtil.Euler(45f, 0f, 0f);
        rig.Page.render();
        Approx.Equal(5f + 80f, rig.Page.rectT.AnchoredPosition.Y, 1e-3f);
    }

    [Fact]
    public void Roll_scale_turns_with_the_bank_and_the_ball_shows_the_sideslip()
    {
        RectTransform ball = null!;
        using var rig = Build<RollBehavior>((r, game) =>
        {
            ball = Element(game, "Ball");
            ball.AnchoredPosition = new Vector2(0f, -7f);
            r.Page.indicator = ball;
            (r.Page.minRoll, r.Page.maxRoll, r.Page.maxSlip, r.Page.maxDeviation) = (-60f, 60f, 20f, 40f);
            r.Heli.Root.Transform.Rotation = MathUtil.Euler(0f, 0f, -25f); // right side down 25°
        });
        rig.Heli.Rb.Velocity = new Vector3(1f, 0f, 10f); // heading north, drifting right ≈ 5.7°
        rig.Page.render();
        Approx.Equal(25f, Z(rig.Page.rectT!), 1e-3f);
        // The sideslip of about 5.7° is scaled by maxDeviation / maxSlip = 40 / 20, so the ball
        // moves about 11.4 units. Its Y position belongs to the layout and must stay at -7.
        Approx.Equal(MathF.Atan2(1f, 10f) * MathUtil.Rad2Deg / 20f * 40f, ball.AnchoredPosition.X, 1e-2f);
        Assert.Equal(-7f, ball.AnchoredPosition.Y);

        rig.Heli.Rb.Velocity = new Vector3(10f, 0f, 0.05f); // along world X: the ball rests whatever the sideslip
        rig.Page.render();
        Assert.Equal(0f, ball.AnchoredPosition.X);
    }

    // ---- scanner ----

    [Fact]
    public void Scanner_marks_follow_the_sweep_and_hide_when_the_scan_is_off()
    {
        using var rig = Build<TawsScannerBehavior>((r, game) =>
        {
            r.Page.markLeft = Element(game, "Left");
            r.Page.markRight = Element(game, "Right");
        });
        rig.Page.render();
        // The marks are hidden on a render before the world has advanced; after 1.5 s the sweep
        // has moved off zero and they appear as a mirrored pair at -z and +z.
        Assert.False(rig.Page.markLeft!.GameObject.ActiveSelf);
        rig.World.Seconds(1.5);
        rig.Page.render();
        float z = rig.Heli.Taws.azimuthToUpdate;
        Assert.True(z > 0f && rig.Page.markRight!.GameObject.ActiveSelf);
        Approx.Equal(-z, Z(rig.Page.markLeft), 1e-3f);
        Approx.Equal(z, Z(rig.Page.markRight), 1e-3f);
    }

    // ---- missing sources ----

    public static TheoryData<Type> PageTypes() =>
    [
        typeof(PitchBehavior), typeof(RollBehavior), typeof(RoseBehavior), typeof(SpeedDialBehavior), typeof(VertSpeedBehavior),
        typeof(RotorSpeedBeavior), typeof(RadioAltimeterBehavior), typeof(TawsScannerBehavior), typeof(AltitudeDialBehavior),
        typeof(FuelBehavior), typeof(FlightPlanDisplay),
    ];

    [Theory]
    [MemberData(nameof(PageTypes))]
    public void A_page_without_its_source_keeps_its_pose_and_raises_nothing(Type pageType)
    {
        using var world = new SimWorld(game =>
        {
            var displays = game.CreateObject("Displays");
            displays.AddComponent<MfdRendererController>();
            var page = game.CreateObject("Page", displays.Transform);
            // A non-zero position makes it visible if a page writes a default pose although it has
            // no source to read.
            page.AddComponent<RectTransform>().AnchoredPosition = new Vector2(3f, 4f);
            // The type is known at run time here, so the non-generic overload is used in place of
            // Build, which would also create a helicopter.
            page.AddComponent(pageType);
        });
        // Frames are run instead of calling render, so start-up code and the controller's
        // scheduling are exercised without a source too.
        world.Frames(30);
        Assert.Empty(world.Game.Errors);
        var rect = world.Game.Find("Page")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(3f, 4f), rect.AnchoredPosition);
        Assert.Equal(Quaternion.Identity, rect.Transform.LocalRotation);
    }
}
