/*
 * Tests the terrain awareness picture together with the range selector that sets its visible
 * range. Build creates a tracked world with a complete helicopter and lets a test alter controller
 * fields while the scene is being built. Some tests then run frames to drive the timed sweep,
 * while others call updateAzimuth or colorFor directly to examine a single line or colour.
 * PaintedPixels turns the picture into coordinates that can be compared, counting whatever is not
 * opaque black as painted.
 */
using System.Numerics;
using Kestrova.HelicopterSimulation;
using Kestrova.ObjectIdentifiers;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

public class TerrainAwarenessTests : SimTests
{
    /// <summary>
    /// The blank value of the picture. Terrain coloured with the black band therefore does not
    /// count as painted either.
    /// </summary>
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// The configure callback runs after the components are added but inside the builder, so the
    /// creation steps that follow the builder already see the changed fields.
    /// </summary>
    private (SimWorld, TestHelicopter) Build(Action<TestHelicopter, GameInstance>? configure = null)
    {
        // Assigned by the builder, which runs inside the SimWorld constructor, so it is set before
        // the return below.
        TestHelicopter heli = null!;
        var world = Track(new SimWorld(game =>
        {
            heli = TestHelicopter.Create(game);
            configure?.Invoke(heli, game);
        }));
        return (world, heli);
    }

    private static List<(int X, int Y)> PaintedPixels(Texture2D image)
    {
        var painted = new List<(int, int)>();
        // Scans row by row from y = 0, so the list comes out ordered by y and then by x.
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y) != Black) painted.Add((x, y));
        return painted;
    }

    [Fact]
    public void The_default_range_is_one_mile_and_the_keys_step_within_the_list()
    {
        var (world, heli) = Build();
        Assert.Equal((2, 1f, 1f), (heli.Range.selectedRange, heli.Range.getRange(), heli.Taws.visibleRange));
        // Three presses lead from index 2 to the last index, 5; the other two show that the
        // selection stops there.
        for (int i = 0; i < 5; i++) world.Press(Key.KeypadPlus);
        Assert.Equal((5, 10f, 10f), (heli.Range.selectedRange, heli.Range.getRange(), heli.Taws.visibleRange));
        // Five presses reach index 0 and two more must leave it there.
        for (int i = 0; i < 7; i++) world.Press(Key.KeypadMinus);
        Assert.Equal((0, 0.1f), (heli.Range.selectedRange, heli.Taws.visibleRange));
    }

    [Theory]
    [InlineData(1.75f, 2)] // a tie: 0.75 from 1 and from 2.5, the lower index stays
    [InlineData(2f, 3)]
    [InlineData(500f, 5)]
    [InlineData(-3f, 0)]
    public void The_start_range_is_the_one_closest_to_the_default(float defaultRange, int index)
    {
        // The default is set before the start code picks an index from it. A default of 2 lies 1
        // away from range 1 but only 0.5 from 2.5, hence index 3.
        var (_, heli) = Build((h, _) => h.Range.defaultRange = defaultRange);
        Assert.Equal(index, heli.Range.selectedRange);
    }

    [Fact]
    public void Without_selectable_ranges_the_default_range_is_used_and_the_keys_do_nothing()
    {
        var (world, heli) = Build((h, _) =>
        {
            h.Range.availableRanges = [];
            h.Range.defaultRange = 2.5f;
        });
        Assert.Equal((2.5f, 2.5f), (heli.Range.getRange(), heli.Taws.visibleRange));
        world.Press(Key.KeypadPlus);
        world.Press(Key.KeypadMinus);
        heli.Range.selectedRange = 3; // a stale index reads the default too
        world.Frames(2);
        Assert.Equal(2.5f, heli.Range.getRange());
        Assert.Empty(world.Game.Errors);
        Assert.Empty(world.Game.Log.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_radius_below_one_pixel_is_raised_to_one_and_the_picture_still_paints(int radius)
    {
        var (world, heli) = Build((h, _) => h.Taws.radiusInPixels = radius);
        // Long enough to get past the first second, in which nothing is painted.
        world.Seconds(1.5);
        Assert.Empty(world.Game.Errors);
        var image = heli.Taws.generatedImage!;
        // The picture is twice the radius wide and one radius high, so radius 1 gives 2 by 1
        // pixels, with the centre column at x = 1.
        Assert.Equal((1, 2, 1), (heli.Taws.radiusInPixels, image.Width, image.Height));
        Assert.Equal([(1, 0)], PaintedPixels(image));
    }

    [Fact]
    public void A_range_step_blanks_the_picture_and_restarts_the_sweep()
    {
        var (world, heli) = Build();
        world.Seconds(1.5);
        Assert.NotEmpty(PaintedPixels(heli.Taws.generatedImage!));
        // Half a second of sweeping at 45 degrees per second leaves the azimuth near 22, so the
        // zero expected later proves a real reset.
        Assert.True(heli.Taws.azimuthToUpdate > 0f);
        world.Game.Input.SetKey(Key.KeypadPlus, true);
        // A frame of zero length handles the key without moving the sweep on, so the azimuth can
        // be compared with exactly 0.
        world.Game.RunFrame(0);
        // The range controller runs after the picture in this frame: its step wiped the line just painted.
        Assert.Empty(PaintedPixels(heli.Taws.generatedImage!));
        Assert.Equal((0f, 0f, 2.5f), (heli.Taws.azimuthToUpdate, heli.Taws.lastAzimuthUpdated, heli.Taws.visibleRange));
    }

    /// <summary>
    /// The band follows terrain height minus aircraft height in feet. The rows marked "exactly" lie
    /// on an edge and fix which band owns it: +250 is red, −250 low yellow and −500 high green.
    /// </summary>
    [Theory]
    [InlineData(300f, 200f, "highDensityYellow")]  // +100 ft
    [InlineData(300f, 1000f, "lowDensityGreen")]   // −700 ft
    [InlineData(300f, 1400f, "black")]             // −1100 ft
    [InlineData(550f, 300f, "highDensityRed")]     // +250 exactly
    [InlineData(300f, 300f, "highDensityYellow")]  // level
    [InlineData(300f, 550f, "lowDensityYellow")]   // −250 exactly
    [InlineData(300f, 800f, "highDensityGreen")]   // −500 exactly
    [InlineData(3f, 2000f, "waterBlue")]           // sea level whatever the height
    [InlineData(-4f, 0f, "waterBlue")]
    public void Terrain_colour_bands(float terrainFeet, float aircraftFeet, string expected)
    {
        var taws = new TawsImageController();
        // Terrain is passed in feet but the aircraft height in metres, hence the division: 300 ft
        // becomes 91.44 m.
        var colour = taws.colorFor(terrainFeet, aircraftFeet / 3.28084f);
        Approx.Equal(Band(taws, expected), colour, 1e-6f);
    }

    [Fact]
    public void Sea_level_terrain_uses_the_bands_when_water_is_not_shown_blue()
    {
        var taws = new TawsImageController { isWaterShownBlue = false };
        // With the water colour off, 3 ft of terrain against an aircraft at 0 is a difference of
        // +3 ft, which falls in the same band as level terrain.
        Approx.Equal(taws.highDensityYellow, taws.colorFor(3f, 0f), 1e-6f);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a colour and this looks it up on the
    /// instance. A misspelt name falls through to black.
    /// </summary>
    private static Color Band(TawsImageController t, string name) => name switch
    {
        "highDensityRed" => t.highDensityRed,
        "highDensityYellow" => t.highDensityYellow,
        "lowDensityYellow" => t.lowDensityYellow,
        "highDensityGreen" => t.highDensityGreen,
        "lowDensityGreen" => t.lowDensityGreen,
        "waterBlue" => t.waterBlue,
        _ => Black,
    };

    [Fact]
    public void The_abeam_line_paints_the_bottom_row_from_column_one()
    {
        var (_, heli) = Build();
        // Called without running a frame, so the sweep adds nothing and the picture holds this one
        // line.
        heli.Taws.updateAzimuth(90f);
        var painted = PaintedPixels(heli.Taws.generatedImage!);
        // Offsets of 0 to 19 on both sides of centre column 20 cover columns 1 to 39; column 0
        // would need an offset of 20.
        Assert.Equal(Enumerable.Range(1, 39).Select(x => (x, 0)), painted.OrderBy(p => p.X));
    }

    [Fact]
    public void The_nose_line_paints_the_centre_column()
    {
        var (_, heli) = Build();
        heli.Taws.updateAzimuth(0f);
        // The second argument is a count: rows 0 to 19.
        Assert.Equal(Enumerable.Range(0, 20).Select(y => (20, y)), PaintedPixels(heli.Taws.generatedImage!).OrderBy(p => p.Y));
    }

    [Fact]
    public void A_diagonal_line_is_mirrored_about_the_nose()
    {
        var (_, heli) = Build();
        heli.Taws.updateAzimuth(60f);
        var painted = PaintedPixels(heli.Taws.generatedImage!);
        Assert.NotEmpty(painted);
        // Mirroring maps x to 40 − x, so column 35 pairs with column 5 and the centre column 20
        // with itself.
        Assert.All(painted, p => Assert.Contains((40 - p.X, p.Y), painted));
        Assert.Contains((20 + 15, 9), painted);      // x = 15, y = truncate(15 / tan 60° + 0.5)
        Assert.DoesNotContain((20 + 19, 11), painted); // √(19² + 11²) > R + 1: outside the disc
    }

    [Fact]
    public void Nothing_is_painted_in_the_first_second_then_the_sweep_runs_at_ninety_degrees_per_period()
    {
        var (world, heli) = Build();
        Assert.Equal(45f, heli.Taws.degreesPerSecond);
        // 57 frames end just short of one second; the 6 frames added below carry the clock to 1.05
        // s.
        world.Seconds(0.95);
        Assert.False(heli.Taws.isTawsOn());
        Assert.Empty(PaintedPixels(heli.Taws.generatedImage!));
        world.Seconds(0.1);
        Assert.True(heli.Taws.isTawsOn());
        float before = heli.Taws.getAzimuth();
        world.Frames(1);
        // One frame of 1/60 s moves the sweep by 0.75 degrees. It has only just begun, so it
        // cannot wrap around here.
        Approx.Equal(before + 45f / 60f, heli.Taws.getAzimuth(), 1e-4f);
        Assert.NotEmpty(PaintedPixels(heli.Taws.generatedImage!));
        // 2.2 s is worth 99 degrees, more than the full 90, so the azimuth stays in range only if
        // the sweep wraps.
        world.Seconds(2.2);
        Assert.InRange(heli.Taws.getAzimuth(), 0f, 90f);
    }

    [Fact]
    public void A_scan_disabled_at_start_stays_idle_until_enabled()
    {
        var (world, heli) = Build((h, _) => h.Taws.isEnabledAtStart = false);
        world.Seconds(1.5);
        Assert.Empty(PaintedPixels(heli.Taws.generatedImage!));
        heli.Taws.enableTaws();
        // A single frame is enough: the first second has already passed, and enabling adds no wait
        // of its own.
        world.Frames(1);
        Assert.NotEmpty(PaintedPixels(heli.Taws.generatedImage!));
    }

    [Fact]
    public void Disabling_blanks_the_picture_and_resets_the_sweep()
    {
        var (world, heli) = Build();
        world.Seconds(1.5);
        heli.Taws.disableTaws();
        // Disabling leaves the last updated azimuth at 90, unlike a range step, which sets both
        // values to 0.
        Assert.Equal((false, 90f, 0f), (heli.Taws.isTawsOn(), heli.Taws.lastAzimuthUpdated, heli.Taws.getAzimuth()));
        Assert.Empty(PaintedPixels(heli.Taws.generatedImage!));
    }

    [Fact]
    public void The_picture_is_shown_on_the_marked_image_with_its_pivot_at_the_bottom_centre()
    {
        UiImage target = null!;
        var (_, heli) = Build((h, game) =>
        {
            // The image sits on an object apart from the helicopter, so it has to be found through
            // the TawsRenderTarget beside it.
            var screen = game.CreateObject("TawsScreen");
            target = screen.AddComponent<UiImage>();
            screen.AddComponent<TawsRenderTarget>();
            h.Taws.radiusInPixels = 16;
        });
        Assert.Same(target, heli.Taws.renderTarget);
        var sprite = target.Sprite!;
        Assert.Same(heli.Taws.generatedImage, sprite.Texture);
        // The sprite covers the whole texture, which is 32 by 16 for a radius of 16.
        Assert.Equal((new Rect(0, 0, 32, 16), new Vector2(0.5f, 0f)), (sprite.Rect, sprite.Pivot));
        Assert.Equal((32, 16, FilterMode.Point), (heli.Taws.generatedImage!.Width, heli.Taws.generatedImage.Height, heli.Taws.generatedImage.FilterMode));
    }

    [Fact]
    public void Without_a_render_target_the_picture_is_still_computed()
    {
        var (world, heli) = Build();
        world.Seconds(1.5);
        Assert.Null(heli.Taws.renderTarget);
        Assert.NotEmpty(PaintedPixels(heli.Taws.generatedImage!));
    }
}
